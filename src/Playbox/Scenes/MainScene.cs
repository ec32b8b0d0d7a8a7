/*
 * Constructs the menu scene's whole object tree in code and hands its parts on. Build makes the
 * windows first, then the window manager that lists them, then connects the buttons, which are
 * partly looked up by object name, and fills the window bodies. The menu builder also fills the
 * arrays of a MenuView with the cards, score labels and difficulty buttons it makes. Last, the
 * extensions get a MainSceneObjects record and add their own content to the finished tree.
 * Pictures, blurbs, help lines and accent colours are parallel arrays read by game index, so they
 * must keep the same order and length.
 */
using Playbox.Platform;
using Playbox.Shell;

namespace Playbox.Scenes;

/// <summary>
/// "MainScene": the intro window, the menu (game cards, difficulty, timed switch, play) and the sub-windows,
/// in the window list's order: 0 intro, 1 menu, 2 settings, 3 about, 4 profile, 5 help, 6 trophies, 7 ranking.
/// </summary>
public static class MainScene
{
    /// <summary>Menu pictures of the games, by game index (shipped pictures).</summary>
    public static readonly string[] GamePictures = { "pencil", "balloon", "rocket", "book", "gift", "crown" };

    /// <summary>
    /// Read by GameInfo.Index, so the order must match GamePictures, HelpText and
    /// Theme.GameAccents. A game whose index is 6 would throw in GameCard until every one of these
    /// arrays has a seventh entry.
    /// </summary>
    public static readonly string[] GameBlurbs =
    {
        "Put the letters in order",
        "Pair pictures with names",
        "Slide the pieces home",
        "Find the hidden words",
        "Turn tiles, find pairs",
        "Answer five questions",
    };

    /// <summary>Extra set-up of other subsystems (profile, sound, trophies, ranking windows), run in order.</summary>
    public static List<Action<Engine, MainSceneObjects>> Extensions { get; } = new();

