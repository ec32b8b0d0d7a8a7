/*
 * Contracts for Facebook login and Play Games sign-in, each with a fallback for platforms that
 * lack the service. Engine starts with both fallbacks in its Facebook and PlayGames properties,
 * and another implementation can be assigned there. Outcomes arrive through callbacks, which the
 * fallbacks invoke before returning, so calling code continues on the desktop too and takes its
 * failure path.
 */
namespace Playbox.Platform.Cloud;

public sealed class AccessToken(string tokenString, string userId, IReadOnlyList<string> permissions)
{
    public string TokenString { get; } = tokenString;
    public string UserId { get; } = userId;
    public IReadOnlyList<string> Permissions { get; } = permissions;
}

public sealed class LoginResult(bool cancelled, string? error)
{
    public bool Cancelled { get; } = cancelled;
    public string? Error { get; } = error;
}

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

public enum PlayGamesRequest { ServerAuthCode, IdToken }

/// <summary>The Play Games sign-in layer.</summary>
public interface IPlayGamesPlatform
{
    void Configure(PlayGamesRequest request, bool forceRefresh);
    void Initialize();
    void Activate();
    void Authenticate(Action<bool> callback);
    string? GetServerAuthCode();
    string? GetIdToken();
}

/// <summary>The desktop has no Facebook SDK: initialising completes without it being initialised.</summary>
public sealed class UnavailableFacebookSdk : IFacebookSdk
{
    public bool IsInitialized => false;
    public bool IsLoggedIn => false;
    public AccessToken? CurrentAccessToken => null;
    /// <summary>
    /// The callback runs inside this call while IsInitialized is still false, so a caller has to
    /// test that property rather than take the callback as success.
    /// </summary>
    public void Init(Action onInitComplete) => onInitComplete();
    public void ActivateApp() { }
    /// <summary>
    /// Answers at once with Cancelled false and an error text, so a caller can tell an unavailable
    /// login from one the player cancelled.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback) =>
        callback(new LoginResult(false, "Facebook login is not available on this platform"));
}

/// <summary>The desktop has no Play Games: authentication always fails.</summary>
public sealed class UnavailablePlayGames : IPlayGamesPlatform
{
    public void Configure(PlayGamesRequest request, bool forceRefresh) { }
    public void Initialize() { }
    public void Activate() { }
    public void Authenticate(Action<bool> callback) => callback(false);
    /// <summary>
    /// Null matches the failed authentication: no code exists, whatever Configure requested.
    /// </summary>
    public string? GetServerAuthCode() => null;
    public string? GetIdToken() => null;
}
