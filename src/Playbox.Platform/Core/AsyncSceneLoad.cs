namespace Playbox.Platform.Core;

/// <summary>A background scene load: <see cref="Progress"/> reaches 0.9 when the scene is ready, 1 when it is shown.</summary>
public sealed class AsyncSceneLoad : IAsyncWait
{
    internal AsyncSceneLoad(SceneDefinition def) => Definition = def;
    internal SceneDefinition Definition { get; }
    internal Task? preload;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
}
