namespace Playbox.Platform.Core;

/// <summary>
/// The app-wide objects' "first one wins" rule: the first component of its kind on an engine becomes that engine's
/// instance and outlives scene loads; a later copy removes itself (the component, or its whole object).
/// </summary>
public static class SingleInstance
{
    /// <summary>True when <paramref name="component"/> is now the engine's instance of <typeparamref name="T"/>; false for a copy, which is removed.</summary>
    public static bool Claim<T>(T component, bool destroyObjectOfCopy) where T : Component
    {
        var e = component.Engine;
        var existing = e.GetStatic<T>();
        if (existing != null && existing != component)
        {
            if (destroyObjectOfCopy) e.Destroy(component.SceneObject);
            else component.Remove();
            return false;
        }
        e.SetStatic(component);
        e.DontDestroyOnLoad(component.SceneObject);
        return true;
    }

    /// <summary>Forgets the instance when it goes (called from its OnDestroy).</summary>
    public static void Release<T>(T component) where T : Component
    {
        if (component.Engine.GetStatic<T>() == component) component.Engine.SetStatic<T>(null);
    }
}
