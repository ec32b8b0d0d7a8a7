namespace Playbox.Platform.Cloud;

/// <summary>The Facebook login layer. Where the platform has no Facebook SDK, nothing initialises.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    AccessToken? CurrentAccessToken { get; }
    void Init(Action onInitComplete);
    void ActivateApp();
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback);
}
