using Playbox.Cloud;
using Playbox.Scenes;
using Playbox.Statistics;
using Playbox.Wire;
using Xunit;

namespace Playbox.Tests.Statistics;

/// <summary>One player on two devices (two data folders sharing one sign-in): counts add up, a reset reaches both.</summary>
public class TwoDevicesTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private static readonly DateTime Day = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Starts the app on a data folder, plays the given games into its statistics at the given minutes, signs in and waits for the document write.</summary>
    private TestApp Device(string dir, int minute, params (GameOutcome Outcome, int Score, float Seconds)[] games)
    {
        var app = TestApp.AtMenu(service, dir);
        var store = StatisticsStore.Of(app.Engine);
        var memory = GameTable.Of(app.Engine).BySceneName("MemoryGame")!;
        foreach (var (o, score, seconds) in games)
        {
            var at = Day.AddMinutes(minute++);
            store.Now = () => at;
            store.Record(memory, 1, o, score, seconds);
        }
        app.SignInAndLeaveIntro(signIn: true);
        app.Host.WaitUntil(() => FirebaseRequestManager.Instance!.WritesConfirmed >= 1, "the document write");
        return app;
    }

    private static StatCounts Memory(TestApp app) =>
        StatisticsStore.Of(app.Engine).Total(GameTable.Of(app.Engine).BySceneName("MemoryGame")!, 1);

    private static void Upload(TestApp app)
    {
        var cloud = FirebaseRequestManager.Instance!;
        var before = cloud.WritesConfirmed;
        cloud.SaveScoreDataFirestore();
        app.Host.WaitUntil(() => cloud.WritesConfirmed > before, "the score upload");
    }

    [Fact]
    public void Two_devices_of_one_player_add_up_and_a_reset_on_one_reaches_the_other()
    {
        using var a = new TempDir();
        using var b = new TempDir();
        string player;
        using (var app = Device(a.Path, 0, (GameOutcome.Won, 500, 40), (GameOutcome.TimeOut, 100, 0), (GameOutcome.Won, 300, 50)))
        {
            player = app.Engine.Prefs.GetString("user_id");
            Assert.Equal((3, 2, 1), (Memory(app).Played, Memory(app).Won, Memory(app).Lost));
        }
        File.Copy(Path.Combine(a.Path, "session.json"), Path.Combine(b.Path, "session.json"));

        // B signs in as the same player: its first write merges its own entry in, and it reads A's.
        using (var app = Device(b.Path, 10, (GameOutcome.Won, 700, 30), (GameOutcome.Won, 200, 60), (GameOutcome.Won, 250, 45)))
        {
            Assert.Equal(player, app.Engine.Prefs.GetString("user_id"));
            var t = Memory(app);
            Assert.Equal((6, 5, 1), (t.Played, t.Won, t.Lost));
            Assert.Equal(700, t.Best);
            Assert.Equal(30000, t.FastestMs);
            // A streak is one device's: B's three wins in a row, B having played last.
            Assert.Equal((3, 3), (t.Streak, t.LongestStreak));
            Assert.Equal(new[] { 500, 100, 300, 700, 200, 250 }, StatisticsStore.Of(app.Engine).Last(GameTable.Of(app.Engine).BySceneName("MemoryGame")!).Select(s => s.Score));
        }
        var doc = Sync.Wait(service.Server.Store.GetDocumentAsync("UsersTable", player))!;
        Assert.Equal(2, doc.Fields.Keys.Count(StatisticsEntry.IsDeviceField));

        // A again: the first sign-in of its run neither drops B's entry nor loses its own games; then it resets.
        using (var app = Device(a.Path, 20, (GameOutcome.OutOfMoves, 50, 0)))
        {
            var t = Memory(app);
            Assert.Equal((7, 5, 2), (t.Played, t.Won, t.Lost));
            StatisticsStore.Of(app.Engine).Reset();
            Assert.True(Memory(app).IsEmpty);
            Upload(app);
        }
        doc = Sync.Wait(service.Server.Store.GetDocumentAsync("UsersTable", player))!;
        Assert.Equal(1L, doc.Fields[StatisticsEntry.GenerationField]);

        // B learns of the reset at its next sign-in: its old counts go, the next game counts from nothing.
        using (var app = Device(b.Path, 30))
        {
            Assert.True(Memory(app).IsEmpty);
            Assert.Equal(1, StatisticsStore.Of(app.Engine).Generation);
            StatisticsStore.Of(app.Engine).Record(GameTable.Of(app.Engine).BySceneName("MemoryGame")!, 1, GameOutcome.Won, 90, 20);
            Upload(app);
            Assert.Equal((1, 1), (Memory(app).Played, Memory(app).Won));
        }
        using (var app = Device(a.Path, 40))
            Assert.Equal((1, 1), (Memory(app).Played, Memory(app).Won));
    }
}
