/*
 * Receives the pointer event for the start of a drag.
 */
namespace Playbox.Platform.UI;

public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
