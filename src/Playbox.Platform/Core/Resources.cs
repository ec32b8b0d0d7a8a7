namespace Playbox.Platform;

/// <summary>A named recipe for a tree of scene objects; instantiating it builds a fresh copy.</summary>
public sealed class Template
{
    public Template(string name, Func<Engine, SceneObject?, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    private readonly Func<Engine, SceneObject?, SceneObject> build;
    public string Name { get; }

    /// <summary>Builds the tree under <paramref name="parent"/> (the active scene's root when null).</summary>
    public SceneObject Instantiate(Engine engine, SceneObject? parent = null)
    {
        engine.Lifecycle.BeginBatch();
        try
        {
            return build(engine, parent);
        }
        finally
        {
            engine.Lifecycle.EndBatch();
        }
    }

    public override string ToString() => Name;
}

/// <summary>What the app ships, loaded by name: templates, pictures, sounds and other assets.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, object> items = new(StringComparer.Ordinal);

    public void Register(string name, object item) => items[name] = item;
    public void Register(Template t) => items[t.Name] = t;

    public T? Load<T>(string name) where T : class => items.TryGetValue(name, out var o) ? o as T : null;
    public bool Contains(string name) => items.ContainsKey(name);
}
