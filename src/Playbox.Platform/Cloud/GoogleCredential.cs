/*
 * Google sign-in credential; AuthService sends IdToken, not AccessToken.
 */
namespace Playbox.Platform.Cloud;

public sealed record GoogleCredential(string IdToken, string? AccessToken) : Credential("google");
