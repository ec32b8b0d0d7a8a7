/*
 * Tests the built app from outside, as a separate dotnet process judged by its exit code and
 * printed text. Each test makes a temporary data folder, usually writes or picks a script, and
 * calls RunApp, which finds the build, runs it to the end and returns both output streams joined.
 */
using System.Diagnostics;
using Xunit;

namespace Playbox.Tests;

/// <summary>The real executable, headless, with its embedded service, driven by script files.</summary>
public class AppCommandLineTests
{
    internal static string Repo => Path.GetDirectoryName(ServiceFixture.ContentDir)!;

    internal static (int code, string output) RunApp(params string[] args)
    {
        // Takes whichever of the Debug and Release builds was written last. The app must have been
        // built before, as First throws when neither file exists.
        var dll = new[] { "Debug", "Release" }
            .Select(c => Path.Combine(Repo, "src", "Playbox.App", "bin", c, "net10.0", "Playbox.App.dll"))
            .Where(File.Exists).OrderByDescending(File.GetLastWriteTimeUtc).First();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Repo };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the app runs; if nobody emptied them, a full pipe would
        // block the app and the wait would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Kill(true) also ends any child processes the app started.
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(true); throw new TimeoutException("the app did not finish"); }
        return (p.ExitCode, Sync.Wait(stdout) + Sync.Wait(stderr));
    }

    [Fact]
    public void The_menu_walk_script_visits_every_game_and_difficulty_and_exits_zero()
    {
        using var dir = new TempDir();
        var (code, output) = RunApp("--headless", "--data-dir", dir.Path, "--script", Path.Combine(Repo, "scripts", "walk-menu.txt"));
        // Shows the last 3000 characters on failure. Math.Min keeps the range valid for shorter
        // output: 200 characters give ^200, the whole text.
        Assert.True(code == 0, output[^Math.Min(3000, output.Length)..]);
        var prefs = File.ReadAllText(Path.Combine(dir.Path, "preferences.json"));
        Assert.Contains("\"FirstTimeIntro\"", prefs);
        Assert.Contains("\"v\": 1", prefs);
    }

    [Fact]
    public void A_failing_expect_exits_non_zero_naming_what_it_expected_and_found()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "fail.txt");
        File.WriteAllText(script, "waitfor IntroContinueButton 30\nexpectscene WordSearch\n");
        var (code, output) = RunApp("--headless", "--data-dir", dir.Path, "--script", script);
        Assert.Equal(1, code);
        Assert.Contains("line 2 (expectscene WordSearch): expected scene WordSearch, found MainScene", output);
    }

    [Fact]
    public void An_unreachable_service_leaves_the_boot_screen_showing_no_connection()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "offline.txt");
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
        // The case is split at spaces, so no single argument can contain one. The data folder goes
        // first so that a lone --seed stays last and really has no value after it.
        var (exit, output) = RunApp(["--data-dir", dir.Path, .. line.Split(" ")]);
        Assert.True(exit == code, output);
        Assert.Contains(text, output);
    }
}
