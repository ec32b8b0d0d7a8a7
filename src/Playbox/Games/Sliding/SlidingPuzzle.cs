using System.Collections;
using Playbox.Cloud;
using Playbox.GameParts;
using Playbox.Scenes;
using Playbox.Shell;
using Playbox.Sound;

namespace Playbox.Games.Sliding;

/// <summary>
/// The sliding puzzle's controller, on the board: it cuts a picture into N × N pieces, deals a solvable
/// arrangement with the bottom-right cell empty, lets the player drag (or tap, or press an arrow to slide) a
/// piece beside the gap into it, and runs the game around the board: the difficulty table, timed or untimed play,
/// the score that every move costs, the clock, the end window, the best score, trophies and analytics. A piece
/// stands on a cell when their positions coincide; which cell is empty is never stored.
/// </summary>
public sealed class SlidingPuzzle : Component
{
    /// <summary>Two positions are equal below this squared distance (layout units).</summary>
    public const float SamePlace = 1e-10f;
    public const string WonEvent = "SlidingPuzzleGameWon";
    public const string LostEvent = "SlidingPuzzleGameLost";

    // ---- board settings, set by the scene
    public Template? baseTile;
    public Template? mainTile;
    public SceneObject? tilesPanel;
    public Vector2 dragTileScale = new(1.06f, 1.06f);
    public float spawnEffectTime = 0.5f;
    public Color borderEffectColor = Color.White;
    public bool displayNumbers = true;
    public bool slide = true;
    public bool centerVertically = true;
    public bool mouseInput = true;

    // ---- board state
    public List<puzzle> puzzles = new();
    public int size;
    public int totalLength;
    public float cellWidth;
    public Texture? sourceImage;
    public List<SceneObject> baseTiles = new();
    public List<tile> tiles = new();
    public bool canMove;
    public int emptyBaseTileIndex;
    public SceneObject? clickedMainTile;
    public SceneObject? closestBaseTile;
    public Vector2 clickedMainTileStartPosition;
    public Vector2 startDragPosition;
    public SceneObject? mainTileRect;
    public bool victory;

    // ---- game state
    public int gameDifficulty;
    public bool isTimedMode = true;
    public float scoreLoss;
    public bool isGameOver;
    public SceneObject? victoryCanvas;
    public GameManager? gameManager;
    public FirebaseRequestManager? requestManager;
    public GridLayout? grid;
    /// <summary>Releases, taps and key moves so far.</summary>
    public int moves;
    /// <summary>The fewest moves solving this deal, on the boards small enough to know it at once.</summary>
    public int? par;
    /// <summary>How the game ended; null while it runs.</summary>
    public SlidingOutcome? outcome;
    /// <summary>True when there is no picture to play; the content-missing panel says so.</summary>
    public bool contentMissing;
    /// <summary>True once every piece of the deal has been dealt onto the board.</summary>
    public bool boardReady;
    public Label? movesText;
    public Image? preview;

    public readonly RollingScore rolling = new() { RollsDown = true, Text = SlidingRules.ScoreLabel };
    public readonly Countdown countdown = new(0f, CountdownOrder.DecrementThenTest);
    public readonly GameEnd end;
    public readonly GameNavigation navigation;

    private SceneObject? board;
    private Vector2 fittedSize;
    private bool solvedLayout;
    private Animator? heldAnimator;
    private SceneObject? hovered;

    public SlidingPuzzle()
    {
        end = new GameEnd(this, "SlidingHighScore", "SlidingPuzzle", TimedTexts) { WonEvent = null, LostEvent = null };
        navigation = new GameNavigation(this);
    }

    private static readonly EndTexts TimedTexts = new("Your score was {0}", "Your High Score is {0}");
    private static EndTexts UntimedTexts
    {
        get
        {
            var (first, second) = SlidingRules.EndTexts(false, 0, 0);
            return new EndTexts(first, second);
        }
    }

