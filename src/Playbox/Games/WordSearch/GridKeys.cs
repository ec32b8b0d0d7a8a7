namespace Playbox.Games.WordSearch;

/// <summary>The grid as a control for the keyboard: the arrows move its own cursor, not the focus, and Enter draws lines.</summary>
public sealed class GridKeys : Selectable
{
    public DrawLinesMouseInput? input;

    protected override void Awake()
    {
        base.Awake();
        Navigate = (_, _) => null;
        // The cursor ring is the board's focus mark.
        DrawFocus = false;
    }

    public override void OnSubmit() => input?.KeyPressed();
}
