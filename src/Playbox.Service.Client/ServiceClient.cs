/*
 * Calls the service's JSON endpoints over one shared HttpClient and turns each answer into a
 * ServiceResult. The public methods only choose a verb, a relative path, an optional body writer
 * and a parser; SendAsync does the exchange for them, from the bearer token to the sorting of
 * failures into Timeout, Network, Http and Parse. The sign-in methods pass through SignInAsync,
 * which stores the token and player id that later requests read. SubmitDailyAsync puts that player
 * id in its path, so a sign-in, or setting PlayerId, has to come before it.
 */
using System.Buffers;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Playbox.Service.Client;

/// <summary>
/// Plain HTTP client for the Playbox service. Never throws for network, time-out, HTTP or parse failures: every call
/// returns a <see cref="ServiceResult{T}"/>. Only cancellation through the caller's token throws. Thread-safe.
/// </summary>
public sealed class ServiceClient : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    /// <summary>
    /// 8,388,608 bytes; a body of exactly this size is still accepted, one byte more is not.
    /// </summary>
    public const int DefaultMaxResponseBytes = 8 * 1024 * 1024;

    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;
    private readonly int _maxResponseBytes;
    /// <summary>
    /// Volatile because a sign-in or a setter may write these while other calls read them; there is
    /// no lock, so a request uses whatever value it sees when it is built.
    /// </summary>
    private volatile string? _token;
    private volatile string? _playerId;

    public ServiceClient(Uri baseAddress, TimeSpan? timeout = null, HttpMessageHandler? handler = null, int maxResponseBytes = DefaultMaxResponseBytes)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        // A base without a trailing slash would drop its last segment when relative paths are joined.
        var text = baseAddress.OriginalString;
        // With a base path of /api, joining v1/auth/me would give /v1/auth/me; with /api/ it gives
        // /api/v1/auth/me. A relative base address throws here, not at the first request.
        BaseAddress = new Uri(text.EndsWith('/') ? text : text + "/", UriKind.Absolute);
        // A handler passed in belongs to this client from here on: Dispose disposes it too, so it
        // must not be shared with something that outlives the client.
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        _http.BaseAddress = BaseAddress;
        // The time-out covers reading the body too, which HttpClient.Timeout does not once headers have arrived.
        _http.Timeout = Timeout.InfiniteTimeSpan;
        _timeout = timeout ?? DefaultTimeout;
        _maxResponseBytes = maxResponseBytes;
    }

    public Uri BaseAddress { get; }

    /// <summary>Set by a successful sign-in; may be set by the caller too.</summary>
    public string? SessionToken { get => _token; set => _token = value; }

    public string? PlayerId { get => _playerId; set => _playerId = value; }

    public Task<ServiceResult<SignInResult>> SignInAnonymousAsync(CancellationToken ct = default) =>
        SignInAsync("v1/auth/anonymous", null, ct);

    public Task<ServiceResult<SignInResult>> RestoreAsync(string playerId, string credential, CancellationToken ct = default) =>
        SignInAsync("v1/auth/restore", w =>
        {
            w.WriteStartObject();
            w.WriteString("playerId", playerId);
            w.WriteString("credential", credential);
            w.WriteEndObject();
        }, ct);

    public Task<ServiceResult<SignInResult>> ProviderSignInAsync(string provider, string providerToken, CancellationToken ct = default) =>
        SignInAsync("v1/auth/provider/" + Uri.EscapeDataString(provider), w =>
        {
            w.WriteStartObject();
            w.WriteString("token", providerToken);
            w.WriteEndObject();
        }, ct);

    /// <summary>
    /// A null display name becomes an empty string, but a missing property makes GetProperty throw,
    /// which SendAsync turns into a Parse failure.
    /// </summary>
    public Task<ServiceResult<PlayerProfile>> MeAsync(CancellationToken ct = default) =>
        SendAsync(HttpMethod.Get, "v1/auth/me", null,
            r => new PlayerProfile(r.GetProperty("playerId").GetString()!, r.GetProperty("displayName").GetString() ?? ""), ct);

    public Task<ServiceResult<ServiceDocument>> GetDocumentAsync(string collection, string id, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Get, DocumentPath(collection, id), null, FieldJson.ReadDocument, ct);

    /// <summary>All documents of a catalogue collection, in the service's order.</summary>
    public Task<ServiceResult<IReadOnlyList<ServiceDocument>>> GetCollectionAsync(string collection, CancellationToken ct = default) =>
        SendAsync<IReadOnlyList<ServiceDocument>>(HttpMethod.Get, "v1/documents/" + Uri.EscapeDataString(collection), null,
            r => r.GetProperty("documents").EnumerateArray().Select(FieldJson.ReadDocument).ToArray(), ct);

    /// <summary>Creates or replaces the whole document.</summary>
    public Task<ServiceResult<ServiceDocument>> SetDocumentAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields,
        CancellationToken ct = default) =>
        SendAsync(HttpMethod.Put, DocumentPath(collection, id), FieldsBody(fields), FieldJson.ReadDocument, ct);

    /// <summary>Merges fields into an existing document (404 when it does not exist).</summary>
    public Task<ServiceResult<ServiceDocument>> UpdateDocumentAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields,
        CancellationToken ct = default) =>
        SendAsync(HttpMethod.Patch, DocumentPath(collection, id), FieldsBody(fields), FieldJson.ReadDocument, ct);

    public async Task<ServiceResult<IReadOnlyList<RankingEntry>>> QueryRankingAsync(string field, int limit = 50, CancellationToken ct = default)
    {
        var page = await QueryRankingPageAsync(field, limit, ct).ConfigureAwait(false);
        // Drops the caller's rank and keeps the entries; a failure keeps its kind, status and
        // text, since the two result types differ only in their value.
        return page.Ok ? ServiceResult<IReadOnlyList<RankingEntry>>.Success(page.Value!.Entries, page.Status)
            : ServiceResult<IReadOnlyList<RankingEntry>>.Failure(page.ErrorKind, page.Status, page.Error ?? "query failed");
    }

    /// <summary>The top list with the caller's own row marked and the caller's rank, when this client holds a session.</summary>
    public Task<ServiceResult<RankingPage>> QueryRankingPageAsync(string field, int limit = 50, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Get,
            "v1/rankings/" + Uri.EscapeDataString(field) + "?limit=" + limit.ToString(CultureInfo.InvariantCulture), null,
            ReadRankingPage, ct);

    /// <summary>
    /// An entry counts as the caller's own only when its "own" is literally true; absent or
    /// anything else gives false. The page's rank is null when "own" is absent or not an object,
    /// when it has no "rank", or when the number does not fit an int (3000000000 or 7.5). A rank
    /// that is not a number at all throws, and the whole page becomes a Parse failure.
    /// </summary>
    private static RankingPage ReadRankingPage(JsonElement r) => new(
        r.GetProperty("entries").EnumerateArray().Select(e => new RankingEntry(FieldJson.Read(e.GetProperty("fields")),
            e.TryGetProperty("own", out var mark) && mark.ValueKind == JsonValueKind.True)).ToArray(),
        r.TryGetProperty("own", out var own) && own.ValueKind == JsonValueKind.Object
            && own.TryGetProperty("rank", out var rank) && rank.TryGetInt32(out var n) ? n : null);

    /// <summary>A day's table of one game (named by its score field), shaped like a ranking.</summary>
    public Task<ServiceResult<RankingPage>> QueryDailyPageAsync(DateOnly day, string field, int limit = 50, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Get, DailyPath(day, field) + "?limit=" + limit.ToString(CultureInfo.InvariantCulture), null, ReadRankingPage, ct);

    /// <summary>
    /// Sends the signed-in player's first finished run of a day's daily; the service keeps the first it gets and
    /// answers later ones with that. A day too far from the service's date is refused with 422.
    /// </summary>
    public Task<ServiceResult<DailySubmission>> SubmitDailyAsync(DateOnly day, string field, long score, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Put, DailyPath(day, field) + "/" + Uri.EscapeDataString(_playerId ?? ""), w =>
        {
            w.WriteStartObject();
            w.WriteNumber("score", score);
            w.WriteEndObject();
        }, r => new DailySubmission(r.GetProperty("recorded").GetBoolean(), r.GetProperty("score").GetInt64()), ct);

    /// <summary>
    /// The invariant culture keeps the date in Gregorian form whatever the user's locale. The field
    /// is escaped so that it stays one path segment: "a/b" becomes "a%2Fb".
    /// </summary>
    private static string DailyPath(DateOnly day, string field) =>
        "v1/daily/" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "/" + Uri.EscapeDataString(field);

    /// <summary>Sends up to 100 events in one request.</summary>
    public Task<ServiceResult<bool>> SendEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Post, "v1/analytics/events", w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("events");
            // The list is written whole, with no count check or splitting, so keeping to the limit
            // is up to the caller.
            foreach (var e in events)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                if (e.Parameters is not null)
                {
                    w.WritePropertyName("parameters");
                    FieldJson.Write(w, e.Parameters);
                }
                // An event without a time is sent without the property. Otherwise it goes out in
                // UTC: 14:30 at two hours ahead of UTC is sent as 12:30.
                if (e.Time is { } time)
                    w.WriteString("time", time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }, _ => true, ct);

    public Task<ServiceResult<bool>> SetUserAsync(IReadOnlyDictionary<string, object?> properties, string? userId = null,
        int? sessionTimeoutMinutes = null, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Post, "v1/analytics/user", w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("properties");
            FieldJson.Write(w, properties);
            // Optional values left null are omitted from the body, not written as JSON null.
            if (userId is not null)
                w.WriteString("userId", userId);
            if (sessionTimeoutMinutes is { } minutes)
                w.WriteNumber("sessionTimeoutMinutes", minutes);
            w.WriteEndObject();
        }, _ => true, ct);

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Shared end of the sign-in calls: posts the body, or none when it is null, and remembers the
    /// session on success.
    /// </summary>
    private async Task<ServiceResult<SignInResult>> SignInAsync(string path, Action<Utf8JsonWriter>? body, CancellationToken ct)
    {
        // Only playerId and token are required; an absent credential stays null and an absent
        // display name becomes empty.
        var result = await SendAsync(HttpMethod.Post, path, body, r => new SignInResult(
            r.GetProperty("playerId").GetString()!,
            r.GetProperty("token").GetString()!,
            r.TryGetProperty("credential", out var c) ? c.GetString() : null,
            r.TryGetProperty("displayName", out var d) ? d.GetString() ?? "" : ""), ct);
        // A failed sign-in skips this, so the session held before it stays in use.
        if (result is { Ok: true, Value: { } signIn })
        {
            _token = signIn.Token;
            _playerId = signIn.PlayerId;
        }
        return result;
    }

    /// <summary>
    /// Runs one exchange in a fixed order: build the request, read headers and a bounded body under
    /// one deadline, check the status, then parse. The body writer runs before the first await, so
    /// the caller's collections have been read by the time the task is returned.
    /// </summary>
    private async Task<ServiceResult<T>> SendAsync<T>(HttpMethod method, string path, Action<Utf8JsonWriter>? body,
        Func<JsonElement, T> parse, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(method, path);
        // Read once into a local, so a concurrent change of the token cannot come between the null
        // check and the header.
        if (_token is { } token)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null)
            request.Content = JsonContent(body);

        int status;
        byte[] bytes;
        // Fires on the caller's cancellation or on the time-out, whichever comes first; the catch
        // filter below tells them apart by looking at ct alone.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        deadline.CancelAfter(_timeout);
        try
        {
            // Returns once the headers are in, without buffering the body; otherwise the whole
            // body would be loaded before ReadBoundedAsync could enforce its limit.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            status = (int)response.StatusCode;
            var read = await ReadBoundedAsync(response.Content, deadline.Token);
            // Tested before the status, so an oversized error page is reported as Parse, with its
            // HTTP status kept.
            if (read is null)
                return ServiceResult<T>.Failure(ServiceErrorKind.Parse, status, $"response larger than {_maxResponseBytes} bytes");
            bytes = read;
            if (!response.IsSuccessStatusCode)
                return ServiceResult<T>.Failure(ServiceErrorKind.Http, status, DescribeError(status, bytes));
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // Reached only when ct is not cancelled, so the deadline fired; the caller's own
            // cancellation passes the filter by and is thrown. Status is 0 even if headers had
            // already arrived.
            return ServiceResult<T>.Failure(ServiceErrorKind.Timeout, 0, $"no answer within {_timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return ServiceResult<T>.Failure(ServiceErrorKind.Network, 0, "service unreachable: " + (e.HttpRequestError.ToString()));
        }
        catch (IOException)
        {
            return ServiceResult<T>.Failure(ServiceErrorKind.Network, 0, "connection lost while reading the answer");
        }

        try
        {
            // Every successful answer must hold JSON, even for calls whose parser ignores it: an
            // empty body ends as a Parse failure.
            using var doc = JsonDocument.Parse(bytes);
            return ServiceResult<T>.Success(parse(doc.RootElement), status);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // The parsers rely on this catch: a missing property, a value of the wrong JSON kind
            // or a number out of range throws there and becomes a result here. Another exception
            // type thrown by a new parser would reach the caller.
            return ServiceResult<T>.Failure(ServiceErrorKind.Parse, status, "unexpected answer: " + e.GetType().Name);
        }
    }

    /// <summary>
    /// Returns the whole body, or null when it exceeds the limit.
    /// </summary>
    private async Task<byte[]?> ReadBoundedAsync(HttpContent content, CancellationToken ct)
    {
        // A missing Content-Length compares as false and falls through to the counted read below.
        if (content.Headers.ContentLength > _maxResponseBytes)
            return null;
        await using var stream = await content.ReadAsStreamAsync(ct);
        var buffer = new ArrayBufferWriter<byte>(4096);
        while (true)
        {
            var read = await stream.ReadAsync(buffer.GetMemory(8192), ct);
            if (read == 0)
                return buffer.WrittenSpan.ToArray();
            buffer.Advance(read);
            // Checked after each chunk, so memory use can pass the limit by about one read but no
            // further.
            if (buffer.WrittenCount > _maxResponseBytes)
                return null;
        }
    }

    /// <summary>The service's own error code and message; the service never echoes secrets back.</summary>
    private static string DescribeError(int status, byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var code = doc.RootElement.TryGetProperty("error", out var e) ? e.GetString() : null;
            var message = doc.RootElement.TryGetProperty("message", out var m) ? m.GetString() : null;
            // Gives "code: message", or the code alone. Without a code the message is ignored and
            // the text is, say, "HTTP 502", as it is for a body that is not JSON, such as a
            // proxy's HTML page.
            if (code is not null)
                return message is null ? code : code + ": " + message;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
        }
        return "HTTP " + status.ToString(CultureInfo.InvariantCulture);
    }

    private static string DocumentPath(string collection, string id) =>
        "v1/documents/" + Uri.EscapeDataString(collection) + "/" + Uri.EscapeDataString(id);

    private static Action<Utf8JsonWriter> FieldsBody(IReadOnlyDictionary<string, object?> fields) => w =>
    {
        w.WriteStartObject();
        w.WritePropertyName("fields");
        FieldJson.Write(w, fields);
        w.WriteEndObject();
    };

    private static ByteArrayContent JsonContent(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            body(writer);
        // The writer must be disposed before this line, since disposing flushes its pending bytes
        // into the buffer.
        var content = new ByteArrayContent(buffer.WrittenSpan.ToArray());
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        return content;
    }
}
