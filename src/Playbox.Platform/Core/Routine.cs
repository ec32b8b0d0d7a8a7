/*
 * Holds the state of one routine between steps, which RoutineRunner reads and advances. Stop only
 * sets a flag, and the runner drops the routine when it next reaches it.
 */
using System.Collections;

namespace Playbox.Platform.Core;

/// <summary>A running routine: a stack of iterators, the innermost on top.</summary>
public sealed class Routine : IAsyncWait
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    /// <summary>
    /// Frame in which a per-frame wait began; unless it is an IAsyncWait, it resumes in a later
    /// frame at the earliest.
    /// </summary>
    internal long waitFrame;
    internal double waitUntilTime;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component? Owner { get; }
    public bool IsDone { get; private set; }
    public void Stop() => IsDone = true;
    internal void Finish() => IsDone = true;
}