    public float time { get => countdown.Time; set => countdown.Time = value; }
    public float timeLeft { get => countdown.TimeLeft; set => countdown.TimeLeft = value; }
    public float score { get => rolling.Score; set => rolling.Score = value; }
    public float scoreCount { get => rolling.Shown; set => rolling.Shown = value; }
    public float highScore { get => end.HighScore; set => end.HighScore = value; }
    public bool isPaused => navigation.IsPaused;

    /// <summary>True while presses, drags and keys move pieces.</summary>
    public bool AcceptsInput => !isPaused && !isGameOver && !contentMissing;
    public bool CanPause => !isGameOver && !contentMissing;
    /// <summary>The finished window's title for the way the game ended.</summary>
    public string? EndTitle => outcome is { } o ? SlidingRules.Title(o) : null;

    protected override void Awake()
    {
        board = SceneObject;
        grid ??= GetComponent<GridLayout>();
        CreatePuzzles();
    }

    public void CreatePuzzles()
    {
        var pictures = GameManager.Instance?.slidingPuzzleTextures;
        if (pictures == null) return;
        // A picture too small to cut into four pieces a side cannot be played.
        foreach (var t in pictures)
            if (t.Width >= 4 && t.Height >= 4) puzzles.Add(new puzzle(t));
    }

    // ---- scene start

    protected override void Start()
    {
        victory = false;
        var found = GameScreenObjects.Find(Engine);
        (gameManager, requestManager) = (found.Manager, found.Cloud);
        gameDifficulty = gameManager?.GameDifficulty ?? 0;
        isTimedMode = gameManager?.IsTimedMode ?? true;

        var (level, known) = SlidingRules.ForDifficulty(gameDifficulty);
        if (!known) Log.Error("No difficulty selected!");
        size = level.Size;
        time = isTimedMode ? level.Time : 0;
        score = scoreCount = level.Score;
        scoreLoss = level.ScoreLoss;

        victoryCanvas = found.FinishedWindow;
        end.Window = victoryCanvas;
        end.Texts = isTimedMode ? TimedTexts : UntimedTexts;
        victoryCanvas?.SetActive(false);

        var scoreLabel = Engine.Find("Score")?.GetComponent<Label>();
        if (isTimedMode)
        {
            rolling.Label = scoreLabel;
            if (scoreLabel != null) scoreLabel.Text = RollingScore.Format(scoreCount);
        }
        else if (scoreLabel != null) scoreLabel.Text = "0";

        var icon = Engine.Find("PlaceholderTimeIcon/Time");
        if (icon != null)
        {
            countdown.Icon = icon;
            countdown.Bar = Engine.Find("PlaceholderTimeIcon/ProgressBar")?.GetComponent<Image>();
            countdown.Text = Engine.Find("PlaceholderTimeIcon/Text")?.GetComponent<Label>();
        }
        timeLeft = time;
        movesText = Engine.Find("PlaceholderMoves/Moves")?.GetComponent<Label>();
        preview = Engine.Find("PlaceholderMoves/Preview")?.GetComponent<Image>();
        ShowMoves();

        if (puzzles.Count == 0)
        {
            // Nothing to cut up: say so, and start no clock, send no event and store nothing.
            Log.Error("No pictures for the sliding puzzle.");
            contentMissing = true;
            countdown.Running = false;
            found.ContentMissingWindow?.SetActive(true);
            if (countdown.Text != null) countdown.Text.Text = isTimedMode ? Countdown.Format(time) : "0";
            navigation.Unpause();
            return;
        }
        if (isTimedMode) countdown.Show();
        else if (countdown.Text != null) countdown.Text.Text = "0";
        SetUpBoard();

        navigation.Unpause();
        Engine.Analytics.LogEvent("SlidingPuzzleGameStarted", new Dictionary<string, object?>
        {
            ["GameDifficulty"] = gameDifficulty,
            ["IsTimedMode"] = isTimedMode,
        });
    }

