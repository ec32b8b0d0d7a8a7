using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.Games.Memory;

/// <summary>
/// "MemoryGame": the shared game screen with the memory board — the <see cref="MemoryGame"/> controller on the grid
/// object "MemoryBoard" inside "GameScreen" — the tile template and the overlay between the two levels.
/// </summary>
public static class MemoryScene
{

    /// <summary>Seconds on the clock by difficulty (none, Easy, Medium, Hard): about three seconds a pair, plus one per match.</summary>
    public static readonly float[] ClockSeconds = { 45, 45, 60, 90 };
    /// <summary>Seconds over which a level's tiles are dealt.</summary>
    public const float DealSeconds = 1f;
    public const float TileSpacing = 24;

    public static void Build(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        var (row, parts) = GameUi.BuildFor(e, "MemoryGame");
        var accent = row.Accent;
        // Landscape: the tiles as big as the height allows, the hint beside them as the other games' controls are.
        int difficulty = GameManager.Instance?.GameDifficulty ?? 0;
        var first = MemoryRules.LevelTable[MemoryRules.ForDifficulty(difficulty).firstLevel];
        var shape = LevelShape(first.x, first.y);
        GameUi.Board(parts, shape);

        var board = Ui.Obj(e, "MemoryBoard", parts.GameScreen);
        // Portrait leaves the hint its row under the tiles.
        var boardPart = BoardPart.On(board, shape, o => o.Stretch(0, 0, 0, GameAssist.Room));
        var grid = board.AddComponent<GridLayout>();
        grid.Spacing = new(TileSpacing, TileSpacing);
        grid.Alignment = ChildAlignment.UpperCenter;
        var game = board.AddComponent<MemoryGame>();
        game.time = ClockSeconds[Math.Clamp(difficulty, 0, ClockSeconds.Length - 1)];
        game.effectTime = DealSeconds;
        game.center = true;
        game.cell = CellTemplate(accent);

        GameUi.BoardOverlay(e, parts.GameScreen, "Start level UI", accent, "star", "Level 1 cleared!",
            "Level 2 is bigger, and your run of matches carries on.", null, null, blocking: false, hideAfter: MemoryGame.LevelCardSeconds);
        GameUi.BoardNote(e, parts.GameScreen, "ContentMissingNote", "Pictures missing",
            "Not enough pictures arrived for this level. Check the connection, then play again.");

        var assist = GameAssist.Build(e, parts.GameScreen, hint: true, undo: false);
        var assistPart = BoardPart.On(assist.SceneObject, shape, o => { Layout.RowFromBottom(o, Theme.Margin, GameAssist.ButtonHeight); assist.FitButtons(float.MaxValue); },
            side: true, landscape: (o, r) =>
            {
                // Room above for the note, as under the sliding puzzle's moves.
                o.Place(Vector2.Zero, Vector2.Zero, new(r.X, r.Y + 56), new(r.Width, GameAssist.ButtonHeight));
                assist.FitButtons(r.Width);
            });
        // Each level's board has its own shape, so the side panel stays beside its tiles.
        game.LevelDealt = (x, y) =>
        {
            var s = LevelShape(x, y);
            GameUi.Board(parts, s);
            boardPart.Shape = assistPart.Shape = s;
        };
        game.UseAssist(assist, game.Hint, busy: () => game.Busy);

        game.Attach(parts);
    }

    /// <summary>A level's board in landscape: the shape of its tiles (square, at about the size a landscape window gives them) and the hint's panel.</summary>
    public static BoardShape LevelShape(int x, int y)
    {
        const float side = 300;
        return new BoardShape((x * side + (x - 1) * TileSpacing) / (y * side + (y - 1) * TileSpacing), SideWidth: GameAssist.ButtonWidth);
    }

    // ---- the tile

    /// <summary>
    /// A cell whose child 0 is the tile (card image, <see cref="MemoryTile"/>, animator, button) and whose tile has
    /// the back pattern as child 0, the picture as child 1 and the miss flash as child 2.
    /// </summary>
    public static Template CellTemplate(Color accent)
    {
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
            frameImg.RaycastTarget = false;
            var mark = Ui.Text(e, "Mark", back, "?", Theme.Display, Theme.TextOn(frameImg.Color));
            mark.Wrap = false;

            var picture = Ui.Obj(e, "Picture", tileObj).Stretch();
            var pictureImg = picture.AddComponent<Image>();
            pictureImg.PreserveAspect = true; pictureImg.RaycastTarget = false;
            picture.SetActive(false);

            var flash = Ui.Obj(e, "Flash", tileObj).Stretch();
            var flashImg = flash.AddComponent<Image>();
            flashImg.Color = Theme.Error.WithAlpha(0.22f); flashImg.OutlineColor = Theme.Error; flashImg.RaycastTarget = false;
            flash.AddComponent<CanvasGroup>().Alpha = 0;
            var badge = Ui.Obj(e, "Badge", flash);
            badge.AnchorMin = new(0.66f, 0.04f); badge.AnchorMax = new(0.96f, 0.34f); badge.SizeDelta = Vector2.Zero;
            Ui.Panel(badge, Theme.Error, 1000, shadow: false).RaycastTarget = false;
            Ui.Obj(e, "Cross", badge).Stretch().AddComponent<CrossMark>().Color = Color.White;

            var face = tileObj.AddComponent<MemoryCardFace>();
            face.backColor = accent;
            var button = tileObj.AddComponent<Button>();
            button.PressScale = false;
            // Hover tints the back's frame only, so a face-up card keeps its white face.
            button.TargetGraphic = frameImg;
            // The flip has its own sound.
            tileObj.AddComponent<Playbox.Sound.NoClickSound>();
            var tile = tileObj.AddComponent<MemoryTile>();
            var animator = tileObj.AddComponent<Animator>();
            animator.Controller = animations;
            tile.animator = animator;
            button.OnClick.AddListener(tile.flip);
            return cell;
        });
    }

    /// <summary>Appear, flip up (width 1→0→1, picture at the middle), miss (shake, flash, flip down) and removal (1→1.15→0).</summary>
    public static AnimatorController TileAnimations()
    {
        static void Face(SceneObject o, bool up) => o.GetComponent<MemoryCardFace>()?.Show(up);
        const float flip = 0.3f, shake = 0.3f;
        var unit = new Track { Property = TweenProperty.ScaleY, Keys = new[] { (0f, 1f), (flip, 1f) } };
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
