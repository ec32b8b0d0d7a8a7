/*
 * Polls the keyboard each frame for the game screen: Escape closes an open popup and ends that
 * frame's work, and number keys submit the shown answers while no pause, popup or finish stands in
 * the way.
 */
using Playbox.Scenes;
using Playbox.Shell;

namespace Velmora;

/// <summary>The quiz's keys: 1–4 answer (1 and 2 for true and false), Escape closes the top popup first.</summary>
public sealed class TriviaKeys : Component
{
    private static readonly Key[] AnswerKeys = { Key.D1, Key.D2, Key.D3, Key.D4 };
    public GameScreen? game;

    protected override void Update()
    {
        if (game == null) return;
        if (Input.GetButtonDown("Cancel") && game.TopPopup is { IsClosing: false } popup)
        {
            popup.Close();
            return;
        }
        if (game.navigation.IsPaused || game.finished || game.currentPopups.Count > 0 || game.questionUi == null) return;
        for (int i = 0; i < AnswerKeys.Length; i++)
        {
            if (!Input.GetKeyDown(AnswerKeys[i])) continue;
            var buttons = game.questionUi.ShownButtons;
            // OnSubmit gives the button its usual sink and ignores a disabled one. With two
            // buttons shown, keys 3 and 4 do nothing.
            if (i < buttons.Count) buttons[i].OnSubmit();
        }
    }
}
