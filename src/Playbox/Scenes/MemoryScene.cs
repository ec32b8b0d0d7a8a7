/*
 * Builds the memory game's scene, its tile template and the tile's animations. Build lays out the
 * shared game screen, puts the grid and the MemoryGame controller on one object, gives the
 * controller its clock, deal time and cell template, then wires the overlay, finish screen and
 * game controls to it. CellTemplate assembles a tile from named children, and the names matter:
 * MemoryCardFace looks its parts up by them and the Miss clip targets "Flash". Clips from
 * TileAnimations call back into MemoryCardFace at set times to swap faces or mark a match, while
 * its Update refits the details to the tile's size.
 */
using Playbox.Games.Memory;
using Playbox.Platform;
using Playbox.Shell;

namespace Playbox.Scenes;

/// <summary>
/// "MemoryGame": the shared game screen with the memory board — the <see cref="MemoryGame"/> controller on the grid
/// object "MemoryBoard" inside "GameScreen" — the tile template and the overlay between the two levels.
/// </summary>
public static class MemoryScene
{
    /// <summary>
    /// Picks this game's entry in Theme.GameAccents, the table SceneCatalog also indexes by a
    /// game's Index.
    /// </summary>
    public const int GameIndex = 4;
    public static Color Accent => Theme.GameAccents[GameIndex];

    /// <summary>Seconds on the clock by difficulty (none, Easy, Medium, Hard): about three seconds a pair, plus one per match.</summary>
    public static readonly float[] ClockSeconds = { 45, 45, 60, 90 };
    /// <summary>Seconds over which a level's tiles are dealt.</summary>
    public const float DealSeconds = 1f;
    public const float TileSpacing = 24;

    public static void Build(SceneBuildContext ctx, AppSettings settings)
    {
        var e = ctx.Engine;
        // The time scale sits on the engine, not in the scene, so a value left by the previous
        // scene would otherwise carry over into this one.
        e.Time.timeScale = 1;
        var parts = GameUi.Build(e, Accent, "Memory");

        var board = Ui.Obj(e, "MemoryBoard", parts.GameScreen).Stretch();
        var grid = board.AddComponent<GridLayout>();
        grid.Spacing = new(TileSpacing, TileSpacing);
        grid.Alignment = ChildAlignment.UpperCenter;
        var game = board.AddComponent<MemoryGame>();
        int difficulty = GameManager.Instance?.GameDifficulty ?? 0;
        // Without a GameManager the difficulty is 0. Clamping keeps any value inside the table: 3
        // gives 90 seconds, 7 also gives 90, and -1 gives 45.
        game.time = ClockSeconds[Math.Clamp(difficulty, 0, ClockSeconds.Length - 1)];
        game.effectTime = DealSeconds;
        game.center = true;
        game.cell = CellTemplate(Accent);

        // Created after the board under the same parent, so it follows the board in child order.
        // Only the button is needed here; the first result is dropped.
        var (_, start) = GameUi.BoardOverlay(e, parts.GameScreen, "Start level UI", Accent, "star", "Level 1 cleared!",
            "Level 2 is bigger. The clock waits for you, and your run of matches carries on.", "StartLevelButton", "Start level 2");
        start.OnClick.AddListener(game.startLevel);

        game.GameEnded += parts.Finished.Show;
        // CanPause is passed as a lambda so that it is read from the game at each query; passing
        // the value would freeze it as it stood during Build.
        GameUi.Connect(parts, new GameControls(() => game.CanPause, game.Pause, game.Unpause, game.Restart, game.MainMenu,
            game.ShowTrophieWindow, game.ShowRankingWindow));
    }

    // ---- the tile

