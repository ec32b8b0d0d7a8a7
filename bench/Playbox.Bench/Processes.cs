using System.Diagnostics;
using System.Globalization;

namespace Playbox.Bench;

/// <summary>Starts the real app and the bare window as processes, and reads their CPU time and memory from /proc.</summary>
public static class Processes
{
    public static string Root => Path.GetDirectoryName(BenchApp.ContentDir())!;

    /// <summary>
    /// The app to measure: PLAYBOX_BENCH_APP when set (another build's Playbox.App.dll, to compare before and after),
    /// else the published (native) build when there is one, else a build. PLAYBOX_BENCH_BARE does the same for the floor.
    /// </summary>
    public static string App() => Environment.GetEnvironmentVariable("PLAYBOX_BENCH_APP") is { Length: > 0 } other ? other
        : Find("src/Playbox.App", "Playbox.App", "Publish it first: dotnet publish -c Release src/Playbox.App");

    public static string Bare() => Environment.GetEnvironmentVariable("PLAYBOX_BENCH_BARE") is { Length: > 0 } other ? other
        : Find("bench/Playbox.Bench.Bare", "Playbox.Bench.Bare", "Publish it first: dotnet publish -c Release bench/Playbox.Bench.Bare");

    private static string Find(string project, string name, string hint)
    {
        var bin = Path.Combine(Root, project, "bin");
        var candidates = new List<string>();
        if (Directory.Exists(bin))
            candidates.AddRange(Directory.GetFiles(bin, name + ".dll", SearchOption.AllDirectories)
                // A native publish leaves an executable and no assembly of the app.
                .Concat(Directory.GetFiles(bin, name, SearchOption.AllDirectories).Where(p => p.Contains("publish")))
                .OrderByDescending(p => p.Contains("publish"))
                .ThenByDescending(p => p.Contains("Release"))
                .ThenByDescending(File.GetLastWriteTimeUtc));
        return candidates.FirstOrDefault() ?? throw new InvalidOperationException(hint);
    }

    public sealed class Run : IDisposable
    {
        private readonly Process process;
        private readonly Stopwatch sinceStart = Stopwatch.StartNew();
        private readonly List<(double at, string line)> lines = new();

        public Run(string dll, string arguments)
        {
            var native = !dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
            var psi = new ProcessStartInfo(native ? dll : "dotnet", native ? arguments : $"\"{dll}\" {arguments}")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Root,
            };
            process = Process.Start(psi)!;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add((sinceStart.Elapsed.TotalMilliseconds, e.Data)); };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => process.Id;
        public bool Exited => process.HasExited;

        /// <summary>Milliseconds from the start to the first output line containing <paramref name="text"/>, or null at the time-out.</summary>
        public double? WaitFor(string text, double timeoutSeconds = 60)
        {
            var until = sinceStart.Elapsed.TotalSeconds + timeoutSeconds;
            while (sinceStart.Elapsed.TotalSeconds < until)
            {
                lock (lines) foreach (var (at, line) in lines) if (line.Contains(text, StringComparison.Ordinal)) return at;
                if (process.HasExited) return null;
                Thread.Sleep(5);
            }
            return null;
        }

        public int CountLines(Func<string, bool> match)
        {
            lock (lines) return lines.Count(l => match(l.line));
        }

        /// <summary>CPU seconds (user and system, all threads) the process has used.</summary>
        public double CpuSeconds()
        {
            var stat = File.ReadAllText($"/proc/{process.Id}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the line, in clock ticks.
            double ticks = double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
            return ticks / 100.0;
        }

        /// <summary>Resident memory in MB.</summary>
        public double ResidentMb()
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
            return 0;
        }

        /// <summary>Share of one core used over the next <paramref name="seconds"/>.</summary>
        public double CpuShare(double seconds)
        {
            double c0 = CpuSeconds();
            var sw = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return (CpuSeconds() - c0) / sw.Elapsed.TotalSeconds;
        }

        public void Dispose()
        {
            try { if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }

    public static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    public static string Ratio(double ours, double floor) =>
        // Small ratios (a window at rest) keep a third digit, or they all read 0.00x.
        floor > 0 ? (ours / floor).ToString(ours / floor < 0.1 ? "0.000" : "0.00", CultureInfo.InvariantCulture) + "x" : "n/a";

    /// <summary>A fresh data folder with a script; removed by the caller.</summary>
    public static (string dir, string script) Scripted(string steps)
    {
        var dir = Directory.CreateTempSubdirectory("playbox-bench-").FullName;
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, steps);
        return (dir, script);
    }

    public static void Remove(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
