using Playbox.Platform;

namespace Playbox.Scenes;

/// <summary>What a game's controller offers the shared screen: the pause and leave operations of its buttons.</summary>
public sealed record GameControls(
    Func<bool> CanPause,
    Action Pause,
    Action Unpause,
    Action Restart,
    Action MainMenu,
    Action ShowTrophieWindow,
    Action ShowRankingWindow);

/// <summary>The parts of a game screen a scene builder adds its board to and wires to its controller.</summary>
public sealed record GameScreenParts(
    SceneObject Canvas,
    SceneObject SafeArea,
    SceneObject Header,
    Label Score,
    SceneObject TimerGroup,
    Image TimerFill,
    Label TimerText,
    Button PauseButton,
    SceneObject GameScreen,
    SceneObject PauseWindow,
    SceneObject FinishedWindow,
    GameFinishedView Finished,
    SceneObject ContentMissingWindow);

/// <summary>
/// The screen every game shares: the accent header (score, timer, pause), the board area "GameScreen", the pause
/// window, the finished window and the content-missing panel, named as the game controllers look them up.
/// A game's builder adds its board to <see cref="GameScreenParts.GameScreen"/> and calls <see cref="Connect"/>.
/// </summary>
public static class GameUi
{
    public const float PillHeight = 128;
    public const float ScorePillWidth = 300;
    public const float TimerPillWidth = 508;
    public const float PauseSize = 128;
    /// <summary>Popups are as wide as a column card.</summary>
    public const float PopupWidth = Theme.ColumnWidth - 2 * Theme.Margin;

    public static GameScreenParts Build(Engine e, Color accent, string gameTitle)
    {
        var (canvas, safe) = Ui.Canvas(e);

        // The band runs past the top edge so that only its lower corners are rounded.
        var band = Ui.Obj(e, "HeaderBand", safe);
        band.AnchorMin = new(0, 0); band.AnchorMax = new(1, 0); band.Pivot = new(0.5f, 0);
        band.SizeDelta = new(0, Theme.HeaderHeight + 80); band.AnchoredPosition = new(0, -80);
        var bandImg = Ui.Panel(band, accent, 80);
        bandImg.ShadowOffset = new(0, 6); bandImg.ShadowBlur = 20; bandImg.ShadowColor = Theme.Shadow.WithAlpha(0.18f);

        var col = Ui.Column(e, "Column", safe);
        var (header, score, timer, fill, seconds, pause) = Header(e, col);

        var screen = Ui.Obj(e, "GameScreen", col).Stretch(Theme.Margin, Theme.HeaderHeight + Theme.Margin, Theme.Margin, Theme.Margin);

        var pauseWindow = PauseWindow(e, safe);
        var (finishedWindow, finished) = FinishedWindow(e, safe, accent);
        var missing = ContentMissingWindow(e, safe, accent, gameTitle);
        return new GameScreenParts(canvas, safe, header, score, timer, fill, seconds, pause, screen, pauseWindow, finishedWindow, finished, missing);
    }

    // ---- header

    private static (SceneObject header, Label score, SceneObject timer, Image fill, Label seconds, Button pause) Header(Engine e, SceneObject col)
    {
        var header = Ui.Obj(e, "PlaceholderGameButtons", col);
        header.AnchorMin = new(0, 0); header.AnchorMax = new(1, 0); header.Pivot = new(0.5f, 0);
        header.SizeDelta = new(0, Theme.HeaderHeight); header.AnchoredPosition = Vector2.Zero;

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
        var clock = Ui.Obj(e, "Icon", timer);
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

        var pause = Ui.IconButton(e, "PauseButton", header, null, "", PauseSize);
        pause.SceneObject.Place(new(1, 0.5f), new(1, 0.5f), new(-Theme.Margin, 0), new(PauseSize, PauseSize));
        pause.SceneObject.Find("Text")?.SetActive(false);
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
        return (box, card);
    }

    /// <summary>Places a child across its parent's width (less the margins) at a distance from the top.</summary>
    public static SceneObject Row(SceneObject o, float top, float height, float inset = Theme.Margin)
    {
        o.AnchorMin = new(0, 0); o.AnchorMax = new(1, 0); o.Pivot = new(0.5f, 0);
        o.SizeDelta = new(-2 * inset, height); o.AnchoredPosition = new(0, top);
        return o;
    }

