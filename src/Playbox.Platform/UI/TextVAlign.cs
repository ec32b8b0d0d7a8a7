/*
 * Vertical text placement; Top is zero, so an unset field means Top.
 */
namespace Playbox.Platform.UI;

public enum TextVAlign { Top, Middle, Bottom }
