using Playbox.Scenes;
using Playbox.Shell;

namespace Velmora;

/// <summary>Escape on a trivia menu: closes the top popup, else goes back.</summary>
public sealed class TriviaBackKey : Component
{
    public BaseScreen? screen;
    public Action? back;

    protected override void Update()
    {
        if (!Input.GetButtonDown("Cancel")) return;
        if (screen?.TopPopup is { } popup)
        {
            if (!popup.IsClosing) popup.Close();
            return;
        }
        back?.Invoke();
    }
}