    /// <summary>
    /// The order matters: windows before the manager that lists them, buttons before the lookups by
    /// name, bodies before the extensions that add to them. A new step that searches for an object
    /// has to come after the step that creates it.
    /// </summary>
    public static void Build(SceneBuildContext ctx, AppSettings settings)
    {
        var e = ctx.Engine;
        // A game left while paused may have stopped the clock, and that must not carry over into
        // the menu.
        e.Time.timeScale = 1;
        var (canvas, safe) = Ui.Canvas(e);

        var nav = e.CreateObject("SceneManagement").AddComponent<SceneManagement>();
        // Only the object is made here. Its component is added further down, once the windows it
        // has to list exist.
        var wmObj = e.CreateObject("WindowManager");

        var intro = BuildIntro(e, safe);
        var (menu, view) = BuildMenu(e, safe, nav);
        var settingsWin = SubWindow(e, safe, "Settings", "Settings", 1200);
        var about = SubWindow(e, safe, "About", "About Playbox", 1100);
        // The last argument names the window's column. The sign-in list below is placed under it
        // through Find("PlaceholderProfile") with no null check, so renaming it here alone makes
        // Build throw.
        var profile = SubWindow(e, safe, "Profile", "Profile", 1320, "PlaceholderProfile");
        var help = SubWindow(e, safe, "Help", "How to play", 1600);
        var trophies = SubWindow(e, safe, "Trophies", "Trophies", 1600);
        var ranking = SubWindow(e, safe, "Ranking", "Ranking", 1600, "PlaceholdeRanking");

        var wm = wmObj.AddComponent<WindowManagement>();
        // A window's number is its place in this array, so add new windows at the end; inserting
        // one earlier shifts the numbers of those after it.
        wm.windows = new[] { intro, menu, settingsWin.window, about.window, profile.window, help.window, trophies.window, ranking.window };

        // Close controls go back; the intro moves on to the menu.
        foreach (var w in new[] { settingsWin, about, profile, help, trophies, ranking })
            w.close.OnClick.AddListener(wm.GoBack);
        // Unlike Wire, this lookup throws when the button is missing, because without it the intro
        // would have no way on to the menu.
        e.FindAny("IntroContinueButton")!.GetComponent<Button>()!.OnClick.AddListener(() => wm.ChangeWindow(menu));
        // These five buttons are created in BuildMenu, which therefore has to run first. The names
        // must match the ones given there, since a wrong name is passed over in silence.
        Wire(e, "TrophiesButton", () => wm.ChangeWindow(trophies.window));
        Wire(e, "RankingButton", () => wm.ChangeWindow(ranking.window));
        Wire(e, "ProfileButton", () => wm.ChangeWindow(profile.window));
        Wire(e, "SettingsButton", () => wm.ChangeWindow(settingsWin.window));
        Wire(e, "HelpButton", () => wm.ChangeWindow(help.window));

        // The about window has no button in the menu; it is opened from the settings body, which
        // gets the action as a callback so that it need not know the window manager.
        FillSettings(e, settingsWin.body, () => wm.ChangeWindow(about.window));
        FillAbout(e, about.body);
        FillHelp(e, help.body);
        var profileBody = profile.body;
        // The platform's sign-in buttons go in this list, over the bottom of the profile card.
        var loginButtons = Ui.Obj(e, "PlaceholderLoginButtons", profile.window.Find("PlaceholderProfile")!);
        // Both anchors lie on the parent's middle line and the pivot is the list's top edge, so
        // the y below counts downwards from the middle of the profile column.
        loginButtons.AnchorMin = new(0, 0.5f); loginButtons.AnchorMax = new(1, 0.5f); loginButtons.Pivot = new(0.5f, 0);
        // 660 is half the profile window's height of 1320. The top is 330 less a margin below the
        // middle, and with the height of 330 the bottom ends at 660 less a margin, one margin
        // above the card's lower edge. Change 660 together with 1320. The width leaves two margins
        // free on each side.
        loginButtons.SizeDelta = new(-2 * Theme.Margin - 2 * Theme.Margin, 330); loginButtons.AnchoredPosition = new(0, 660 - 330 - Theme.Margin);
        var loginList = loginButtons.AddComponent<ListLayout>();
        loginList.Spacing = Theme.Step;
        ComingSoon(e, trophies.body, "Your trophies will shine here soon.");
        // The label is kept, unlike the one for trophies, because it is passed on as RankingInfo
        // so that an extension can replace the text.
        var rankingInfo = ComingSoon(e, ranking.body, "Rankings are on their way.");

        // The arguments are positional and many neighbours share the type SceneObject, so two
        // swapped bodies would still compile. Keep them in the order of the record's declaration.
        var parts = new MainSceneObjects(canvas, safe, wm, nav, intro, menu, settingsWin.body, about.body, profileBody,
            help.body, trophies.body, ranking.body, rankingInfo, view);
        // Runs last, when every window, button and list is in place. The list is static, so an
        // action added once runs again at each later build, and adding it again per build would
        // double its work. An exception in one action stops those after it.
        foreach (var extend in Extensions) extend(e, parts);
    }

    /// <summary>
    /// Does nothing when no object has the name or the object has no Button, so a missing menu
    /// button does not stop the scene from being built.
    /// </summary>
    private static void Wire(Engine e, string name, Action a) => e.FindAny(name)?.GetComponent<Button>()?.OnClick.AddListener(a);

