/*
 * Runs the same checks of the server's statistics fields against both stores. The abstract class
 * holds the tests and two small sealed subclasses pick the store, so xUnit runs each inherited
 * test once per subclass. A test starts its own TestServer, signs in a player and writes to that
 * player's UsersTable document over HTTP. It then compares status codes and the returned text with
 * what the Entry and Fields helpers built.
 */
using System.Text.Json;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>The statistics fields of a player document: bounds, counts that only go down with a newer reset generation, replacing writes.</summary>
public abstract class StatisticsFieldsTests
{
    protected abstract StoreKind Store { get; }

    /// <summary>
    /// Both names carry sixteen letters or digits after "Stats_". The refused rows below show that
    /// five characters, or a hyphen among sixteen, make the field unknown.
    /// </summary>
    private const string DeviceA = "Stats_aaaaaaaa11111111", DeviceB = "Stats_bbbbbbbb22222222";

    /// <summary>An entry with one game's Easy counts: played, won, time-outs, and a streak of the wins.</summary>
    private static string Entry(int generation, int played, int won = 0, int timeOuts = 0, int hints = 0) =>
        "{\"g\":" + generation + ",\"games\":{\"Memory\":{\"1\":[" +
        string.Join(",", new[] { played, won, timeOuts, 0, 0, won * 100, won * 100, won > 0 ? 9000 : 0, won, won, hints, played }) +
        "],\"last\":[[5,1,100]]}}}";

    /// <summary>
    /// Values serialise by their runtime type, so an int becomes a JSON number while an Entry stays
    /// a string that itself contains JSON. A repeated name throws in ToDictionary.
    /// </summary>
    private static string Fields(params (string Name, object Value)[] fields) =>
        JsonSerializer.Serialize(new { fields = fields.ToDictionary(f => f.Name, f => f.Value) });

    /// <summary>
    /// Each row is a field, a bad value and a fragment of the expected reason. The values sit just
    /// past a rule: [1,2] has a second count above the first, the streak row has 2 where only 1 was
    /// won, and 21 triples exceed 20 by one.
    /// </summary>
    public static TheoryData<string, object, string> Refused => new()
    {
        { "StatsGeneration", -1, "StatsGeneration must be a whole number" },
        { "StatsGeneration", "1", "StatsGeneration must be a whole number" },
        { DeviceA, 5, "must be a string" },
        { DeviceA, "{not json", "not valid JSON" },
        { DeviceA, """{"games":{}}""", "generation" },
        { DeviceA, """{"g":0,"games":{"Memory":{"1":[-1]}}}""", "whole numbers" },
        { DeviceA, """{"g":0,"games":{"Memory":{"1":[1,2]}}}""", "more than the games played" },
        { DeviceA, """{"g":0,"games":{"Memory":{"1":[3,1,0,0,0,0,0,0,2,2]}}}""", "streak" },
        { DeviceA, """{"g":0,"games":{"Memory":{"4":[1]}}}""", "difficulties" },
        { DeviceA, """{"g":0,"games":{"Mem/ory":{}}}""", "game name" },
        { DeviceA, """{"g":0,"games":{"Memory":{"last":[[1,5,3]]}}}""", "triples" },
        { DeviceA, "{\"g\":0,\"games\":{\"Memory\":{\"last\":[" + string.Join(",", Enumerable.Repeat("[1,1,1]", 21)) + "]}}}", "at most 20" },
        { DeviceA, "{\"g\":0,\"games\":{},\"pad\":\"" + new string('x', 17000) + "\"}", "at most 16384" },
        { "Stats_short", Entry(0, 1), "unknown field" },
        { "Stats_aaaaaaaa-1111111", Entry(0, 1), "unknown field" },
    };

    /// <summary>
    /// Skippable because starting the PostgreSQL store calls Skip.If when no test server is
    /// configured; a plain Theory would report that as a failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public async Task Out_of_bounds_statistics_are_refused_with_the_reason(string field, object value, string reason)
    {
        await using var s = await TestServer.StartAsync(store: Store);
        var p = await s.SignInAsync();
        var (status, body) = await s.SendAsync(HttpMethod.Put, $"v1/documents/UsersTable/{p.Id}", p.Token, Fields((field, value)));
        Assert.Equal(400, status);
        // The search runs over raw JSON, so a fragment must not contain characters that JSON
        // escapes.
        Assert.Contains(reason, body.GetRawText(), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task Counts_go_down_only_with_a_newer_reset_generation()
    {
        await using var s = await TestServer.StartAsync(store: Store);
        var p = await s.SignInAsync();
        var path = $"v1/documents/UsersTable/{p.Id}";
        // Returns the fields from the PATCH response itself, so the assertions below check what
        // the write answered, not a later read.
        async Task<JsonElement> Patch(params (string, object)[] f)
        {
            var (status, doc) = await s.SendAsync(HttpMethod.Patch, path, p.Token, Fields(f));
            Assert.Equal(200, status);
            return doc.GetProperty("fields");
        }
        // Entry(0, 5, 3) puts [5,3,0,0,0,300,300,9000,3,3,0,5] under "1", the baseline for the
        // steps that follow. Their order matters, as each builds on the state left by the last.
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Put, path, p.Token, Fields(("TotalScore", 1), ("StatsGeneration", 0), (DeviceA, Entry(0, 5, 3))))).Status);

