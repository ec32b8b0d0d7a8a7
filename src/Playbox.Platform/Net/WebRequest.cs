using System.Net;
using StbImageSharp;

namespace Playbox.Platform.Net;

/// <summary>A GET in flight. A routine yields it; its result fields are set on the main thread between frames.</summary>
public sealed class WebRequest : IAsyncWait
{
    internal WebRequest(string url) => Url = url;
    public string Url { get; }
    public bool IsDone { get; internal set; }
    public WebErrorKind ErrorKind { get; internal set; }
    public int StatusCode { get; internal set; }
    /// <summary>Error text in the engine's words ("HTTP/1.1 404 Not Found", "Cannot connect to destination host").</summary>
    public string? Error { get; internal set; }
    public bool Success => IsDone && ErrorKind == WebErrorKind.None;
    public string? Text { get; internal set; }
    public Texture? Texture { get; internal set; }
    public long Bytes { get; internal set; }
}
