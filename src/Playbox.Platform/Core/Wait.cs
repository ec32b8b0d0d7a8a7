using System.Collections;

namespace Playbox.Platform.Core;

public static class Wait
{
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static readonly WaitFixedStep FixedStep = new();
    /// <summary>Seconds of scaled game time: a time scale of 0 holds the wait.</summary>
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}
