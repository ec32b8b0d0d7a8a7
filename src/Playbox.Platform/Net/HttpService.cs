using System.Net;
using StbImageSharp;

namespace Playbox.Platform.Net;

/// <summary>HTTP GET of text and pictures, with a time-out and a size limit; results reach the main thread.</summary>
public sealed class HttpService : IDisposable
{
    private readonly Engine engine;
    private HttpClient client;
    // Pictures decode a few at a time, so a burst of downloads leaves cores for the frame and scene loads.
    private static readonly SemaphoreSlim decodeGate = new(Math.Max(1, Environment.ProcessorCount / 4));
    private int inFlight;

    internal HttpService(Engine engine)
    {
        this.engine = engine;
        client = Create(null);
    }

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);
    public long MaxBytes { get; set; } = 16 * 1024 * 1024;
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Replaces the transport (tests hand in their own handler).</summary>
    public void UseHandler(HttpMessageHandler? handler) { client.Dispose(); client = Create(handler); }

    private static HttpClient Create(HttpMessageHandler? h) =>
        new(h ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5), PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public WebRequest GetText(string url) => Start(url, texture: false);
    public WebRequest GetTexture(string url) => Start(url, texture: true);

    private WebRequest Start(string url, bool texture)
    {
        var req = new WebRequest(url);
        Interlocked.Increment(ref inFlight);
        engine.BeginBackgroundWork();
        _ = Task.Run(() => Run(req, texture));
        return req;
    }

    private async Task Run(WebRequest req, bool texture)
    {
        WebErrorKind kind = WebErrorKind.None;
        string? error = null, text = null;
        int status = 0;
        long bytes = 0;
        byte[]? encoded = null;
        int w = 0, h = 0;
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            if (!Uri.TryCreate(req.Url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
                throw new HttpRequestException("Malformed URL");
            using var resp = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            status = (int)resp.StatusCode;
            if (!resp.IsSuccessStatusCode)
            {
                kind = WebErrorKind.HttpStatus;
                error = $"HTTP/1.1 {status} {resp.ReasonPhrase ?? ((HttpStatusCode)status).ToString()}";
            }
            else if (resp.Content.Headers.ContentLength is long len && len > MaxBytes)
            {
                kind = WebErrorKind.TooLarge;
                error = $"Response of {len} bytes is over the limit of {MaxBytes}";
            }
            else
            {
                var data = await ReadLimited(resp, cts.Token).ConfigureAwait(false);
                bytes = data.Length;
                if (data.Length > MaxBytes) { kind = WebErrorKind.TooLarge; error = $"Response is over the limit of {MaxBytes} bytes"; }
                else if (texture)
                {
                    // Decode once to prove the picture is whole; keep only the encoded bytes afterwards. The wait for
                    // the gate is not the network's: a busy machine queueing here must not fail a picture that came.
                    await decodeGate.WaitAsync().ConfigureAwait(false);
                    try
                    {
                        var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
                        w = img.Width; h = img.Height;
                        encoded = data;
                    }
                    catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
                    {
                        kind = WebErrorKind.Decode;
                        error = $"Picture could not be decoded: {e.Message}";
                    }
                    finally
                    {
                        decodeGate.Release();
                    }
                }
                else text = System.Text.Encoding.UTF8.GetString(data);
            }
        }
        catch (OperationCanceledException)
        {
            kind = WebErrorKind.Timeout;
            error = "Request timeout";
        }
        catch (HttpRequestException e)
        {
            kind = WebErrorKind.Network;
            error = e.Message.Length > 0 ? $"Cannot connect to destination host ({e.Message})" : "Cannot connect to destination host";
        }
        catch (IOException e)
        {
            kind = WebErrorKind.Network;
            error = $"Connection lost ({e.Message})";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Anything else (a transport disposed mid-request, say) still ends the request: a game waiting on it
            // would otherwise wait for ever, and the work count would never fall back to zero.
            kind = WebErrorKind.Network;
            error = $"Connection lost ({e.GetType().Name}: {e.Message})";
        }
        engine.Post(() =>
        {
            req.ErrorKind = kind; req.Error = error; req.StatusCode = status; req.Text = text; req.Bytes = bytes;
            if (encoded != null) req.Texture = new Texture(w, h, () => PictureFile.Decode(encoded), System.IO.Path.GetFileNameWithoutExtension(req.Url));
            req.IsDone = true;
            Interlocked.Decrement(ref inFlight);
            engine.EndBackgroundWork();
        });
    }

    private async Task<byte[]> ReadLimited(HttpResponseMessage resp, CancellationToken ct)
    {
        await using var s = await resp.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buf = new byte[81920];
        int n;
        while ((n = await s.ReadAsync(buf, ct).ConfigureAwait(false)) > 0)
        {
            ms.Write(buf, 0, n);
            if (ms.Length > MaxBytes) break;
        }
        return ms.ToArray();
    }

    public void Dispose() => client.Dispose();
}
