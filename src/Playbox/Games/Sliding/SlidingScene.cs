using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.Games.Sliding;

/// <summary>
/// "SlidingPuzzle": the shared game screen with a strip for the moves and the goal picture, the board
/// "GameScreen/Board" (the grid of cells, with the <see cref="SlidingPuzzle"/> controller) and over it, on the
/// same rectangle, the pieces' layer "GameScreen/BoardPieces"; the cell and piece templates; the moves line of the
/// finished window.
/// </summary>
public static class SlidingScene
{
    public const float StripHeight = 140;
    public const float MovesPillWidth = 380, GoalPillWidth = 300;
    public const float CellSpacing = 12;
    /// <summary>Room round the grid, so the solved picture, which closes the gaps, never meets the edge.</summary>
    public const float BoardPadding = 12;
    /// <summary>The pieces come in over half a second; the clock runs meanwhile.</summary>
    public const float SpawnSeconds = 0.5f;
    public static readonly Vector2 DragScale = new(1.06f, 1.06f);

    public static void Build(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        var (row, parts) = GameUi.BuildFor(e, "SlidingPuzzle");
        var accent = row.Accent;
        bool timed = GameManager.Instance?.IsTimedMode ?? true;
        if (!timed) Untimed(parts);

        // Landscape: the square board as tall as the window allows, the moves and the goal stacked beside it.
        var shape = new BoardShape(1, SideWidth: MovesPillWidth);
        GameUi.Board(parts, shape);
        var strip = Strip(e, parts.GameScreen, accent);
        BoardPart.On(strip, shape, o => { Layout.Row(o, 0, StripHeight); StripRows(o, false); }, side: true,
            landscape: (o, r) => { o.Place(Vector2.Zero, Vector2.Zero, new(r.X, r.Y), new(r.Width, 2 * StripHeight + Theme.Step)); StripRows(o, true); });

        var board = Ui.Obj(e, "Board", parts.GameScreen);
        BoardPart.On(board, shape, o => o.Stretch(0, StripHeight + Theme.Step, 0, GameAssist.Room));
        var grid = board.AddComponent<GridLayout>();
        grid.Spacing = new(CellSpacing, CellSpacing);
        grid.PaddingLeft = grid.PaddingRight = grid.PaddingTop = grid.PaddingBottom = BoardPadding;
        var pieces = Ui.Obj(e, "BoardPieces", parts.GameScreen);
        BoardPart.On(pieces, shape, o => o.Stretch(0, StripHeight + Theme.Step, 0, GameAssist.Room));

        var game = board.AddComponent<SlidingPuzzle>();
        game.grid = grid;
        game.tilesPanel = pieces;
        game.baseTile = CellTemplate(accent);
        game.mainTile = PieceTemplate(accent);
        game.dragTileScale = DragScale;
        game.spawnEffectTime = SpawnSeconds;
        game.borderEffectColor = Color.White.WithAlpha(0.85f);
        game.displayNumbers = true;
        game.slide = true;
        game.centerVertically = true;
        game.mouseInput = true;

        MovesLine(e, parts.FinishedWindow);
        var assist = GameAssist.Build(e, parts.GameScreen, hint: true, undo: true);
        // Under the board in portrait; in landscape under the moves and the goal beside it.
        BoardPart.On(assist.SceneObject, shape, o => { Layout.RowFromBottom(o, Theme.Margin, GameAssist.ButtonHeight); assist.FitButtons(float.MaxValue); }, side: true,
            landscape: (o, r) =>
            {
                o.Place(Vector2.Zero, Vector2.Zero, new(r.X, r.Y + 2 * StripHeight + 2 * Theme.Step + 56), new(r.Width, GameAssist.ButtonHeight));
                assist.FitButtons(r.Width);
            });
        game.UseAssist(assist, game.Hint, game.Undo, busy: () => game.Busy);
        game.Attach(parts);
    }