    /// <summary>A round badge sitting on the card's top edge, holding a picture.</summary>
    private static void Badge(Engine e, SceneObject box, Color color, string picture)
    {
        var badge = Ui.Obj(e, "Badge", box);
        badge.Place(new(0.5f, 0), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        var img = Ui.Panel(badge, Theme.Panel, 100);
        img.OutlineWidth = 12; img.OutlineColor = color; img.RaycastTarget = false;
        var pic = Ui.Obj(e, "Picture", badge).Stretch(36, 36, 36, 36).AddComponent<Image>();
        pic.Sprite = Ui.Picture(e, "Pictures/" + picture); pic.RaycastTarget = false;
    }

    private static SceneObject PauseWindow(Engine e, SceneObject safe)
    {
        var (box, _) = Popup(e, "PauseWindow", safe, 1120);
        var title = Ui.Text(e, "Title", box, "Paused", Theme.WindowTitle);
        Row(title.SceneObject, 56, 140);
        var sound = Ui.Obj(e, "SoundSettings", box);
        Row(sound, 220, 300);
        Sound.SoundSetup.BuildGameSoundSettings(e, sound);
        var resume = Ui.Button(e, "ResumeButton", box, "Resume");
        Row(resume.SceneObject, 568, Theme.ButtonHeight);
        var restart = Ui.Button(e, "RestartButton", box, "Restart", Ui.ButtonStyle.Secondary);
        Row(restart.SceneObject, 568 + Theme.ButtonHeight + Theme.Step, Theme.ButtonHeight);
        var menu = Ui.Button(e, "MainMenuButton", box, "Main menu", Ui.ButtonStyle.Secondary);
        Row(menu.SceneObject, 568 + 2 * (Theme.ButtonHeight + Theme.Step), Theme.ButtonHeight);
        return box;
    }

    private static (SceneObject box, GameFinishedView view) FinishedWindow(Engine e, SceneObject safe, Color accent)
    {
        var (box, card) = Popup(e, "GameFinishedWindow", safe, 1136, "PlaceholderGameFinishedMenu");
        var view = box.AddComponent<GameFinishedView>();
        Badge(e, box, accent, "crown");
        view.badge = box.Find("Badge/Picture")!.GetComponent<Image>();
        view.winPicture = Ui.Picture(e, "Pictures/crown");
        view.lossPicture = Ui.Picture(e, "Pictures/clock");

        var title = Ui.Text(e, "Title", card, "Well played!", Theme.Display);
        Row(title.SceneObject, 120, 170);
        title.Wrap = false;
        view.title = title;

        var scores = Ui.Obj(e, "PlaceholderScores", card);
        Row(scores, 310, 250);
        var patch = Ui.Obj(e, "ScorePatch", scores);
        Row(patch, 0, 140, 0);
        Ui.Panel(patch, accent.Lighten(0.8f), 70, shadow: false).RaycastTarget = false;
        var score = Ui.Text(e, "Score", patch, "", Theme.Heading, Theme.Text);
        score.SceneObject.Stretch(40, 0, 40, 0);
        var best = Ui.Obj(e, "PlaceholderHighScore", scores);
        Row(best, 156, 90, 0);
        var high = Ui.Text(e, "HighScore", best, "", Theme.Body, Theme.TextMuted);
        high.SceneObject.Stretch(24, 0, 24, 0);
        var ribbon = Ui.Obj(e, "NewBest", scores);
        ribbon.Place(new(1, 0), new(1, 0.5f), new(-24, 0), new(260, 64));
        Ui.Panel(ribbon, Theme.Success, 32, shadow: false).RaycastTarget = false;
        Ui.Text(e, "Text", ribbon, "New best!", Theme.Caption, Color.White);
        ribbon.SetActive(false);
        view.newBest = ribbon;

        float y = 600;
        var again = Ui.Button(e, "RestartButton", card, "Play again");
        Row(again.SceneObject, y, Theme.ButtonHeight);
        y += Theme.ButtonHeight + Theme.Step;
        var menu = Ui.Button(e, "MainMenuButton", card, "Main menu", Ui.ButtonStyle.Secondary);
        Row(menu.SceneObject, y, Theme.ButtonHeight);
        y += Theme.ButtonHeight + Theme.Step;
        var row = Ui.Obj(e, "ProgressButtons", card);
        Row(row, y, Theme.ButtonHeight);
        var grid = row.AddComponent<GridLayout>();
        grid.Columns = 2; grid.Spacing = new(Theme.Step, 0);
        grid.CellSize = new((PopupWidth - 2 * Theme.Margin - Theme.Step) / 2, Theme.ButtonHeight);
        Ui.Button(e, "TrophiesButton", row, "Trophies", Ui.ButtonStyle.Secondary);
        Ui.Button(e, "RankingButton", row, "Ranking", Ui.ButtonStyle.Secondary);

        var confetti = Ui.Obj(e, "Confetti", box).Stretch();
        view.confetti = confetti.AddComponent<ConfettiBurst>();
        return (box, view);
    }

    private static SceneObject ContentMissingWindow(Engine e, SceneObject safe, Color accent, string gameTitle)
    {
        var (box, card) = Popup(e, "ContentMissingWindow", safe, 960);
        Badge(e, box, accent, "cloud");
        var title = Ui.Text(e, "Title", card, "Pictures missing", Theme.WindowTitle);
        Row(title.SceneObject, 130, 140);
        var info = Ui.Text(e, "Info", card,
            $"{gameTitle} needs more pictures than have arrived. Check the connection, then try again.",
            Theme.Body, Theme.TextMuted, FontWeight.Regular);
        Row(info.SceneObject, 290, 210);
        var again = Ui.Button(e, "RestartButton", card, "Try again");
        Row(again.SceneObject, 580, Theme.ButtonHeight);
        var back = Ui.Button(e, "BackButton", card, "Back to menu", Ui.ButtonStyle.Secondary);
        Row(back.SceneObject, 580 + Theme.ButtonHeight + Theme.Step, Theme.ButtonHeight);
        return box;
    }

    /// <summary>
    /// A card over the board with a badge, a title, a line of text and one button, for the breaks between levels.
    /// It covers only the board (taking its clicks), so the header's pause stays in reach.
    /// </summary>
    public static (SceneObject overlay, Button button) BoardOverlay(Engine e, SceneObject board, string name, Color accent, string picture, string title,
        string info, string buttonName, string buttonText)
    {
        var overlay = Ui.Obj(e, name, board).Stretch();
        overlay.AddComponent<Image>().Color = Color.Clear;
        const float height = 720;
        var box = Ui.Obj(e, "Box", overlay);
        box.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(PopupWidth - 2 * Theme.Margin, height));
        Ui.Panel(Ui.Obj(e, "Card", box).Stretch());
        Badge(e, box, accent, picture);
        var t = Ui.Text(e, "Title", box, title, Theme.WindowTitle);
        Row(t.SceneObject, 124, 130);
        t.Wrap = false;
        var i = Ui.Text(e, "Info", box, info, Theme.Body, Theme.TextMuted, FontWeight.Regular);
        Row(i.SceneObject, 270, 190);
        var b = Ui.Button(e, buttonName, box, buttonText);
        Row(b.SceneObject, height - Theme.Margin - Theme.ButtonHeight, Theme.ButtonHeight);
        overlay.AddComponent<WindowFade>();
        return (overlay, b);
    }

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
        var menu = parts.FinishedWindow.Find("PlaceholderGameFinishedMenu")!;
        On(menu, "RestartButton", game.Restart);
        On(menu, "MainMenuButton", game.MainMenu);
        On(menu, "ProgressButtons/TrophiesButton", () => { game.ShowTrophieWindow(); game.MainMenu(); });
        On(menu, "ProgressButtons/RankingButton", () => { game.ShowRankingWindow(); game.MainMenu(); });
        var missing = parts.ContentMissingWindow.Find("Card")!;
        On(missing, "RestartButton", game.Restart);
        On(missing, "BackButton", game.MainMenu);
    }

    private static void On(SceneObject root, string path, Action a) =>
        (root.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"{root.Path}/{path} is not a button")).OnClick.AddListener(a);
}

