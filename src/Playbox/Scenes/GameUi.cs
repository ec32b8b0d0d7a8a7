namespace Playbox.Scenes;

/// <summary>
/// The screen every game shares: the accent header (score, timer, pause), the board area "GameScreen", the pause
/// window, the finished window and the content-missing panel, named as the game controllers look them up.
/// A game's builder adds its board to <see cref="GameScreenParts.GameScreen"/> and calls <see cref="Connect"/>.
/// </summary>
public static class GameUi
{
    public const float PillHeight = Theme.IconButtonSize;
    public const float ScorePillWidth = 300;
    public const float TimerPillWidth = 508;
    public const float PauseSize = Theme.IconButtonSize;
    /// <summary>Popups are as wide as a column card.</summary>
    public const float PopupWidth = Theme.ColumnWidth - 2 * Theme.Margin;

    public static GameScreenParts Build(Engine e, Color accent, string gameTitle)
    {
        var (canvas, safe) = Ui.Canvas(e);

        // The band runs past the top edge so that only its lower corners are rounded.
        var band = Ui.Obj(e, "HeaderBand", safe);
        Layout.Row(band, -80, Theme.HeaderHeight + 80);
        var bandImg = Ui.Panel(band, accent, 80);
        bandImg.ShadowOffset = new(0, 6); bandImg.ShadowBlur = 20; bandImg.ShadowColor = Theme.Shadow.WithAlpha(0.18f);

        // The header spans the board's width, also when a landscape board grows wider than the house column.
        var col = Ui.Obj(e, "Column", safe);
        col.AnchorMin = new(0.5f, 0); col.AnchorMax = new(0.5f, 1); col.Pivot = new(0.5f, 0.5f);
        col.SizeDelta = new(Theme.ColumnWidth, 0);
        col.AddComponent<BoardFit>();
        var (header, score, timer, fill, seconds, pause) = Header(e, col);

        // Directly under the safe area, so "Canvas/SafeArea/GameScreen/…" paths resolve; as wide as the column less its margins.
        var screen = Ui.Obj(e, "GameScreen", safe);
        screen.AnchorMin = new(0.5f, 0); screen.AnchorMax = new(0.5f, 1); screen.Pivot = new(0.5f, 0.5f);
        screen.SizeDelta = new(Theme.ColumnWidth - 2 * Theme.Margin, -(Theme.HeaderHeight + 2 * Theme.Margin));
        screen.AnchoredPosition = new(0, Theme.HeaderHeight / 2);
        var fit = screen.AddComponent<BoardFit>();
        fit.Inset = Theme.Margin; fit.IsBoard = true;

        var pauseWindow = PauseWindow(e, safe);
        var (finishedWindow, finished) = FinishedWindow(e, safe, accent);
        var missing = ContentMissingWindow(e, safe, accent, gameTitle);
        // The popups wait hidden; a game shows them when it pauses, ends or lacks content.
        pauseWindow.SetActive(false);
        finishedWindow.SetActive(false);
        missing.SetActive(false);
        var parts = new GameScreenParts(canvas, safe, header, score, timer, fill, seconds, pause, screen, pauseWindow, finishedWindow, finished, missing);
        foreach (var module in AppModules.Of(e).All) module.ExtendGameScreen(e, parts);
        return parts;
    }

    /// <summary>
    /// In landscape windows the board uses the window's height and grows across it, the header with it, instead of keeping
    /// its portrait size: for a board that sizes itself from its rectangle in both directions.
    /// </summary>
    public static void WideBoard(GameScreenParts parts) => Board(parts, new BoardShape(BoardFit.BoardAspect));

    /// <summary>The game's board in landscape windows: the board area takes the window's height and the width the board asks for.</summary>
    public static void Board(GameScreenParts parts, BoardShape shape)
    {
        foreach (var fit in new[] { parts.GameScreen.GetComponent<BoardFit>(), parts.Header.Parent?.GetComponent<BoardFit>() })
            if (fit != null) fit.Shape = shape;
    }

    /// <summary>The screen for a game row: its accent and title.</summary>
    public static GameScreenParts Build(Engine e, GameInfo game) => Build(e, game.Accent, game.Title);

    /// <summary>
    /// The opening of every game scene's builder: time at normal speed (a game left paused must not freeze this
    /// one), the game's row found by its scene, and the shared game screen in its accent.
    /// </summary>
    public static (GameInfo Row, GameScreenParts Parts) BuildFor(Engine e, string sceneName)
    {
        e.Time.timeScale = 1;
        var row = GameTable.Of(e).BySceneName(sceneName)
            ?? throw new InvalidOperationException($"No game row has the scene {sceneName}.");
        return (row, Build(e, row));
    }

