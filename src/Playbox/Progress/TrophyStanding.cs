namespace Playbox.Progress;

/// <summary>The outcome of one check: the counters, the scores and each trophy's progress and state.</summary>
public sealed class TrophyStanding(TrophyCatalogue catalogue, int easyCounter, int mediumCounter, int hardCounter, int totalScore, int generalScore,
    int achievedTrophies, int[] progress, bool[] achieved)
{
    public int EasyCounter { get; } = easyCounter;
    public int MediumCounter { get; } = mediumCounter;
    public int HardCounter { get; } = hardCounter;
    public TrophyCatalogue Catalogue { get; } = catalogue;
    /// <summary>The sum of every game's best score.</summary>
    public int TotalScore { get; } = totalScore;
    /// <summary>The general score stored under "TotalScore": the best scores' sum divided by the number of games.</summary>
    public int GeneralScore { get; } = generalScore;
    /// <summary>Trophies won besides the all-trophies one.</summary>
    public int AchievedTrophies { get; } = achievedTrophies;
    /// <summary>Trophies won including the all-trophies one, as the progress text shows.</summary>
    public int DisplayAchieved => AchievedTrophies + (achieved[0] ? 1 : 0);

    public int Progress(int number) => progress[number];
    public bool Achieved(int number) => achieved[number];

    public string ProgressText => TrophyCatalogue.Whole(DisplayAchieved) + " / " + TrophyCatalogue.Whole(Catalogue.Count);
    public float Fill => DisplayAchieved / (float)Catalogue.Count;

    /// <summary>"progress / goal" of a row, for example "1500 / 2000".</summary>
    public string GoalText(int number) =>
        TrophyCatalogue.Whole(progress[number]) + " / " + TrophyCatalogue.Whole(Catalogue.Rows[number].Goal);

    /// <summary>The cup picture a row shows: its own once won, the inactive one before.</summary>
    public string CupName(int number) =>
        achieved[number] ? TrophyCatalogue.CupName(Catalogue.Rows[number].Cup) : TrophyCatalogue.CupInactive;
}
