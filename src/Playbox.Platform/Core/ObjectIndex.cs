/*
 * Maps exact names to scene objects and concrete types to components, so that a lookup reads a
 * dictionary instead of walking the tree. The internal methods must be called for each change of
 * an object, since the lookups return what is listed without checking it again.
 */
namespace Playbox.Platform.Core;

/// <summary>Keeps name, tag and component-type lookups cheap; several components look objects up every frame.</summary>
public sealed class ObjectIndex
{
    private readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Component>> byType = new();

    internal void Add(SceneObject o)
    {
        if (!byName.TryGetValue(o.Name, out var list)) byName[o.Name] = list = new List<SceneObject>(1);
        list.Add(o);
    }

    internal void Remove(SceneObject o)
    {
        if (byName.TryGetValue(o.Name, out var list)) list.Remove(o);
        foreach (var c in o.components) RemoveComponent(c);
    }

    /// <summary>
    /// Relies on the names passed in, not on o.Name, which still holds the old name when
    /// SceneObject calls this.
    /// </summary>
    internal void Rename(SceneObject o, string oldName, string newName)
    {
        if (byName.TryGetValue(oldName, out var list)) list.Remove(o);
        if (!byName.TryGetValue(newName, out var l2)) byName[newName] = l2 = new List<SceneObject>(1);
        l2.Add(o);
    }

    internal void AddComponent(Component c)
    {
        var t = c.GetType();
        if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
        list.Add(c);
    }

    internal void RemoveComponent(Component c)
    {
        if (byType.TryGetValue(c.GetType(), out var list)) list.Remove(c);
    }

    /// <summary>
    /// Hands out the live list, so adding, removing or renaming an object of that name during a
    /// foreach over it makes the loop throw.
    /// </summary>
    internal IReadOnlyList<SceneObject> Named(string name) =>
        byName.TryGetValue(name, out var list) ? list : Array.Empty<SceneObject>();

    internal IEnumerable<T> OfType<T>() where T : Component
    {
        // Keys are concrete types, so a base class has to test each key: with B derived from A,
        // OfType<A> yields the components listed under both.
        foreach (var (t, list) in byType)
            if (typeof(T).IsAssignableFrom(t))
                foreach (var c in list) yield return (T)c;
    }
}
