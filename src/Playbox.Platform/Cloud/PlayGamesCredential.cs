/*
 * Play Games sign-in credential; AuthService sends ServerAuthCode as the token.
 */
namespace Playbox.Platform.Cloud;

public sealed record PlayGamesCredential(string ServerAuthCode) : Credential("playgames");