/// <summary>The pause window's open and close, from the pause button and from Escape (the desktop habit).</summary>
public sealed class GamePauseKeys : Component
{
    public GameControls? game;
    public SceneObject? pauseWindow;
    public SceneObject[] blockers = Array.Empty<SceneObject>();

    public void OpenPause()
    {
        if (game == null || pauseWindow == null || !game.CanPause()) return;
        foreach (var b in blockers) if (b.ActiveSelf) return;
        game.Pause();
        pauseWindow.SetActive(true);
    }

    public void ClosePause()
    {
        pauseWindow?.SetActive(false);
        game?.Unpause();
    }

    protected override void Update()
    {
        if (!Input.GetButtonDown("Cancel")) return;
        if (pauseWindow is { ActiveSelf: true }) ClosePause();
        else OpenPause();
    }
}

/// <summary>Colours a timer bar by the share of time left (green, then amber, then red).</summary>
public sealed class TimerBarColor : Component
{
    private Image? fill;

    protected override void Update()
    {
        fill ??= GetComponent<Image>();
        if (fill != null) fill.Color = Theme.TimerColor(fill.FillAmount);
    }
}

/// <summary>The pause sign: two rounded bars.</summary>
public sealed class PauseGlyph : Component, IDrawable
{
    public Color Color { get; set; } = Theme.SecondaryText;

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        var px = ctx.ToPixels(rect);
        float s = MathF.Min(px.Width, px.Height);
        float w = s * 0.12f, h = s * 0.38f, gap = s * 0.09f;
        var c = Color.WithAlpha(Color.A * alpha);
        var mid = px.Center;
        ctx.Renderer.FillRoundedRect(new RectF(mid.X - gap - w, mid.Y - h / 2, w, h), w / 2, c);
        ctx.Renderer.FillRoundedRect(new RectF(mid.X + gap, mid.Y - h / 2, w, h), w / 2, c);
    }
}