    /// <summary>Untimed, the pill keeps its clock and shows "0" beside it, without a bar that would never move.</summary>
    private static void Untimed(GameScreenParts parts)
    {
        parts.TimerGroup.Require("Track").SetActive(false);
        parts.TimerGroup.Require("ProgressBar").SetActive(false);
        parts.TimerText.SceneObject.Stretch(124, 0, 40, 0);
    }

    /// <summary>The strip under the header: the moves so far on the left, the goal picture on the right.</summary>
    private static SceneObject Strip(Engine e, SceneObject screen, Color accent)
    {
        var moves = Ui.Obj(e, "PlaceholderMoves", screen);
        Layout.Row(moves, 0, StripHeight);
        Pill(e, "MovesPill", moves, 0, MovesPillWidth, "Moves", 150);
        var count = Ui.Text(e, "Moves", moves, "0", Theme.Heading, accent.Darken(0.25f));
        count.SceneObject.Place(new(0, 0.5f), new(0, 0.5f), new(230, 0), new(130, StripHeight - 16));
        count.Align = TextAlign.Right; count.Wrap = false;

        Pill(e, "GoalPill", moves, 1, GoalPillWidth, "Goal", 140);
        var frame = Ui.Obj(e, "PreviewFrame", moves);
        frame.Place(new(1, 0.5f), new(1, 0.5f), new(-20, 0), new(100, 100));
        var frameImg = Ui.Panel(frame, accent.Lighten(0.86f), 20, shadow: false);
        frameImg.RaycastTarget = false;
        var preview = Ui.Obj(e, "Preview", moves);
        preview.Place(new(1, 0.5f), new(1, 0.5f), new(-24, 0), new(92, 92));
        var previewImg = preview.AddComponent<Image>();
        previewImg.RaycastTarget = false; previewImg.PreserveAspect = true;
        return moves;
    }

    /// <summary>The strip's two pills side by side (portrait) or the goal under the moves, as wide as them (landscape).</summary>
    private static void StripRows(SceneObject strip, bool stacked)
    {
        float height = 2 * StripHeight + Theme.Step, top = StripHeight / 2 / height;
        foreach (var name in new[] { "MovesPill", "Moves", "GoalPill", "PreviewFrame", "Preview" })
        {
            var o = strip.Require(name);
            float y = !stacked ? 0.5f : name.StartsWith("Moves", StringComparison.Ordinal) ? top : 1 - top;
            o.AnchorMin = o.AnchorMin with { Y = y }; o.AnchorMax = o.AnchorMax with { Y = y };
        }
        var goal = strip.Require("GoalPill");
        goal.SizeDelta = goal.SizeDelta with { X = stacked ? MovesPillWidth : GoalPillWidth };
    }

    /// <summary>A white pill on the strip, at its left (0) or right (1) end, with a muted caption at its left.</summary>
    private static void Pill(Engine e, string name, SceneObject strip, float end, float width, string caption, float captionRight)
    {
        var pill = Ui.Obj(e, name, strip);
        pill.Place(new(end, 0.5f), new(end, 0.5f), Vector2.Zero, new(width, StripHeight - 16));
        var panel = Ui.Panel(pill, Theme.Panel, (StripHeight - 16) / 2);
        panel.ShadowOffset = new(0, 6); panel.ShadowBlur = 16; panel.RaycastTarget = false;
        var text = Ui.Text(e, "Caption", pill, caption, Theme.Body, Theme.TextMuted);
        text.SceneObject.Stretch(40, 0, captionRight, 0);
        text.Align = TextAlign.Left; text.Wrap = false;
    }

