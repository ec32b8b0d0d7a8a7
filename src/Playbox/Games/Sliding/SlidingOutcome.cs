using Playbox.Platform;

namespace Playbox.Games.Sliding;

/// <summary>How a game ended; a solve is the only win.</summary>
public enum SlidingOutcome { Solved, TimeUp, OutOfMoves }
