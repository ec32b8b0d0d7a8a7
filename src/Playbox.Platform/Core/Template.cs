namespace Playbox.Platform.Core;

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
