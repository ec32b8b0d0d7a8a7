namespace Playbox.Service.Client;

internal static class AtomicFile
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Writes a temp file beside the target and renames it over, so readers see the old or the new file, never half of one.
    /// The file is readable and writable by the user only (0600).</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        var temp = Path.Join(directory, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UserOnly; // no moment where the secret is readable by others
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(full, UserOnly);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The file's bytes, or null when there is no such file.</summary>
    public static byte[]? TryReadAll(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
    }

    /// <summary>How many set-aside copies of one file are kept; older ones go, so a file that keeps breaking cannot fill the disk.</summary>
    public const int SetAsideKept = 3;

    /// <summary>Moves an unreadable file out of the way but keeps it, so it can still be looked at. Each copy gets a name
    /// of its own (two breakages in one second keep both); only the newest few are kept.</summary>
    public static void SetAside(string path)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var target = path + ".corrupt-" + stamp;
            for (int n = 2; File.Exists(target); n++) target = path + ".corrupt-" + stamp + "-" + n;
            File.Move(path, target);
            PruneSetAside(path);
        }
        catch (IOException)
        {
            TryDelete(path);
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void PruneSetAside(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var old = new DirectoryInfo(directory).GetFiles(Path.GetFileName(path) + ".corrupt-*")
            .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal)
            .Skip(SetAsideKept);
        foreach (var file in old) TryDelete(file.FullName);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