    /// <summary>
    /// A cell whose child 0 is the tile (card image, <see cref="MemoryTile"/>, animator, button) and whose tile has
    /// the back pattern as child 0, the picture as child 1 and the miss flash as child 2.
    /// </summary>
    public static Template CellTemplate(Color accent)
    {
        // Built once, outside the factory, so cells made from this template share one controller.
        // That works because the clip events receive the object they act on and hold no tile of
        // their own.
        var animations = TileAnimations();
        return new Template("Cell", (e, parent) =>
        {
            var cell = e.CreateObject("Cell", parent);
            var tileObj = e.CreateObject("Tile", cell).Stretch();
            var card = Ui.Panel(tileObj, accent, 36);
            card.ShadowOffset = new(0, 8); card.ShadowBlur = 18;

            var back = Ui.Obj(e, "Back", tileObj).Stretch();
            var frame = Ui.Obj(e, "Frame", back).Stretch(16, 16, 16, 16);
            var frameImg = frame.AddComponent<Image>();
            frameImg.Color = accent.Lighten(0.18f); frameImg.OutlineWidth = 5; frameImg.OutlineColor = Color.White.WithAlpha(0.55f);
            // Lets the pointer pass through the frame to the tile, whose button takes the click;
            // the picture and flash images do the same.
            frameImg.RaycastTarget = false;
            var mark = Ui.Text(e, "Mark", back, "?", Theme.Display, Color.White);
            mark.Wrap = false;

            var picture = Ui.Obj(e, "Picture", tileObj).Stretch();
            var pictureImg = picture.AddComponent<Image>();
            pictureImg.PreserveAspect = true; pictureImg.RaycastTarget = false;
            // A tile is dealt face down, so the picture starts hidden, the state
            // MemoryCardFace.Show(false) also produces.
            picture.SetActive(false);

            var flash = Ui.Obj(e, "Flash", tileObj).Stretch();
            var flashImg = flash.AddComponent<Image>();
            flashImg.Color = Theme.Error.WithAlpha(0.22f); flashImg.OutlineColor = Theme.Error; flashImg.RaycastTarget = false;
            // Keeps the flash invisible while its object stays active; the Miss clip raises this
            // alpha and brings it back to 0.
            flash.AddComponent<CanvasGroup>().Alpha = 0;
            var badge = Ui.Obj(e, "Badge", flash);
            // Anchors alone size the badge, since SizeDelta is zero: 30% of the tile each way,
            // near the top right corner. On a 200 unit tile that is 60 by 60.
            badge.AnchorMin = new(0.66f, 0.04f); badge.AnchorMax = new(0.96f, 0.34f); badge.SizeDelta = Vector2.Zero;
            Ui.Panel(badge, Theme.Error, 1000, shadow: false).RaycastTarget = false;
            Ui.Obj(e, "Cross", badge).Stretch().AddComponent<CrossMark>().Color = Color.White;

            // Added once Back, Picture and Flash exist, because Awake looks them up by name.
            // backColor repeats the card's accent so that turning face down restores the same
            // colour.
            var face = tileObj.AddComponent<MemoryCardFace>();
            face.backColor = accent;
            var button = tileObj.AddComponent<Button>();
            // The animation clips drive this object's scale, so the button must not scale it as
            // well.
            button.PressScale = false;
            // Hover tints the back's frame only, so a face-up card keeps its white face.
            button.TargetGraphic = frameImg;
            // The flip has its own sound.
            tileObj.AddComponent<Sound.NoClickSound>();
            var tile = tileObj.AddComponent<MemoryTile>();
            var animator = tileObj.AddComponent<Animator>();
            animator.Controller = animations;
            // The tile and its animator sit on the same object; a click runs the tile's flip, and
            // the clips then follow the animator's parameters.
            tile.animator = animator;
            button.OnClick.AddListener(tile.flip);
            return cell;
        });
    }

    /// <summary>Appear, flip up (width 1→0→1, picture at the middle), miss (shake, flash, flip down) and removal (1→1.15→0).</summary>
    public static AnimatorController TileAnimations()
    {
        // Swaps the faces from a clip event; an object without a MemoryCardFace is left as it is.
        static void Face(SceneObject o, bool up) => o.GetComponent<MemoryCardFace>()?.Show(up);
        const float flip = 0.3f, shake = 0.3f;
        // Holds the height at full scale for the whole 0.3 second turn while ScaleX goes to 0 and
        // back, so only the width changes.
        var unit = new Track { Property = TweenProperty.ScaleY, Keys = new[] { (0f, 1f), (flip, 1f) } };
        // "remove tile" leads to Removed and blocks FaceUp, so a removed tile is not turned up
        // again even with "image visible" still true. Miss starts only from FaceUp, so a newly
        // dealt tile, whose picture is not visible, stays in Appear. Both turns swap faces at the
        // instant the width is 0: at 0.15 seconds in FaceUp, and at 0.3 + 0.15 = 0.45 in Miss,
        // which ends at 0.6.
        return new AnimatorController
        {
            DefaultState = "Appear",
            States =
            {
                ["Appear"] = new AnimationClip
                {
                    Name = "Appear",
                    Tracks = { new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 0f), (0.25f, 1f) }, Ease = Ease.OutBack } },
                },
                ["FaceUp"] = new AnimationClip
                {
                    Name = "FaceUp",
                    Tracks = { new Track { Property = TweenProperty.ScaleX, Keys = new[] { (0f, 1f), (flip / 2, 0f), (flip, 1f) } }, unit },
                    Events = { (flip / 2, o => Face(o, true)) },
                },
                ["Miss"] = new AnimationClip
                {
                    Name = "Miss",
                    Tracks =
                    {
                        new Track
                        {
                            // Swings 12 units to either side every 0.05 seconds and is back at 0
                            // by 0.3, so the tile rests in its place before the turn begins.
                            Property = TweenProperty.PositionX, Ease = Ease.Linear,
                            Keys = new[] { (0f, 0f), (0.025f, 12f), (0.075f, -12f), (0.125f, 12f), (0.175f, -12f), (0.225f, 12f), (0.275f, -12f), (shake, 0f) },
                        },
                        new Track { Property = TweenProperty.Alpha, TargetPath = "Flash", Keys = new[] { (0f, 0f), (0.05f, 1f), (shake - 0.05f, 1f), (shake + 0.05f, 0f) } },
                        new Track { Property = TweenProperty.ScaleX, Keys = new[] { (0f, 1f), (shake, 1f), (shake + flip / 2, 0f), (shake + flip, 1f) } },
                        new Track { Property = TweenProperty.ScaleY, Keys = new[] { (0f, 1f), (shake + flip, 1f) } },
                    },
                    Events = { (shake + flip / 2, o => Face(o, false)) },
                },
                ["Removed"] = new AnimationClip
                {
                    Name = "Removed",
                    Tracks =
                    {
                        new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 1f), (0.15f, 1.15f), (0.4f, 0f) }, Ease = Ease.InOutQuad },
                        // The outline keeps its width at any scale; fade the card out with it.
                        new Track { Property = TweenProperty.Alpha, Keys = new[] { (0f, 1f), (0.25f, 1f), (0.4f, 0f) } },
                    },
                    Events = { (0f, o => o.GetComponent<MemoryCardFace>()?.Matched()) },
                },
            },
            Transitions =
            {
                new Transition { To = "Removed", When = new[] { ("remove tile", true) } },
                new Transition { To = "FaceUp", When = new[] { ("image visible", true), ("remove tile", false) } },
                new Transition { From = "FaceUp", To = "Miss", When = new[] { ("image visible", false) } },
            },
        };
    }
}

