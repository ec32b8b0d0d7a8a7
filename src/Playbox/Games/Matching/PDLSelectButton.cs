using Playbox.GameParts;

namespace Playbox.Games.Matching;

/// <summary>Focus aid for a window of the matching game: focuses its first button when it opens and can give the focus back.</summary>
public sealed class PDLSelectButton : WindowFocus;
