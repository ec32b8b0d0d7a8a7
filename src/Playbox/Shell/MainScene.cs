/*
 * Builds the main scene's object tree in code and wires its buttons. Build makes the intro and the
 * menu first, then the sub-windows through a local helper that stores each one in an array indexed
 * by WindowRole and finds its opening button by object name, so the menu has to exist before that
 * helper runs. The Fill methods then put content into the window bodies, and the app modules
 * receive the finished parts last. The menu and its cards are laid out through Shape, which
 * registers layout callbacks per window shape; these move and resize the same objects and build
 * nothing new.
 */
using Playbox.Scenes;

namespace Playbox.Shell;

/// <summary>
/// "MainScene": the intro window, the menu (game cards, difficulty, timed switch, play) and the sub-windows,
/// in the window list's order (<see cref="WindowRole"/>). Every game-dependent part is read from the game table.
/// </summary>
public static class MainScene
{
    public static void Build(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        // The time scale belongs to the engine and not to the scene, so a value set by the scene
        // before this one would still hold here.
        e.Time.timeScale = 1;
        var games = GameTable.Of(e);
        var (canvas, safe) = Ui.Canvas(e);

        var nav = e.CreateObject("SceneManagement").AddComponent<SceneManagement>();
        var wmObj = e.CreateObject("WindowManager");
        var wm = wmObj.AddComponent<WindowManagement>();
        // Slot i holds the window whose role has the value i. This relies on the enum counting up
        // from zero without gaps, as its length sets the array size.
        var windows = new SceneObject?[Enum.GetValues<WindowRole>().Length];
        // Holds the sub-windows only: the intro and the menu have no separate body and are passed
        // to the modules as objects of their own.
        var bodies = new Dictionary<WindowRole, SceneObject>();

        var intro = BuildIntro(e, safe, games);
        var (menu, view, icons, links) = BuildMenu(e, safe, nav, games);
        windows[(int)WindowRole.Intro] = intro;
        windows[(int)WindowRole.Menu] = menu;

        // One call per menu window: built, listed under its role, opened by its menu control, closed by its cross.
        SubWindowParts Window(WindowRole role, string name, string title, float height, string? opener, string columnName = "Column")
        {
            // The listeners added below read wm only when a button is clicked, so they may be
            // attached before wm.windows is set. A null opener means that no menu control leads to
            // the window.
            var w = SubWindow(e, safe, name, title, height, columnName);
            windows[(int)role] = w.window;
            bodies[role] = w.body;
            w.close.OnClick.AddListener(wm.GoBack);
            if (opener != null) Wire(e, opener, () => wm.ChangeWindow(w.window));
            return w;
        }
        var settingsWin = Window(WindowRole.Settings, "Settings", "Settings", 1320, "SettingsButton");
        // No opener here, because the button that leads to this window sits in the settings body
        // and is wired by FillSettings.
        var about = Window(WindowRole.About, "About", "About Playbox", 1100, null);
        var profile = Window(WindowRole.Profile, "Profile", "Profile", 1320, "ProfileButton", "PlaceholderProfile");
        var help = Window(WindowRole.Help, "Help", "How to play", HelpHeight, "HelpButton");
        var trophies = Window(WindowRole.Trophies, "Trophies", "Trophies", 1600, "TrophiesButton", "PlaceholderAchievements");
        var ranking = Window(WindowRole.Ranking, "Ranking", "Ranking", 1600, "RankingButton", "PlaceholdeRanking");
        // Without an opener, this window is reached from this scene's code only through the role
        // callback handed to the modules below.
        Window(WindowRole.Statistics, "Statistics", "Statistics", 1600, null);
        // All nine slots are filled by now: the intro and the menu directly, the other seven by
        // the calls to Window.
        wm.windows = windows;

        // The intro moves on to the menu.
        e.FindAny("IntroContinueButton")!.GetComponent<Button>()!.OnClick.AddListener(() => wm.ChangeWindow(menu));

        FillSettings(e, settingsWin.body, () => wm.ChangeWindow(about.window));
        FillAbout(e, about.body, games.Count);
        FillHelp(e, help.body, games);
        // The platform's sign-in buttons go in this list, over the bottom of the profile card.
        var loginButtons = Ui.Obj(e, "PlaceholderLoginButtons", profile.window.Find("PlaceholderProfile")!);
        // The offset is 1320 / 2 - 330 - Margin, so offset plus list height ends one margin short
        // of half the card's height, which keeps the list inside the card's lower edge.
        Layout.RowFromMiddle(loginButtons, ProfileCardHeight / 2 - LoginListHeight - Theme.Margin, LoginListHeight, 2 * Theme.Margin);
        Layout.Stack(loginButtons);
        ComingSoon(e, trophies.body, "Your trophies will shine here soon.");
        var rankingInfo = ComingSoon(e, ranking.body, "Rankings are on their way.");

        var parts = new MainSceneObjects(canvas, safe, intro, menu, bodies, icons, links, rankingInfo, role => wm.ChangeWindow(windows[(int)role]!));
        // Runs last so that a module can add to windows, bodies and rows that are already
        // complete, and can open any window by its role.
        foreach (var module in AppModules.Of(e).All) module.ExtendMainScene(e, parts);
    }

