namespace Playbox.Games.LightsOut;

/// <summary>
/// The rules of Lights Out on a 3 × 3 board: pressing a light flips it and its neighbours across and down; a board
/// is cleared when every light is off. Boards are dealt by presses from a dark board, so every deal can be cleared.
/// </summary>
public static class LightsOutRules
{
    public const int Side = 3, Cells = Side * Side;
    public const int BoardsPerGame = 3;
    public const float ClockSeconds = 60;
    /// <summary>Points for a cleared board, times the difficulty; each press beyond the fewest costs some of them.</summary>
    public const int BoardPoints = 300, PressCost = 20;
    public const int HighScoreGoal = 2500;
    /// <summary>Seconds left at the win that earn "Lights Time".</summary>
    public const float QuickSeconds = 30;

    /// <summary>Presses in a deal by difficulty (none, Easy, Medium, Hard).</summary>
    private static readonly int[] DealPresses = { 2, 2, 4, 6 };

    public static string? DifficultyName(int difficulty) => difficulty is >= 1 and <= 3 ? Scenes.GameTable.DifficultyNames[difficulty - 1] : null;

    /// <summary>Flips cell <paramref name="i"/> and its neighbours.</summary>
    public static void Press(bool[] lights, int i)
    {
        int x = i % Side, y = i / Side;
        lights[i] = !lights[i];
        if (x > 0) lights[i - 1] = !lights[i - 1];
        if (x < Side - 1) lights[i + 1] = !lights[i + 1];
        if (y > 0) lights[i - Side] = !lights[i - Side];
        if (y < Side - 1) lights[i + Side] = !lights[i + Side];
    }

    public static bool Cleared(bool[] lights) => Array.TrueForAll(lights, l => !l);

    /// <summary>A board made by distinct presses from a dark one (never dark itself), and those presses: the fewest that clear it.</summary>
    public static (bool[] lights, int fewest) Deal(int difficulty, Func<int, int, int> range)
    {
        int presses = DealPresses[Math.Clamp(difficulty, 0, DealPresses.Length - 1)];
        while (true)
        {
            var lights = new bool[Cells];
            var chosen = new HashSet<int>();
            while (chosen.Count < presses) chosen.Add(range(0, Cells));
            foreach (var i in chosen) Press(lights, i);
            // Presses commute and each undoes itself, so on a 3 × 3 board distinct presses are the fewest that clear it.
            if (!Cleared(lights)) return (lights, chosen.Count);
        }
    }

    /// <summary>Points for a cleared board: the board's worth less a cost per press beyond the fewest, never below a tenth.</summary>
    public static int Points(int difficulty, int presses, int fewest)
    {
        int worth = BoardPoints * Math.Max(1, difficulty);
        return Math.Max(worth / 10, worth - PressCost * Math.Max(0, presses - fewest));
    }

    /// <summary>Trophy-progress keys whose goal holds.</summary>
    public static IEnumerable<string> TrophyKeys(int difficulty, bool victory, float highScore, float timeLeft)
    {
        if (victory && DifficultyName(difficulty) is { } name) yield return "Lights " + name;
        if (highScore >= HighScoreGoal) yield return "Lights HighScore";
        if (victory && timeLeft >= QuickSeconds) yield return "Lights Time";
    }
}
