namespace Playbox.Platform.Core;

/// <summary>What a scene builder gets: the engine, and a list of slow work to do before the scene is built.</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(Engine engine, Scene scene) { Engine = engine; Scene = scene; }
    public Engine Engine { get; }
    public Scene Scene { get; }
}
