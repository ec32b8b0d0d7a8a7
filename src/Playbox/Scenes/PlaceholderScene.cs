/*
 * Builds a simple scene from one centred card: a coloured band with an optional picture, the
 * title, a short notice and a button that loads the main scene through SceneManagement.
 */
using Playbox.Platform;
using Playbox.Shell;

namespace Playbox.Scenes;

/// <summary>A stand-in for a scene whose game has not landed yet: its title and a way back to the menu.</summary>
public static class PlaceholderScene
{
    public static void Build(SceneBuildContext ctx, string title, Color accent, string? picture)
    {
        var e = ctx.Engine;
        // Resets the engine's time scale, which a previous scene may have changed.
        e.Time.timeScale = 1;
        var (_, safe) = Ui.Canvas(e);
        var nav = e.CreateObject("SceneManagement").AddComponent<SceneManagement>();
        var col = Ui.Column(e, "Column", safe);
        var card = Ui.Obj(e, "Card", col);
        card.AnchorMin = new(0, 0.5f); card.AnchorMax = new(1, 0.5f); card.Pivot = new(0.5f, 0.5f);
        // The anchors span the full width, so the negative value leaves one margin on each side;
        // the height is fixed at 1100.
        card.SizeDelta = new(-2 * Theme.Margin, 1100);
        Ui.Panel(card);
        var band = Ui.Obj(e, "Band", card);
        band.AnchorMin = new(0, 0); band.AnchorMax = new(1, 0); band.Pivot = new(0.5f, 0);
        band.SizeDelta = new(0, 420);
        Ui.Panel(band, accent, Theme.PanelRadius, shadow: false).RaycastTarget = false;
        // With no picture name, or no such resource, the band simply stays plain.
        if (picture != null && Ui.Picture(e, "Pictures/" + picture) is { } sprite)
        {
            var pic = Ui.Obj(e, "Picture", band);
            pic.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
            var img = pic.AddComponent<Image>(); img.Sprite = sprite; img.RaycastTarget = false;
            pic.AddComponent<Bob>();
        }
        // Offsets count down from the card's top: the band ends at 420, the title starts at 470
        // and the notice at 630.
        var t = Ui.Text(e, "Title", card, title, Theme.WindowTitle);
        t.SceneObject.Place(new(0.5f, 0), new(0.5f, 0), new(0, 470), new(880, 140));
        var info = Ui.Text(e, "Info", card, "This game is on its way. Check back soon!", Theme.Body, Theme.TextMuted, FontWeight.Regular);
        info.SceneObject.Place(new(0.5f, 0), new(0.5f, 0), new(0, 630), new(820, 160));
        var back = Ui.Button(e, "BackButton", card, "Back to menu");
        back.SceneObject.Place(new(0.5f, 1), new(0.5f, 1), new(0, -Theme.Margin - 20), new(720, 150));
        back.OnClick.AddListener(nav.LoadMainScene);
    }
}