    /// <summary>
    /// The title, card and continue button go into the column, while the sign-in list hangs
    /// directly on the window. The continue button gets its listener later, in Build, because the
    /// window manager does not exist yet.
    /// </summary>
    private static SceneObject BuildIntro(Engine e, SceneObject safe)
    {
        var intro = Ui.Obj(e, "IntroContent", safe).Stretch();
        intro.AddComponent<WindowFade>();
        var col = Ui.Column(e, "Column", intro);
        var title = Ui.Text(e, "Title", col, "Welcome to Playbox!", Theme.WindowTitle, Theme.TextOnBackground);
        title.SceneObject.Place(new(0.5f, 0), new(0.5f, 0), new(0, 350), new(960, 140));

        var card = Ui.Obj(e, "Card", col);
        card.Place(new(0.5f, 0), new(0.5f, 0), new(0, 510), new(984, 620));
        Ui.Panel(card);
        var row = Ui.Obj(e, "Pictures", card);
        row.AnchorMin = new(0, 0); row.AnchorMax = new(1, 0); row.Pivot = new(0.5f, 0);
        row.SizeDelta = new(-96, 300); row.AnchoredPosition = new(0, 60);
        var grid = row.AddComponent<GridLayout>();
        grid.CellSize = new(136, 136); grid.Spacing = new(16, 16); grid.Columns = 6; grid.Alignment = ChildAlignment.UpperCenter;
        // The count is fixed at six and must not exceed the entries in GamePictures or
        // Theme.GameAccents.
        for (int i = 0; i < 6; i++)
        {
            var bubble = Ui.Obj(e, "Game" + i, row);
            // The radius of 68 is half the 136 cell, which makes the panel a circle.
            Ui.Panel(bubble, Theme.GameAccents[i], 68, shadow: false).RaycastTarget = false;
            var pic = Ui.Obj(e, "Picture", bubble).Stretch(18, 18, 18, 18);
            var img = pic.AddComponent<Image>();
            img.Sprite = Ui.Picture(e, "Pictures/" + GamePictures[i]); img.RaycastTarget = false;
            // Each picture starts its movement 0.6 further on than the one before, from 0 to 3.0,
            // so they do not move in step.
            bubble.AddComponent<Bob>().Phase = i * 0.6f;
        }
        var text = Ui.Text(e, "Text", card,
            "Six little games in one box: words, pictures, puzzles and a quiz. Pick a game, pick a difficulty and beat your best score. Trophies are waiting!",
            Theme.Body, Theme.Text, FontWeight.Regular);
        // The picture row's rectangle reaches down to 360, but its single line of cells ends at 60
        // + 136 = 196, so the text can begin at 226 without touching the pictures.
        text.SceneObject.Stretch(64, 226, 64, 96);
        var note = Ui.Text(e, "Note", card, "No account needed to play.", Theme.Caption, Theme.TextMuted, FontWeight.Regular);
        note.SceneObject.AnchorMin = new(0, 1); note.SceneObject.AnchorMax = new(1, 1); note.SceneObject.Pivot = new(0.5f, 1);
        note.SceneObject.SizeDelta = new(-96, 80); note.SceneObject.AnchoredPosition = new(0, -40);

        // Sign-in controls live directly under the intro window (other code finds them by that path).
        var buttons = Ui.Obj(e, "PlaceholderButtons", intro);
        // The list starts 230 below the window's middle. If the window and the column are both
        // 1920 high, that is 1190 from the top, 60 under the card, which ends at 510 + 620 = 1130.
        // The card is measured from the top and this list from the middle, so the gap changes with
        // the height.
        buttons.Place(new(0.5f, 0.5f), new(0.5f, 0), new(0, 1190 - 960), new(720, 330));
        var list = buttons.AddComponent<ListLayout>();
        list.Spacing = Theme.Step; list.CenterContent = false;

        var go = Ui.Button(e, "IntroContinueButton", col, "Let's play!");
        go.SceneObject.Place(new(0.5f, 1), new(0.5f, 1), new(0, -120), new(720, 160));
        // Relies on Ui.Button naming its label object "Text"; the lookup throws if that name
        // changes.
        go.SceneObject.Find("Text")!.GetComponent<Label>()!.FontSize = Theme.Heading;
        return intro;
    }

