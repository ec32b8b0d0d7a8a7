using Playbox.Platform;
using Playbox.Sound;

namespace Velmora;

/// <summary>A question with Yes and No; Yes runs <see cref="Confirmed"/> after closing.</summary>
public sealed class ConfirmPopup : Popup
{
    public Label? Text;
    public Action? Confirmed;

    public void SetText(string text)
    {
        if (Text != null) Text.Text = text;
    }

    public void OnYesButtonPressed()
    {
        Close();
        Confirmed?.Invoke();
    }

    public void OnNoButtonPressed() => Close();
}
