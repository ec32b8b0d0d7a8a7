namespace Playbox.Platform.Cloud;

/// <summary>A cloud failure carried by a task: the service's status (0 when unreachable) and its reason, never a token.</summary>
public sealed class CloudException(int status, string reason, bool cancelled = false) : Exception(reason)
{
    public int Status { get; } = status;
    public string Reason { get; } = reason;
    public bool Cancelled { get; } = cancelled;
}