    /// <summary>
    /// Must equal the height passed to Window for the profile, which is written there as a plain
    /// 1320; if only one changes, the sign-in list no longer lines up with the card's bottom.
    /// </summary>
    private const float ProfileCardHeight = 1320;
    private const float LoginListHeight = 330;

    /// <summary>
    /// A name that is not found, or an object without a Button, is skipped silently. A renamed
    /// control therefore loses its action without any error, unlike the intro's button, whose
    /// lookup would throw.
    /// </summary>
    private static void Wire(Engine e, string name, Action a) => e.FindAny(name)?.GetComponent<Button>()?.OnClick.AddListener(a);

    private static SceneObject BuildIntro(Engine e, SceneObject safe, GameTable games)
    {
        var intro = Ui.Obj(e, "IntroContent", safe).Stretch();
        intro.AddComponent<WindowFade>();
        var col = Ui.Column(e, "Column", intro);
        var title = Ui.Text(e, "Title", col, "Welcome to Playbox!", Theme.Display, Theme.TextOnBackground);
        title.SceneObject.SizeDelta = new(IntroCardWidth, 170);
        title.Wrap = false;

        var card = Ui.Obj(e, "Card", col);
        card.SizeDelta = new(IntroCardWidth, 640);
        Ui.Panel(card);
        var row = Ui.Obj(e, "Pictures", card);
        Layout.Row(row, 60, 300, Theme.Margin);
        var grid = row.AddComponent<GridLayout>();
        // One bubble per game in one line; more games than six make the bubbles smaller.
        int n = Math.Max(1, games.Count);
        // Up to six bubbles keep the size of 136, and six of them take 6 * 136 + 5 * 16 = 896
        // units. Above that, the card's inner width less the gaps is split evenly: eight games get
        // (984 - 2 * Margin - 112) / 8 each, so the line stays as wide as the card allows.
        float bubble = n <= 6 ? IntroBubble : (IntroCardWidth - 2 * Theme.Margin - IntroBubbleGap * (n - 1)) / n;
        grid.CellSize = new(bubble, bubble); grid.Spacing = new(IntroBubbleGap, IntroBubbleGap); grid.Columns = n; grid.Alignment = ChildAlignment.UpperCenter;
        foreach (var g in games.All)
        {
            var b = Ui.Obj(e, "Game" + g.Index, row);
            Ui.Panel(b, g.Accent, bubble / 2, shadow: false).RaycastTarget = false;
            var pic = Ui.Obj(e, "Picture", b).Stretch(18, 18, 18, 18);
            var img = pic.AddComponent<Image>();
            img.Sprite = Ui.Picture(e, "Pictures/" + g.Picture); img.RaycastTarget = false;
            b.AddComponent<Bob>().Phase = g.Index * 0.6f;
        }
        var text = Ui.Text(e, "Text", card,
            $"{NumberWord(games.Count)} little games in one box: words, pictures, puzzles and a quiz. Pick a game, pick a difficulty and beat your best score. Trophies are waiting!",
            Theme.Body, Theme.Text, FontWeight.Regular);
        text.SceneObject.Stretch(64, 226, 64, 96);
        var note = Ui.Text(e, "Note", card, "No account needed to play.", Theme.Caption, Theme.TextMuted, FontWeight.Regular);
        Layout.RowFromBottom(note.SceneObject, 40, 80, Theme.Margin);

        // Sign-in controls live directly under the intro window (other code finds them by that path).
        var buttons = Ui.Obj(e, "PlaceholderButtons", intro);
        buttons.SizeDelta = new(Theme.WideButtonWidth, LoginListHeight);
        Layout.Stack(buttons);

        var go = Ui.Button(e, "IntroContinueButton", col, "Let's play!");
        go.SceneObject.SizeDelta = new(Theme.WideButtonWidth, Theme.HeroButtonHeight);
        go.SceneObject.Find("Text")!.GetComponent<Label>()!.FontSize = Theme.Heading;
        // One block in the middle of the window, whatever its shape: the free space splits evenly above and below.
        intro.AddComponent<CentredStack>().Add(title.SceneObject).Add(card).Add(buttons).Add(go.SceneObject, 2 * Theme.Margin);
        return intro;
    }