/// <summary>
/// The tile's two faces: the accent back with its "?" and the white face with the picture; sizes its corners,
/// padding and mark to the tile, and keeps the picture's aspect except while the card turns.
/// </summary>
public sealed class MemoryCardFace : Component
{
    public Color backColor = Theme.Primary;
    public Color faceColor = Theme.Panel;
    private Button? button;
    private Image? card, picture, frame, flash;
    private Label? mark;
    private SceneObject? back, pictureObj;
    /// <summary>
    /// Shorter side at the last fit. Starting at -1 puts any positive side more than 0.5 away, so
    /// the first real layout is always fitted.
    /// </summary>
    private float fittedSide = -1;

    /// <summary>
    /// Looks the parts up once and keeps them. A part that is not found stays null, and the methods
    /// below check for that before using it. Renaming a child in CellTemplate means changing its
    /// path here.
    /// </summary>
    protected override void Awake()
    {
        button = GetComponent<Button>();
        card = GetComponent<Image>();
        back = SceneObject.Find("Back");
        frame = SceneObject.Find("Back/Frame")?.GetComponent<Image>();
        mark = SceneObject.Find("Back/Mark")?.GetComponent<Label>();
        pictureObj = SceneObject.Find("Picture");
        picture = pictureObj?.GetComponent<Image>();
        flash = SceneObject.Find("Flash")?.GetComponent<Image>();
    }

    /// <summary>
    /// Called by the clip events at the middle of a turn, when the card has no width and the swap
    /// cannot be seen.
    /// </summary>
    public void Show(bool faceUp)
    {
        if (card != null) card.Color = faceUp ? faceColor : backColor;
        back?.SetActive(!faceUp);
        pictureObj?.SetActive(faceUp);
    }

    /// <summary>
    /// Runs at the start of the Removed clip. The outline grows with the tile: 7 for a side of 200,
    /// and never under 6, which also covers a tile not yet fitted.
    /// </summary>
    public void Matched()
    {
        if (card == null) return;
        card.OutlineColor = Theme.Success;
        card.OutlineWidth = MathF.Max(6, fittedSide * 0.035f);
    }

    protected override void Update()
    {
        var size = SceneObject.LayoutRect.Size;
        float side = MathF.Min(size.X, size.Y);
        // A turn changes ScaleX alone, so unequal scales mean the card is turning and the picture
        // may narrow with it. This must stay above the early return, since the size does not
        // change during a turn.
        if (picture != null) picture.PreserveAspect = MathF.Abs(SceneObject.LocalScale.X - SceneObject.LocalScale.Y) < 0.001f;
        // Skips tiles without a layout yet and changes under half a unit, so the fitting below
        // runs only when the size really moves.
        if (side <= 0 || MathF.Abs(side - fittedSide) < 0.5f) return;
        fittedSide = side;
        float radius = MathF.Round(side * 0.13f);
        if (card != null) card.CornerRadius = radius;
        if (button != null) button.FocusRadius = radius;
        // The frame is inset by 6% and its radius reduced by the same amount, keeping its corners
        // parallel to the card's. For a side of 200 the card radius is 26, the inset 12 and the
        // frame radius 14.
        if (frame != null) { frame.CornerRadius = MathF.Max(4, radius - side * 0.06f); frame.SceneObject.Stretch(side * 0.06f, side * 0.06f, side * 0.06f, side * 0.06f); }
        if (mark != null) { mark.FontSize = MathF.Max(Theme.Smallest, side * 0.46f); mark.MinSize = Theme.Smallest; }
        if (picture != null) picture.SpritePadding = side * 0.12f;
        if (flash != null) { flash.CornerRadius = radius; flash.OutlineWidth = MathF.Max(4, side * 0.03f); }
    }
}
