namespace Playbox.Platform.Animation;

/// <summary>One animated property: values at key times (seconds from the clip's start).</summary>
public sealed class Track
{
    public required TweenProperty Property { get; init; }
    public required (float time, float value)[] Keys { get; init; }
    public Ease Ease { get; init; } = Ease.InOutQuad;
    /// <summary>Name of a child whose object the track moves; the animator's own object when null.</summary>
    public string? TargetPath { get; init; }
    public Color From { get; init; }
    public Color To { get; init; }

    public float Length => Keys.Length == 0 ? 0 : Keys[^1].time;

    public float Sample(float t)
    {
        if (Keys.Length == 0) return 0;
        if (t <= Keys[0].time) return Keys[0].value;
        for (int i = 1; i < Keys.Length; i++)
        {
            if (t <= Keys[i].time)
            {
                var (t0, v0) = Keys[i - 1];
                var (t1, v1) = Keys[i];
                float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                return v0 + (v1 - v0) * Easing.Apply(Ease, u);
            }
        }
        return Keys[^1].value;
    }
}
