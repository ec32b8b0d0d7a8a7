namespace Playbox.Scenes;

/// <summary>
/// Lookups of objects the kit builds itself (the header, the popups and their buttons) or that a game cannot play
/// without. A missing one is a fault: tests and debug builds throw with the path looked for; a release build logs one
/// error and carries on with a hidden stand-in, so the player keeps a working game. Optional objects are looked up
/// with <c>Find</c> and skipped where they are used.
/// </summary>
public static class KitLookup
{
#if DEBUG
    public const bool Strict = true;
#else
    public const bool Strict = false;
#endif

    /// <summary>The active object at <paramref name="path"/>; with <paramref name="includeInactive"/> a hidden one too.</summary>
    public static SceneObject Require(this Engine e, string path, bool includeInactive = false, bool strict = Strict) =>
        (includeInactive ? e.FindAny(path) : e.Find(path)) ?? Missing(e, path, strict);

    /// <summary>The component <typeparamref name="T"/> on the object at <paramref name="path"/>.</summary>
    public static T Require<T>(this Engine e, string path, bool includeInactive = false, bool strict = Strict) where T : Component, new() =>
        (includeInactive ? e.FindAny(path) : e.Find(path))?.GetComponent<T>() ?? Missing(e, $"{path} ({typeof(T).Name})", strict).AddComponent<T>();

    /// <summary>The descendant at <paramref name="path"/> below <paramref name="root"/>.</summary>
    public static SceneObject Require(this SceneObject root, string path, bool strict = Strict) =>
        root.Find(path) ?? Missing(root.Engine, $"{root.Path}/{path}", strict);

    /// <summary>The component <typeparamref name="T"/> on the descendant at <paramref name="path"/> below <paramref name="root"/>.</summary>
    public static T Require<T>(this SceneObject root, string path, bool strict = Strict) where T : Component, new() =>
        root.Find(path)?.GetComponent<T>() ?? Missing(root.Engine, $"{root.Path}/{path} ({typeof(T).Name})", strict).AddComponent<T>();

    private static SceneObject Missing(Engine e, string path, bool strict)
    {
        if (strict) throw new MissingKitPartException(path);
        e.Log.Error($"Kit object not found: {path}");
        var standIn = e.CreateObject("MissingKitPart");
        standIn.SetActive(false);
        return standIn;
    }
}
