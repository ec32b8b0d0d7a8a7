namespace Playbox.Scenes;

/// <summary>The few settings the scenes need: where content is served from and where the app's own files are.</summary>
public sealed class AppSettings
{
    /// <summary>Base address of the content storage, ending in "/".</summary>
    public string StorageUrl { get; init; } = "http://127.0.0.1:5080/storage/";
    /// <summary>Base address of the service's API (the storage base's host).</summary>
    public string ServiceUrl { get; init; } = "http://127.0.0.1:5080/";
    /// <summary>The content folder shipped with the app (fonts, sounds, menu pictures).</summary>
    public string ContentDir { get; init; } = "content";
    public string? DataDir { get; init; }
}
