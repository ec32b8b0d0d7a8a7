/*
 * Receives pointer events during a drag; Slider follows the position with it.
 */
namespace Playbox.Platform.UI;

public interface IDragHandler { void OnDrag(PointerEvent e); }
