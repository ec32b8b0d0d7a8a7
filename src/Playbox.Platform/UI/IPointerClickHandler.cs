/*
 * Receives clicks; Button presses, Toggle flips and TextInput takes focus.
 */
namespace Playbox.Platform.UI;

public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
