using System.Globalization;

namespace Playbox.Server.Http;

/// <summary>The process's open-file limit (the soft one, which the runtime raises to the hard one at start).</summary>
internal static class OpenFileLimit
{
    /// <summary>Null when unlimited or unknown (no /proc, as on macOS or Windows).</summary>
    public static long? Read(string path = "/proc/self/limits")
    {
        try
        {
            foreach (var line in File.ReadLines(path))
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                    return Parse(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>Files the process has open now; 0 when it cannot tell.</summary>
    public static int InUse()
    {
        try
        {
            return Directory.EnumerateFileSystemEntries("/proc/self/fd").Count();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>"Max open files  1024  4096  files" → 1024.</summary>
    internal static long? Parse(string line)
    {
        var parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
    }
}
