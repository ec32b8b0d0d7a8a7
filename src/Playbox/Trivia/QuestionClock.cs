using System.Globalization;

namespace Velmora;

/// <summary>
/// The countdown of one question: a one-second tick that updates the label, and the time-out on the first
/// tick at or after zero. The gathered time is kept from one question to the next, so a question's first tick
/// comes early by what the last one left over.
/// </summary>
public sealed class QuestionClock
{
    /// <summary>Sixty float frame times fall just short of a second; without slack every tick would come a frame late.</summary>
    public const float Tolerance = 1e-4f;

    public float TimeLimit;
    public float TimeRemaining;
    public float AccTime;
    public bool Running;

    /// <summary>Starts afresh at the full time; the gathered time stays.</summary>
    public void Start()
    {
        Running = true;
        TimeRemaining = TimeLimit;
    }

    public void Stop() => Running = false;

    /// <summary>Seconds the current question has been up on the clock.</summary>
    public float Elapsed => TimeLimit - TimeRemaining;

    /// <summary>Fraction of the time left, for the bar.</summary>
    public float Fill => TimeLimit > 0 ? Math.Clamp(TimeRemaining / TimeLimit, 0f, 1f) : 0f;

    /// <summary>The label: whole seconds left, rounded up, never below zero (so never "-0").</summary>
    public string Label => Seconds(TimeRemaining).ToString(CultureInfo.InvariantCulture);

    public static int Seconds(float remaining) => Math.Max(0, (int)MathF.Ceiling(remaining - Tolerance));

    public ClockStep Advance(float deltaTime)
    {
        if (!Running) return ClockStep.None;
        AccTime += deltaTime;
        TimeRemaining -= deltaTime;
        if (AccTime < 1f - Tolerance) return ClockStep.None;
        AccTime = 0f;
        if (TimeRemaining > Tolerance) return ClockStep.Tick;
        Running = false;
        return ClockStep.TimedOut;
    }
}
