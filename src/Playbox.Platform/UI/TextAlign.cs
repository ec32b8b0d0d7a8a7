/*
 * Horizontal text placement; Left is zero, so an unset field means Left.
 */
namespace Playbox.Platform.UI;

public enum TextAlign { Left, Center, Right }
