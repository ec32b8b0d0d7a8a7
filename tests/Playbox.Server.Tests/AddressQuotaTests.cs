/*
 * Checks the per-address limits on analytics events and anonymous sign-ups, and the row budget of
 * the analytics table. Each test starts its own server with limits set low enough to reach, drives
 * it over HTTP, then compares the statuses with the rows counted by SQL. The tests live in an
 * abstract class, and the two sealed classes at the end run them once on each store.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>What one address may cost the service, however many free accounts it makes; a trusted proxy says whose address.</summary>
public abstract class AddressQuotaTests
{
    protected abstract StoreKind Store { get; }

    /// <summary>
    /// Events(2, "b0e") names its events b0e0 and b0e1, so a prefix can later pick out one batch in
    /// SQL.
    /// </summary>
    private static string Events(int count, string prefix = "e") =>
        "{\"events\":[" + string.Join(",", Enumerable.Range(0, count).Select(i => $"{{\"name\":\"{prefix}{i}\"}}")) + "]}";

    [SkippableFact]
    public async Task Three_hundred_anonymous_accounts_from_one_address_stay_inside_its_analytics_quota()
    {
        const int addressQuota = 3000;
        await using var s = await TestServer.StartAsync(o =>
        {
            // Far above the number of requests sent here, so the refusals below come from the
            // event quota and not from the request rate.
            o.RateLimitPermits = 100_000;
            o.AnalyticsEventsPerAddressPerHour = addressQuota;
        }, store: Store);
        var players = await Task.WhenAll(Enumerable.Range(0, 300).Select(_ => s.SignInAsync()));

        // Sent at once: 300 batches of 50 offer 15,000 events against a quota of 3,000, so the
        // count must also hold under concurrent requests.
        var statuses = await Task.WhenAll(players.Select(p => s.SendAsync(HttpMethod.Post, "v1/analytics/events", p.Token, Events(50))));
        // 3000 / 50 = 60 batches fit. The batch size divides the quota, so accepted batches use it
        // up exactly.
        Assert.Equal(addressQuota / 50, statuses.Count(r => r.Status == 202));
        Assert.All(statuses.Where(r => r.Status != 202), r => Assert.Equal(429, r.Status));
        Assert.Equal(addressQuota, s.Scalar("SELECT count(*) FROM events"));

        // Signed out, the address pays from the same allowance.
        Assert.Equal(429, (await s.SendAsync(HttpMethod.Post, "v1/analytics/events", null, Events(1))).Status);
    }

    [SkippableFact]
    public async Task Anonymous_sign_ups_from_one_address_get_a_burst_then_a_steady_rate_and_other_addresses_their_own()
    {
        await using var s = await TestServer.StartAsync(o =>
        {
            o.AnonymousSignupBurst = 5;
            o.AnonymousSignupsPerHour = 3600; // one a second after the burst
            // The test's client connects from loopback, so its X-Forwarded-For header is believed.
            // Without the header, loopback itself is the address that pays.
            o.TrustedProxies.Add(IPAddress.Loopback);
        }, store: Store);

        for (var i = 0; i < 5; i++)
            Assert.Equal(200, (int)(await SignUp(s, null)).StatusCode);
        using (var refused = await SignUp(s, null))
        {
            Assert.Equal(429, (int)refused.StatusCode);
            // A missing Retry-After becomes zero, which is outside the range and fails.
            Assert.InRange(refused.Headers.RetryAfter?.Delta ?? TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2));
        }
        // The refused sign-up left no row behind.
        Assert.Equal(5, s.Scalar("SELECT count(*) FROM players"));

        // Behind the trusted proxy, each player's own address counts.
        Assert.Equal(200, (int)(await SignUp(s, "203.0.113.7")).StatusCode);

        // Polls until the allowance refills. At one sign-up a second this should take a few tries,
        // and the deadline leaves room for a slow machine.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            using var again = await SignUp(s, null);
            if (again.StatusCode == HttpStatusCode.OK)
                break;
            Assert.True(DateTime.UtcNow < deadline, "no sign-up taken again at the steady rate");
            await Task.Delay(200);
        }
    }

    [SkippableFact]
    public async Task The_analytics_tables_keep_within_their_row_budget_trimming_the_oldest()
    {
        await using var s = await TestServer.StartAsync(o =>
        {
            o.AnalyticsMaxRows = 50;
            // Short, so that trimming happens within the test.
            o.PurgeInterval = TimeSpan.FromMilliseconds(100);
        }, store: Store);
        var p = await s.SignInAsync();
        // All three batches are accepted, 120 events against a budget of 50: the budget is kept by
        // later trimming, not by refusing events.
        for (var batch = 0; batch < 3; batch++)
            Assert.Equal(202, (await s.SendAsync(HttpMethod.Post, "v1/analytics/events", p.Token, Events(40, $"b{batch}e"))).Status);

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (s.Scalar("SELECT count(*) FROM events") > 50)
        {
            Assert.True(DateTime.UtcNow < deadline, "the events were not trimmed to the budget");
            await Task.Delay(100);
        }
        // The loop also ends when too many rows are gone, so the exact count is checked here.
        Assert.Equal(50, s.Scalar("SELECT count(*) FROM events"));
        // The newest stay: the last batch whole, and the end of the one before.
        Assert.Equal(40, s.Scalar("SELECT count(*) FROM events WHERE name LIKE 'b2e%'"));
        // Of the 50 rows kept, 40 are from the last batch and 10 from the middle one, which leaves
        // none for the first.
        Assert.Equal(0, s.Scalar("SELECT count(*) FROM events WHERE name LIKE 'b0e%'"));
    }

    /// <summary>
    /// Sends one anonymous sign-up; with null no header is added, and the connecting address
    /// counts.
    /// </summary>
    private static Task<HttpResponseMessage> SignUp(TestServer s, string? forwardedFor)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "v1/auth/anonymous");
        if (forwardedFor is not null)
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        return s.Http.SendAsync(request);
    }
}

public sealed class AddressQuotaOnSqlite : AddressQuotaTests
{
    protected override StoreKind Store => StoreKind.Sqlite;
}

public sealed class AddressQuotaOnPostgres : AddressQuotaTests
{
    protected override StoreKind Store => StoreKind.Postgres;
}
