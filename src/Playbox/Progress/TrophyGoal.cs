namespace Playbox.Progress;

/// <summary>What a trophy counts before its slash, and so what decides it.</summary>
public enum TrophyGoal
{
    /// <summary>The other 34 trophies; won when all of them are.</summary>
    AllOthers,
    /// <summary>The sum of the six "… Hard" keys; won above 5.</summary>
    HardKeys,
    /// <summary>The sum of the six "… Medium" keys; won above 5.</summary>
    MediumKeys,
    /// <summary>The sum of the six "… Easy" keys; won above 5.</summary>
    EasyKeys,
    /// <summary>The sum of the six best scores; won above 24999.</summary>
    BestScoreSum,
    /// <summary>One trophy-progress key; won when it reads exactly 1.</summary>
    Key,
    /// <summary>Shows a game's best score against the goal, but is won by its key (set by the game when the best first got there).</summary>
    BestScore,
}
