/*
 * Facebook sign-in credential; AuthService sends its AccessToken as the token.
 */
namespace Playbox.Platform.Cloud;

public sealed record FacebookCredential(string AccessToken) : Credential("facebook");