    /// <summary>The finished window gets a line for the moves under the best score; its buttons move down to make room.</summary>
    private static void MovesLine(Engine e, SceneObject window)
    {
        const float extra = 96;
        var card = window.Require("PlaceholderGameFinishedMenu");
        var scores = card.Require("PlaceholderScores");
        scores.SizeDelta = scores.SizeDelta with { Y = scores.SizeDelta.Y + extra };
        var patch = Ui.Obj(e, "MovesPatch", scores);
        Layout.Row(patch, 250, 80);
        var moves = Ui.Text(e, "Moves", patch, "", Theme.Body, Theme.TextMuted, FontWeight.Regular);
        moves.SceneObject.Stretch(24, 0, 24, 0);
        // The extras (the game ID) stack under the scores, so they move down with the buttons.
        foreach (var name in new[] { "Extras", "RestartButton", "MainMenuButton", "ProgressButtons" })
            if (card.Find(name) is { } o) o.AnchoredPosition = o.AnchoredPosition with { Y = o.AnchoredPosition.Y + extra };
        window.SizeDelta = window.SizeDelta with { Y = window.SizeDelta.Y + extra };
    }

    // ---- templates

    /// <summary>A cell: a soft slot in the board that shows where the gap is.</summary>
    public static Template CellTemplate(Color accent) => new("Cell", (e, parent) =>
    {
        var cell = e.CreateObject("Cell", parent);
        var slot = Ui.Panel(cell, Color.White.WithAlpha(0.16f), 24, shadow: false);
        slot.OutlineWidth = 3; slot.OutlineColor = Color.White.WithAlpha(0.28f); slot.RaycastTarget = false;
        cell.AddComponent<SlotLook>();
        return cell;
    });

    /// <summary>
    /// A piece: its slice of the picture over an opaque backdrop (the pictures are transparent), child 0 the number
    /// badge (its label as child 0), children 1 and 2 the borders, child 3 the glow of the solved picture, and an
    /// animator with "appear" and "effect".
    /// </summary>
    public static Template PieceTemplate(Color accent)
    {
        var animations = PieceAnimations();
        return new Template("Piece", (e, parent) =>
        {
            var piece = e.CreateObject("Piece", parent);
            var image = piece.AddComponent<PieceImage>();
            image.Backdrop = accent.Lighten(0.88f);
            image.RaycastTarget = false; image.PreserveAspect = false;

            var badge = Ui.Obj(e, "Number", piece);
            Ui.Panel(badge, Theme.Panel.WithAlpha(0.94f), 1000, shadow: false).RaycastTarget = false;
            var number = Ui.Text(e, "Text", badge, "", Theme.Caption, accent.Darken(0.35f));
            number.Wrap = false; number.MinSize = Theme.Smallest;

            var outer = Ui.Obj(e, "Border", piece).Stretch();
            outer.AddComponent<BorderFrame>().RaycastTarget = false;
            var inner = Ui.Obj(e, "InnerBorder", piece).Stretch();
            var innerFrame = inner.AddComponent<BorderFrame>();
            innerFrame.RaycastTarget = false; innerFrame.Strength = 0.45f;

            var glow = Ui.Obj(e, "Glow", piece).Stretch();
            var glowImg = glow.AddComponent<Image>();
            glowImg.Color = Color.White.WithAlpha(0.45f); glowImg.RaycastTarget = false;
            glow.AddComponent<CanvasGroup>().Alpha = 0;

            piece.AddComponent<PieceLook>();
            piece.AddComponent<Animator>().Controller = animations;
            return piece;
        });
    }

    /// <summary>"appear": the piece grows in; "effect": a white glow washes over the solved picture.</summary>
    public static AnimatorController PieceAnimations() => new()
    {
        DefaultState = "appear",
        States =
        {
            ["appear"] = new AnimationClip
            {
                Name = "appear",
                Tracks = { new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 0.2f), (0.25f, 1f) }, Ease = Ease.OutBack } },
            },
            ["effect"] = new AnimationClip
            {
                Name = "effect",
                Tracks =
                {
                    new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 1f), (0.6f, 1f) } },
                    new Track { Property = TweenProperty.Alpha, TargetPath = "Glow", Keys = new[] { (0f, 0f), (0.18f, 1f), (0.6f, 0f) }, Ease = Ease.OutQuad },
                },
            },
        },
        Transitions = { new Transition { To = "effect", When = new[] { ("effect", true) } } },
    };
}