    private static (SceneObject menu, MenuView view, SceneObject icons, SceneObject links) BuildMenu(Engine e, SceneObject safe, SceneManagement nav, GameTable games)
    {
        var menu = Ui.Obj(e, "Menu", safe).Stretch();
        menu.AddComponent<WindowFade>();
        var col = Ui.Column(e, "Column", menu, Theme.WideColumnWidth);
        // Added before the parts it refers to exist; its fields are filled in below as the cards,
        // buttons and labels are made.
        var view = menu.AddComponent<MenuView>();

        var title = Ui.Text(e, "Title", col, "Playbox", Theme.WindowTitle, Theme.TextOnBackground, align: TextAlign.Left);
        title.SceneObject.Place(new(0, 0), new(0, 0), new(Theme.Margin, Theme.Margin), new(560, 140));
        // Round buttons at the top right; modules append theirs (the mute button goes first).
        var icons = Layout.IconRow(e, "IconButtons", col, Theme.Margin, Theme.Margin + 6);
        // Build finds this button and the next by these names to attach their windows, so a new
        // name has to be changed in both places.
        Ui.IconButton(e, "TrophiesButton", icons, Ui.Picture(e, "Pictures/crown"), size: Theme.IconButtonSize, tooltip: "Trophies");
        Ui.IconButton(e, "RankingButton", icons, Ui.Picture(e, "Pictures/star"), size: Theme.IconButtonSize, tooltip: "Rankings");

        // Portrait: two cards a row under the title; landscape: cards on the left, the choices beside them. The view
        // reaches a pad past the cards' area, so their shadows and the pulse stay whole; the grid scrolls only when the
        // window cannot show every card at the size its texts need.
        const float pad = GameCardGrid.Pad;
        var cards = Ui.Obj(e, "GameCards", col);
        // In portrait the view starts at 212 - 24 = 188 and is 948 + 48 = 996 high. GameCardGrid
        // takes the pad off again on each side, which leaves 948 for the cards.
        Shape(cards,
            o => Layout.Row(o, GridTop - pad, GameGridHeight + 2 * pad, Theme.Margin - pad),
            o => o.Stretch(Theme.Margin - pad, GridTop - pad, 2 * Theme.Margin + SidePanelWidth - pad, Theme.Margin - pad));
        cards.AddComponent<ScrollView>();
        var cardGrid = cards.AddComponent<GameCardGrid>();
        // The grid works out its rows, columns and scroll height from this number and not from the
        // children, so it must match the number of cards added below.
        cardGrid.Count = games.Count;
        // Has to be the first child of the view: GameCardGrid takes child 0 as its grid, both to
        // lay out the cards and to tell whether a focused object is a card. The scroll bar is
        // therefore created after it.
        var select = Ui.Obj(e, "SelectGame", cards);
        select.AddComponent<GridLayout>();
        var bar = Ui.Obj(e, "ScrollBar", cards);
        Ui.Panel(bar, Color.White.WithAlpha(0.75f), GameCardGrid.BarWidth / 2, shadow: false).RaycastTarget = false;
        // Starts hidden; GameCardGrid turns it on when there is more than half a unit to scroll.
        bar.SetActive(false);
        cardGrid.scrollBar = bar;
        bool shortCards = GameCardGrid.ShortCards(games.Count);
        // Both arrays are indexed by GameInfo.Index, so the table's indexes have to run from 0 to
        // Count - 1 without repeats.
        view.gameCards = new SceneObject?[games.Count];
        view.bestLabels = new Label?[games.Count];
        foreach (var g in games.All)
        {
            var (card, best) = GameCard(e, select, g, shortCards);
            view.gameCards[g.Index] = card;
            view.bestLabels[g.Index] = best;
        }

        var diff = Ui.Obj(e, "SelectDifficulty", col);
        // The portrait top of 1192 lies 32 below the card area, which ends at GridTop +
        // GameGridHeight = 212 + 948 = 1160. It is a plain number, so it has to be moved by hand
        // when either constant changes.
        SidePanel(diff, SideDifficultyTop, DifficultyHeight, o => Layout.Row(o, 1192, DifficultyHeight, Theme.Margin));
        var dl = Ui.Text(e, "Label", diff, "Difficulty", Theme.Caption, Theme.TextOnBackground, align: TextAlign.Left);
        Layout.Row(dl.SceneObject, 0, 56);
        var row = Ui.Obj(e, "Buttons", diff);
        Layout.Row(row, 68, 130);
        var rowGrid = row.AddComponent<GridLayout>();
        rowGrid.Spacing = new(Theme.Step, 0); rowGrid.Columns = 3; rowGrid.FitCells = true;
        // Position is the difficulty: entry i gets the caption DifficultyNames[i] and goes into
        // difficultyButtons[i], so the three must keep the same order.
        string[] names = { "EasyButton", "MediumButton", "HardButton" };
        for (int i = 0; i < 3; i++)
            view.difficultyButtons[i] = Ui.Button(e, names[i], row, GameTable.DifficultyNames[i], Ui.ButtonStyle.Secondary);

        var time = Ui.Obj(e, "TimeSettings", diff);
        Layout.Row(time, 214, 110);
        Ui.Panel(time, Color.White.WithAlpha(0.16f), 55, shadow: false).RaycastTarget = false;
        var tl = Ui.Text(e, "Label", time, "Timed game", Theme.Body, Theme.TextOnBackground, align: TextAlign.Left);
        tl.SceneObject.Stretch(48, 0, 240, 0);
        var sw = Ui.Switch(e, "Toggle", time, true);
        sw.SceneObject.Place(new(1, 0.5f), new(1, 0.5f), new(-36, 0), new(168, 96));
        time.SetActive(false);

        var hint = Ui.Text(e, "Hint", col, "Pick a game and a difficulty", Theme.Caption + 4, Theme.TextOnBackground, FontWeight.Bold);
        // In portrait the hint, the play button and the links are measured from the bottom, while
        // the cards and difficulty block are measured from the top, so extra canvas height opens
        // up between the two groups. With the hint at 330 and the button at 160, the button has
        // 170 units before it touches the hint.
        SidePanel(hint.SceneObject, SideHintTop, HintHeight, o => Layout.CentredFromBottom(o, 330, Theme.ColumnWidth - 2 * Theme.Margin, HintHeight));
        var play = Ui.Button(e, "PlayButton", col, "Play");
        SidePanel(play.SceneObject, SidePlayTop, Theme.LargeButtonHeight,
            o => Layout.CentredFromBottom(o, 160, Theme.ColumnWidth - 2 * Theme.Margin, Theme.LargeButtonHeight));
        var playLabel = play.SceneObject.Find("Text")!.GetComponent<Label>()!;
        playLabel.FontSize = Theme.Heading;
        // Waiting for a choice: calm and readable, and a click on it points at what is missing.
        play.DisabledColor = Theme.DisabledFill; play.DisabledBlend = 1;
        play.OnClick.AddListener(nav.LoadScene);
        play.OnDisabledClick.AddListener(view.PointAtMissing);
        view.playButton = play; view.playLabel = playLabel; view.hintLabel = hint;
        view.gameGrid = select; view.difficultyRow = row;

        var links = Ui.Obj(e, "Links", col);
        SidePanel(links, SideLinksTop, LinksHeight, o => Layout.RowFromBottom(o, Theme.Margin - 4, LinksHeight, Theme.Margin));
        var lg = links.AddComponent<GridLayout>();
        lg.Spacing = new(Theme.Step, 0); lg.Columns = 3; lg.FitCells = true;
        // These three names are the openers that Build looks up; see Wire for what happens when
        // one is missing.
        Ui.Link(e, "ProfileButton", links, "Profile");
        Ui.Link(e, "SettingsButton", links, "Settings");
        Ui.Link(e, "HelpButton", links, "How to play");
        return (menu, view, icons, links);
    }

