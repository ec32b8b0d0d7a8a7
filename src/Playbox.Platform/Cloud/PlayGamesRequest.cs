/*
 * Names the value requested through IPlayGamesPlatform.Configure: auth code or id token.
 */
namespace Playbox.Platform.Cloud;

public enum PlayGamesRequest { ServerAuthCode, IdToken }
