using Playbox.GameParts;

namespace Playbox.Games.Scrambled;

/// <summary>Focus aid for a window of the scrambled word game: focuses its main button when the window opens, and can give the focus back.</summary>
public sealed class RVNSelectButton : WindowFocus;