    /// <summary>
    /// Creates every part of a card once, then leaves position and visibility to the layout
    /// callbacks. A window can change shape while the menu is open, so each callback has to set
    /// everything another one may have changed: corner radius, alignment, wrapping and whether the
    /// blurb shows.
    /// </summary>
    private static (SceneObject card, Label best) GameCard(Engine e, SceneObject parent, GameInfo g, bool shortCard)
    {
        var card = Ui.Obj(e, g.ButtonName, parent);
        Ui.Panel(card);
        var b = card.AddComponent<Button>();
        b.FocusRadius = Theme.PanelRadius;
        var accent = g.Accent;
        var band = Ui.Obj(e, "Accent", card);
        Layout.Row(band, 0, 16);
        var bubble = Ui.Obj(e, "PictureBack", card);
        var bubbleImg = Ui.Panel(bubble, accent.Lighten(0.75f), CardBubble / 2, shadow: false);
        bubbleImg.RaycastTarget = false;
        var pic = Ui.Obj(e, "Picture", bubble).Stretch(16, 16, 16, 16);
        var img = pic.AddComponent<Image>();
        img.Sprite = Ui.Picture(e, "Pictures/" + g.Picture); img.RaycastTarget = false;
        var accentImg = band.AddComponent<Image>(); accentImg.Color = accent; accentImg.RaycastTarget = false;
        band.SetActive(false);

        var name = Ui.Text(e, "Name", card, g.Title, Theme.CardTitle, Theme.Text, align: TextAlign.Left);
        name.Wrap = false;
        var blurb = Ui.Text(e, "Blurb", card, g.Blurb, Theme.Smallest, Theme.TextMuted, FontWeight.Regular, TextAlign.Left);
        blurb.VAlign = TextVAlign.Top;
        // Portrait: the picture left of the name and blurb; landscape: a taller card with the picture on top; a small
        // portrait window: the name may take two lines and the blurb (also in the help window) gives way.
        // More than six games make short portrait cards: a smaller picture, the title beside it, the pill below, and
        // the blurb (also in the help window) gives way.
        // The selection tick sits on the picture's lower right edge, where it never covers the name.
        var tick = Ui.Obj(e, "Tick", card);
        // Centres the 64-unit tick at 85% of the picture's width and height from its top left
        // corner, given in at. For the normal card that is 28 + 127.5 = 155.5 across, so the tick
        // ends at 187.5, just before the name at 196.
        void Tick(Vector2 anchor, Vector2 at, float bubbleSize) =>
            tick.Place(anchor, new(0.5f, 0.5f), at + new Vector2(bubbleSize * 0.85f, bubbleSize * 0.85f), new(64, 64));
        // The choice between the short and the normal portrait layout is made once, from the game
        // count; only the window's shape switches layouts later.
        var by = Shape(card, shortCard ? _ =>
        {
            bubble.Place(new(0, 0), new(0, 0), new(28, 24), new(ShortCardBubble, ShortCardBubble));
            Tick(new(0, 0), new(28, 24), ShortCardBubble);
            bubbleImg.CornerRadius = ShortCardBubble / 2;
            name.Align = TextAlign.Left;
            name.Wrap = false;
            // Centres the 72-unit name on the picture: the top is 24 + 16 = 40, so both have their
            // middle at 76. The picture ends at 128, and in a card of the least height, 219, the
            // pill starts at 219 - 24 - 60 = 135.
            Layout.Row(name.SceneObject, 24 + (ShortCardBubble - 72) / 2, 72, ShortCardTextLeft, CardTextRight);
            blurb.SceneObject.SetActive(false);
        } : _ =>
        {
            bubble.Place(new(0, 0), new(0, 0), new(28, 36), new(CardBubble, CardBubble));
            Tick(new(0, 0), new(28, 36), CardBubble);
            bubbleImg.CornerRadius = CardBubble / 2;
            name.Align = blurb.Align = TextAlign.Left;
            name.Wrap = false;
            Layout.Row(name.SceneObject, 28, 72, CardTextLeft, CardTextRight);
            // The blurb ends at 208, and in a card 300 high the pill starts at 216, so the two
            // stay apart.
            Layout.Row(blurb.SceneObject, 100, 108, CardTextLeft, CardTextRight);
            blurb.SceneObject.SetActive(true);
        }, _ =>
        {
            bubble.Place(new(0.5f, 0), new(0.5f, 0), new(0, 48), new(WideCardBubble, WideCardBubble));
            // The picture is centred here, so its left edge lies half its width, 105, left of the
            // middle; Tick needs that edge and not the centre.
            Tick(new(0.5f, 0), new(-WideCardBubble / 2, 48), WideCardBubble);
            bubbleImg.CornerRadius = WideCardBubble / 2;
            name.Align = blurb.Align = TextAlign.Center;
            name.Wrap = false;
            Layout.Row(name.SceneObject, 72 + WideCardBubble, 76, Theme.Step, Theme.Step);
            // With a picture of 210 the blurb runs from 366 to 486, exactly where the pill starts
            // in a card of GameCardGrid.WideHeight, 570. Making any of these taller means raising
            // that constant too.
            Layout.Row(blurb.SceneObject, 156 + WideCardBubble, 120, Theme.Step, Theme.Step);
            blurb.SceneObject.SetActive(true);
        });
        by.Compact = _ =>
        {
            bubble.Place(new(0, 0), new(0, 0), new(28, 36), new(CardBubble, CardBubble));
            Tick(new(0, 0), new(28, 36), CardBubble);
            bubbleImg.CornerRadius = CardBubble / 2;
            name.Align = TextAlign.Left;
            name.Wrap = true;
            // Two title lines take 24 to 204, which clears the pill at 216 only in a card about
            // 300 high; this is why GameCardGrid keeps compact cards at PortraitHeight however
            // many games there are.
            Layout.Row(name.SceneObject, 24, 180, CardTextLeft, CardTextRight);
            blurb.SceneObject.SetActive(false);
        };

        var pill = Ui.Obj(e, "BestPill", card);
        Layout.RowFromBottom(pill, 24, 60, 28);
        var (pillFill, pillText) = Theme.AccentPill(accent);
        Ui.Panel(pill, pillFill, 30, shadow: false).RaycastTarget = false;
        var best = Ui.Text(e, "Best", pill, "New!", Theme.Smallest, pillText);
        // The tick is created before the pill because the layout callbacks capture it, then moved
        // to the end so it draws on top. In a short card it reaches down to 144.4 while the pill
        // starts at 135, so the two do overlap.
        tick.SetAsLastSibling();
        tick.AddComponent<CheckMark>().Background = accent.Darken(0.1f);
        tick.SetActive(false);
        return (card, best);
    }

