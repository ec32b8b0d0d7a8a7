/*
 * Base for provider credentials; AuthService sends Provider with the token.
 */
namespace Playbox.Platform.Cloud;

public abstract record Credential(string Provider);
