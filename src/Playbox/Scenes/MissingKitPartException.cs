namespace Playbox.Scenes;

/// <summary>An object the kit builds itself was not where the code looked: a renamed or lost path, not an optional part.</summary>
public sealed class MissingKitPartException(string path) : InvalidOperationException($"Kit object not found: {path}")
{
    public string Path { get; } = path;
}