    /// <summary>
    /// What Build needs from a new sub-window: the object to list, the area to fill, and a close
    /// button that has no listener until Build adds one.
    /// </summary>
    private sealed record SubWindowParts(SceneObject window, SceneObject body, Button close);

    private static SubWindowParts SubWindow(Engine e, SceneObject safe, string name, string title, float height, string columnName = "Column")
    {
        var (w, card) = Ui.Window(e, name, safe, title, height, columnName);
        var close = Ui.IconButton(e, "CloseButton", card, null, "", CloseSize, Theme.Track);
        close.SceneObject.Place(new(1, 0), new(1, 0), new(-36, 36), new(CloseSize, CloseSize));
        // Without a sprite, IconButton adds a glyph label instead; that label is hidden and a
        // CrossMark takes its place.
        close.SceneObject.Find("Text")?.SetActive(false);
        Ui.Obj(e, "Cross", close.SceneObject).Stretch().AddComponent<CrossMark>();
        // The top inset of 200 keeps content below the title and the close button, which ends at
        // 36 + 112 = 148. FillHelp repeats this 200 in its height sum.
        var body = Ui.Obj(e, "Body", card).Stretch(Theme.Margin, 200, Theme.Margin, Theme.Margin);
        return new SubWindowParts(w, body, close);
    }

