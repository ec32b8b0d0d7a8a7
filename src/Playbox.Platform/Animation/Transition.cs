namespace Playbox.Platform.Animation;

/// <summary>A move from one state (or any state when <see cref="From"/> is null) when boolean parameters hold.</summary>
public sealed class Transition
{
    public string? From { get; init; }
    public required string To { get; init; }
    public required (string parameter, bool value)[] When { get; init; }
}
