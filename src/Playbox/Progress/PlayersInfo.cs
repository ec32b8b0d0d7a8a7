namespace Playbox.Progress;

/// <summary>One row of a ranking table as the window lists it: nickname, score, and whether it is the player's own.</summary>
public record PlayersInfo(string name, int score, bool own)
{
    /// <summary>The row record of a tab; every table's rows are alike.</summary>
    public static PlayersInfo For(string tab, RankingRow r) => tab switch
    {
        "Total" => new PlayersInfoTotal(r.Nickname, r.Score, r.Own),
        "Scrambled" => new PlayersInfoScrambled(r.Nickname, r.Score, r.Own),
        "Matching" => new PlayersInfoMatching(r.Nickname, r.Score, r.Own),
        "Sliding" => new PlayersInfoSliding(r.Nickname, r.Score, r.Own),
        "Search" => new PlayersInfoSearch(r.Nickname, r.Score, r.Own),
        "Memory" => new PlayersInfoMemory(r.Nickname, r.Score, r.Own),
        "Trivia" => new PlayersInfoTrivia(r.Nickname, r.Score, r.Own),
        _ => new PlayersInfo(r.Nickname, r.Score, r.Own),
    };
}
