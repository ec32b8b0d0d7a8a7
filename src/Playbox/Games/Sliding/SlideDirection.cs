using Playbox.Platform;

namespace Playbox.Games.Sliding;

/// <summary>The keys that slide a piece: each moves the piece beside the gap into it, in the key's direction.</summary>
public enum SlideDirection { Left, Right, Up, Down }
