/*
 * Checks that a score upload the service could not take is remembered in the preferences and sent
 * again once a session is ready. The first test runs it end to end with two servers and two app
 * runs that share their data folders. The other two step PendingScoreUpload directly: Failed and
 * Landed report how an upload went, and Step brings the stored mark up to date and returns true
 * when the upload should be sent.
 */
using Playbox.Cloud;
using Playbox.Server;
using Xunit;

namespace Playbox.Tests;

public sealed class PendingScoreTests
{
    /// <summary>The service goes away in the middle of a game; the upload that failed lands at the next start.</summary>
    [Fact]
    public async Task A_score_upload_the_service_missed_is_kept_and_sent_at_the_next_start()
    {
        // Both folders outlive the first server and the first app. The player's document and the
        // app's session and preferences are thus still there for the second start.
        using var serviceData = new TempDir();
        using var appData = new TempDir();
        ServerOptions Options() => new() { ContentRoot = ServiceFixture.ContentDir, DataDir = serviceData.Path, RateLimitPermits = 100000, ScoreFields = ServiceFixture.TableScoreFields };

        var first = await PlayboxServer.StartAsync(Options());
        string id;
        using (var app = new TestApp(first.BaseAddress, appData.Path))
        {
            app.Host.WaitScene("MainScene");
            app.Host.Frames(2);
            app.Host.Click("IntroContinueButton");
            app.Host.Click("ProfileButton");
            app.Host.Click("Profile/PlaceholderProfile/Card/Body/PlayOnlineButton");
            var cloud = FirebaseRequestManager.Instance!;
            // The sign-in write must be confirmed before the server stops, so that the player has
            // a document and the one failure counted later belongs to the score upload.
            app.Host.WaitUntil(() => cloud.WritesConfirmed == 1, "the player document");
            id = cloud.userID!;

            await first.StopAsync();
            app.Engine.Prefs.SetInt("MemoryHighScore", 1500);
            cloud.SaveScoreDataFirestore();
            app.Host.WaitUntil(() => cloud.WritesFailed == 1, "the failed upload");
            // The failure is counted before the mark reaches the preferences, so a few frames run
            // before it is read.
            app.Host.Frames(2);
            Assert.Equal(1, app.Engine.Prefs.GetInt(PendingScoreUpload.Key));
        }

        // The next start, at another address: the session is restored and the kept upload goes out by itself.
        await using var second = await PlayboxServer.StartAsync(Options());
        using (var app = new TestApp(second.BaseAddress, appData.Path))
        {
            app.Host.WaitScene("MainScene");
            var cloud = FirebaseRequestManager.Instance!;
            // This app run counts its writes from zero and the test asks for no save, so the one
            // confirmed write is the resent upload.
            app.Host.WaitUntil(() => cloud.WritesConfirmed == 1, "the resent upload");
            app.Host.Frames(2);
            Assert.False(app.Engine.Prefs.HasKey(PendingScoreUpload.Key));
            Assert.True(app.Engine.Log.Contains("Sending the scores a failed upload left behind."));
        }
        var doc = Sync.Wait(second.Store.GetDocumentAsync("UsersTable", id));
        Assert.Equal(1500L, doc!.Fields["MemoryHighScore"]);
    }

    /// <summary>
    /// Failed only reports the status; the next Step stores the mark, even with no session ready.
    /// Landed works the same way: the key goes with the Step that follows it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]    // unreachable or timed out
    [InlineData(503, true)]
    [InlineData(429, true)]
    [InlineData(403, false)] // refused: sending again would be refused again
    [InlineData(400, false)]
    public void Only_uploads_the_service_could_not_take_are_kept(int status, bool kept)
    {
        using var dir = new TempDir();
        var prefs = new Preferences(Path.Combine(dir.Path, "prefs.json"), new Log { WriteToConsole = false });
        var pending = new PendingScoreUpload();
        pending.Failed(status);
        Assert.False(pending.Step(prefs, sessionReady: false));
        Assert.Equal(kept ? 1 : 0, prefs.GetInt(PendingScoreUpload.Key));
        Assert.Equal(kept, pending.Step(prefs, sessionReady: true));
        Assert.False(pending.Step(prefs, sessionReady: true)); // once per run
        pending.Landed();
        pending.Step(prefs, sessionReady: true);
        Assert.False(prefs.HasKey(PendingScoreUpload.Key));
    }

    /// <summary>
    /// The first Step sees an open session before anything has failed. A later failure is stored,
    /// but Step keeps returning false until it has seen the session gone and back, so a failing
    /// service is not asked again on every step.
    /// </summary>
    [Fact]
    public void An_upload_that_fails_in_an_open_session_waits_for_the_session_to_come_back()
    {
        using var dir = new TempDir();
        var prefs = new Preferences(Path.Combine(dir.Path, "prefs.json"), new Log { WriteToConsole = false });
        var pending = new PendingScoreUpload();
        Assert.False(pending.Step(prefs, sessionReady: true));
        pending.Failed(0);
        Assert.False(pending.Step(prefs, sessionReady: true));
        Assert.False(pending.Step(prefs, sessionReady: true));
        Assert.Equal(1, prefs.GetInt(PendingScoreUpload.Key));
        // Signed out and in again: the session is back, and the kept upload goes once.
        Assert.False(pending.Step(prefs, sessionReady: false));
        Assert.True(pending.Step(prefs, sessionReady: true));
        Assert.False(pending.Step(prefs, sessionReady: true));
    }
}