    /// <summary>
    /// Returns the label so that the caller can pass it on: Build gives the ranking one to the
    /// modules, which can then change its text.
    /// </summary>
    private static Label ComingSoon(Engine e, SceneObject body, string text)
    {
        var l = Ui.Text(e, "Info", body, text, Theme.Body, Theme.TextMuted, FontWeight.Regular);
        return l;
    }

    private static void FillSettings(Engine e, SceneObject body, Action openAbout)
    {
        var list = Ui.Obj(e, "SoundRows", body);
        // The list is left empty here and can be reached through the settings body that the
        // modules receive. It ends at 648; the body is 1120 - Margin high and the keys line starts
        // 320 above its bottom, at 800 - Margin.
        Layout.Row(list, 0, 648);
        Layout.Stack(list);
        var keys = Ui.Text(e, "Keys", body, "Keys: F11 full screen · M mute · Esc back", Theme.Caption, Theme.TextMuted, FontWeight.Regular);
        Layout.RowFromBottom(keys.SceneObject, 200, 120);
        var about = Ui.Button(e, "AboutButton", body, "About Playbox", Ui.ButtonStyle.Secondary);
        Layout.CentredFromBottom(about.SceneObject, 0, 700, Theme.ButtonHeight);
        about.OnClick.AddListener(openAbout);
    }

