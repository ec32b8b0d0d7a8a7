namespace Playbox.Progress;

/// <summary>Where a table's query stands.</summary>
public enum RankingState { NotAsked, Waiting, Arrived, Failed }
