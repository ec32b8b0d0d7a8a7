/*
 * Receives scrolling as a bare amount, without a PointerEvent or position.
 */
namespace Playbox.Platform.UI;

public interface IScrollHandler { void OnScroll(float delta); }