    private static void FillAbout(Engine e, SceneObject body, int games)
    {
        // The number word is lowered because it stands in mid-sentence: 6 gives "six", and a count
        // above twelve stays in digits.
        Ui.Text(e, "Text", body,
            $"Playbox is {NumberWord(games).ToLowerInvariant()} small games in one friendly box.\n\nPictures: Fluent Emoji (MIT). Font: Quicksand (OFL). Sounds and music made for Playbox.",
            Theme.Body, Theme.Text, FontWeight.Regular);
    }

    /// <summary>
    /// The sentence above gives up only 100 of these 112 units, so the two text boxes overlap by
    /// 12.
    /// </summary>
    private const float HelpKeysHeight = 112;

    private static void FillHelp(Engine e, SceneObject body, GameTable games)
    {
        // Rows share the body's height down to the least a three-line sentence needs; more games than that scroll.
        const float gap = 12, bodyHeight = HelpHeight - 200 - Theme.Margin;
        // A line of keys under the sentence makes every row that much taller.
        float keyLine = games.All.Any(g => g.Keys.Length > 0) ? HelpKeysHeight - 12 : 0, most = 180 + keyLine, least = (keyLine > 0 ? 180 : 150) + keyLine;
        int n = Math.Max(1, games.Count);
        // When any game has keys, least and most are both 180 + 100 = 280, so rows have one fixed
        // height; otherwise they range from 150 to 180. The list height drops the gap after the
        // last row: six rows of 280 make 6 * 292 - 12 = 1740, more than the body holds, so that
        // list scrolls.
        float rowHeight = Math.Clamp((bodyHeight + gap) / n - gap, least, most), listHeight = n * (rowHeight + gap) - gap;
        var list = Ui.Obj(e, "List", body);
        if (listHeight <= bodyHeight) list.Stretch();
        else
        {
            // The scroll view goes on the body, which keeps its size, while the list inside it
            // takes its full height and may stick out below.
            body.AddComponent<ScrollView>();
            Layout.Row(list, 0, listHeight, 0);
        }
        Layout.Stack(list, gap);
        foreach (var g in games.All)
        {
            var row = Ui.Obj(e, "Help" + g.Index, list);
            row.SizeDelta = new(0, rowHeight);
            var dot = Ui.Obj(e, "Dot", row);
            dot.Place(new(0, 0.5f), new(0, 0.5f), new(0, 0), new(120, 120));
            Ui.Panel(dot, g.Accent.Lighten(0.7f), 60, shadow: false).RaycastTarget = false;
            var pic = Ui.Obj(e, "Picture", dot).Stretch(14, 14, 14, 14).AddComponent<Image>();
            pic.Sprite = Ui.Picture(e, "Pictures/" + g.Picture); pic.RaycastTarget = false;
            var t = Ui.Text(e, "Text", row, $"{g.Title}: {g.HelpText}", Theme.Caption, Theme.Text, FontWeight.Regular, TextAlign.Left);
            t.SceneObject.Stretch(150, 0, 0, g.Keys.Length > 0 ? HelpKeysHeight - 12 : 0);
            if (g.Keys.Length == 0) continue;
            var keys = Ui.Text(e, "Keys", row, g.Keys, Theme.Caption, Theme.TextMuted, FontWeight.Regular, TextAlign.Left);
            Layout.RowFromBottom(keys.SceneObject, 0, HelpKeysHeight, 0);
            // Narrows the strip by 150 and moves it right by half of that, so it starts at 150, in
            // line with the sentence above, and still ends at the row's right edge.
            keys.SceneObject.SizeDelta = new(-150, HelpKeysHeight);
            keys.SceneObject.AnchoredPosition = new(75, 0);
        }
    }