    // ---- header

    private static (SceneObject header, Label score, SceneObject timer, Image fill, Label seconds, Button pause) Header(Engine e, SceneObject col)
    {
        var header = Ui.Obj(e, "PlaceholderGameButtons", col);
        Layout.Row(header, 0, Theme.HeaderHeight);

        var scorePill = Pill(e, "PlaceholderScore", header, new(0, 0.5f), new(0, 0.5f), new(Theme.Margin, 0), ScorePillWidth);
        var star = Ui.Obj(e, "Icon", scorePill);
        star.Place(new(0, 0.5f), new(0, 0.5f), new(24, 0), new(80, 80));
        var starImg = star.AddComponent<Image>();
        starImg.Sprite = Ui.Picture(e, "Pictures/star"); starImg.RaycastTarget = false;
        var score = Ui.Text(e, "Score", scorePill, "0", Theme.Heading, Theme.Text);
        score.SceneObject.Stretch(112, 0, 24, 0);
        score.Wrap = false;

        float timerRight = Theme.Margin + PauseSize + Theme.Step;
        var timer = Pill(e, "PlaceholderTimeIcon", header, new(1, 0.5f), new(1, 0.5f), new(-timerRight, 0), TimerPillWidth);
        var clock = Ui.Obj(e, "Time", timer);
        clock.Place(new(0, 0.5f), new(0, 0.5f), new(24, 0), new(80, 80));
        var clockImg = clock.AddComponent<Image>();
        clockImg.Sprite = Ui.Picture(e, "Pictures/clock"); clockImg.RaycastTarget = false;
        var track = Ui.Obj(e, "Track", timer);
        track.Place(new(0, 0.5f), new(0, 0.5f), new(124, 0), new(240, 32));
        Ui.Panel(track, Theme.Track, 16, shadow: false).RaycastTarget = false;
        var bar = Ui.Obj(e, "ProgressBar", timer);
        bar.Place(new(0, 0.5f), new(0, 0.5f), new(124, 0), new(240, 32));
        var fill = Ui.Panel(bar, Theme.TimerOk, 16, shadow: false);
        fill.RaycastTarget = false; fill.FillMethod = FillMethod.Horizontal; fill.FillAmount = 1;
        bar.AddComponent<TimerBarColor>();
        var seconds = Ui.Text(e, "Text", timer, "", Theme.Heading, Theme.Text);
        seconds.SceneObject.Stretch(376, 0, 20, 0);
        seconds.Wrap = false;

        var pause = Ui.IconButton(e, "PauseButton", header, null, "", PauseSize, tooltip: "Pause (Esc)");
        pause.SceneObject.Place(new(1, 0.5f), new(1, 0.5f), new(-Theme.Margin, 0), new(PauseSize, PauseSize));
        pause.SceneObject.Require("Text").SetActive(false);
        Ui.Obj(e, "Glyph", pause.SceneObject).Stretch().AddComponent<PauseGlyph>();
        return (header, score, timer, fill, seconds, pause);
    }

    private static SceneObject Pill(Engine e, string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 pos, float width)
    {
        var o = Ui.Obj(e, name, parent);
        o.Place(anchor, pivot, pos, new(width, PillHeight));
        var img = Ui.Panel(o, Theme.Panel, PillHeight / 2);
        img.ShadowOffset = new(0, 6); img.ShadowBlur = 16; img.RaycastTarget = false;
        return o;
    }

    // ---- popups