        // A late upload from before: the stored counts stay, the scores beside it still land.
        var doc = await Patch(("TotalScore", 2), (DeviceA, Entry(0, 4, 3)));
        // 4 played is below the stored 5 in the same generation, so the old text comes back whole,
        // though the request still got 200.
        Assert.Equal(Entry(0, 5, 3), doc.GetProperty(DeviceA).GetString());
        Assert.Equal(2, doc.GetProperty("TotalScore").GetInt64());
        // Counts that went on are taken.
        doc = await Patch((DeviceA, Entry(0, 6, 4, 1, 2)));
        Assert.Equal(Entry(0, 6, 4, 1, 2), doc.GetProperty(DeviceA).GetString());
        // A reset: generation 1 brings the counts back to nothing.
        doc = await Patch(("StatsGeneration", 1), (DeviceA, Entry(1, 0)));
        Assert.Equal(Entry(1, 0), doc.GetProperty(DeviceA).GetString());
        Assert.Equal(1, doc.GetProperty("StatsGeneration").GetInt64());
        // The next upload of a device that has not heard of the reset does not undo it.
        doc = await Patch(("StatsGeneration", 0), (DeviceA, Entry(0, 9, 9)));
        // Generation decides before size: 9 played in generation 0 loses to 0 played in generation
        // 1.
        Assert.Equal(Entry(1, 0), doc.GetProperty(DeviceA).GetString());
        Assert.Equal(1, doc.GetProperty("StatsGeneration").GetInt64());
    }

    [SkippableFact]
    public async Task A_replacing_write_keeps_the_statistics_it_does_not_name()
    {
        await using var s = await TestServer.StartAsync(store: Store);
        var p = await s.SignInAsync();
        var path = $"v1/documents/UsersTable/{p.Id}";
        await s.SendAsync(HttpMethod.Put, path, p.Token, Fields(("Nickname", "A"), ("StatsGeneration", 2), (DeviceA, Entry(2, 3, 1)), (DeviceB, Entry(2, 1))));
        // Another device's first write of a run names only its own entry and a stale generation.
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Put, path, p.Token, Fields(("Nickname", "B"), ("StatsGeneration", 1), (DeviceB, Entry(2, 2, 1))))).Status);
        // Read back with a GET, so this covers what was stored after the PUT.
        var (_, doc) = await s.SendAsync(HttpMethod.Get, path, p.Token);
        var f = doc.GetProperty("fields");
        Assert.Equal("B", f.GetProperty("Nickname").GetString());
        // The stale 1 in the second PUT does not lower the stored 2.
        Assert.Equal(2, f.GetProperty("StatsGeneration").GetInt64());
        // The second PUT left this device out, yet its entry must survive, while a plain field
        // such as Nickname is replaced.
        Assert.Equal(Entry(2, 3, 1), f.GetProperty(DeviceA).GetString());
        Assert.Equal(Entry(2, 2, 1), f.GetProperty(DeviceB).GetString());
    }

    [SkippableFact]
    public async Task One_document_holds_at_most_32_devices()
    {
        await using var s = await TestServer.StartAsync(store: Store);
        var p = await s.SignInAsync();
        var path = $"v1/documents/UsersTable/{p.Id}";
        var devices = Enumerable.Range(0, 32).Select(i => ($"Stats_device{i:D4}", (object)Entry(0, 1))).ToArray();
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Put, path, p.Token, Fields(devices))).Status);
        // The request names a single device, so the limit has to count those already stored: 32
        // plus this one makes 33.
        var (status, body) = await s.SendAsync(HttpMethod.Patch, path, p.Token, Fields(("Stats_device9999", Entry(0, 1))));
        Assert.Equal(400, status);
        Assert.Contains("at most 32 devices", body.GetRawText(), StringComparison.Ordinal);
        // A device already there still writes.
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Patch, path, p.Token, Fields(("Stats_device0003", Entry(0, 2))))).Status);
    }
}

public sealed class StatisticsFieldsOnSqlite : StatisticsFieldsTests
{
    protected override StoreKind Store => StoreKind.Sqlite;
}

/// <summary>
/// Needs PLAYBOX_TEST_POSTGRES. Without it these tests are skipped, or fail when the CI variable is
/// set.
/// </summary>
public sealed class StatisticsFieldsOnPostgres : StatisticsFieldsTests
{
    protected override StoreKind Store => StoreKind.Postgres;
}
