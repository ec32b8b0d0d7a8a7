/*
 * Receives the pointer's departure; Selectable drops both hover and press.
 */
namespace Playbox.Platform.UI;

public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
