/*
 * Selects which part of an Image remains when FillAmount drops: left or bottom.
 */
namespace Playbox.Platform.UI;

public enum FillMethod { None, Horizontal, Vertical }
