namespace Playbox.GameParts;

/// <summary>
/// A game in a real window pauses, as its pause button does, when the window loses the focus: a timed game loses no
/// seconds while the player is in another window, and it goes on when the player resumes it. Nothing happens when
/// the pause button is covered (the game is paused already, or over) or absent (the menu). Scripted runs leave it out.
/// </summary>
public sealed class FocusPause
{
    private bool wasFocused = true;

    /// <summary>Call once a frame, after the input is read.</summary>
    public void Frame(Engine engine, Automation automation)
    {
        bool focused = engine.InputState.WindowFocused;
        if (wasFocused && !focused
            && engine.FindAny("PauseButton") is { } pause
            && automation.IsClickable(pause, out _)
            && pause.GetComponent<Button>() is { } button)
        {
            engine.Log.Info("Window lost the focus: game paused.");
            button.OnClick.Invoke();
        }
        wasFocused = focused;
    }
}
