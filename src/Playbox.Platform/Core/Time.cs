namespace Playbox.Platform.Core;

/// <summary>Frame time. Names follow the game code's vocabulary (lower-case members on purpose).</summary>
public sealed class Time
{
    public const float MaxFrameTime = 0.1f;
    public const float FixedStepLength = 0.02f;

    /// <summary>Scaled seconds of the current frame (0 while paused).</summary>
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start.</summary>
    public double time { get; internal set; }
    public double realtimeSinceStartup { get; internal set; }
    public long frameCount { get; internal set; }
    public float fixedDeltaTime => FixedStepLength;

    private float scale = 1f;
    public float timeScale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }
}