    /// <summary>
    /// Used both as the height of the help card and in FillHelp's sum for the room its rows share,
    /// so the two cannot drift apart.
    /// </summary>
    private const float HelpHeight = 1600;
    private const float IntroCardWidth = 984;
    private const float IntroBubble = 136;
    private const float IntroBubbleGap = 16;
    private const float GameGridHeight = 948, GridTop = 212;
    private const float CardBubble = 150, WideCardBubble = 210, ShortCardBubble = 104;
    /// <summary>Landscape: the difficulty, play and link controls stand in a panel this wide right of the game cards.</summary>
    private const float SidePanelWidth = 880;
    /// <summary>
    /// The landscape tops below are chained from these heights: the hint starts at 318 + 96 = 414
    /// and the play button at 474 + Step. Changing one height moves every block under it and,
    /// through SideHeight, centres the whole panel anew.
    /// </summary>
    private const float DifficultyHeight = 318, HintHeight = 60, LinksHeight = 100;
    // The side panel's blocks from the top of the difficulty block down; the panel is centred beside the cards.
    private const float SideDifficultyTop = 0, SideHintTop = DifficultyHeight + 96, SidePlayTop = SideHintTop + HintHeight + Theme.Step,
        SideLinksTop = SidePlayTop + Theme.LargeButtonHeight + Theme.Margin, SideHeight = SideLinksTop + LinksHeight;

    /// <summary>
    /// Runs the portrait layout at once, so the object has a valid place before ByShape first
    /// chooses, and everything a callback captures must already exist. The component is returned so
    /// that a caller can add a Compact layout, as GameCard does.
    /// </summary>
    private static ByShape Shape(SceneObject o, Action<SceneObject> portrait, Action<SceneObject> landscape)
    {
        var by = o.AddComponent<ByShape>();
        by.Portrait = portrait; by.Landscape = landscape;
        portrait(o);
        return by;
    }

    /// <summary>
    /// Portrait: where <paramref name="portrait"/> puts it; landscape: in the side panel right of the cards,
    /// <paramref name="top"/> below the panel's top, the panel centred in the height beside the cards.
    /// </summary>
    private static void SidePanel(SceneObject o, float top, float height, Action<SceneObject> portrait) =>
        Shape(o, portrait, x =>
            x.Place(new(1, 0.5f), new(1, 0), new(-Theme.Margin, (GridTop - Theme.Margin) / 2 - SideHeight / 2 + top), new(SidePanelWidth, height)));
    private const float CloseSize = 112;
    /// <summary>A card's title and blurb start right of its picture.</summary>
    private const float CardTextLeft = 196, CardTextRight = 20, ShortCardTextLeft = 152;

    /// <summary>
    /// The index is the number itself, so the words must stay in order from zero.
    /// </summary>
    private static readonly string[] NumberWords = { "No", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten", "Eleven", "Twelve" };

    /// <summary>
    /// Gives 6 as "Six" and 13 as "13". The argument must not be negative, since it is used
    /// directly as an index; the callers pass game counts.
    /// </summary>
    internal static string NumberWord(int n) => n < NumberWords.Length ? NumberWords[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
