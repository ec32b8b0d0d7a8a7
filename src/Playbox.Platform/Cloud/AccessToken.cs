/*
 * Carries a login's token string, user id and granted permissions as read-only values for
 * IFacebookSdk callers.
 */
namespace Playbox.Platform.Cloud;

public sealed class AccessToken(string tokenString, string userId, IReadOnlyList<string> permissions)
{
    public string TokenString { get; } = tokenString;
    public string UserId { get; } = userId;
    public IReadOnlyList<string> Permissions { get; } = permissions;
}
