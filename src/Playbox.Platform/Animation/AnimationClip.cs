namespace Playbox.Platform.Animation;

/// <summary>A named clip of tracks plus events at times (a picture swap at the middle of a flip, say).</summary>
public sealed class AnimationClip
{
    public required string Name { get; init; }
    public List<Track> Tracks { get; init; } = new();
    public List<(float time, Action<SceneObject> action)> Events { get; init; } = new();
    public bool Loop { get; init; }
    public float Length => Math.Max(Tracks.Count == 0 ? 0 : Tracks.Max(t => t.Length), Events.Count == 0 ? 0 : Events.Max(e => e.time));
}
