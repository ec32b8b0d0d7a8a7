/*
 * Starts the built Playbox app as a separate dotnet process and judges it by its exit code, its
 * console text and the files it leaves in its data folder. The tests go through one helper, which
 * locates the app built in the tests' own configuration, passes the arguments on and returns the
 * exit code with both output streams joined. A test makes a temporary data folder, usually writes
 * or picks a script there, runs the app to its end and only then reads preferences or logs. The
 * app must have been built beforehand, since nothing here builds it.
 */
using System.Diagnostics;
using System.Reflection;
using Playbox.Tests.Shared;
using Xunit;

namespace Playbox.Tests;

/// <summary>The real executable, headless, with its embedded service, driven by script files.</summary>
public class AppCommandLineTests
{
    /// <summary>
    /// The repository root is taken as the parent of the content folder, so moving that folder also
    /// moves the paths to the app and the scripts.
    /// </summary>
    internal static string Repo => Path.GetDirectoryName(ServiceFixture.ContentDir)!;

    /// <summary>The app of this test build's own configuration: a Release run of the tests must not test a Debug app.</summary>
    internal static string AppDll
    {
        get
        {
            // The SDK stamps the build configuration into the assembly, so a Release test build
            // reads "Release" here and looks under bin/Release/net10.0.
            var config = typeof(AppCommandLineTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration;
            var dll = Path.Combine(Repo, "src", "Playbox.App", "bin", config, "net10.0", "Playbox.App.dll");
            if (!File.Exists(dll))
                throw new FileNotFoundException($"The app of this {config} test build is missing; build it with 'dotnet build -c {config} src/Playbox.App'.", dll);
            return dll;
        }
    }

    /// <summary>
    /// Runs the app to its end and returns standard output followed by standard error, so the order
    /// of lines across the two streams is lost.
    /// </summary>
    internal static (int code, string output) RunApp(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Repo };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = ChildProcesses.Start(psi);
        // Both pipes are drained while the app runs. Waiting for the exit first could hang: a full
        // pipe blocks the child's next write, and it would then never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Killing with true also ends processes the app started, so a hung run does not outlive
        // its test.
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(true); throw new TimeoutException("the app did not finish"); }
        return (p.ExitCode, Sync.Wait(stdout) + Sync.Wait(stderr));
    }

    [Fact]
    public void The_menu_walk_script_visits_every_game_and_difficulty_and_exits_zero()
    {
        using var dir = new TempDir();
        var (code, output) = RunApp("--headless", "--data-dir", dir.Path, "--script", Path.Combine(Repo, "scripts", "walk-menu.txt"));
        // On failure the message is the last 3000 characters. The Min keeps the slice valid when
        // the output is shorter than that.
        Assert.True(code == 0, output[^Math.Min(3000, output.Length)..]);
        var prefs = File.ReadAllText(Path.Combine(dir.Path, "preferences.json"));
        Assert.Contains("\"FirstTimeIntro\"", prefs);
        Assert.Contains("\"v\": 1", prefs);
    }

    [Fact]
    public void The_console_of_a_start_shows_lifecycle_lines_and_the_log_file_keeps_the_rest()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "start.txt");
        File.WriteAllText(script, "waitfor IntroContinueButton 30\nwait 2\n");
        var (code, output) = RunApp("--headless", "--data-dir", dir.Path, "--script", script);
        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (var expected in new[] { "Playbox starting", "Embedded service listening at", "Main scene interactive", "Script finished." })
            Assert.Contains(lines, l => l.Contains(expected, StringComparison.Ordinal));
        // The pattern wants a count that starts with 1 to 9, so "0 question lines downloaded"
        // fails, and the $ allows nothing after it on the line.
        foreach (var kind in new[] { "SingleQuestions", "MultipleQuestions", "TrueFalseQuestions" })
            Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, $@"INFO  {kind}: [1-9]\d* question lines downloaded$"));
        // The limit counts standard error too, so a new console line anywhere in a plain start
        // uses up part of the 12.
        Assert.True(lines.Length <= 12, $"{lines.Length} console lines:\n{output}");
        Assert.DoesNotContain("[service] level=info", output);

        // The service's requests, each picture's "Success" and the whole downloaded texts are in the log file.
        var log = File.ReadAllText(Path.Combine(dir.Path, "logs", "playbox.log"));
        Assert.Contains("[service] level=info msg=request", log);
        Assert.Contains("INFO  Success\n", log);
        Assert.Contains("INFO  Success: SingleQuestionsData: ", log);
        Assert.Contains("INFO  Data: ", log);
    }

    [Theory]
    [InlineData("waitfor IntroContinueButton 30\nexpectscene WordSearch\n", null,
        "Script failed at line 2 (expectscene WordSearch): expected scene WordSearch, found MainScene")]
    // Game time runs out before the steps do: 600 s unless --max-seconds says otherwise.
    [InlineData("waitfor IntroContinueButton 30\nwait 700\nexpectscene WordSearch\n", null,
        "Script stopped at line 2 (wait 700) with steps left: the run's 600 s of game time (--max-seconds) ran out")]
    [InlineData("wait 3\nexpectscene MainScene\n", "2.5",
        "Script stopped at line 1 (wait 3) with steps left: the run's 2.5 s of game time (--max-seconds) ran out")]
    public void A_failing_step_or_steps_left_when_time_runs_out_exit_1_naming_the_step(string steps, string? maxSeconds, string message)
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "fail.txt");
        File.WriteAllText(script, steps);
        string[] args = ["--headless", "--data-dir", dir.Path, "--script", script];
        var (code, output) = RunApp(maxSeconds == null ? args : [.. args, "--max-seconds", maxSeconds]);
        Assert.True(code == 1, output);
        Assert.Contains(message, output);
        Assert.DoesNotContain("Script finished.", output);
    }

    [Fact]
    public void An_unreachable_service_leaves_the_boot_screen_showing_no_connection()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "offline.txt");
        // The script makes the claim itself: a failed expect step would end the run with code 1,
        // so exit code 0 below means both expectations held.
        File.WriteAllText(script, "wait 10\nexpect LoadingText text \"No internet connection\"\nexpectscene Boot\n");
        var (code, output) = RunApp("--headless", "--data-dir", dir.Path, "--server", "http://127.0.0.1:9", "--script", script);
        Assert.True(code == 0, output[^Math.Min(3000, output.Length)..]);
    }

    [Theory]
    [InlineData("--help", 0, "--window WxH")]
    [InlineData("--window 12x", 2, "--window takes WIDTHxHEIGHT, for example 540x960; got '12x'.")]
    [InlineData("--seed", 2, "--seed needs a value (N).")]
    [InlineData("--headless=yes", 2, "--headless takes no value.")]
    [InlineData("--colour blue", 2, "Unknown option '--colour' (--help lists them).")]
    [InlineData("--headless --server http://127.0.0.1:9 --max-seconds=0.5 --seed=-3", 0, "seed -3")]
    public void Options_are_read_in_both_forms_and_a_mistake_stops_with_code_2_saying_what_is_wrong(string line, int code, string text)
    {
        using var dir = new TempDir();
        // The line is cut at every space, so "--seed -3" would arrive as two arguments while
        // "--seed=-3" stays one. An option value containing a space cannot be written in these
        // cases.
        var (exit, output) = RunApp(["--data-dir", dir.Path, .. line.Split(" ")]);
        Assert.True(exit == code, output);
        Assert.Contains(text, output);
    }
}
