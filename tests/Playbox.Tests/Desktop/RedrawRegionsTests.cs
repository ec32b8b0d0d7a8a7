using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit;

namespace Playbox.Tests.Desktop;

/// <summary>
/// The real window under Xvfb, drawing only the regions that changed: every frame drawn that way is drawn whole as
/// well, in the same build and the same target, and the two must agree in every pixel, through the menu, a memory
/// game being played, its pause popup coming and going, and a trivia question with its countdown running.
/// </summary>
public class RedrawRegionsTests
{
    private const string Script = """
        waitfor IntroContinueButton 30
        wait 0.5
        click IntroContinueButton
        waitfor Menu
        wait 2
        click MemoryGameButton
        click HardButton
        click PlayButton
        waitfor MemoryBoard/Cell3/Tile 10
        wait 1
        click MemoryBoard/Cell0/Tile
        wait 0.4
        click MemoryBoard/Cell1/Tile
        wait 1.2
        click MemoryBoard/Cell2/Tile
        wait 0.3
        click PauseButton
        wait 0.8
        click PauseWindow/ResumeButton
        wait 0.8
        click PauseButton
        wait 0.5
        click PauseWindow/MainMenuButton
        waitfor Menu 10
        wait 1
        click TriviaQuizButton
        click EasyButton
        click PlayButton
        click StartButton
        click NextButton
        waitfor QuestionNumber 10
        wait 2.5
        click Answer0
        wait 1.5
        quit
        """;

    [Theory]
    [InlineData("regions", 540, 960)]
    [InlineData("offscreen", 1280, 720)]
    public void Every_frame_drawn_in_regions_matches_the_same_frame_drawn_whole(string mode, int width, int height)
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "redraw.txt");
        File.WriteAllText(script, Script);
        var dll = new[] { "Debug", "Release" }
            .Select(c => Path.Combine(AppCommandLineTests.Repo, "src", "Playbox.App", "bin", c, "net10.0", "Playbox.App.dll"))
            .Where(File.Exists).OrderByDescending(File.GetLastWriteTimeUtc).First();
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppCommandLineTests.Repo };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", dll, "--window", $"{width}x{height}",
                     "--data-dir", Path.Combine(dir.Path, "data"), "--seed", "5", "--script", script })
            psi.ArgumentList.Add(a);
        psi.Environment["PLAYBOX_REDRAW"] = mode;
        psi.Environment["PLAYBOX_REDRAW_CHECK"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4))) { p.Kill(true); throw new TimeoutException("the app did not finish"); }
        string output = Sync.Wait(stdout) + Sync.Wait(stderr);
        Assert.True(p.ExitCode == 0, output[^Math.Min(3000, output.Length)..]);

        var log = string.Join("\n", Directory.GetFiles(Path.Combine(dir.Path, "data", "logs")).Select(File.ReadAllText));
        Assert.Contains(mode == "regions" ? "Drawing changed regions into" : "Drawing changed regions into an off-screen target", log);
        var summary = Regex.Match(log, @"Redraw check: (\d+) frames drawn in regions compared with whole frames, (\d+) differ(.*)");
        Assert.True(summary.Success, "no redraw check summary in the log");
        int compared = int.Parse(summary.Groups[1].Value), differing = int.Parse(summary.Groups[2].Value);
        Assert.True(differing == 0, summary.Value);
        // Clicks, flips, the popup and the countdown each draw dozens of frames in regions.
        Assert.True(compared >= 100, summary.Value);
    }
}