/// <summary>The finished window's look for the result: title, badge picture, new-best ribbon and confetti on a win.</summary>
public sealed class GameFinishedView : Component
{
    public Label? title;
    public Image? badge;
    public Sprite? winPicture, lossPicture;
    public SceneObject? newBest;
    public ConfettiBurst? confetti;

    public void Show(bool won, bool isNewBest)
    {
        if (title != null) title.Text = won ? "You win!" : "Time's up!";
        if (badge != null) badge.Sprite = won ? winPicture : lossPicture;
        newBest?.SetActive(isNewBest);
        if (won) confetti?.Burst();
    }
}

/// <summary>A burst of about a hundred confetti pieces flying up from the top of the object and falling, 1.5 s.</summary>
public sealed class ConfettiBurst : Component, IDrawable
{
    private struct Piece
    {
        public Vector2 Position, Velocity;
        public float Angle, Spin, Size;
        public Color Color;
        public bool Round;
    }

    public int Count { get; set; } = 100;
    public float Duration { get; set; } = 1.5f;
    public float Gravity { get; set; } = 2600;
    public Color[] Colors { get; set; } = Theme.GameAccents;

    private Piece[] pieces = Array.Empty<Piece>();
    private float age = -1;

    public bool Playing => age >= 0;

    public void Burst()
    {
        var rng = Engine.Random;
        pieces = new Piece[Count];
        for (int i = 0; i < pieces.Length; i++)
        {
            float a = rng.Range(-MathF.PI * 0.9f, -MathF.PI * 0.1f);
            float speed = rng.Range(900f, 2100f);
            pieces[i] = new Piece
            {
                Position = new Vector2(rng.Range(-60f, 60f), rng.Range(-20f, 20f)),
                Velocity = new Vector2(MathF.Cos(a) * speed, MathF.Sin(a) * speed),
                Angle = rng.Range(0f, MathF.PI),
                Spin = rng.Range(-12f, 12f),
                Size = rng.Range(22f, 40f),
                Color = Colors[rng.Range(0, Colors.Length)],
                Round = rng.Range(0, 4) == 0,
            };
        }
        age = 0;
    }

    protected override void Update()
    {
        if (age < 0) return;
        float dt = Time.unscaledDeltaTime;
        age += dt;
        if (age >= Duration) { age = -1; return; }
        for (int i = 0; i < pieces.Length; i++)
        {
            ref var p = ref pieces[i];
            p.Velocity = new Vector2(p.Velocity.X * (1 - 1.2f * dt), p.Velocity.Y + Gravity * dt);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
        }
    }

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        if (age < 0) return;
        float fade = Math.Clamp((Duration - age) / 0.4f, 0, 1) * alpha;
        var origin = new Vector2(rect.X + rect.Width / 2, rect.Y);
        foreach (var p in pieces)
        {
            var c = ctx.ToPixels(origin + p.Position);
            float s = p.Size * ctx.Scale;
            var col = p.Color.WithAlpha(fade);
            if (p.Round) { ctx.Renderer.FillCircle(c, s * 0.35f, col); continue; }
            // A strip that turns: its visible length follows the spin, as paper does.
            var d = new Vector2(MathF.Cos(p.Angle), MathF.Sin(p.Angle)) * (s * 0.5f * (0.35f + 0.65f * MathF.Abs(MathF.Cos(p.Angle * 1.7f))));
            ctx.Renderer.DrawLine(c - d, c + d, s * 0.45f, col);
        }
    }
}