    /// <summary>
    /// Returns the window for the window manager and the view for the extensions. Upper parts are
    /// measured from the column's top and the hint, play button and links from its bottom, so a
    /// change in height is taken up between the two groups.
    /// </summary>
    private static (SceneObject menu, MenuView view) BuildMenu(Engine e, SceneObject safe, SceneManagement nav)
    {
        var menu = Ui.Obj(e, "Menu", safe).Stretch();
        menu.AddComponent<WindowFade>();
        var col = Ui.Column(e, "Column", menu);
        var view = menu.AddComponent<MenuView>();

        var title = Ui.Text(e, "Title", col, "Playbox", Theme.WindowTitle, Theme.TextOnBackground, align: TextAlign.Left);
        title.SceneObject.Place(new(0, 0), new(0, 0), new(Theme.Margin, Theme.Margin), new(560, 140));
        var trophies = Ui.IconButton(e, "TrophiesButton", col, Ui.Picture(e, "Pictures/crown"));
        // Moved left by the ranking button's 128 and one step, so that the two buttons stand side
        // by side at the right margin.
        trophies.SceneObject.Place(new(1, 0), new(1, 0), new(-Theme.Margin - 128 - Theme.Step, Theme.Margin + 6), new(128, 128));
        var ranking = Ui.IconButton(e, "RankingButton", col, Ui.Picture(e, "Pictures/star"));
        ranking.SceneObject.Place(new(1, 0), new(1, 0), new(-Theme.Margin, Theme.Margin + 6), new(128, 128));

        var select = Ui.Obj(e, "SelectGame", col);
        select.AnchorMin = new(0, 0); select.AnchorMax = new(1, 0); select.Pivot = new(0.5f, 0);
        // The height holds three rows of cards: 3 × 300 + 2 × 24 = 948. A seventh game would need
        // a fourth row and push into the difficulty block, which starts at 1192.
        select.SizeDelta = new(-2 * Theme.Margin, 948); select.AnchoredPosition = new(0, 212);
        var grid = select.AddComponent<GridLayout>();
        grid.CellSize = new(480, 300); grid.Spacing = new(24, 24); grid.Columns = 2;
        foreach (var g in GameTable.All)
        {
            var (card, best) = GameCard(e, select, g);
            // Stored by the game's index and not by its place in the loop, so the view finds the
            // right card even if the table is listed in another order.
            view.gameCards[g.Index] = card;
            view.bestLabels[g.Index] = best;
        }

        var diff = Ui.Obj(e, "SelectDifficulty", col);
        diff.AnchorMin = new(0, 0); diff.AnchorMax = new(1, 0); diff.Pivot = new(0.5f, 0);
        diff.SizeDelta = new(-2 * Theme.Margin, 318); diff.AnchoredPosition = new(0, 1192);
        var dl = Ui.Text(e, "Label", diff, "Difficulty", Theme.Caption, Theme.TextOnBackground, align: TextAlign.Left);
        dl.SceneObject.AnchorMin = new(0, 0); dl.SceneObject.AnchorMax = new(1, 0); dl.SceneObject.Pivot = new(0.5f, 0);
        dl.SceneObject.SizeDelta = new(0, 56); dl.SceneObject.AnchoredPosition = Vector2.Zero;
        var row = Ui.Obj(e, "Buttons", diff);
        row.AnchorMin = new(0, 0); row.AnchorMax = new(1, 0); row.Pivot = new(0.5f, 0);
        row.SizeDelta = new(0, 130); row.AnchoredPosition = new(0, 68);
        var rowGrid = row.AddComponent<GridLayout>();
        // Three cells and two gaps make 3 × 312 + 2 × 24 = 984, the same width as two game cards
        // with their gap (2 × 480 + 24).
        rowGrid.CellSize = new(312, 130); rowGrid.Spacing = new(24, 0); rowGrid.Columns = 3;
        // The position ties together the object name, the caption from GameTable.DifficultyNames
        // and the slot in the view, so all three must keep the same order.
        string[] names = { "EasyButton", "MediumButton", "HardButton" };
        for (int i = 0; i < 3; i++)
            view.difficultyButtons[i] = Ui.Button(e, names[i], row, GameTable.DifficultyNames[i], Ui.ButtonStyle.Secondary);

        var time = Ui.Obj(e, "TimeSettings", diff);
        time.AnchorMin = new(0, 0); time.AnchorMax = new(1, 0); time.Pivot = new(0.5f, 0);
        time.SizeDelta = new(0, 110); time.AnchoredPosition = new(0, 214);
        Ui.Panel(time, Color.White.WithAlpha(0.16f), 55, shadow: false).RaycastTarget = false;
        var tl = Ui.Text(e, "Label", time, "Timed game", Theme.Body, Theme.TextOnBackground, align: TextAlign.Left);
        // The 240 kept free on the right holds the switch, which takes 36 + 168 = 204 from that
        // edge.
        tl.SceneObject.Stretch(48, 0, 240, 0);
        var sw = Ui.Switch(e, "Toggle", time, true);
        sw.SceneObject.Place(new(1, 0.5f), new(1, 0.5f), new(-36, 0), new(168, 96));
        // Starts hidden, and the view is given no reference to it here; code that shows the row
        // has to find it in the scene.
        time.SetActive(false);

        var hint = Ui.Text(e, "Hint", col, "Pick a game and a difficulty", Theme.Caption, Theme.TextOnBackground.WithAlpha(0.9f), FontWeight.Regular);
        // Measured up from the column's bottom: the play button covers 160 to 310, so the hint at
        // 330 sits 20 above it.
        hint.SceneObject.Place(new(0.5f, 1), new(0.5f, 1), new(0, -330), new(984, 60));
        var play = Ui.Button(e, "PlayButton", col, "Play");
        play.SceneObject.Place(new(0.5f, 1), new(0.5f, 1), new(0, -160), new(984, 150));
        var playLabel = play.SceneObject.Find("Text")!.GetComponent<Label>()!;
        playLabel.FontSize = Theme.Heading;
        // The click carries no argument, so the choice of scene is left to the navigation
        // component.
        play.OnClick.AddListener(nav.LoadScene);
        view.playButton = play; view.playLabel = playLabel; view.hintLabel = hint;

        var links = Ui.Obj(e, "Links", col);
        links.AnchorMin = new(0, 1); links.AnchorMax = new(1, 1); links.Pivot = new(0.5f, 1);
        links.SizeDelta = new(-2 * Theme.Margin, 100); links.AnchoredPosition = new(0, -Theme.Margin + 4);
        var lg = links.AddComponent<GridLayout>();
        lg.CellSize = new(312, 100); lg.Spacing = new(24, 0); lg.Columns = 3;
        // The names of these three buttons are the ones Build looks up to attach their windows.
        Ui.Button(e, "ProfileButton", links, "Profile", Ui.ButtonStyle.Plain, fontSize: Theme.Caption + 4);
        Ui.Button(e, "SettingsButton", links, "Settings", Ui.ButtonStyle.Plain, fontSize: Theme.Caption + 4);
        Ui.Button(e, "HelpButton", links, "How to play", Ui.ButtonStyle.Plain, fontSize: Theme.Caption + 4);
        return (menu, view);
    }

