namespace Playbox.Progress;

/// <summary>The outcome of one check: the counters, the scores and each trophy's progress and state.</summary>
public sealed class TrophyStanding(int easyCounter, int mediumCounter, int hardCounter, int totalScore, int generalScore,
    int achievedTrophies, int[] progress, bool[] achieved)
{
    public int EasyCounter { get; } = easyCounter;
    public int MediumCounter { get; } = mediumCounter;
    public int HardCounter { get; } = hardCounter;
    /// <summary>The sum of the six best scores.</summary>
    public int TotalScore { get; } = totalScore;
    /// <summary>The general score stored under "TotalScore": the six best scores' sum divided by 6.</summary>
    public int GeneralScore { get; } = generalScore;
    /// <summary>Trophies won among 1 to 34.</summary>
    public int AchievedTrophies { get; } = achievedTrophies;
    /// <summary>Trophies won including the all-trophies one, as the progress text shows.</summary>
    public int DisplayAchieved => AchievedTrophies + (achieved[0] ? 1 : 0);

    public int Progress(int number) => progress[number];
    public bool Achieved(int number) => achieved[number];

    public string ProgressText => TrophyCatalogue.Whole(DisplayAchieved) + " / " + TrophyCatalogue.Whole(TrophyCatalogue.Count);
    public float Fill => DisplayAchieved / (float)TrophyCatalogue.Count;

    /// <summary>"progress / goal" of a row, for example "1500 / 2000".</summary>
    public string GoalText(int number) =>
        TrophyCatalogue.Whole(progress[number]) + " / " + TrophyCatalogue.Whole(TrophyCatalogue.Rows[number].Goal);

    /// <summary>The cup picture a row shows: its own once won, the inactive one before.</summary>
    public string CupName(int number) =>
        achieved[number] ? TrophyCatalogue.CupName(TrophyCatalogue.Rows[number].Cup) : TrophyCatalogue.CupInactive;
}
