namespace Playbox.GameParts;

/// <summary>What one game's end step saw: the game (by its best-score key), the score, a win or a time-out.</summary>
public sealed record GameEndReport(string BestKey, float Score, bool Won, float TimeLeft);

/// <summary>Every game's end, app-wide: parts that follow results (the daily challenge) listen here, not in each game.</summary>
public sealed class GameEnds
{
    public event Action<GameEndReport>? Ended;

    public static GameEnds Of(Engine e)
    {
        var ends = e.GetStatic<GameEnds>();
        if (ends == null) e.SetStatic(ends = new GameEnds());
        return ends;
    }

    internal void Raise(GameEndReport report) => Ended?.Invoke(report);
}
