namespace Playbox.Platform.UI;

/// <summary>Fades a subtree and can stop it from taking input (touch-blocking group).</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
