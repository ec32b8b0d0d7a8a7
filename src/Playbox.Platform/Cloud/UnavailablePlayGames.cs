namespace Playbox.Platform.Cloud;

/// <summary>The desktop has no Play Games: authentication always fails.</summary>
public sealed class UnavailablePlayGames : IPlayGamesPlatform
{
    public void Configure(PlayGamesRequest request, bool forceRefresh) { }
    public void Initialize() { }
    public void Activate() { }
    public void Authenticate(Action<bool> callback) => callback(false);
    public string? GetServerAuthCode() => null;
    public string? GetIdToken() => null;
}
