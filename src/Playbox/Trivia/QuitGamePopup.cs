/*
 * Yes loads "Home" with time scale 1; no only closes.
 */
using Playbox.Platform;

namespace Velmora;

public sealed class QuitGamePopup : Popup
{
    public void OnYesButtonPressed() => SceneTransition.Travel(Engine, "Home");

    public void OnNoButtonPressed() => Close();
}
