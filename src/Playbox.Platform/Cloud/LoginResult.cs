/*
 * Tells a login callback about cancellation and any error text.
 */
namespace Playbox.Platform.Cloud;

public sealed class LoginResult(bool cancelled, string? error)
{
    public bool Cancelled { get; } = cancelled;
    public string? Error { get; } = error;
}
