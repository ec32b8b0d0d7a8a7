/*
 * Abstracts Play Games sign-in: Authenticate reports success through its callback, and both
 * getters may return null.
 */
namespace Playbox.Platform.Cloud;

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
