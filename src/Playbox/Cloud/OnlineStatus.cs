namespace Playbox.Cloud;

/// <summary>Shows on the play-online control whether the player is online.</summary>
public sealed class OnlineStatus : Component
{
    public Label? label;

    protected override void Update()
    {
        var cloud = FirebaseRequestManager.Instance;
        if (label == null || cloud == null) return;
        bool online = cloud.HasInitialized || cloud.firebaseUser != null;
        label.Text = online ? "You are online" : "Play online";
        var b = SceneObject.GetComponent<Button>();
        if (b != null) b.Interactable = !cloud.HasInitialized;
    }
}
