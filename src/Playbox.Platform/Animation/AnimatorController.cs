/*
 * Holds the state and transition data that Animator reads; transition order sets their priority.
 */
namespace Playbox.Platform.Animation;

public sealed class AnimatorController
{
    public required string DefaultState { get; init; }
    public Dictionary<string, AnimationClip?> States { get; init; } = new();
    public List<Transition> Transitions { get; init; } = new();
}
