namespace Playbox.Progress;

/// <summary>The player's own values for the ranking window, read from the device.</summary>
public sealed class UserInfo
{
    public string name = "";
    public int scoreTotal, scoreScrambled, scoreMatching, scoreSliding, scoreSearch, scoreMemory, scoreTrivia;

    /// <summary>The player's own scores by document field ("TotalScore", "ScrambledHighScore", …).</summary>
    public Dictionary<string, int> byField = new(StringComparer.Ordinal);

    public int ScoreFor(string field) => byField.GetValueOrDefault(field);
}
