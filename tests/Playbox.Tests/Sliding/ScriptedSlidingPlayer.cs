using System.Globalization;
using Playbox.Games.Sliding;
using Playbox.Platform;

namespace Playbox.Tests.Sliding;

/// <summary>
/// Plays the sliding puzzle as a player does: it reads the numbers on the pieces over each cell, plans with its own
/// solver and slides the pieces by real drags in several pointer steps, or by the arrow keys.
/// </summary>
public sealed class ScriptedSlidingPlayer(TestApp app)
{
    public SlidingPuzzle Game => app.Engine.FindObjectOfType<SlidingPuzzle>() ?? throw new InvalidOperationException("no sliding puzzle in the scene");
    public int Size => Game.size;

    public static string Cell(int k) => "Board/Cell" + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>Waits until every piece is dealt and has grown to its size.</summary>
    public void WaitForBoard() =>
        app.Host.WaitUntil(() => Game.contentMissing || (Game.boardReady && Pieces().All(p => MathF.Abs(p.LocalScale.X - 1) < 1e-3f)), "the pieces to be dealt");

    public List<SceneObject> Pieces() =>
        app.Engine.Find("BoardPieces")!.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();

    /// <summary>The number on the piece shown over each cell, 0 where the board shows no piece.</summary>
    public int[] ReadBoard()
    {
        var pieces = Pieces();
        var board = new int[Size * Size];
        for (int k = 0; k < board.Length; k++)
        {
            var centre = app.Engine.Find(Cell(k))!.WorldRect.Center;
            var piece = pieces.FirstOrDefault(p => Vector2.Distance(p.WorldRect.Center, centre) < 0.5f);
            if (piece == null) continue;
            board[k] = int.Parse(app.Auto.TextOf(piece.GetChild(0))!, CultureInfo.InvariantCulture);
        }
        return board;
    }

    public int Gap => Array.IndexOf(ReadBoard(), 0);

    /// <summary>Drags the piece on <paramref name="from"/> towards <paramref name="to"/>, letting go <paramref name="share"/> of the way there.</summary>
    public void Drag(int from, int to, float share = 1f, int steps = 8)
    {
        var a = Pixels(from);
        var b = Pixels(to);
        app.Host.Run(app.Auto.DragPixels(a, a + (b - a) * share, steps));
    }

    private Vector2 Pixels(int cell) => app.Engine.Find(Cell(cell))!.WorldRect.Center * app.Engine.Screen.CanvasToPixels;

    /// <summary>Presses the mouse on a cell and holds it there for a frame; <see cref="LetGo"/> ends the press.</summary>
    public void Hold(int cell)
    {
        app.Engine.InputState.MouseMove(Pixels(cell));
        app.Engine.InputState.MouseDown(0);
        app.Host.Frame();
    }

    public void LetGo()
    {
        app.Engine.InputState.MouseUp(0);
        app.Host.Frame();
    }

    /// <summary>Slides the piece on <paramref name="cell"/> into the gap beside it.</summary>
    public void Move(int cell, bool keys = false)
    {
        int gap = Gap;
        if (!keys) { Drag(cell, gap); return; }
        int d = gap - cell;
        app.Host.Key(d == 1 ? Key.Right : d == -1 ? Key.Left : d > 0 ? Key.Down : Key.Up);
    }

    /// <summary>The player's plan for the board it sees.</summary>
    public List<int> Plan() => PlayerSolver.Plan(ReadBoard(), Size);

    /// <summary>Solves the puzzle; a deal that is solved already takes one drag that goes back.</summary>
    public int Solve(bool keys = false)
    {
        WaitForBoard();
        var plan = Plan();
        if (plan.Count == 0)
        {
            int gap = Gap;
            int neighbour = PlayerSolver.Neighbours(gap, Size).First();
            Drag(neighbour, gap, 0.3f);
            return 1;
        }
        foreach (int cell in plan) Move(cell, keys);
        return plan.Count;
    }

    /// <summary>One move into the gap and the same piece back: two charged moves that leave the board as it was.</summary>
    public void InAndBack()
    {
        int gap = Gap;
        int cell = PlayerSolver.Neighbours(gap, Size).First();
        Drag(cell, gap);
        Drag(gap, cell);
    }
}

/// <summary>Gets the app from the menu into a sliding puzzle through the menu's controls.</summary>
public static class SlidingStart
{
    /// <summary>Picks the sliding puzzle (untimed with one change of the switch), a difficulty, seeds the deal and presses Play.</summary>
    public static ScriptedSlidingPlayer Play(TestApp app, string difficultyButton, int seed, bool timed = true)
    {
        app.Host.Click("SlidingPuzzleButton");
        if (!timed) app.Host.Click("Toggle");
        app.Host.Click(difficultyButton);
        app.Engine.Random.Reseed(seed);
        app.Host.Click("PlayButton");
        app.Host.WaitScene("SlidingPuzzle");
        app.Host.Frame();
        return new ScriptedSlidingPlayer(app);
    }
}
