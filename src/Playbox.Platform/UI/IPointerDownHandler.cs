/*
 * Receives pointer presses; Selectable starts its press feedback here.
 */
namespace Playbox.Platform.UI;

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
