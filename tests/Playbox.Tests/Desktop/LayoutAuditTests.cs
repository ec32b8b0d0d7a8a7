using Playbox.Platform;
using Playbox.Scenes;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests.Desktop;

/// <summary>
/// Every screen a player meets, at the smallest supported window, the default one and two landscape ones: no text
/// under the smallest on-screen size, no text spilling out of its box, nothing laid out off the window.
/// </summary>
public class LayoutAuditTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    public static readonly (int w, int h)[] Windows = { (540, 960), (360, 640), (1280, 720), (1920, 1080) };

    /// <summary>What is wrong with the visible labels of the scene now, one line each.</summary>
    public static List<string> Audit(Engine e)
    {
        var faults = new List<string>();
        var screen = e.Screen;
        float scale = screen.CanvasToPixels;
        float floor = Theme.MinTextPixels / scale;
        var canvas = screen.CanvasSize;
        foreach (var o in e.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            var label = o.GetComponent<Label>();
            if (label == null || !label.Enabled || label.Text.Trim().Length == 0 || label.Color.A <= 0.01f) continue;
            if (Hidden(o) || Animated(o) || OthersOwn(o)) continue;
            var r = o.WorldRect;
            var (lines, size) = label.LayoutText(e.TextMeasurer, r.Width, r.Height, floor);
            string where = $"{o.Path} \"{label.Text.Replace("\n", " ")}\"";
            if (size * scale < Theme.MinTextPixels - 0.01f) faults.Add($"{where}: {size * scale:0.0} px");
            float w = lines.Count == 0 ? 0 : lines.Max(l => e.TextMeasurer.Measure(l, size, label.Weight).X);
            float h = lines.Count * size * 1.25f * label.LineSpacing;
            if (label.Wrap || label.ShrinkToFit)
            {
                if (w > r.Width + 2) faults.Add($"{where}: {w:0} wide in a box {r.Width:0} wide");
                if (h > r.Height + 2) faults.Add($"{where}: {h:0} high in a box {r.Height:0} high");
            }
            if (!Clipped(o) && (r.X < -1 || r.Y < -1 || r.Right > canvas.X + 1 || r.Bottom > canvas.Y + 1))
                faults.Add($"{where}: box {r} outside the {canvas.X:0}x{canvas.Y:0} canvas");
        }
        return faults;
    }

    /// <summary>
    /// The trophy and ranking windows' bodies are the progress module's own rows, held by its tests; the window around
    /// them (card, title, close) is audited here.
    /// </summary>
    private static bool OthersOwn(SceneObject o) => o.Path.Contains("/PlaceholderAchievementsArea/") || o.Path.Contains("/PlaceholderGames/");

    private static bool Hidden(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            foreach (var g in x.GetComponents<CanvasGroup>())
                if (g.Enabled && g.Alpha <= 0.01f) return true;
        return false;
    }

    /// <summary>Objects in the middle of a scale animation (a press, a pop) are skipped; they settle at rest.</summary>
    private static bool Animated(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            if (MathF.Abs(x.LocalScale.X - 1) > 0.001f || MathF.Abs(x.LocalScale.Y - 1) > 0.001f) return true;
        return false;
    }

    /// <summary>Inside a scroll view or a mask: lines beyond its edge are meant to be scrolled to.</summary>
    private static bool Clipped(SceneObject o)
    {
        for (var x = o.Parent; x != null; x = x.Parent)
            if (x.GetComponent<ScrollView>() != null || x.GetComponent<RectMask>() != null) return true;
        return false;
    }

    private static void AtEverySize(TestApp app, string screenName, List<string> faults)
    {
        foreach (var (w, h) in Windows)
        {
            app.Engine.Screen.Resize(w, h);
            // A window's fade-in and the layout settle in a few frames.
            app.Host.Seconds(0.4f);
            faults.AddRange(Audit(app.Engine).Select(f => $"{w}x{h} {screenName}: {f}"));
        }
        app.Engine.Screen.Resize(540, 960);
        app.Host.Frames(2);
    }

    [Fact]
    public void The_intro_menu_and_every_menu_window_fit_every_window_size()
    {
        using var app = TestApp.AtMenu(service);
        var faults = new List<string>();
        app.Host.WaitFor("IntroContinueButton");
        AtEverySize(app, "intro", faults);
        app.Host.Click("IntroContinueButton");
        app.Host.WaitFor("Menu");
        AtEverySize(app, "menu", faults);
        app.Host.Click("MemoryGameButton");
        app.Host.Click("EasyButton");
        AtEverySize(app, "menu with a choice", faults);
        foreach (var (opener, window) in new[]
                 {
                     ("SettingsButton", "Settings"), ("ProfileButton", "Profile"), ("HelpButton", "Help"),
                     ("TrophiesButton", "Trophies"), ("RankingButton", "Ranking"),
                 })
        {
            app.Host.Click(opener);
            app.Host.WaitFor(window);
            AtEverySize(app, window, faults);
            if (window == "Settings")
            {
                app.Host.Click("AboutButton");
                AtEverySize(app, "About", faults);
                app.Host.Key(Key.Escape);
            }
            app.Host.Key(Key.Escape);
            app.Host.Frames(2);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_memory_game_and_its_popups_fit_every_window_size()
    {
        using var app = MemoryStart.Menu(service);
        var player = MemoryStart.Play(app, "EasyButton", 3);
        var faults = new List<string>();
        player.WaitForBoard();
        AtEverySize(app, "memory board", faults);
        app.Host.Click("PauseButton");
        AtEverySize(app, "pause window", faults);
        app.Host.Click("PauseWindow/ResumeButton");
        player.PlayLevel();
        if (app.Active("Start level UI")) AtEverySize(app, "level card", faults);
        player.PlayToTheEnd();
        app.Host.WaitFor("GameFinishedWindow");
        AtEverySize(app, "finished window", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
