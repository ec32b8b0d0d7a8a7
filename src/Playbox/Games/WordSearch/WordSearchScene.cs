using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.Games.WordSearch;

/// <summary>
/// "WordSearch": the shared game screen with, in "GameScreen/PlaceholderGameArea", the level label and the undo
/// button on top, the square board — the grid object "Grid" (<see cref="WordSearch"/>, <see cref="DrawLinesMouseInput"/>,
/// the grid layout; cells "Grid/0" …) and an overlay for the floating word, the keyboard cursor and wrong-line
/// flashes — and under it the word labels in "Bottom panel/Panel/Word labels".
/// </summary>
public static class WordSearchScene
{
    public const float TopRowHeight = Theme.ButtonHeight;
    /// <summary>The undo and the hint beside it, alike as in the other games, narrow enough that the level keeps its room beside a landscape board.</summary>
    public const float UndoWidth = GameAssist.ButtonWidth, HintWidth = GameAssist.ButtonWidth;
    public const float CellSpacing = 12;
    public const float GridPadding = 24;
    /// <summary>Room under the board for three rows of word labels.</summary>
    public const float WordRowHeight = 96;
    public const float BottomMinHeight = 3 * WordRowHeight + 2 * 16 + 2 * Theme.Step;

    public static void Build(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        var (row, parts) = GameUi.BuildFor(e, "WordSearch");
        var accent = row.Accent;
        GameUi.Board(parts, BoardFit.Landscape);

        var area = Ui.Obj(e, "PlaceholderGameArea", parts.GameScreen).Stretch();

        var level = Ui.Text(e, "LevelLabel", area, "", Theme.Heading, Theme.TextOnBackground, align: TextAlign.Left);
        Layout.Row(level.SceneObject, 0, TopRowHeight);
        level.SceneObject.SizeDelta = new(-UndoWidth - HintWidth - 2 * Theme.Step, TopRowHeight);
        level.SceneObject.Pivot = new(0, 0);
        level.SceneObject.AddComponent<BoardFit>().part = BoardFit.Part.Level;
        level.Wrap = false;
        var undo = Ui.Button(e, "UndoButton", area, "Undo", Ui.ButtonStyle.Secondary, fontSize: GameAssist.TextSize);
        undo.SceneObject.Place(new(1, 0), new(1, 0), Vector2.Zero, new(UndoWidth, TopRowHeight));
        undo.SceneObject.AddComponent<BoardFit>().part = BoardFit.Part.Undo;
        Ui.Tip(undo.SceneObject, "Undo (Ctrl+Z)");
        // The hint beside the undo; its note shows under them, over the board's top edge.
        var assist = GameAssist.Build(e, area, hint: true, undo: false);
        assist.SceneObject.AddComponent<BoardFit>().part = BoardFit.Part.Hint;
        assist.HintButton!.SceneObject.SizeDelta = new(HintWidth, TopRowHeight);
        assist.Note!.SceneObject.AnchoredPosition = new(-UndoWidth / 2, TopRowHeight);

        // The board: a white square card; the grid fills it, the overlay lies on the grid's rectangle.
        var board = Ui.Obj(e, "Board", area);
        board.AddComponent<BoardFit>().part = BoardFit.Part.Board;
        var boardGroup = board.AddComponent<CanvasGroup>();
        Ui.Panel(board, Theme.Panel, Theme.PanelRadius).RaycastTarget = false;
        // Wrong lines flash on the card under the letters, outside the grid so they never count as lines.
        var flashes = Ui.Obj(e, "Flashes", board).Stretch();
        var gridObj = Ui.Obj(e, "Grid", board).Stretch();
        // Clear, but it takes the pointer, so a click on the board gives it the keyboard.
        gridObj.AddComponent<Image>().Color = Color.Clear;
        var layout = gridObj.AddComponent<GridLayout>();
        layout.Spacing = new(CellSpacing, CellSpacing);
        layout.PaddingLeft = layout.PaddingRight = layout.PaddingTop = layout.PaddingBottom = GridPadding;
        var keys = gridObj.AddComponent<GridKeys>();
        keys.PressScale = false;
        keys.FocusRadius = Theme.PanelRadius;
        var input = gridObj.AddComponent<DrawLinesMouseInput>();
        var game = gridObj.AddComponent<WordSearch>();
        var overlay = Ui.Obj(e, "Overlay", board).Stretch();

        game.time = WordSearchRules.StartTime;
        game.enabledDirections = new[] { true, true, true, true, true, true, true, true };
        game.triesBeforeResetting = 50;
        game.center = true;
        game.textFileWords = false;
        game.wordEffects = true;
        game.newWordEffectTime = 1.2f;
        game.wordEffectSpeed = 140f;
        game.characterCell = CellTemplate();
        game.wordLabel = WordLabelTemplate(accent);
        game.levelLabel = level;
        game.boardGroup = boardGroup;
        game.lineInput = input;
        game.blockedFill = Blocklist.Load(e);

        input.line = LineTemplate();
        input.wrongLine = WrongLineTemplate();
        input.flashLayer = flashes;
        input.lineWithCellWidth = true;
        input.lineEndLength = 0.8f;
        input.lineTransparency = 0.42f;
        input.randomColors = true;
        input.keys = keys;

        var cursor = Ui.Obj(e, "Cursor", overlay);
        cursor.AddComponent<CursorRing>().Color = accent.Darken(0.35f);
        cursor.SetActive(false);
        input.cursorRing = cursor;

        var effect = Ui.Obj(e, "WordEffect", overlay);
        effect.Place(Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(900, 110));
        effect.AddComponent<CanvasGroup>();
        effect.AddComponent<FloatingWord>();
        var effectLabel = effect.AddComponent<Label>();
        effectLabel.FontSize = Theme.Heading; effectLabel.Wrap = false; effectLabel.ShrinkToFit = false;
        effect.SetActive(false);
        game.wordEffectLabel = effectLabel;

        var bottom = Ui.Obj(e, "Bottom panel", area);
        bottom.AddComponent<BoardFit>().part = BoardFit.Part.Bottom;
        var panel = Ui.Obj(e, "Panel", bottom).Stretch();
        Ui.Panel(panel, Theme.Panel, Theme.PanelRadius);
        var labels = Ui.Obj(e, "Word labels", panel).Stretch(Theme.Step, Theme.Step, Theme.Step, Theme.Step);
        var labelGrid = labels.AddComponent<GridLayout>();
        labelGrid.Columns = 2;
        labelGrid.Spacing = new(Theme.Step, 16);
        labels.AddComponent<WordLabelsFit>();

        // Says which level the new grid is as it appears; it takes no clicks and goes by itself, the clock running on.
        (game.levelBanner, _) = GameUi.BoardOverlay(e, board, WordSearch.LevelBannerName, accent, "star", "Level 2",
            "Same clock, a bigger grid.", null, null, blocking: false, hideAfter: WordSearch.LevelBannerSeconds);
        game.levelBanner.Find("Box/Card")!.GetComponent<Image>()!.RaycastTarget = false;

        game.noWordsNote = GameUi.BoardNote(e, board, "NoWordsNote",
            "No more words have arrived for this level. Find none, and the clock runs out with your score kept.");

        // The kit's panel speaks of pictures; this game lacks words.
        var missing = parts.ContentMissingWindow;
        missing.Require<Label>("Card/Title").Text = "No words to play yet";
        missing.Require<Label>("Card/Info").Text = "Word Search needs words from the word list, and none have arrived for this level. Check the connection, then try again.";

        undo.OnClick.AddListener(game.Undo);
        game.UseAssist(assist, game.Hint, game.UndoLine, busy: () => game.Busy);
        game.Attach(parts);
    }

