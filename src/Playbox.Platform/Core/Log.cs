using System.Collections.Concurrent;

namespace Playbox.Platform.Core;

/// <summary>
/// Info, warning and error lines to a rolling file and a memory buffer tests read. The console gets warnings,
/// errors and the few lifecycle lines (start, service, menu, end); the rest of the info lines only the file.
/// </summary>
public sealed class Log : IDisposable
{
    private const long RollBytes = 4 * 1024 * 1024;
    private readonly ConcurrentQueue<LogLine> recent = new();
    private readonly object fileLock = new();
    private StreamWriter? file;
    private string? filePath;

    public bool WriteToConsole { get; set; } = true;
    /// <summary>The lowest level the console shows besides lifecycle lines.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;
    public int MaxKept { get; set; } = 20000;
    public event Action<LogLine>? LineWritten;

    public void OpenFile(string dir)
    {
        Directory.CreateDirectory(dir);
        filePath = System.IO.Path.Combine(dir, "playbox.log");
        lock (fileLock)
        {
            // A file left over the limit by an earlier run is rolled before the first append; a
            // smaller one is continued.
            if (File.Exists(filePath) && new FileInfo(filePath).Length > RollBytes) Roll();
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    private void Roll()
    {
        // One older file is kept: the previous playbox.log.1 is deleted first because File.Move
        // refuses to overwrite. The writer must be closed, or not yet opened, when this runs.
        var old = filePath + ".1";
        if (File.Exists(old)) File.Delete(old);
        File.Move(filePath!, old);
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);
    /// <summary>An info line the console shows too: one of the few that tell where a run is.</summary>
    public void Lifecycle(string text) => Write(LogLevel.Info, text, lifecycle: true);

    public void Write(LogLevel level, string text) => Write(level, text, lifecycle: false);

    private void Write(LogLevel level, string text, bool lifecycle)
    {
        var line = new LogLine(level, text, DateTime.UtcNow);
        recent.Enqueue(line);
        while (recent.Count > MaxKept) recent.TryDequeue(out _);
        var prefix = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        var formatted = $"{line.Time:HH:mm:ss.fff} {prefix} {text}";
        if (WriteToConsole && (lifecycle || level >= ConsoleLevel))
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(formatted); else Console.WriteLine(formatted);
        }
        lock (fileLock)
        {
            if (file != null)
            {
                file.WriteLine(formatted);
                if (file.BaseStream.Length > RollBytes)
                {
                    file.Dispose();
                    Roll();
                    file = new StreamWriter(new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                }
            }
        }
        LineWritten?.Invoke(line);
    }

    public IReadOnlyList<LogLine> Lines => recent.ToArray();
    public bool Contains(string text) => recent.Any(l => l.Text.Contains(text, StringComparison.Ordinal));
    public int Count(string text) => recent.Count(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        lock (fileLock) { file?.Dispose(); file = null; }
    }
}
