/*
 * Receives the pointer's arrival; Selectable turns its hover tint on.
 */
namespace Playbox.Platform.UI;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
