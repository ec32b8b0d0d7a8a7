namespace Playbox.Platform.UI;

/// <summary>Takes part in hit testing.</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }
}