    // ---- templates

    /// <summary>A cell: its first child carries the letter; it pops in after its turn.</summary>
    public static Template CellTemplate() => new("Cell", (e, parent) =>
    {
        var cell = e.CreateObject("Cell", parent);
        var letter = Ui.Text(e, "Letter", cell, "", Theme.Heading, Theme.Text);
        letter.Wrap = false;
        cell.AddComponent<CellAppear>();
        return cell;
    });

    /// <summary>A word label: the word as its first child, the tick as the first child of the second, and the strike line.</summary>
    public static Template WordLabelTemplate(Color accent) => new("WordLabel", (e, parent) =>
    {
        var label = e.CreateObject("WordLabel", parent);
        Ui.Panel(label, accent.Lighten(0.82f), WordRowHeight / 2, shadow: false).RaycastTarget = false;
        var text = Ui.Text(e, "Text", label, "", Theme.Body, Theme.Text);
        text.SceneObject.Stretch(WordRowHeight, 0, WordRowHeight * 0.6f, 0);
        text.Wrap = false;
        text.SceneObject.AddComponent<StrikeThrough>();
        var slot = Ui.Obj(e, "TickSlot", label);
        slot.Place(new(0, 0.5f), new(0, 0.5f), new(14, 0), new(WordRowHeight - 28, WordRowHeight - 28));
        var ringImg = Ui.Panel(slot, Theme.Panel, (WordRowHeight - 28) / 2, shadow: false);
        ringImg.OutlineWidth = 4; ringImg.OutlineColor = accent.Darken(0.1f).WithAlpha(0.55f); ringImg.RaycastTarget = false;
        var tick = Ui.Obj(e, "Tick", slot).Stretch();
        tick.AddComponent<CheckMark>();
        tick.SetActive(false);
        label.AddComponent<WordLabelView>();
        return label;
    });

    /// <summary>A line: a rounded capsule with a thin darker edge, laid out by hand over the grid.</summary>
    public static Template LineTemplate() => new("Line", (e, parent) =>
    {
        var line = e.CreateObject("Line", parent);
        line.IgnoreLayout = true;
        line.AddComponent<LineCapsule>();
        return line;
    });

    public static Template WrongLineTemplate() => new("WrongLine", (e, parent) =>
    {
        var flash = e.CreateObject("WrongLine", parent);
        flash.AddComponent<LineCapsule>().Color = Theme.Error.WithAlpha(0.6f);
        flash.AddComponent<FadeAway>();
        return flash;
    });
}