    private void SetUpBoard()
    {
        sourceImage = puzzles[Random.Range(0, puzzles.Count)].image;
        if (preview != null) preview.Sprite = new Sprite(sourceImage);
        totalLength = size * size;
        FitGrid(board!.LayoutRect.Size);
        StartCoroutine(addBaseTiles());
    }

    /// <summary>Square cells filling the board's width with the grid's spacing and padding, the rows centred vertically.</summary>
    private void FitGrid(Vector2 area)
    {
        fittedSize = area;
        if (grid == null) return;
        grid.Columns = size;
        if (solvedLayout)
        {
            float side = area.X / size - (grid.PaddingLeft + grid.PaddingRight) / size;
            grid.CellSize = new Vector2(side, side);
            if (centerVertically) grid.PaddingTop = (int)(area.Y * 0.5f - side * size * 0.5f);
            return;
        }
        cellWidth = Grid.CellSide(area.X, grid.Spacing.X, grid.PaddingLeft, grid.PaddingRight, size);
        grid.CellSize = new Vector2(cellWidth, cellWidth);
        if (centerVertically) grid.PaddingTop = (int)(area.Y * 0.5f - (cellWidth + grid.Spacing.Y) * size * 0.5f);
    }

    public IEnumerator addBaseTiles()
    {
        for (int k = 0; k < totalLength; k++)
        {
            var cell = Engine.Instantiate(baseTile!, board);
            cell.Name = "Cell" + k;
            baseTiles.Add(cell);
        }
        yield return null;
        do addTiles();
        while (!solvable());
        par = SlidingPar.Of(Arrangement(), size);
        for (int i = 0; i < tiles.Count; i++)
        {
            yield return Wait.Seconds(spawnEffectTime / totalLength);
            var piece = tiles[i].mainTile;
            if (!displayNumbers) piece.GetChild(0).SetActive(false);
            for (int c = 1; c <= 2; c++)
                if (piece.GetChild(c).GetComponent<Image>() is { } border) border.Color = borderEffectColor;
            piece.SetActive(true);
        }
        boardReady = true;
    }

    public void addTiles()
    {
        if (tiles.Count > 0) clearAll();
        var order = SlidingBoard.Shuffle(size, Random);
        for (int k = 0; k < totalLength - 1; k++)
        {
            var piece = Engine.Instantiate(mainTile!, tilesPanel);
            if (piece.GetChild(0).GetChild(0).GetComponent<Label>() is { } number) number.Text = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            piece.Name = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            piece.AnchorMin = piece.AnchorMax = Vector2.Zero;
            piece.Pivot = new Vector2(0.5f, 0.5f);
            piece.SizeDelta = new Vector2(cellWidth, cellWidth);
            piece.AnchoredPosition = Position(baseTiles[order[k]]);
            if (piece.GetComponent<Image>() is { } image) image.Sprite = Slice(k);
            piece.SetActive(false);
            tiles.Add(new tile(baseTiles[k], piece, k + 1));
        }
    }

    public void clearAll()
    {
        // The pieces of the previous deal go; destroying happens at the end of the frame, so they are named by the list.
        foreach (var t in tiles) Engine.Destroy(t.mainTile);
        tiles.Clear();
    }

    /// <summary>The picture's piece for home cell <paramref name="cell"/>; the picture's rows count from its bottom edge.</summary>
    private Sprite Slice(int cell)
    {
        var image = sourceImage!;
        var (x, y, w, h) = SlidingBoard.Slice(image.Width, image.Height, size, cell);
        return new Sprite(image, new RectF(x, image.Height - y - h, w, h), Vector2.Zero, image.Name + "/" + cell);
    }

    // ---- board queries

    private static Vector2 Position(SceneObject o) => o.AnchoredPosition;

    private static bool Same(Vector2 a, Vector2 b)
    {
        var d = a - b;
        return d.X * d.X + d.Y * d.Y < SamePlace;
    }

    private static bool StandsOn(SceneObject piece, SceneObject cell) => Same(Position(piece), Position(cell));

