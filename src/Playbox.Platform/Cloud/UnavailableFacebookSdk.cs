namespace Playbox.Platform.Cloud;

/// <summary>The desktop has no Facebook SDK: initialising completes without it being initialised.</summary>
public sealed class UnavailableFacebookSdk : IFacebookSdk
{
    public bool IsInitialized => false;
    public bool IsLoggedIn => false;
    public AccessToken? CurrentAccessToken => null;
    public void Init(Action onInitComplete) => onInitComplete();
    public void ActivateApp() { }
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback) =>
        callback(new LoginResult(false, "Facebook login is not available on this platform"));
}