    /// <summary>
    /// The whole card is one button, and its picture and panels give up raycasts so that a click
    /// lands on the card itself. Its size comes from the parent grid's cell of 480 by 300, which
    /// the fixed offsets inside are reckoned for. The best-score label is returned for the view to
    /// update.
    /// </summary>
    private static (SceneObject card, Label best) GameCard(Engine e, SceneObject parent, GameInfo g)
    {
        var card = Ui.Obj(e, g.ButtonName, parent);
        Ui.Panel(card);
        var b = card.AddComponent<Button>();
        b.FocusRadius = Theme.PanelRadius;
        var accent = Theme.GameAccents[g.Index];
        var band = Ui.Obj(e, "Accent", card);
        band.AnchorMin = new(0, 0); band.AnchorMax = new(1, 0); band.Pivot = new(0.5f, 0);
        band.SizeDelta = new(0, 16); band.AnchoredPosition = Vector2.Zero;
        var bubble = Ui.Obj(e, "PictureBack", card);
        bubble.Place(new(0, 0), new(0, 0), new(28, 40), new(150, 150));
        Ui.Panel(bubble, accent.Lighten(0.75f), 75, shadow: false).RaycastTarget = false;
        var pic = Ui.Obj(e, "Picture", bubble).Stretch(16, 16, 16, 16);
        var img = pic.AddComponent<Image>();
        img.Sprite = Ui.Picture(e, "Pictures/" + GamePictures[g.Index]); img.RaycastTarget = false;
        var accentImg = band.AddComponent<Image>(); accentImg.Color = accent; accentImg.RaycastTarget = false;
        band.SetActive(false);

        var name = Ui.Text(e, "Name", card, g.Title, 46, Theme.Text, align: TextAlign.Left);
        name.Wrap = false;
        name.SceneObject.AnchorMin = new(0, 0); name.SceneObject.AnchorMax = new(1, 0); name.SceneObject.Pivot = new(0, 0);
        // The text starts at 196, which is 18 past the picture's right edge at 28 + 150. In a 480
        // wide card it is 480 - 216 = 264 wide and ends 20 before the right edge.
        name.SceneObject.SizeDelta = new(-216, 76); name.SceneObject.AnchoredPosition = new(196, 36);
        var blurb = Ui.Text(e, "Blurb", card, GameBlurbs[g.Index], Theme.Smallest, Theme.TextMuted, FontWeight.Regular, TextAlign.Left);
        blurb.SceneObject.AnchorMin = new(0, 0); blurb.SceneObject.AnchorMax = new(1, 0); blurb.SceneObject.Pivot = new(0, 0);
        blurb.SceneObject.SizeDelta = new(-216, 84); blurb.SceneObject.AnchoredPosition = new(196, 114);
        blurb.VAlign = TextVAlign.Top;

        var pill = Ui.Obj(e, "BestPill", card);
        // Leaves 28 free on both sides of a 480 wide card: 28 + 424 + 28.
        pill.Place(new(0, 1), new(0, 1), new(28, -24), new(424, 60));
        Ui.Panel(pill, accent.Lighten(0.82f), 30, shadow: false).RaycastTarget = false;
        // "New!" stands until the label's text is changed through the view's bestLabels.
        var best = Ui.Text(e, "Best", pill, "New!", Theme.Smallest, accent.Darken(0.35f));
        var tick = Ui.Obj(e, "Tick", card);
        tick.Place(new(1, 0), new(0.5f, 0.5f), new(-36, 36), new(64, 64));
        tick.AddComponent<CheckMark>().Background = accent.Darken(0.1f);
        tick.SetActive(false);
        return (card, best);
    }

