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

    /// <summary>The hooks of the calling thread's engine, if any.</summary>
    public static RankingHooks? Current => Engine.CurrentOrNull is { } e ? Of(e) : null;
}
