namespace Playbox.GameParts;

/// <summary>When a game tests for the end of its time: before taking this frame's time off, or after.</summary>
public enum CountdownOrder
{
    /// <summary>Time up is noticed on the frame after the clock reached zero (the memory game).</summary>
    TestThenDecrement,
    /// <summary>Time up is noticed on the frame the clock reaches zero.</summary>
    DecrementThenTest,
}
