using Playbox.Scenes;

namespace Playbox.Cloud;

/// <summary>
/// Shows on the play-online control whether the player is online. Once online it is a status, not a control: a flat
/// green pill, no shadow and no outline, which takes no clicks.
/// </summary>
public sealed class OnlineStatus : Component
{
    public Label? label;
    private bool? shownOnline;
    private Color buttonColor, outline, shadow;
    private float outlineWidth;

    protected override void Update()
    {
        var cloud = FirebaseRequestManager.Instance;
        if (label == null || cloud == null) return;
        bool online = cloud.IsOnline;
        label.Text = online ? "You are online" : "Play online";
        var b = SceneObject.GetComponent<Button>();
        if (b != null) b.Interactable = !cloud.HasInitialized;
        if (shownOnline == online) return;
        var img = SceneObject.GetComponent<Image>();
        if (b == null || img == null) return;
        if (shownOnline == null) (buttonColor, outline, outlineWidth, shadow) = (img.Color, img.OutlineColor, img.OutlineWidth, img.ShadowColor);
        shownOnline = online;
        b.DisabledBlend = online ? 0 : 0.8f;
        b.SetBaseColor(online ? Theme.Success.Lighten(0.75f) : buttonColor);
        img.OutlineWidth = online ? 0 : outlineWidth;
        img.OutlineColor = outline;
        img.ShadowColor = online ? Color.Clear : shadow;
        label.Color = online ? Theme.Text : Theme.SecondaryText;
    }
}
