namespace Playbox.Platform.Core;

/// <summary>
/// Opens web links with the system's handler. Only absolute http and https links are opened; anything else is
/// logged and dropped. Headless engines and tests replace <see cref="Launch"/> and read <see cref="Opened"/>.
/// </summary>
public sealed class LinkHandler(Log log)
{
    private readonly List<string> opened = new();

    /// <summary>Hands a checked link to the system; the default starts the desktop's handler.</summary>
    public Action<string> Launch { get; set; } = url =>
        System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true })?.Dispose();

    /// <summary>The links opened so far, in order.</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <summary>Opens the link when it is a web link; true when it was handed on.</summary>
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log.Warning($"Not a web link, not opened: {url}");
            return false;
        }
        opened.Add(uri.AbsoluteUri);
        try { Launch(uri.AbsoluteUri); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"The link {uri.AbsoluteUri} could not be opened: {e.Message}");
        }
        return true;
    }
}
