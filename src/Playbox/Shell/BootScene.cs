using Playbox.Scenes;

namespace Playbox.Shell;

/// <summary>Build index 0: title art, the progress bar and the loading text; the app-wide objects start here.</summary>
public static class BootScene
{
    public static void Build(SceneBuildContext ctx, AppSettings settings)
    {
        var e = ctx.Engine;
        var gm = e.CreateObject("GameManager");
        gm.AddComponent<GameManager>();
        foreach (var module in AppModules.Of(e).All) module.CreateAppObjects(e, settings);

        var (_, safe) = Ui.Canvas(e);
        var col = Ui.Column(e, "Column", safe);

        var logo = Ui.Obj(e, "Logo", col);
        logo.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -360), new(600, 400));
        Logo(e, logo, GameTable.Of(e));

        var title = Ui.Text(e, "Title", col, "Playbox", Theme.Display, Theme.TextOnBackground);
        title.SceneObject.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -40), new(900, 170));
        var tag = Ui.Text(e, "Tagline", col, Tagline(GameTable.Of(e).Count), Theme.Caption, Theme.TextOnBackground.WithAlpha(0.85f), FontWeight.Regular);
        tag.SceneObject.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 70), new(900, 60));

        var (slider, _) = Ui.Bar(e, "ProgressSlider", col, Theme.Primary);
        Layout.CentredFromBottom(slider.SceneObject, 320, Theme.WideButtonWidth, 36);
        var loading = Ui.Text(e, "LoadingText", col, "LOADING", Theme.Body, Theme.TextOnBackground);
        loading.SceneObject.Place(new(0.5f, 1), new(0.5f, 1), new(0, -210), new(900, 80));

        var loaderObj = e.CreateObject("LevelLoader");
        var loader = loaderObj.AddComponent<LevelLoader>();
        loader.slider = slider;
        loader.loadingText = loading;
        loader.apiUrl = settings.StorageUrl;
    }

    /// <summary>
    /// The text the first screen after the boot draws (the intro on a first launch, the menu after it), in canvas
    /// units: the host rasterises these glyphs as the window opens, so that screen's first frame finds them.
    /// </summary>
    public static readonly (float Size, FontWeight Weight)[] FirstScreenText =
    {
        (Theme.Display, FontWeight.Bold), (Theme.WindowTitle, FontWeight.Bold), (Theme.Heading, FontWeight.Bold),
        (Theme.Body, FontWeight.Bold), (Theme.CardTitle, FontWeight.Bold), (Theme.LinkText, FontWeight.Bold),
        (Theme.Caption, FontWeight.Bold), (Theme.Smallest, FontWeight.Bold),
        (Theme.Body, FontWeight.Regular), (Theme.Caption, FontWeight.Regular), (Theme.Smallest, FontWeight.Regular),
    };

    /// <summary>"Six little games, one big smile" for the shipped table; the count follows the rows.</summary>
    public static string Tagline(int games) =>
        MainScene.NumberWord(games) + (games == 1 ? " little game" : " little games") + ", one big smile";

    /// <summary>"PLAY" over "BOX" in rounded tiles of the games' colours, gently bobbing.</summary>
    private static void Logo(Engine e, SceneObject parent, GameTable games)
    {
        string[] rows = { "PLAY", "BOX" };
        int n = 0;
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++, n++)
            {
                var tile = Ui.Obj(e, "Tile" + n, parent);
                // Centres each row on its own length: the four letters of PLAY get x = -225, -75,
                // 75 and 225, the three of BOX get -150, 0 and 150.
                float x = (c - (rows[r].Length - 1) / 2f) * 150;
                tile.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, (r - 0.5f) * 150), new(134, 134));
                // n runs on across both rows, so the colours cycle: with six games the seventh
                // tile takes game 0's accent again. The count check keeps an empty table from
                // causing a modulo by zero.
                Ui.Panel(tile, games.Count > 0 ? games[n % games.Count].Accent : Theme.Primary, 34).RaycastTarget = false;
                var l = Ui.Text(e, "Letter", tile, rows[r][c].ToString(), 84, Color.White);
                l.ShrinkToFit = false;
                tile.AddComponent<Bob>().Phase = n * 0.5f;
            }
    }
}
