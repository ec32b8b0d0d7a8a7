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
            // One past the latest of this second, never a name freed by pruning: the names keep the order they came in.
            var prefix = Path.GetFileName(path) + ".corrupt-";
            int latest = Directory.GetFiles(Path.GetDirectoryName(Path.GetFullPath(path))!, prefix + stamp + "*")
                .Select(f => SetAsideOrder(Path.GetFileName(f)[prefix.Length..]))
                .Where(o => o.Stamp == stamp).Select(o => o.N).DefaultIfEmpty(0).Max();
            File.Move(path, path + ".corrupt-" + stamp + (latest == 0 ? "" : "-" + (latest + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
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
        // Ordered by the names, which say when each was set aside: a move keeps the broken file's own write time.
        var prefix = Path.GetFileName(path) + ".corrupt-";
        var old = Directory.GetFiles(directory, prefix + "*")
            .OrderByDescending(f => SetAsideOrder(Path.GetFileName(f)[prefix.Length..]).Stamp, StringComparer.Ordinal)
            .ThenByDescending(f => SetAsideOrder(Path.GetFileName(f)[prefix.Length..]).N)
            .Skip(SetAsideKept);
        foreach (var file in old) TryDelete(file);
    }

    // "yyyyMMddHHmmss" or "yyyyMMddHHmmss-N", the N-th of one second.
    private static (string Stamp, int N) SetAsideOrder(string suffix)
    {
        int dash = suffix.IndexOf('-');
        return dash < 0 ? (suffix, 1) : (suffix[..dash], int.TryParse(suffix[(dash + 1)..], out var n) ? n : 0);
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
