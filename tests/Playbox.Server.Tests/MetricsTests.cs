/*
 * Scrapes the metrics of a running test server and checks their size, who may read them and how
 * requests are counted. Start turns metrics on with a known token, and Scrape fetches the text
 * with an optional token, forwarded address and listener. Pipeline drives the load test over raw
 * sockets. The counting tests depend on order: the requests are sent first and scraped afterwards,
 * on a server of their own, so exact totals can be expected.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>"/metrics": a fixed set of series whatever the requests, and only for this host or the scraper's token.</summary>
public class MetricsTests
{
    private const string Token = "scrape-me-7c1f";

    private static Task<TestServer> Start(Action<ServerOptions>? configure = null) => TestServer.StartAsync(o =>
    {
        o.Metrics = true;
        o.MetricsToken = Token;
        // Runs last, so a test can override the settings above.
        configure?.Invoke(o);
    });

    [Fact]
    public async Task Forty_three_thousand_made_up_methods_leave_the_scrape_under_64_KB()
    {
        await using var s = await Start();
        // 43,000 / 8 is 5,375 requests on each connection, with no remainder.
        const int connections = 8, perConnection = 43_000 / connections;
        // Seeded, so each run sends the same method names.
        var random = new Random(28);
        var methods = Enumerable.Range(0, connections).Select(_ => Enumerable.Range(0, perConnection)
            .Select(_ => string.Concat(Enumerable.Range(0, 10).Select(_ => (char)('A' + random.Next(26))))).ToArray()).ToArray();
        var answered = await Task.WhenAll(methods.Select(batch => Pipeline(s, batch)));
        // Each request must be answered, or the size check below would prove less than it says.
        // The subtraction allows for a connection count that does not divide evenly.
        Assert.Equal(43_000 - 43_000 % connections, answered.Sum());

        var (status, text) = await Scrape(s, null);
        Assert.Equal(200, status);
        // The names alone come to 43,000 * 10 letters, 430,000 characters, so one series per
        // method could not fit.
        Assert.True(text.Length < 64 * 1024, $"the scrape is {text.Length} bytes");
        Assert.Contains("method=\"other\"", text, StringComparison.Ordinal);
        // The first made-up name stands as a sample; its requests belong under "other".
        Assert.DoesNotContain(methods[0][0], text, StringComparison.Ordinal);
        // (?m) lets ^ and $ match at each line, so the pattern has to cover a whole metric line.
        Assert.Matches(@"(?m)^playbox_connections_open \d+$", text);
        Assert.Matches(@"(?m)^playbox_connections_max\{cap=""total""\} \d+$", text);
        Assert.Matches(@"(?m)^playbox_write_queue\{queue=""writes""\} 0$", text);
    }

    /// <summary>Sends every request on one connection without waiting, then counts the answers.</summary>
    private static async Task<int> Pipeline(TestServer s, string[] methods)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(s.BaseUri.Host, s.BaseUri.Port);
        await using var stream = tcp.GetStream();
        var requests = new StringBuilder();
        // Only the last request asks the server to close. Without that the connection would stay
        // open and ReadToEndAsync would not return.
        for (var i = 0; i < methods.Length; i++)
            requests.Append(methods[i]).Append(" /v1/x HTTP/1.1\r\nHost: x\r\n").Append(i == methods.Length - 1 ? "Connection: close\r\n" : "").Append("\r\n");
        // Not awaited before reading: if the answers were left unread, the buffers in both
        // directions could fill and both sides would wait for each other.
        var sending = stream.WriteAsync(Encoding.ASCII.GetBytes(requests.ToString())).AsTask();
        // Splitting gives one piece more than there are status lines, so three answers make four
        // pieces and the count is 3.
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // Bodies end without a line break: count the status lines wherever they start.
        var answers = (await reader.ReadToEndAsync()).Split("HTTP/1.1 ").Length - 1;
        await sending;
        return answers;
    }

    /// <summary>
    /// The connection itself comes from loopback in each case, so the outcome rests on the
    /// forwarded address, the trust setting and the token. A forwarded header is refused without a
    /// token even when the proxy is not trusted. The wrong token differs from the right one only in
    /// its last character.
    /// </summary>
    [Theory]
    [InlineData("loopback", null, null, false, 200)]
    [InlineData("relayed by a proxy on this host that is not trusted", "203.0.113.9", null, false, 403)]
    [InlineData("another host through a trusted proxy", "203.0.113.9", null, true, 403)]
    [InlineData("another host with the token", "203.0.113.9", Token, true, 200)]
    [InlineData("another host with a wrong token", "203.0.113.9", "scrape-me-7c1e", true, 403)]
    public async Task Only_this_host_or_the_token_reads_the_metrics(string who, string? forwardedFor, string? token, bool trustLoopback, int expected)
    {
        await using var s = await Start(o =>
        {
            if (trustLoopback)
                o.TrustedProxies.Add(IPAddress.Loopback);
        });
        var (status, _) = await Scrape(s, token, forwardedFor);
        // Not Assert.Equal, so that the failure message can name the case.
        Assert.True(expected == status, $"{who}: expected {expected}, got {status}");
    }

    private static async Task<(int Status, string Text)> Scrape(TestServer s, string? token, string? forwardedFor = null, string? baseAddress = null)
    {
        // The address is absolute and so replaces the client's own base address, which lets one
        // client reach either listener. Null means the main one.
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(new Uri(baseAddress ?? s.Server.BaseAddress), "metrics"));
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (forwardedFor is not null)
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await s.Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>The liveness checks answer before routing: still counted under their routes, with the same answer on both listeners.</summary>
    [Fact]
    public async Task Health_checks_answered_before_routing_are_counted_under_their_routes()
    {
        // Port 0 lets the system pick a free port; ManagementAddress then tells which.
        await using var s = await Start(o => o.ManagementUrls = "http://127.0.0.1:0");
        foreach (var address in new[] { s.Server.BaseAddress, s.Server.ManagementAddress! })
            foreach (var path in new[] { "health", "health/live", "health", "health?probe=1" })
            {
                using var answer = await s.Http.GetAsync(new Uri(new Uri(address), path));
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
                Assert.Equal("application/json; charset=utf-8", answer.Content.Headers.ContentType?.ToString());
                Assert.Equal("{\"status\":\"ok\"}", await answer.Content.ReadAsStringAsync());
            }
        // A refused method is counted too, in a series of its own, and does not add to the GET
        // totals below.
        using var post = await s.Http.PostAsync("health", null);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);

        var (_, text) = await Scrape(s, null);
        // Three of the four paths are /health, since the query string is not part of the route: 3
        // on each of 2 listeners gives 6. The single /health/live gives 2.
        Assert.Matches(@"(?m)^playbox_http_requests_total\{route=""/health"",method=""GET"",status=""200""\} 6$", text);
        Assert.Matches(@"(?m)^playbox_http_requests_total\{route=""/health/live"",method=""GET"",status=""200""\} 2$", text);
        Assert.Matches(@"(?m)^playbox_http_request_duration_seconds_count\{route=""/health"",method=""GET"",status=""200""\} 6$", text);
        Assert.Matches(@"(?m)^playbox_http_requests_total\{route=""/health"",method=""POST"",status=""405""\} 1$", text);
    }

    [Fact]
    public async Task The_management_port_serves_health_and_metrics_only()
    {
        await using var s = await Start(o => o.ManagementUrls = "http://127.0.0.1:0");
        var management = s.Server.ManagementAddress!;
        Assert.NotEqual(s.Server.BaseAddress, management);
        // Read over loopback without a token, as on the main listener.
        Assert.Equal(200, (await Scrape(s, null, baseAddress: management)).Status);
        using var health = await s.Http.GetAsync(new Uri(new Uri(management), "health/ready"));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        // Asked on both ports: the 200 from the main one shows that the route exists, so the 404
        // here comes from the management port not serving it.
        using var other = await s.Http.GetAsync(new Uri(new Uri(management), "v1/rankings/TotalScore"));
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
        using var onMain = await s.Http.GetAsync("v1/rankings/TotalScore");
        Assert.Equal(HttpStatusCode.OK, onMain.StatusCode);
    }
}