    /// <summary>
    /// The window goes to the window manager, the body to the method that fills it, and the close
    /// button to the loop in Build that attaches GoBack.
    /// </summary>
    public sealed record SubWindowParts(SceneObject window, SceneObject body, Button close);

    /// <summary>
    /// Makes the frame shared by the six sub-windows. The close button is returned without a
    /// listener, because the window manager it has to call is only created once all windows exist.
    /// </summary>
    private static SubWindowParts SubWindow(Engine e, SceneObject safe, string name, string title, float height, string columnName = "Column")
    {
        var (w, card) = Ui.Window(e, name, safe, title, height, columnName);
        var close = Ui.IconButton(e, "CloseButton", card, null, "", 112, Theme.Track);
        close.SceneObject.Place(new(1, 0), new(1, 0), new(-36, 36), new(112, 112));
        // The button shows a drawn cross, so its empty label is switched off.
        close.SceneObject.Find("Text")?.SetActive(false);
        Ui.Obj(e, "Cross", close.SceneObject).Stretch().AddComponent<CrossMark>();
        // Starts 200 below the card's top, clear of the title and of the close button, which ends
        // at 36 + 112 = 148.
        var body = Ui.Obj(e, "Body", card).Stretch(Theme.Margin, 200, Theme.Margin, Theme.Margin);
        return new SubWindowParts(w, body, close);
    }

    private static Label ComingSoon(Engine e, SceneObject body, string text)
    {
        var l = Ui.Text(e, "Info", body, text, Theme.Body, Theme.TextMuted, FontWeight.Regular);
        return l;
    }