    public bool hasMainTile(SceneObject cell)
    {
        foreach (var t in tiles)
            if (StandsOn(t.mainTile, cell)) return true;
        return false;
    }

    /// <summary>The home numbers on the cells in reading order, 0 on the empty cell.</summary>
    public int[] Arrangement()
    {
        var arrangement = new int[baseTiles.Count];
        for (int i = 0; i < baseTiles.Count; i++)
            foreach (var t in tiles)
                if (StandsOn(t.mainTile, baseTiles[i])) arrangement[i] = t.number;
        return arrangement;
    }

    public bool solvable() => SlidingBoard.Solvable(Arrangement());

    public bool done()
    {
        foreach (var t in tiles)
            if (!StandsOn(t.mainTile, t.originalBaseTile)) return false;
        return tiles.Count > 0;
    }

    public Vector2 emptyPosition()
    {
        int i = closestBaseTile == null ? -1 : baseTiles.IndexOf(closestBaseTile);
        if (i < 0) return Vector2.Zero;
        if (SlidingBoard.GapOffset(size, i, k => hasMainTile(baseTiles[k])) is not int offset) return Vector2.Zero;
        emptyBaseTileIndex = offset;
        return Position(baseTiles[i + offset]);
    }

    private int EmptyCell()
    {
        for (int i = 0; i < baseTiles.Count; i++)
            if (!hasMainTile(baseTiles[i])) return i;
        return -1;
    }

    private SceneObject? PieceOn(SceneObject cell)
    {
        SceneObject? found = null;
        foreach (var t in tiles)
            if (StandsOn(t.mainTile, cell)) found = t.mainTile;
        return found;
    }

    // ---- every frame

    protected override void Update()
    {
        Achievements();
        Engine.Ui.ArrowKeysMoveFocus = !AcceptsInput;
        if (board != null && board.LayoutRect.Size != fittedSize && baseTiles.Count > 0) Refit();
        if (!mouseInput && Input.TouchCount == 0) return;
        if (isTimedMode && score < scoreCount) UpdateScore(Time.deltaTime);
        if (!isGameOver && !contentMissing)
        {
            if (isTimedMode) UpdateTime();
            else if (countdown.Text != null) countdown.Text.Text = "0";
            if (!isGameOver && isTimedMode && score <= 0) End(SlidingOutcome.OutOfMoves);
        }
        if (isGameOver && victoryCanvas is { ActiveSelf: true } && Input.GetButtonDown("Cancel")) MainMenu();
        Pointer();
        Keys();
        Hover();
    }

    /// <summary>Under the mouse, a piece that can slide shows it, so a player sees what a press would move.</summary>
    private void Hover()
    {
        SceneObject? now = null;
        if (mouseInput && AcceptsInput && !canMove && board != null && Input.State.MousePresent)
        {
            var p = BoardPoint(Input.MouseCanvasPosition);
            float half = cellWidth / 2;
            for (int i = 0; i < baseTiles.Count && now == null; i++)
            {
                var c = Position(baseTiles[i]);
                if (MathF.Abs(p.X - c.X) > half || MathF.Abs(p.Y - c.Y) > half) continue;
                var piece = PieceOn(baseTiles[i]);
                if (piece != null && SlidingBoard.GapOffset(size, i, k => hasMainTile(baseTiles[k])) != null) now = piece;
            }
        }
        if (now == hovered) return;
        hovered?.GetComponent<PieceLook>()?.Highlight(false);
        now?.GetComponent<PieceLook>()?.Highlight(true);
        hovered = now;
    }

    /// <summary>The score label, rolled one frame on towards the score.</summary>
    public void UpdateScore(float deltaTime) => rolling.Step(deltaTime);

    public void UpdateScore() => rolling.Show();

    public void ChangeScore(float delta) => rolling.Add(delta);

    /// <summary>One frame of the clock; time up ends the game as a loss.</summary>
    public void UpdateTime()
    {
        if (!countdown.Tick(Time.deltaTime)) return;
        end.SendLost(gameDifficulty, score, "0", LostEvent);
        End(SlidingOutcome.TimeUp);
    }

