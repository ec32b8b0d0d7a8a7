using System.Collections;
using Playbox.GameParts;
using Playbox.Scenes;
using Playbox.Shell;
using Playbox.Sound;
using static Playbox.Games.Sliding.SlidingCells;

namespace Playbox.Games.Sliding;

/// <summary>
/// The sliding puzzle's controller, on the board: it cuts a picture into N × N pieces, deals a solvable
/// arrangement with the bottom-right cell empty, lets the player drag (or tap, or press an arrow to slide) a
/// piece beside the gap into it, and runs the game around the board: the difficulty table, timed or untimed play,
/// the score that every move costs, the clock, the end window, the best score, trophies and analytics. A piece
/// stands on a cell when their positions coincide; which cell is empty is never stored.
/// </summary>
public sealed class SlidingPuzzle : GameController
{
    /// <summary>Two positions are equal below this squared distance (layout units).</summary>
    public const float SamePlace = SlidingCells.SamePlace;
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
    public GridLayout? grid;
    /// <summary>Releases, taps and key moves so far.</summary>
    public int moves { get; private set; }
    /// <summary>The fewest moves solving this deal, on the boards small enough to know it at once.</summary>
    public int? par { get; internal set; }
    /// <summary>How the game ended; null while it runs.</summary>
    private SlidingOutcome? outcome;
    /// <summary>True when there is no picture to play; the content-missing panel says so.</summary>
    public bool contentMissing { get; private set; }
    /// <summary>True once every piece of the deal has been dealt onto the board.</summary>
    public bool boardReady { get; internal set; }
    private Label? movesText;
    private Image? preview;

    private SceneObject? board;
    private SlidingInput input = null!;
    private SlidingLayout layout = null!;
    private SlidingDeal deal = null!;