    /// <summary>
    /// The list of sound rows is left empty for an extension to fill. It hangs from the top of the
    /// body, while the key help and the about button are measured from the bottom, so a lower
    /// settings window brings the two groups closer together.
    /// </summary>
    private static void FillSettings(Engine e, SceneObject body, Action openAbout)
    {
        var list = Ui.Obj(e, "SoundRows", body);
        list.AnchorMin = new(0, 0); list.AnchorMax = new(1, 0); list.Pivot = new(0.5f, 0);
        list.SizeDelta = new(0, 520); list.AnchoredPosition = Vector2.Zero;
        list.AddComponent<ListLayout>().Spacing = Theme.Step;
        var keys = Ui.Text(e, "Keys", body, "Keys: F11 full screen · M mute · Esc back", Theme.Caption, Theme.TextMuted, FontWeight.Regular);
        keys.SceneObject.AnchorMin = new(0, 1); keys.SceneObject.AnchorMax = new(1, 1); keys.SceneObject.Pivot = new(0.5f, 1);
        // Its lower edge is 200 above the body's bottom, which leaves 56 between it and the 144
        // high about button.
        keys.SceneObject.SizeDelta = new(0, 120); keys.SceneObject.AnchoredPosition = new(0, -200);
        var about = Ui.Button(e, "AboutButton", body, "About Playbox", Ui.ButtonStyle.Secondary);
        about.SceneObject.Place(new(0.5f, 1), new(0.5f, 1), new(0, 0), new(700, 144));
        about.OnClick.AddListener(openAbout);
    }

    private static void FillAbout(Engine e, SceneObject body)
    {
        // The credits name the sources and licences of the pictures and the font, so this text has
        // to change when either is replaced.
        Ui.Text(e, "Text", body,
            "Playbox is six small games in one friendly box.\n\nPictures: Fluent Emoji (MIT). Font: Quicksand (OFL). Sounds and music made for Playbox.",
            Theme.Body, Theme.Text, FontWeight.Regular);
    }

    /// <summary>
    /// Adds one row per game of the table. Six rows of 180 with gaps of 12 need 6 × 180 + 5 × 12 =
    /// 1140, which fits the body of the 1600 high window; more games or longer texts use up what is
    /// left.
    /// </summary>
    private static void FillHelp(Engine e, SceneObject body)
    {
        var list = Ui.Obj(e, "List", body).Stretch();
        var l = list.AddComponent<ListLayout>();
        l.Spacing = 12;
        foreach (var g in GameTable.All)
        {
            var row = Ui.Obj(e, "Help" + g.Index, list);
            // Only the height counts here, since the list stretches its rows to its own width.
            row.SizeDelta = new(0, 180);
            var dot = Ui.Obj(e, "Dot", row);
            dot.Place(new(0, 0.5f), new(0, 0.5f), new(0, 0), new(120, 120));
            Ui.Panel(dot, Theme.GameAccents[g.Index].Lighten(0.7f), 60, shadow: false).RaycastTarget = false;
            var pic = Ui.Obj(e, "Picture", dot).Stretch(14, 14, 14, 14).AddComponent<Image>();
            pic.Sprite = Ui.Picture(e, "Pictures/" + GamePictures[g.Index]); pic.RaycastTarget = false;
            var t = Ui.Text(e, "Text", row, $"{g.Title}: {HelpText[g.Index]}", Theme.Caption, Theme.Text, FontWeight.Regular, TextAlign.Left);
            // The dot is 120 wide, so the text begins 30 to the right of it.
            t.SceneObject.Stretch(150, 0, 0, 0);
        }
    }

    /// <summary>
    /// Read by game index, like GameBlurbs. The lines begin in lower case because FillHelp puts the
    /// game's title and a colon in front of them.
    /// </summary>
    private static readonly string[] HelpText =
    {
        "tap the letters in the right order to spell the word before time runs out.",
        "pair each picture with its name. Quick pairs score more.",
        "slide the pieces until the picture is whole again. Play timed or relaxed.",
        "drag across the letters to find every word in the grid.",
        "turn two tiles at a time and find all the pairs. Runs of matches score big.",
        "answer five questions. Harder levels score more per answer.",
    };
}

/// <summary>The main scene's parts that later subsystems fill in.</summary>
public sealed record MainSceneObjects(SceneObject Canvas, SceneObject SafeArea, WindowManagement Windows, SceneManagement Navigation,
    SceneObject Intro, SceneObject Menu, SceneObject SettingsBody, SceneObject AboutBody, SceneObject ProfileBody, SceneObject HelpBody,
    SceneObject TrophiesBody, SceneObject RankingBody, Label RankingInfo, MenuView MenuView);
