namespace Playbox.Platform.Core;

public sealed class SceneDefinition
{
    public required string Name { get; init; }
    public int BuildIndex { get; init; } = -1;
    public required Action<SceneBuildContext> Build { get; init; }
    /// <summary>Slow work (files, pictures) done on a worker thread before a background load builds the scene.</summary>
    public Func<Task>? Preload { get; init; }
}
