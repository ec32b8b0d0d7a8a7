namespace Playbox.Cloud;

/// <summary>
/// The ranking window's manager, as the cloud object finds it under "Canvas/SafeArea/Ranking". The progress
/// subsystem's component implements it; the ranking data object comes from the resource template "RankingPrefab",
/// which the progress module registers on the engine.
/// </summary>
public interface IRankingManager
{
}
