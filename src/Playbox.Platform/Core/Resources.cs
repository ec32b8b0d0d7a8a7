namespace Playbox.Platform.Core;

/// <summary>What the app ships, loaded by name: templates, pictures, sounds and other assets.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, object> items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> lazy = new(StringComparer.Ordinal);

    public void Register(string name, object item) => items[name] = item;
    public void Register(Template t) => items[t.Name] = t;
    /// <summary>Registers an item made on first use (pictures read from disk, say).</summary>
    public void RegisterLazy(string name, Func<object?> make) => lazy[name] = make;

    public T? Load<T>(string name) where T : class
    {
        if (items.TryGetValue(name, out var o)) return o as T;
        if (lazy.Remove(name, out var make) && make() is { } made) { items[name] = made; return made as T; }
        return null;
    }

    public bool Contains(string name) => items.ContainsKey(name) || lazy.ContainsKey(name);
}