    /// <summary>
    /// A centred popup box: a dimmer over the whole screen and a white card filling the box. Controls placed
    /// straight in the box sit on the card ("PauseWindow/MainMenuButton").
    /// </summary>
    public static (SceneObject box, SceneObject card) Popup(Engine e, string name, SceneObject parent, float height, string cardName = "Card")
    {
        var box = Ui.Obj(e, name, parent);
        box.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(PopupWidth, height));
        Ui.Dimmer(e, box);
        var card = Ui.Obj(e, cardName, box).Stretch();
        Ui.Panel(card);
        box.AddComponent<WindowFade>();
        box.AddComponent<WindowFit>();
        return (box, card);
    }

    /// <summary>A round badge sitting on the card's top edge, holding a picture.</summary>
    private static void Badge(Engine e, SceneObject box, Color color, string picture)
    {
        var badge = Ui.Obj(e, "Badge", box);
        badge.Place(new(0.5f, 0), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        if (box.GetComponent<WindowFit>() is { } fit) fit.Overhang = 100;
        var img = Ui.Panel(badge, Theme.Panel, 100);
        img.OutlineWidth = 12; img.OutlineColor = color; img.RaycastTarget = false;
        var pic = Ui.Obj(e, "Picture", badge).Stretch(36, 36, 36, 36).AddComponent<Image>();
        pic.Sprite = Ui.Picture(e, "Pictures/" + picture); pic.RaycastTarget = false;
    }

    private static SceneObject PauseWindow(Engine e, SceneObject safe)
    {
        var (box, _) = Popup(e, "PauseWindow", safe, 1120);
        var title = Ui.Text(e, "Title", box, "Paused", Theme.WindowTitle);
        Layout.Row(title.SceneObject, 56, 140, Theme.Margin);
        // Modules put their controls (the sound switches) in this slot.
        var sound = Ui.Obj(e, "SoundSettings", box);
        Layout.Row(sound, 220, 300, Theme.Margin);
        var resume = Ui.Button(e, "ResumeButton", box, "Resume");
        var restart = Ui.Button(e, "RestartButton", box, "Restart", Ui.ButtonStyle.Secondary);
        var menu = Ui.Button(e, "MainMenuButton", box, "Main menu", Ui.ButtonStyle.Secondary);
        Layout.RowsDown(568, Theme.Step, Theme.Margin, resume.SceneObject, restart.SceneObject, menu.SceneObject);
        return box;
    }

    /// <summary>
    /// Makes room in the pause window for a game's own row (a "Game sounds" switch) under the sound switches: the
    /// window grows by <paramref name="height"/> and a step, its buttons move down. Returns the empty slot.
    /// </summary>
    public static SceneObject AddPauseRow(Engine e, GameScreenParts parts, string name, float height)
    {
        var box = parts.PauseWindow;
        float grow = height + Theme.Step;
        var sound = box.Find("SoundSettings");
        float top = sound == null ? 220 : sound.AnchoredPosition.Y + sound.SizeDelta.Y + Theme.Step;
        foreach (var child in box.Children)
            if (child.AnchorMin.Y == 0 && child.AnchoredPosition.Y >= top && child.Name != "Card") child.AnchoredPosition += new Vector2(0, grow);
        box.SizeDelta += new Vector2(0, grow);
        var slot = Ui.Obj(e, name, box);
        Layout.Row(slot, top, height, Theme.Margin);
        return slot;
    }

    /// <summary>
    /// Folds a row made by <see cref="AddPauseRow"/> away (or back) while it has nothing to show: the rows under it move
    /// up into its place and the window shrinks, so no empty band is left.
    /// </summary>
    public static void FoldPauseRow(SceneObject slot, float height, bool folded)
    {
        var box = slot.Parent!;
        float grow = (folded ? -1 : 1) * (height + Theme.Step);
        foreach (var child in box.Children)
            if (child != slot && child.AnchorMin.Y == 0 && child.AnchoredPosition.Y > slot.AnchoredPosition.Y && child.Name != "Card")
                child.AnchoredPosition += new Vector2(0, grow);
        box.SizeDelta += new Vector2(0, grow);
        slot.SizeDelta = new Vector2(slot.SizeDelta.X, folded ? 0 : height);
    }

    private static (SceneObject box, GameFinishedView view) FinishedWindow(Engine e, SceneObject safe, Color accent)
    {
        var (box, card) = Popup(e, "GameFinishedWindow", safe, 1136, "PlaceholderGameFinishedMenu");
        // Extras make the window taller; a short window shows it smaller, badge and all (the popup's WindowFit).
        var view = box.AddComponent<GameFinishedView>();
        Badge(e, box, accent, "crown");
        view.badge = box.Require<Image>("Badge/Picture");
        view.winPicture = Ui.Picture(e, "Pictures/crown");
        view.lossPicture = Ui.Picture(e, "Pictures/clock");

        var title = Ui.Text(e, "Title", card, "Well played!", Theme.Display);
        Layout.Row(title.SceneObject, 120, 170, Theme.Margin);
        title.Wrap = false;
        view.title = title;

        var scores = Ui.Obj(e, "PlaceholderScores", card);
        Layout.Row(scores, 310, 250, Theme.Margin);
        var patch = Ui.Obj(e, "ScorePatch", scores);
        Layout.Row(patch, 0, 140);
        Ui.Panel(patch, accent.Lighten(0.8f), 70, shadow: false).RaycastTarget = false;
        var score = Ui.Text(e, "Score", patch, "", Theme.Heading, Theme.Text);
        score.SceneObject.Stretch(40, 0, 40, 0);
        var best = Ui.Obj(e, "PlaceholderHighScore", scores);
        Layout.Row(best, 156, 90);
        var high = Ui.Text(e, "HighScore", best, "", Theme.Body, Theme.TextMuted);
        high.SceneObject.Stretch(24, 0, 24, 0);
        var ribbon = Ui.Obj(e, "NewBest", scores);
        ribbon.Place(new(1, 0), new(1, 0.5f), new(-24, 0), new(260, 64));
        Ui.Panel(ribbon, Theme.Success, 32, shadow: false).RaycastTarget = false;
        Ui.Text(e, "Text", ribbon, "New best!", Theme.Caption, Theme.Text);
        ribbon.SetActive(false);
        view.newBest = ribbon;

        var again = Ui.Button(e, "RestartButton", card, "Play again");
        var menu = Ui.Button(e, "MainMenuButton", card, "Main menu", Ui.ButtonStyle.Secondary);
        var row = Ui.Obj(e, "ProgressButtons", card);
        Layout.RowsDown(600, Theme.Step, Theme.Margin, again.SceneObject, menu.SceneObject, row);
        var grid = row.AddComponent<GridLayout>();
        grid.Columns = 2; grid.Spacing = new(Theme.Step, 0);
        grid.CellSize = new((PopupWidth - 2 * Theme.Margin - Theme.Step) / 2, Theme.ButtonHeight);
        Ui.Button(e, "TrophiesButton", row, "Trophies", Ui.ButtonStyle.Secondary);
        Ui.Button(e, "RankingButton", row, "Ranking", Ui.ButtonStyle.Secondary);
        // Parts add their lines under the scores (FinishedExtras.Of); until then the window is as it was.
        box.AddComponent<FinishedExtras>().Init(card, 584, again.SceneObject, menu.SceneObject, row);

        // Behind the card (over the dimmer): the pieces fly around the window, never over its text.
        var confetti = Ui.Obj(e, "Confetti", box).Stretch();
        confetti.SetSiblingIndex(box.Require("Dim").SiblingIndex + 1);
        view.confetti = confetti.AddComponent<ConfettiBurst>();
        return (box, view);
    }

    private static SceneObject ContentMissingWindow(Engine e, SceneObject safe, Color accent, string gameTitle)
    {
        var (box, card) = Popup(e, "ContentMissingWindow", safe, 960);
        Badge(e, box, accent, "cloud");
        var title = Ui.Text(e, "Title", card, "Pictures missing", Theme.WindowTitle);
        Layout.Row(title.SceneObject, 130, 140, Theme.Margin);
        var info = Ui.Text(e, "Info", card,
            $"{gameTitle} needs more pictures than have arrived. Check the connection, then try again.",
            Theme.Body, Theme.TextMuted, FontWeight.Regular);
        Layout.Row(info.SceneObject, 290, 210, Theme.Margin);
        var again = Ui.Button(e, "RestartButton", card, "Try again");
        var back = Ui.Button(e, "BackButton", card, "Back to menu", Ui.ButtonStyle.Secondary);
        Layout.RowsDown(580, Theme.Step, Theme.Margin, again.SceneObject, back.SceneObject);
        return box;
    }

    /// <summary>
    /// A card over the board with a badge, a title, a line of text and one button (none without
    /// <paramref name="buttonName"/>), for the breaks between levels.
    /// It covers only the board, so the header's pause stays in reach; a blocking card takes the board's clicks,
    /// a non-blocking one only those on the card itself. With <paramref name="hideAfter"/> above 0 the card goes by itself
    /// after that many seconds of game time. Built hidden.
    /// </summary>
    public static (SceneObject overlay, Button? button) BoardOverlay(Engine e, SceneObject board, string name, Color accent, string picture, string title,
        string info, string? buttonName, string? buttonText, bool blocking = true, float hideAfter = 0)
    {
        var overlay = Ui.Obj(e, name, board).Stretch();
        var catcher = overlay.AddComponent<Image>();
        catcher.Color = Color.Clear; catcher.RaycastTarget = blocking;
        // A card that goes by itself has no button: it would be gone before a player could press it.
        float height = buttonName == null ? 500 : 720;
        var box = Ui.Obj(e, "Box", overlay);
        box.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(PopupWidth - 2 * Theme.Margin, height));
        Ui.Panel(Ui.Obj(e, "Card", box).Stretch());
        Badge(e, box, accent, picture);
        var t = Ui.Text(e, "Title", box, title, Theme.WindowTitle);
        Layout.Row(t.SceneObject, 124, 130, Theme.Margin);
        t.Wrap = false;
        var i = Ui.Text(e, "Info", box, info, Theme.Body, Theme.TextMuted, FontWeight.Regular);
        Layout.Row(i.SceneObject, 270, 190, Theme.Margin);
        Button? b = null;
        if (buttonName != null)
        {
            b = Ui.Button(e, buttonName, box, buttonText ?? "");
            Layout.RowFromBottom(b.SceneObject, Theme.Margin, Theme.ButtonHeight, Theme.Margin);
        }
        overlay.AddComponent<WindowFade>();
        if (hideAfter > 0) overlay.AddComponent<AutoHide>().Seconds = hideAfter;
        overlay.SetActive(false);
        return (overlay, b);
    }

    /// <summary>
    /// A small card across the top of the board with a title and a line of text, built hidden; it takes no clicks,
    /// so the game goes on under it (a level that lacks content says so while its clock runs out).
    /// </summary>
    public static SceneObject BoardNote(Engine e, SceneObject board, string name, string title, string text, string picture = "cloud")
    {
        var note = Ui.Obj(e, name, board);
        Layout.Row(note, Theme.Margin, NoteHeight, Theme.Margin);
        Ui.Panel(note).RaycastTarget = false;
        var icon = Ui.Obj(e, "Icon", note);
        icon.Place(new(0, 0.5f), new(0, 0.5f), new(Theme.Margin, 0), new(NoteIcon, NoteIcon));
        var img = icon.AddComponent<Image>();
        img.Sprite = Ui.Picture(e, "Pictures/" + picture); img.RaycastTarget = false;
        float textLeft = Theme.Margin + NoteIcon + Theme.Step;
        var l = Ui.Text(e, "Text", note, text, Theme.Caption, Theme.TextMuted, FontWeight.Regular, TextAlign.Left);
        if (title.Length > 0)
        {
            var t = Ui.Text(e, "Title", note, title, Theme.Body, Theme.Text, align: TextAlign.Left);
            Layout.Row(t.SceneObject, 36, 70, textLeft, Theme.Margin);
            Layout.Row(l.SceneObject, 110, NoteHeight - 110 - 30, textLeft, Theme.Margin);
            l.VAlign = TextVAlign.Top;
        }
        else
        {
            l.SceneObject.Stretch(textLeft, 24, Theme.Margin, 24);
        }
        note.AddComponent<WindowFade>();
        note.SetActive(false);
        return note;
    }

    /// <summary>A note with a line of text only.</summary>
    public static SceneObject BoardNote(Engine e, SceneObject board, string name, string text) => BoardNote(e, board, name, "", text);

    private const float NoteHeight = 280, NoteIcon = 140;

    // ---- wiring

    /// <summary>Connects the shared buttons and Escape to a game's controller.</summary>
    public static void Connect(GameScreenParts parts, GameControls game)
    {
        var keys = parts.Canvas.AddComponent<GamePauseKeys>();
        keys.game = game;
        keys.pauseWindow = parts.PauseWindow;
        keys.blockers = new[] { parts.FinishedWindow, parts.ContentMissingWindow };
        parts.PauseButton.OnClick.AddListener(keys.OpenPause);
        On(parts.PauseWindow, "ResumeButton", keys.ClosePause);
        On(parts.PauseWindow, "RestartButton", game.Restart);
        On(parts.PauseWindow, "MainMenuButton", game.MainMenu);
        var menu = parts.FinishedWindow.Require("PlaceholderGameFinishedMenu");
        On(menu, "RestartButton", game.Restart);
        On(menu, "MainMenuButton", game.MainMenu);
        On(menu, "ProgressButtons/TrophiesButton", () => { game.ShowTrophieWindow(); game.MainMenu(); });
        On(menu, "ProgressButtons/RankingButton", () => { game.ShowRankingWindow(); game.MainMenu(); });
        var missing = parts.ContentMissingWindow.Require("Card");
        On(missing, "RestartButton", game.Restart);
        On(missing, "BackButton", game.MainMenu);
    }

    private static void On(SceneObject root, string path, Action a) => root.Require<Button>(path).OnClick.AddListener(a);
}
