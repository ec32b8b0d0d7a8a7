/*
 * Lays out one card inside the canvas's safe area: a band in the game's accent colour with its
 * picture, the title, a notice and a button back to the menu. SceneCatalog uses it for any game or
 * extra scene without a Build of its own, so the title may be an extra scene's while accent and
 * picture come from the game.
 */
using Playbox.Scenes;

namespace Playbox.Shell;

/// <summary>A stand-in for a scene whose game has not landed yet: its title and a way back to the menu.</summary>
public static class PlaceholderScene
{
    public static void Build(SceneBuildContext ctx, string title, GameInfo game)
    {
        var e = ctx.Engine;
        e.Time.timeScale = 1;
        var (_, safe) = Ui.Canvas(e);
        var nav = e.CreateObject("SceneManagement").AddComponent<SceneManagement>();
        var col = Ui.Column(e, "Column", safe);
        var card = Ui.Obj(e, "Card", col);
        Layout.MiddleRow(card, 1100, Theme.Margin);
        Ui.Panel(card);
        var band = Ui.Obj(e, "Band", card);
        Layout.Row(band, 0, 420);
        Ui.Panel(band, game.Accent, Theme.PanelRadius, shadow: false).RaycastTarget = false;
        // With no picture the band stays a plain strip; nothing below moves, since the offsets are
        // fixed: the title ends at 470 + 140 = 610 and the notice starts at 630.
        if (Ui.Picture(e, "Pictures/" + game.Picture) is { } sprite)
        {
            var pic = Ui.Obj(e, "Picture", band);
            pic.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
            var img = pic.AddComponent<Image>(); img.Sprite = sprite; img.RaycastTarget = false;
            pic.AddComponent<Bob>();
        }
        var t = Ui.Text(e, "Title", card, title, Theme.WindowTitle);
        Layout.CentredFromTop(t.SceneObject, 470, 880, 140);
        var info = Ui.Text(e, "Info", card, "This game is on its way. Check back soon!", Theme.Body, Theme.TextMuted, FontWeight.Regular);
        Layout.CentredFromTop(info.SceneObject, 630, 820, 160);
        var back = Ui.Button(e, "BackButton", card, "Back to menu");
        Layout.CentredFromBottom(back.SceneObject, Theme.Margin + 20, Theme.WideButtonWidth, Theme.LargeButtonHeight);
        back.OnClick.AddListener(nav.LoadMainScene);
    }
}