    public SlidingPuzzle()
        : base(new Countdown(0f, CountdownOrder.DecrementThenTest), "SlidingHighScore", "SlidingPuzzle", TimedTexts,
            new RollingScore { RollsDown = true, Text = SlidingRules.ScoreLabel })
    {
        // The solving move reports the win, and the time-out reports itself when the clock runs out.
        (end.WonEvent, end.LostEvent) = (null, null);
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

    /// <summary>Timed Hard deals a board it can win by a walk from the solved one; the rest deal uniformly.</summary>
    public bool DealsByWalk => isTimedMode && gameDifficulty == 3;

    /// <summary>True while presses, drags and keys move pieces.</summary>
    public bool AcceptsInput => !isPaused && !isGameOver && !contentMissing;
    public override bool CanPause => !isGameOver && !contentMissing;
    /// <summary>The finished window's title for the way the game ended.</summary>
    public string? EndTitle => outcome is { } o ? SlidingRules.Title(o) : null;

    protected override void Awake()
    {
        board = SceneObject;
        grid ??= GetComponent<GridLayout>();
        input = new SlidingInput(this);
        layout = new SlidingLayout(this);
        deal = new SlidingDeal(this);
        CreatePuzzles();
    }

    public void CreatePuzzles()
    {
        var pictures = GameManager.Instance?.slidingPuzzleTextures;
        if (pictures == null) return;
        // A picture too small to cut into four pieces a side cannot be played. In name order: pictures arrive in
        // whatever order their downloads end, and a deal must not depend on it.
        foreach (var t in pictures.OrderBy(t => t.Name, StringComparer.Ordinal))
            if (t.Width >= 4 && t.Height >= 4) puzzles.Add(new puzzle(t));
    }

    // ---- scene start

    protected override void Start()
    {
        victory = false;
        var found = FindScreen();
        gameDifficulty = gameManager?.GameDifficulty ?? 0;
        isTimedMode = gameManager?.IsTimedMode ?? true;

        var (level, known) = SlidingRules.ForDifficulty(gameDifficulty);
        if (!known) Log.Error("No difficulty selected!");
        size = level.Size;
        time = isTimedMode ? level.Time : 0;
        score = scoreCount = level.Score;
        scoreLoss = level.ScoreLoss;

        victoryCanvas = found.FinishedWindow;
        end.Texts = isTimedMode ? TimedTexts : UntimedTexts;
        victoryCanvas?.SetActive(false);

        // Untimed, the header's score stays at "0": the score label does not roll.
        if (isTimedMode) found.ScoreText.Text = RollingScore.Format(scoreCount);
        else
        {
            rolling.Label = null;
            found.ScoreText.Text = "0";
        }
        timeLeft = time;
        // The moves strip is the builder's; a scene without it counts moves unseen.
        movesText = Engine.Find("PlaceholderMoves/Moves")?.GetComponent<Label>();
        preview = Engine.Find("PlaceholderMoves/Preview")?.GetComponent<Image>();
        ShowMoves();

        if (puzzles.Count == 0)
        {
            // Nothing to cut up: say so, and start no clock, send no event and store nothing.
            Log.Error("No pictures for the sliding puzzle.");
            contentMissing = true;
            countdown.Running = false;
            found.ContentMissingWindow.SetActive(true);
            found.TimerText.Text = isTimedMode ? Countdown.Format(time) : "0";
            navigation.Unpause();
            return;
        }
        if (isTimedMode) countdown.Show();
        else found.TimerText.Text = "0";
        SetUpBoard();
        GameStarted();
    }

    protected override Dictionary<string, object?> StartedParameters() => new()
    {
        ["GameDifficulty"] = gameDifficulty,
        ["IsTimedMode"] = isTimedMode,
    };

    protected override void ShowFinished(GameFinishedView finished, bool won, bool best) => finished.Show(won, best, EndTitle);

    private void SetUpBoard()
    {
        sourceImage = puzzles[DealRandom.Range(0, puzzles.Count)].image;
        if (preview != null) preview.Sprite = new Sprite(sourceImage);
        totalLength = size * size;
        layout.Fit(board!.LayoutRect.Size);
        StartCoroutine(addBaseTiles());
    }

    public IEnumerator addBaseTiles() => deal.AddBaseTiles();
    public void addTiles() => deal.AddTiles();
    public void clearAll() => deal.ClearAll();
    public void loadLastTile(Vector2 originalSpacing) => deal.LoadLastTile(originalSpacing);

    // ---- board queries

    /// <summary>The home numbers on the cells in reading order, 0 on the empty cell.</summary>
    public int[] Arrangement() => SlidingCells.Arrangement(baseTiles, tiles);

    public bool hasMainTile(SceneObject cell) => SlidingCells.HasPiece(tiles, cell);

    public bool solvable() => SlidingBoard.Solvable(Arrangement());

    public bool done() => SlidingCells.AllHome(tiles);

    public Vector2 emptyPosition()
    {
        int i = closestBaseTile == null ? -1 : baseTiles.IndexOf(closestBaseTile);
        if (i < 0) return Vector2.Zero;
        if (SlidingBoard.GapOffset(size, i, k => hasMainTile(baseTiles[k])) is not int offset) return Vector2.Zero;
        emptyBaseTileIndex = offset;
        return Position(baseTiles[i + offset]);
    }

    // ---- every frame

    protected override void Update()
    {
        // The dealt board is the first an undo can go back to.
        if (boardReady && current == null) current = Arrangement();
        Achievements();
        deal.LandPar();
        Engine.Ui.ArrowKeysMoveFocus = !AcceptsInput;
        if (layout.Stale) Refit();
        if (!mouseInput && Input.TouchCount == 0) return;
        if (isTimedMode && score < scoreCount) UpdateScore(Time.deltaTime);
        if (!isGameOver && !contentMissing)
        {
            if (isTimedMode && !deal.Dealing) UpdateTime();
            else if (countdown.Text != null) countdown.Text.Text = "0";
            if (!isGameOver && isTimedMode && score <= 0) End(SlidingOutcome.OutOfMoves);
        }
        if (isGameOver && victoryCanvas is { ActiveSelf: true } && Input.GetButtonDown("Cancel")) MainMenu();
        input.Step();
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

    // ---- moves

    /// <summary>A tap moves its piece at once: it costs nothing and reports nothing, even when it solves the puzzle.</summary>
    internal void Tapped()
    {
        Remember();
        moves++;
        ShowMoves();
        SoundManager.Instance?.PlayEffects("EffectFlip", false);
        if (done()) Solved(sendEvent: false);
    }

    /// <summary>A released drag or a key move: charged in timed mode, and the solving one reports the win.</summary>
    internal void Moved(bool chargeable)
    {
        Remember();
        moves++;
        ShowMoves();
        if (chargeable && isTimedMode) ChangeScore(scoreLoss);
        SoundManager.Instance?.PlayEffects("EffectFlip", false);
        if (done()) Solved(sendEvent: true);
    }

    // ---- undo and hint

    /// <summary>The boards before each move, latest last, and the board now; an undo takes the last one back.</summary>
    private readonly List<int[]> history = new();
    private int[]? current;
    private bool undoing;

    /// <summary>How long a hinted piece pulses.</summary>
    public const float HintPulseSeconds = 0.9f;

    private Task<int?>? hinting;

    /// <summary>The cell whose piece the last hint showed; -1 before any.</summary>
    public int HintedCell { get; private set; } = -1;

    /// <summary>True while a piece is held, a hint is being worked out, or the deal is still coming in.</summary>
    public bool Busy => canMove || hinting != null || !boardReady;

    public bool CanUndo => history.Count > 0;

    private void Remember()
    {
        var now = Arrangement();
        if (!undoing && current != null && !now.AsSpan().SequenceEqual(current)) history.Add(current);
        current = now;
    }

    /// <summary>The last move goes back; in timed mode it is charged as a move. False when there is none.</summary>
    public bool Undo()
    {
        current ??= Arrangement();
        if (history.Count == 0) return false;
        var before = history[^1];
        int gapNow = Array.IndexOf(current, 0), gapBefore = Array.IndexOf(before, 0);
        if (gapNow < 0 || gapBefore < 0 || SlidingCells.PieceOn(tiles, baseTiles[gapBefore]) is not { } piece) return false;
        history.RemoveAt(history.Count - 1);
        piece.AnchoredPosition = SlidingCells.Position(baseTiles[gapNow]);
        undoing = true;
        try { Moved(chargeable: true); }
        finally { undoing = false; }
        return true;
    }

    /// <summary>
    /// The par solver's next move pulses, worked out off the main thread (within its deadline, else by the solver's
    /// estimate); in timed mode the hint is charged as a move.
    /// </summary>
    public AssistResult Hint()
    {
        var board = Arrangement();
        if (SlidingBoard.Done(board)) return AssistResult.Nothing("The picture is whole");
        if (isTimedMode) ChangeScore(scoreLoss);
        int avoid = history.Count > 0 ? Array.IndexOf(history[^1], 0) : -1;
        var work = hinting = Task.Run(() => SlidingHint.Next(board, SlidingHint.Deadline, avoid));
        work.ContinueWithOnMainThread(Engine, t =>
        {
            if (hinting == work) hinting = null;
            // A move made meanwhile makes the answer stale; the game may have ended or left.
            if (SceneObject.IsDestroyed || isGameOver || !t.IsCompletedSuccessfully || t.Result is not int cell) return;
            if (!Arrangement().AsSpan().SequenceEqual(board)) return;
            HintedCell = cell;
            if (SlidingCells.PieceOn(tiles, baseTiles[cell]) is { } piece) StartCoroutine(Pulse(piece));
        });
        return AssistResult.Given;
    }

    private IEnumerator Pulse(SceneObject piece)
    {
        // The piece's two border frames light up in the hint colour while it pulses.
        var borders = new[] { 1, 2 }.Where(c => c < piece.ChildCount).Select(c => piece.GetChild(c).GetComponent<Image>()).OfType<Image>().ToArray();
        var colours = borders.Select(b => b.Color).ToArray();
        foreach (var b in borders) b.Color = Theme.Primary;
        for (float t = 0; t < HintPulseSeconds; t += Time.deltaTime)
        {
            if (piece.IsDestroyed) yield break;
            if (!(canMove && mainTileRect == piece))
            {
                float k = 1 + 0.1f * MathF.Abs(MathF.Sin(t / HintPulseSeconds * 3 * MathF.PI));
                piece.LocalScale = new(k, k);
            }
            yield return null;
        }
        if (piece.IsDestroyed) yield break;
        for (int i = 0; i < borders.Length; i++) borders[i].Color = colours[i];
        if (!(canMove && mainTileRect == piece)) piece.LocalScale = Vector2.One;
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
        deal.ShowSolvedPicture(layout.CloseUp());
        StartCoroutine(Victory(0.5f));
        victory = true;
    }

    /// <summary>The bottom-right piece, added when the puzzle is solved.</summary>
    public SceneObject? lastTile { get; internal set; }

    public IEnumerator Victory(float delay)
    {
        isGameOver = true;
        countdown.Running = false;
        yield return Wait.Seconds(delay);
        end.LoadBest();
        bool solved = outcome == SlidingOutcome.Solved;
        if (outcome == SlidingOutcome.OutOfMoves) end.Statistics.LossOutcome = Statistics.GameOutcome.OutOfMoves;
        end.Run(SlidingRules.ScoreKept(solved, score), won: solved, gameDifficulty, timeLeft,
            keepsBest: SlidingRules.IsNewBest(outcome ?? SlidingOutcome.TimeUp, isTimedMode, score, highScore));
        // The window says the par it has: a search still running for it has nothing more to give.
        deal.LandPar();
        deal.Cancel();
        // Without the finished window the end step only logs; with it, its moves line and button are the builder's and the kit's.
        if (victoryCanvas == null) yield break;
        victoryCanvas.Require<Label>("PlaceholderGameFinishedMenu/PlaceholderScores/MovesPatch/Moves").Text = SlidingRules.MovesText(moves, par);
        Engine.Ui.SetSelected(victoryCanvas.Require<Button>("PlaceholderGameFinishedMenu/RestartButton"));
    }

    // ---- resizing

    /// <summary>A new board size: a drag in progress is cut short, then cells and pieces move together.</summary>
    private void Refit()
    {
        input.CancelDrag();
        layout.Refit();
    }

    protected override void OnDestroy()
    {
        deal.Cancel();
        base.OnDestroy();
    }

    // ---- buttons

    public override void Pause()
    {
        input.CancelDrag();
        navigation.Pause();
    }

    public void reload() => Restart();
}
