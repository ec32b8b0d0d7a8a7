/*
 * Holds a player's id and display name, as AuthService publishes them.
 */
namespace Playbox.Platform.Cloud;

public sealed class CloudUser(string userId, string displayName)
{
    public string UserId { get; } = userId;
    public string DisplayName { get; } = displayName;
}