    public void Achievements()
    {
        if (!isTimedMode) return;
        if (victory)
        {
            switch (gameDifficulty)
            {
                case 1: Prefs.SetInt("Sliding Easy", 1); break;
                case 2: Prefs.SetInt("Sliding Medium", 1); break;
                case 3: Prefs.SetInt("Sliding Hard", 1); break;
            }
            if (SlidingRules.IsQuickSolve(timeLeft, time)) Prefs.SetInt("Sliding Time", 1);
        }
        if (highScore >= SlidingRules.HighScoreTrophy) Prefs.SetInt("Sliding HighScore", 1);
    }

    // ---- pointer

    private Vector2 BoardPoint(Vector2 canvas)
    {
        var rect = board!.WorldRect;
        float k = board.WorldScale.X <= 0 ? 1 : board.WorldScale.X;
        return new Vector2((canvas.X - rect.X) / k, (canvas.Y - rect.Y) / k);
    }

    /// <summary>True when a control of the screen, not the board, lies under the point (the pause button, a popup).</summary>
    private bool UiTakes(Vector2 canvas)
    {
        var hit = Engine.Ui.HitTest(canvas);
        return hit != null && hit.GetComponentInParent<Selectable>() != null;
    }

    private void Pointer()
    {
        if (board == null) return;
        if (canMove && (!AcceptsInput || !Input.State.WindowFocused))
        {
            CancelDrag();
            return;
        }
        if (mouseInput)
        {
            var canvas = Input.MouseCanvasPosition;
            if (Input.GetMouseButtonDown(0)) { if (AcceptsInput && !UiTakes(canvas)) Press(BoardPoint(canvas)); }
            else if (Input.GetMouseButton(0)) { if (canMove) DragStep(BoardPoint(canvas)); }
            if (Input.GetMouseButtonUp(0) && canMove) Release();
            return;
        }
        var touch = Input.GetTouch(0);
        var at = touch.Position * Engine.Screen.PixelsToCanvas;
        switch (touch.Phase)
        {
            case TouchPhase.Began: if (AcceptsInput && !UiTakes(at)) Press(BoardPoint(at)); break;
            case TouchPhase.Moved: if (canMove) DragStep(BoardPoint(at)); break;
            case TouchPhase.Ended: if (canMove) Release(); break;
            case TouchPhase.Canceled: if (canMove) CancelDrag(); break;
        }
    }

    private void Press(Vector2 pointer)
    {
        clickedMainTile = null;
        closestBaseTile = null;
        startDragPosition = pointer;
        float nearest = float.PositiveInfinity;
        foreach (var cell in baseTiles)
        {
            float d = Vector2.Distance(pointer, Position(cell));
            if (d >= nearest) continue;
            nearest = d;
            if (d < cellWidth) closestBaseTile = cell;
        }
        if (closestBaseTile != null) clickedMainTile = PieceOn(closestBaseTile);
        var target = clickedMainTile != null ? emptyPosition() : Vector2.Zero;
        bool movable = clickedMainTile != null && target != Vector2.Zero;
        if (movable && slide)
        {
            mainTileRect = clickedMainTile;
            heldAnimator = mainTileRect!.GetComponent<Animator>();
            if (heldAnimator != null) heldAnimator.Enabled = false;
            mainTileRect.LocalScale = dragTileScale;
            clickedMainTileStartPosition = Position(mainTileRect);
            // The held piece passes over the others.
            mainTileRect.SetAsLastSibling();
            canMove = true;
            SoundManager.Instance?.PlayEffects("EffectSelect", false);
            return;
        }
        canMove = false;
        if (!movable) return;
        clickedMainTile!.AnchoredPosition = target;
        moves++;
        ShowMoves();
        SoundManager.Instance?.PlayEffects("EffectFlip", false);
        // A tap costs nothing and reports nothing, even when it solves the puzzle.
        if (done()) Solved(sendEvent: false);
    }

