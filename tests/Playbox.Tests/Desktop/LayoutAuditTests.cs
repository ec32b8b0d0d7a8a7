using Playbox.Platform;
using Playbox.Scenes;
using Playbox.Shell;
using Playbox.Tests.Progress;
using Xunit;

namespace Playbox.Tests.Desktop;

/// <summary>
/// Every screen a player meets, at the smallest supported window, the default one and two landscape ones: no text
/// under the smallest on-screen size, no text spilling out of its box, nothing laid out off the window.
/// </summary>
public class LayoutAuditTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    public static readonly (int w, int h)[] Windows = { (540, 960), (360, 640), (1280, 720), (1920, 1080) };

    /// <summary>What is wrong with the visible labels of the scene now, one line each; <paramref name="moving"/> are skipped.</summary>
    public static List<string> Audit(Engine e, ISet<SceneObject> moving)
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
            if (Hidden(o) || moving.Contains(o)) continue;
            var r = o.WorldRect;
            // Sizes in the label's own units, as it draws itself (a scaled-down window grows its text to the floor).
            float k = WorldScale(o);
            if (k < 0.5f) continue;
            var (lines, size) = label.LayoutText(e.TextMeasurer, r.Width / k, r.Height / k, floor / k);
            r = new RectF(r.X, r.Y, r.Width / k, r.Height / k);
            string where = $"{o.Path} \"{label.Text.Replace("\n", " ")}\"";
            if (size * k * scale < Theme.MinTextPixels - 0.01f) faults.Add($"{where}: {size * k * scale:0.0} px");
            float w = lines.Count == 0 ? 0 : lines.Max(l => e.TextMeasurer.Measure(l, size, label.Weight).X);
            float h = lines.Count * size * 1.25f * label.LineSpacing;
            if (label.Wrap || label.ShrinkToFit)
            {
                if (w > r.Width + 2) faults.Add($"{where}: {w:0} wide in a box {r.Width:0} wide");
                if (h > r.Height + 2) faults.Add($"{where}: {h:0} high in a box {r.Height:0} high");
            }
            var box = o.WorldRect;
            if (!Clipped(o) && (box.X < -1 || box.Y < -1 || box.Right > canvas.X + 1 || box.Bottom > canvas.Y + 1))
                faults.Add($"{where}: box {box} outside the {canvas.X:0}x{canvas.Y:0} canvas");
        }
        return faults;
    }

    private static float WorldScale(SceneObject o)
    {
        float k = 1;
        for (var x = o; x != null; x = x.Parent) k *= x.LocalScale.Y;
        return k;
    }

    private static bool Hidden(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            foreach (var g in x.GetComponents<CanvasGroup>())
                if (g.Enabled && g.Alpha <= 0.01f) return true;
        return false;
    }

    /// <summary>Labels whose box changes from one frame to the next (a press, a pop, a bob) are checked once they rest.</summary>
    private static HashSet<SceneObject> Moving(TestApp app)
    {
        var before = app.Engine.AllObjects().Where(o => o.ActiveInHierarchy).ToDictionary(o => o, o => o.WorldRect);
        app.Host.Frame();
        return before.Where(p => p.Key.WorldRect != p.Value).Select(p => p.Key).ToHashSet();
    }

    /// <summary>Inside a scroll view or a mask: lines beyond its edge are meant to be scrolled to.</summary>
    private static bool Clipped(SceneObject o)
    {
        for (var x = o.Parent; x != null; x = x.Parent)
            if (x.GetComponent<ScrollView>() != null || x.GetComponent<RectMask>() != null) return true;
        return false;
    }

    /// <summary>A trophy notice sliding in or out is checked once it rests.</summary>
    private static void Settle(TestApp app)
    {
        // The overlay's one card, named after the notice it shows.
        var notice = app.Engine.FindAny(NoticeOverlay.ObjectName)?.Children.FirstOrDefault();
        for (int i = 0; i < 600 && notice is { ActiveInHierarchy: true }; i++)
        {
            var was = notice.WorldRect;
            app.Host.Frame();
            if (notice.WorldRect == was) break;
        }
    }

    internal static void AtEverySize(TestApp app, string screenName, List<string> faults)
    {
        foreach (var (w, h) in Windows)
        {
            app.Engine.Screen.Resize(w, h);
            // A window's fade-in and the layout settle in a few frames.
            app.Host.Seconds(0.4f);
            Settle(app);
            faults.AddRange(Audit(app.Engine, Moving(app)).Concat(FrameAudit.Texts(app.Engine)).Concat(FrameAudit.Controls(app.Engine))
                .Select(f => $"{w}x{h} {screenName}: {f}"));
        }
        app.Engine.Screen.Resize(540, 960);
        app.Host.Frames(2);
    }

    [Fact]
    public void The_intro_menu_and_every_menu_window_fit_every_window_size() => MenuWindowsFit(null);

    /// <summary>The shipped six, then further rows, the eighth with the longest title yet.</summary>
    public static IEnumerable<GameInfo> Rows(int count) => GameRows.Shipped.Append(Kit.GameTableTests.FakeSeventh)
        .Append(Kit.GameTableTests.FakeSeventh with { Index = 7, Title = "Bubble Pop Party", ButtonName = "BubblePopButton", SceneName = "BubblePop",
            HighScoreKey = "BubbleHighScore", RankingLabel = "Bubbles" })
        .Take(count);

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void Seven_and_eight_games_fit_the_intro_the_menu_and_every_menu_window_at_every_size(int games)
    {
        MenuWindowsFit(PlayboxGame.ModulesWith(Rows(games)));

        // Every card at the size its texts need: at the smallest window eight scroll, at the default one they do not.
        using var app = TestApp.AtMenu(service, modules: PlayboxGame.ModulesWith(Rows(games)));
        if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
        app.Host.WaitFor("Menu");
        var view = app.Engine.FindAny("GameCards")!.GetComponent<ScrollView>()!;
        foreach (var (w, h, scrolls) in new[] { (540, 960, false), (1280, 720, false), (1920, 1080, false), (360, 640, true) })
        {
            app.Engine.Screen.Resize(w, h);
            app.Host.Seconds(0.2f);
            Assert.True(scrolls == view.MaxScroll > 0, $"{w}x{h}: scrolls {view.MaxScroll}");
            Assert.Equal(scrolls, app.Active("GameCards/ScrollBar"));
            foreach (var g in GameTable.Of(app.Engine).All)
            {
                var card = app.Engine.FindAny(g.ButtonName)!;
                var (least, wide) = ByShape.Of(app.Engine.Screen) == ByShape.Shape.Landscape
                    ? (GameCardGrid.WideHeight, GameCardGrid.WideWidth) : (GameCardGrid.ShortHeight, 0f);
                Assert.True(card.LayoutRect.Height >= least && card.LayoutRect.Width >= wide, $"{w}x{h}: {g.Title} is {card.LayoutRect}");
            }
        }
        // The last card, scrolled to by the keyboard focus, takes the click.
        var last = GameTable.Of(app.Engine).All[^1];
        app.Engine.Ui.SetSelected(app.Engine.FindAny(last.ButtonName)!.GetComponent<Button>());
        app.Host.Frames(2);
        Assert.True(view.ScrollY > 0);
        app.Host.Click(last.ButtonName);
        Assert.Equal(last.SceneName, GameManager.Instance!.SelectedGame);
    }

    private void MenuWindowsFit(IEnumerable<IAppModule>? modules)
    {
        using var app = TestApp.AtMenu(service, modules: modules);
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
    public async Task The_trophy_and_ranking_windows_with_scores_rows_and_a_long_name_fit_every_window_size()
    {
        await using var ranking = await RankingService.StartAsync();
        await ranking.AddPlayerAsync("Bartholomew the Magnificent", 3000, 200, 400, 1800, 400, 125);
        await ranking.AddPlayerAsync("Cy", 500, 2400, 700, 900, 6000, 25);
        using var app = RankingWindowTests.Ada(ranking, best: new[] { 12000, 3000, 950, 2000, 6500, 125 });
        var faults = new List<string>();
        app.Host.Click("TrophiesButton");
        app.Host.WaitFor("Trophies");
        AtEverySize(app, "trophies with scores", faults);
        app.Host.Key(Key.Escape);
        app.Host.Frames(2);
        app.Host.Click("RankingButton");
        RankingWindowTests.WaitForTables(app);
        AtEverySize(app, "ranking with rows", faults);
        app.Host.Click("TabScrambled");
        AtEverySize(app, "scrambled ranking", faults);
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
