/*
 * Shows a message set through SetText and closes when its button is pressed.
 */
using Playbox.Platform;

namespace Velmora;

public sealed class AlertPopup : Popup
{
    public Label? Text;

    public void SetText(string text)
    {
        if (Text != null) Text.Text = text;
    }

    public void OnCloseButtonPressed() => Close();
}
