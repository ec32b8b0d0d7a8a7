/*
 * Receives the pointer event for the end of a drag.
 */
namespace Playbox.Platform.UI;

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
