using System.Globalization;
using Playbox.Platform;

namespace Playbox.Games.Sliding;

/// <summary>The sliding puzzle's game rules without a host: the difficulty table, the score roll, the clock, the end texts.</summary>
public static class SlidingRules
{
    /// <summary>Easy, Medium and Hard, in difficulty order.</summary>
    public static readonly SlidingLevel[] Levels =
    {
        new(2, 10f, 1000f, -50f),
        new(3, 40f, 700f, -20f),
        new(4, 50f, 500f, -10f),
    };

    /// <summary>Seconds left at the solve that still earn the quick-solve trophy: within the first five seconds.</summary>
    public const float QuickSolveSeconds = 5f;

    /// <summary>A best at or above this earns the high-score trophy.</summary>
    public const float HighScoreTrophy = 950f;

    /// <summary>Grids up to this side get their par at the deal: their fewest moves are found in well under a frame.</summary>
    public const int LargestParSize = 3;

    /// <summary>What the won event carries as the time left of an untimed game.</summary>
    public const string NotTimed = "Not timed";

    /// <summary>The row of a difficulty; an unknown one plays Easy's row and says it was unknown.</summary>
    public static (SlidingLevel level, bool known) ForDifficulty(int difficulty) =>
        difficulty is >= 1 and <= 3 ? (Levels[difficulty - 1], true) : (Levels[0], false);

    /// <summary>
    /// The score label while the shown count rolls down to the score: one below the count, rounded up, so a
    /// charged move shows its first step at once; never below the score itself, which a count that has
    /// caught up exactly (a long frame makes the roll factor 1) would otherwise give.
    /// </summary>
    public static string ScoreLabel(float scoreCount, float score) =>
        MathF.Max(MathF.Ceiling(scoreCount - 1), MathF.Ceiling(score)).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>A score or time written as a number, whole numbers without a decimal part.</summary>
    public static string Number(float value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>What the won event carries as the time left.</summary>
    public static string TimeLeftText(bool timed, float timeLeft) => timed ? Number(timeLeft) : NotTimed;

    /// <summary>Only a timed solve that beats the stored best is kept: a loss is no best, however much score it had left.</summary>
    public static bool IsNewBest(SlidingOutcome outcome, bool timed, float score, float storedBest) =>
        timed && outcome == SlidingOutcome.Solved && score > storedBest;

    /// <summary>
    /// What an end scores: the points left on a solve, none on a loss. The points left when the clock runs out are what
    /// a solve would have kept, not a score: counted, a player who waits out the clock untouched would beat every solver
    /// (in the statistics, and in a daily's ranking).
    /// </summary>
    public static float ScoreKept(bool solved, float score) => solved ? score : 0;

    /// <summary>Whether a timed solve came quick enough for the quick-solve trophy.</summary>
    public static bool IsQuickSolve(float timeLeft, float time) => timeLeft >= time - QuickSolveSeconds;

    /// <summary>The finished window's title.</summary>
    public static string Title(SlidingOutcome outcome) => outcome switch
    {
        SlidingOutcome.Solved => "Puzzle solved!",
        SlidingOutcome.TimeUp => "Time's up!",
        _ => "Out of moves!",
    };

    /// <summary>The finished window's two lines; <paramref name="best"/> is the best after this game.</summary>
    public static (string score, string best) EndTexts(bool timed, float score, float best) => timed
        ? ("Your score was " + Number(score), "Your High Score is " + Number(best))
        : ("Puzzle finished!", "Now try playing in timed mode!");

    /// <summary>The finished window's move count, with the fewest possible where the deal has a par.</summary>
    public static string MovesText(int moves, int? par) => par is int p
        ? string.Create(CultureInfo.InvariantCulture, $"Moves: {moves} (fewest possible: {p})")
        : string.Create(CultureInfo.InvariantCulture, $"Moves: {moves}");

    /// <summary>
    /// Where a grabbed piece stands, as an offset from its cell, when the pointer has moved by
    /// <paramref name="delta"/> (Y down) and the gap lies at <paramref name="offset"/> from it; null: it stays where it is.
    /// It follows only the axis to the gap, and only when that axis dominates the movement; along it the piece
    /// keeps between its cell and the gap (0 … <paramref name="reach"/>), so a quick flick past the gap
    /// still carries it there.
    /// </summary>
    public static Vector2? DragOffset(Vector2 delta, int offset, int size, float reach)
    {
        var dir = SlidingBoard.Direction(offset, size);
        bool horizontal = dir.X != 0;
        float along = horizontal ? delta.X * dir.X : delta.Y * dir.Y;
        float across = horizontal ? delta.Y : delta.X;
        if (MathF.Abs(along) <= MathF.Abs(across)) return null;
        return dir * Math.Clamp(along, 0f, reach);
    }
}
