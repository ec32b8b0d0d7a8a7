namespace Playbox.App;

/// <summary>The command line, parsed.</summary>
public sealed class AppOptions
{
    public string? DataDir { get; set; }
    public string? Server { get; set; }
    public string? Content { get; set; }
    public (int w, int h)? Window { get; set; }
    public bool Fullscreen { get; set; }
    public int? Seed { get; set; }
    public bool Headless { get; set; }
    public string? Script { get; set; }
    public string? Platform { get; set; }
    /// <summary>Stops a headless run after this many seconds of game time (a guard for scripts).</summary>
    public float? MaxSeconds { get; set; }

    public static string DefaultPlatform() =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Playbox");

    /// <summary>The content folder: the one given, else "content" in the working folder or above the program.</summary>
    public static string? FindContent(string? given)
    {
        if (given != null) return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "catalogue.json")) || Directory.Exists(Path.Combine(candidate, "pictures")))
                    return candidate;
            }
        }
        return null;
    }
}
