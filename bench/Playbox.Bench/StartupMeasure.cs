/*
 * Times launches of the app's dll, run headless through dotnet, by noting when certain lines
 * arrive on its standard output. Each pass of Run writes a short script into a new temp folder,
 * starts a stopwatch just before the process, and reads output until the app quits. The menu time
 * comes from one marker line, the content time from counting success lines up to the number of
 * catalogue entries. Medians are printed after the last pass.
 */
using System.Diagnostics;
using System.Globalization;

namespace Playbox.Bench;

/// <summary>
/// Start to an interactive main menu, and start to all content downloaded, with the embedded service:
/// runs the real executable headless with a fresh data folder several times and reports the medians.
/// </summary>
public static class StartupMeasure
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        var exe = FindApp();
        var menu = new List<double>();
        var content = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var dir = Directory.CreateTempSubdirectory("playbox-start-").FullName;
            var script = Path.Combine(dir, "start.txt");
            // The app quits about 3 seconds after the intro button appears, so downloads must
            // finish by then to be counted.
            File.WriteAllText(script, "waitfor IntroContinueButton 30\nwait 3\nquit\n");
            var sw = Stopwatch.StartNew();
            var psi = new ProcessStartInfo("dotnet", $"\"{exe}\" --headless --data-dir \"{dir}\" --script \"{script}\"")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(BenchApp.ContentDir())!,
            };
            using var p = Process.Start(psi)!;
            double? contentDone = null, menuShown = null;
            int downloads = 0, expected = CountCatalogue();
            p.ErrorDataReceived += (_, _) => { };
            // Standard error is drained and dropped, since a full pipe would block the app.
            p.BeginErrorReadLine();
            string? line;
            // ReadLine gives null once the output stream closes, which ends the loop.
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                // A line matching several of these patterns still counts once.
                if (line.Contains(" Success") || line.Contains("Success: ") || line.Contains(" Data: ")) downloads++;
                if (contentDone == null && downloads >= expected) contentDone = sw.Elapsed.TotalMilliseconds;
                if (menuShown == null && line.Contains("Main scene interactive")) menuShown = sw.Elapsed.TotalMilliseconds;
            }
            p.WaitForExit();
            // Without the marker line, the whole run time stands in, so each run adds a menu
            // value; an unfinished download adds no content value.
            menu.Add(menuShown ?? sw.Elapsed.TotalMilliseconds);
            if (contentDone != null) content.Add(contentDone.Value);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Console.WriteLine($"start to interactive main menu: median {Median(menu):0} ms over {runs} runs (all: {string.Join(", ", menu.Select(m => m.ToString("0", CultureInfo.InvariantCulture)))})");
        Console.WriteLine(content.Count > 0
            ? $"start to all content downloaded: median {Median(content):0} ms over {content.Count} runs"
            : "start to all content downloaded: not reached");
        return 0;
    }

    /// <summary>
    /// Sums the entries of three catalogue sections; an absent section adds nothing.
    /// </summary>
    private static int CountCatalogue()
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(BenchApp.ContentDir(), "catalogue.json")));
        int n = 0;
        foreach (var c in new[] { "Images", "TriviaQuiz", "WordGames" })
            if (json.RootElement.TryGetProperty(c, out var docs)) n += docs.EnumerateObject().Count();
        return n;
    }

    /// <summary>
    /// Sorts a copy; 10, 20, 30, 40 gives (20 + 30) / 2 = 25.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// Release wins over Debug, whichever is newer.
    /// </summary>
    private static string FindApp()
    {
        var root = Path.GetDirectoryName(BenchApp.ContentDir())!;
        foreach (var cfg in new[] { "Release", "Debug" })
        {
            var p = Path.Combine(root, "src", "Playbox.App", "bin", cfg, "net10.0", "Playbox.App.dll");
            if (File.Exists(p)) return p;
        }
        throw new InvalidOperationException("Build the app first: dotnet build -c Release src/Playbox.App");
    }
}
