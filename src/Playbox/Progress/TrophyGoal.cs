namespace Playbox.Progress;

/// <summary>What a trophy counts before its slash, and so what decides it.</summary>
public enum TrophyGoal
{
    /// <summary>Every other trophy; won when all of them are.</summary>
    AllOthers,
    /// <summary>The sum of the rows' "… Hard" keys; won when every such row has it.</summary>
    HardKeys,
    /// <summary>The sum of the rows' "… Medium" keys; won when every such row has it.</summary>
    MediumKeys,
    /// <summary>The sum of the rows' "… Easy" keys; won when every such row has it.</summary>
    EasyKeys,
    /// <summary>The sum of every game's best score; won from 25000.</summary>
    BestScoreSum,
    /// <summary>One trophy-progress key; won when it reads exactly 1.</summary>
    Key,
    /// <summary>Shows a game's best score against the goal, but is won by its key (set by the game when the best first got there).</summary>
    BestScore,
}
