using Playbox.Scenes;

namespace Playbox.Cloud;

/// <summary>The ranking hooks a progress module may set in code, kept on its engine.</summary>
internal sealed class RankingHooks
{
    public Func<Engine, Component?>? Create;
    public Func<SceneObject, Component?>? Find;

    public static RankingHooks Of(Engine e)
    {
        var h = e.GetStatic<RankingHooks>();
        if (h == null) e.SetStatic(h = new RankingHooks());
        return h;
    }

    /// <summary>
    /// The cloud object's per-frame look at the ranking window: it finds the window's manager, and makes the ranking
    /// data object from the "RankingPrefab" template (or the hook) the first time the window shows.
    /// </summary>
    public void Watch(FirebaseRequestManager cloud)
    {
        var e = cloud.Engine;
        var ranking = e.Find(MenuPaths.Ranking);
        if (ranking == null) return;
        if (cloud.rankingManager == null || cloud.rankingManager.SceneObject.IsDestroyed)
            cloud.rankingManager = ranking.GetComponentInChildren<IRankingManager>(includeInactive: true) as Component ?? Find?.Invoke(ranking);
        if (!ranking.ActiveInHierarchy || cloud.hasRunRankScript) return;
        if (e.Resources.Load<Template>(FirebaseRequestManager.RankingPrefab) is { } prefab) e.Instantiate(prefab);
        else Create?.Invoke(e);
        cloud.hasRunRankScript = true;
    }

    /// <summary>The hooks of the calling thread's engine, if any.</summary>
    public static RankingHooks? Current => Engine.CurrentOrNull is { } e ? Of(e) : null;
}
