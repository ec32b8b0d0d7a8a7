/*
 * Receives pointer releases; Selectable ends its press feedback here.
 */
namespace Playbox.Platform.UI;

public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
