using Playbox.Platform;

namespace Playbox.Games.Sliding;

/// <summary>One row of the difficulty table: grid side, time limit, starting score and the cost of a move.</summary>
public readonly record struct SlidingLevel(int Size, float Time, float Score, float ScoreLoss);