    private void DragStep(Vector2 pointer)
    {
        if (mainTileRect == null || grid == null) return;
        bool sideways = emptyBaseTileIndex == 1 || emptyBaseTileIndex == -1;
        float reach = cellWidth + (sideways ? grid.Spacing.X : grid.Spacing.Y);
        if (SlidingRules.DragOffset(pointer - startDragPosition, emptyBaseTileIndex, size, reach) is { } offset)
            mainTileRect.AnchoredPosition = clickedMainTileStartPosition + offset;
    }

    private void Release()
    {
        canMove = false;
        var piece = mainTileRect!;
        if (heldAnimator != null) heldAnimator.Enabled = true;
        SceneObject? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var cell in baseTiles)
        {
            float d = Vector2.Distance(Position(piece), Position(cell));
            if (d < best) { best = d; nearest = cell; }
        }
        if (nearest != null) piece.AnchoredPosition = Position(nearest);
        piece.LocalScale = Vector2.One;
        Moved(chargeable: true);
    }

    /// <summary>A drag cut short (pause, lost focus, a cancelled touch): the piece goes back to its cell, uncharged.</summary>
    private void CancelDrag()
    {
        canMove = false;
        if (mainTileRect == null) return;
        if (heldAnimator != null) heldAnimator.Enabled = true;
        mainTileRect.AnchoredPosition = clickedMainTileStartPosition;
        mainTileRect.LocalScale = Vector2.One;
    }

    /// <summary>A released drag or a key move: charged in timed mode, and the solving one reports the win.</summary>
    private void Moved(bool chargeable)
    {
        moves++;
        ShowMoves();
        if (chargeable && isTimedMode) ChangeScore(scoreLoss);
        SoundManager.Instance?.PlayEffects("EffectFlip", false);
        if (done()) Solved(sendEvent: true);
    }

    private void Keys()
    {
        if (!AcceptsInput || canMove || baseTiles.Count == 0) return;
        SlideDirection? direction =
            Input.GetKeyDown(Key.Left) ? SlideDirection.Left :
            Input.GetKeyDown(Key.Right) ? SlideDirection.Right :
            Input.GetKeyDown(Key.Up) ? SlideDirection.Up :
            Input.GetKeyDown(Key.Down) ? SlideDirection.Down : null;
        if (direction is not { } d) return;
        int gap = EmptyCell();
        if (gap < 0) return;
        int from = SlidingBoard.KeySource(size, gap, d);
        if (from < 0 || PieceOn(baseTiles[from]) is not { } piece) return;
        piece.AnchoredPosition = Position(baseTiles[gap]);
        Moved(chargeable: true);
    }

    private void ShowMoves()
    {
        if (movesText != null) movesText.Text = moves.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- the end

    /// <summary>The solving move: the clock stops and the game is over at once, so nothing else can end it.</summary>
    private void Solved(bool sendEvent)
    {
        outcome = SlidingOutcome.Solved;
        isGameOver = true;
        countdown.Running = false;
        if (sendEvent) end.SendWon(gameDifficulty, score, SlidingRules.TimeLeftText(isTimedMode, timeLeft), WonEvent);
        StartCoroutine(endGame());
    }

    /// <summary>A loss: time up or the score used up.</summary>
    private void End(SlidingOutcome how)
    {
        outcome = how;
        isGameOver = true;
        countdown.Running = false;
        SoundManager.Instance?.PlayEffects("EffectIncorrect", false);
        StartCoroutine(Victory(0.5f));
    }

    public IEnumerator endGame()
    {
        yield return Wait.Seconds(0.2f);
        var spacing = grid?.Spacing ?? Vector2.Zero;
        solvedLayout = true;
        if (grid != null)
        {
            grid.Spacing = Vector2.Zero;
            var area = board!.LayoutRect.Size;
            float side = area.X / size - (grid.PaddingLeft + grid.PaddingRight) / size;
            grid.CellSize = new Vector2(side, side);
        }
        // The pieces close up around the cells' places as they are now, before the grid lays them out again.
        foreach (var t in tiles)
        {
            var piece = t.mainTile;
            piece.AnchoredPosition = Position(t.originalBaseTile);
            piece.SizeDelta += spacing;
            ShowSolved(piece);
        }
        loadLastTile(spacing);
        StartCoroutine(Victory(0.5f));
        victory = true;
    }

    public void loadLastTile(Vector2 originalSpacing)
    {
        var piece = Engine.Instantiate(mainTile!, tilesPanel);
        piece.Name = (totalLength - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        piece.AnchorMin = piece.AnchorMax = Vector2.Zero;
        piece.Pivot = new Vector2(0.5f, 0.5f);
        piece.SizeDelta = new Vector2(cellWidth, cellWidth) + originalSpacing;
        piece.AnchoredPosition = Position(baseTiles[totalLength - 1]);
        if (piece.GetComponent<Image>() is { } image) image.Sprite = Slice(totalLength - 1);
        ShowSolved(piece);
        lastTile = piece;
    }

    /// <summary>The bottom-right piece, added when the puzzle is solved.</summary>
    public SceneObject? lastTile;

    private static void ShowSolved(SceneObject piece)
    {
        for (int c = 0; c <= 2; c++) piece.GetChild(c).SetActive(false);
        piece.GetComponent<Animator>()?.SetBool("effect", true);
    }

    public IEnumerator Victory(float delay)
    {
        isGameOver = true;
        countdown.Running = false;
        yield return Wait.Seconds(delay);
        end.LoadBest();
        bool solved = outcome == SlidingOutcome.Solved;
        end.Run(score, won: solved, gameDifficulty, timeLeft, keepsBest: SlidingRules.IsNewBest(outcome ?? SlidingOutcome.TimeUp, isTimedMode, score, highScore));
        if (victoryCanvas?.Find("PlaceholderGameFinishedMenu/PlaceholderScores/MovesPatch/Moves")?.GetComponent<Label>() is { } label)
            label.Text = SlidingRules.MovesText(moves, par);
        if (victoryCanvas?.Find("PlaceholderGameFinishedMenu/RestartButton")?.GetComponent<Button>() is { } again) Engine.Ui.SetSelected(again);
    }

    // ---- resizing

    /// <summary>
    /// A new board size: cells and pieces move together, each piece to the new place of the cell it stood on
    /// (a drag in progress is cut short first), so no piece ever rests between cells.
    /// </summary>
    private void Refit()
    {
        CancelDrag();
        var area = board!.LayoutRect.Size;
        if (solvedLayout)
        {
            FitGrid(area);
            grid?.Arrange(board, area);
            float side = grid?.CellSize.X ?? cellWidth;
            foreach (var t in tiles) Place(t.mainTile, t.originalBaseTile, side);
            if (lastTile != null) Place(lastTile, baseTiles[totalLength - 1], side);
            return;
        }
        var on = new int[tiles.Count];
        for (int i = 0; i < tiles.Count; i++) on[i] = baseTiles.FindIndex(c => StandsOn(tiles[i].mainTile, c));
        FitGrid(area);
        grid?.Arrange(board, area);
        for (int i = 0; i < tiles.Count; i++)
            if (on[i] >= 0) Place(tiles[i].mainTile, baseTiles[on[i]], cellWidth);
    }

    private static void Place(SceneObject piece, SceneObject cell, float side)
    {
        piece.AnchoredPosition = Position(cell);
        piece.SizeDelta = new Vector2(side, side);
    }

    // ---- buttons

    public void Pause()
    {
        CancelDrag();
        navigation.Pause();
    }

    public void Unpause() => navigation.Unpause();
    public void reload() => navigation.Restart();
    public void MainMenu() => navigation.MainMenu();
    public void ShowTrophieWindow() => navigation.ShowTrophieWindow();
    public void ShowRankingWindow() => navigation.ShowRankingWindow();
}
