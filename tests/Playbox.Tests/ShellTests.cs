/*
 * Runs the app in a test host, from the boot through the intro and menu into the game scenes, and
 * checks what a player meets there. Tests that need the app start their own TestApp against the
 * server of the shared ServiceFixture, act by clicking objects by name or loading scenes, let
 * frames pass, and then read scene objects, prefs and the GameManager. The Menu helper gets past
 * the intro; tests about the first screen start the app directly. GameManager.Instance is static
 * and carries the choices across scene loads, so tests read it once the app is up, while objects
 * such as the toggle are looked up again after a load.
 */
using Playbox.Platform;
using Playbox.Scenes;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests;

public class ShellTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private TestApp Menu(string? dataDir = null)
    {
        var app = TestApp.AtMenu(service, dataDir);
        // The intro shows on the first launch for a data folder, so with a folder that has seen it
        // there is nothing to click away.
        if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
        return app;
    }

    [Fact]
    public void First_launch_shows_the_intro_once_then_the_menu_on_the_next_launch()
    {
        using var dir = new TempDir();
        // The first app is disposed at the end of this block, before the second starts on the same
        // folder; what it stored there is all that links the two launches.
        using (var first = TestApp.AtMenu(service, dir.Path))
        {
            Assert.True(first.Active("IntroContent"));
            Assert.False(first.Active("Menu"));
            // The pref is already set while the intro is still open, before Continue is clicked,
            // so leaving the app during the intro also counts as having seen it.
            first.Auto.ExpectPref("FirstTimeIntro", "1");
            first.Host.Click("IntroContinueButton");
            Assert.False(first.Active("IntroContent"));
            Assert.True(first.Active("Menu"));
        }
        using var second = TestApp.AtMenu(service, dir.Path);
        Assert.False(second.Active("IntroContent"));
        Assert.True(second.Active("Menu"));
    }

    [Fact]
    public void The_first_screen_after_the_boot_shows_at_once_and_later_windows_still_fade_in()
    {
        // The app is built directly and checked as soon as the scene is up, with no extra frames
        // in which a fade could finish unnoticed.
        using var app = new TestApp(service.Server.BaseAddress);
        app.Host.WaitScene("MainScene");
        var intro = app.Engine.FindAny("IntroContent")!.GetComponentInChildren<WindowFade>()!;
        Assert.Equal(1f, intro.SceneObject.GetComponent<CanvasGroup>()!.Alpha);

        app.Host.Click("IntroContinueButton");
        app.Engine.Scenes.LoadScene("MainScene");
        // Two frames are enough for the window to exist but too few for its fade to end, so an
        // alpha below 1 shows that the fade is running.
        app.Host.Frames(2);
        var menu = app.Engine.FindAny("Menu")!.GetComponentInChildren<WindowFade>()!;
        Assert.InRange(menu.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 0f, 0.99f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    [InlineData(1920, 1080)]
    public void The_first_screens_draw_no_text_whose_glyphs_were_not_prepared_with_the_window(int w, int h)
    {
        // The intro on a first launch, the menu on the next: every atlas their text needs is among those the window
        // starts rasterising as it opens, or their first frame would show stand-in glyphs and be drawn again.
        var fonts = Path.Combine(ServiceFixture.ContentDir, "fonts");
        float scale = Screen.CanvasToPixelsAt(w, h);
        // Text is compared by weight and atlas size, not by its own size, because the atlas is
        // what has to be ready. Sizes are scaled from canvas units to pixels first, so the set
        // differs with the window.
        var prepared = BootScene.FirstScreenText.Select(t => (t.Weight, AtlasSizes.For(t.Size * scale))).ToHashSet();
        using var dir = new TempDir();
        var missing = new List<string>();
        void Check(TestApp app, string screen)
        {
            app.Engine.Screen.Resize(w, h);
            // Half a second lets the layout follow the new size and the fades move on; text that
            // is still fully transparent is left out below.
            app.Host.Seconds(0.5f);
            var list = new DrawList();
            app.Engine.Ui.Draw(list);
            var texts = list.Commands.ToArray().Where(c => c.Op == DrawOp.Text && c.C1.A > 0).ToList();
            // Without this, a screen that drew no text would pass with nothing checked.
            Assert.NotEmpty(texts);
            foreach (var c in texts)
                if (!prepared.Contains((c.Weight, AtlasSizes.For(c.A))))
                    missing.Add($"{screen}: \"{list.TextOf(c)}\" in {c.Weight} at {c.A:0.#} px (atlas {AtlasSizes.For(c.A)})");
        }
        // The order matters: the intro launch marks the intro as seen in the shared folder, which
        // brings the second launch to the menu.
        foreach (var launch in new[] { "intro", "menu" })
        {
            // The measurer works from the shipped fonts because the size a label is drawn at can
            // depend on how wide its text measures. The app is disposed at the end of each round,
            // before the next launch uses the folder.
            using var app = TestApp.AtMenu(service, dir.Path, configure: e => e.TextMeasurer = new Playbox.Platform.Raylib.RaylibTextMeasurer(fonts));
            Assert.Equal(launch == "intro", app.Active("IntroContent"));
            Check(app, launch);
        }
        // Misses are gathered over both screens, so one failure lists all the entries to add for
        // this window size.
        Assert.True(missing.Count == 0, $"{w}x{h}, not in BootScene.FirstScreenText:\n" + string.Join("\n", missing.Distinct()));
    }

    [Fact]
    public void The_menu_title_ends_left_of_the_round_buttons_at_every_window_size()
    {
        using var app = Menu();
        var title = app.Engine.Find("Menu/Column/Title")!;
        var label = title.GetComponent<Label>()!;
        var icons = app.Engine.Find("Menu/Column/IconButtons")!;
        // Guards the test itself: with fewer buttons the row would be narrower and the title could
        // pass too easily.
        Assert.True(icons.ChildCount >= 5, $"{icons.ChildCount} round buttons: the row the title must keep clear of has five today");
        foreach (var (w, h) in Desktop.LayoutAuditTests.Windows)
        {
            app.Engine.Screen.Resize(w, h);
            app.Host.Seconds(0.3f);
            var r = title.WorldRect;
            // The layout may choose its own line breaks and text size, so the lines are measured
            // at the size it returns, not at the label's nominal one.
            var (lines, size) = label.LayoutText(app.Engine.TextMeasurer, r.Width, r.Height);
            // The widest line counts, taken from the left edge of the title's box.
            float textRight = r.X + lines.Max(l => app.Engine.TextMeasurer.Measure(l, size, label.Weight).X);
            // Hidden buttons are left out, as their position could put the limit in the wrong
            // place.
            float iconsLeft = icons.Children.Where(c => c.ActiveSelf).Min(c => c.WorldRect.X);
            Assert.True(textRight <= iconsLeft, $"{w}x{h}: \"{label.Text}\" ends at x {textRight:0}, under the round buttons from x {iconsLeft:0}");
        }
    }

    [Fact]
    public void A_fresh_install_reads_zero_and_empty_for_every_key()
    {
        using var app = TestApp.AtMenu(service);
        var p = app.Engine.Prefs;
        // The keys are read after the boot has run, so this also shows that reaching the first
        // screen leaves them at their defaults. Going through GameRows.All covers a newly added
        // game as well.
        foreach (var g in GameRows.All) Assert.Equal(0, p.GetInt(g.HighScoreKey));
        Assert.Equal(0, p.GetInt("TotalScore"));
        Assert.Equal("", p.GetString("PlayerName"));
        Assert.Equal("", p.GetString("Nickname"));
    }

    [Fact]
    public void Difficulty_and_game_buttons_record_the_choice_once_per_click_and_keep_each_other()
    {
        using var app = Menu();
        var gm = GameManager.Instance!;
        app.Host.Click("MediumButton");
        // A second click on the same difficulty must keep it, not switch it off.
        app.Host.Click("MediumButton");
        Assert.Equal(2, gm.GameDifficulty);
        app.Host.Click("WordSearchButton");
        Assert.Equal(2, gm.GameDifficulty);
        Assert.Equal("WordSearch", gm.SelectedGame);
        app.Host.Frames(30);
        var easy = app.Engine.Find("EasyButton")!.GetComponent<Button>()!;
        // A listener added again on a click or a frame would raise this count, and one click would
        // then be handled several times.
        Assert.Equal(1, easy.OnClick.ListenerCount);
    }

    [Fact]
    public void The_play_control_waits_for_a_game_and_a_difficulty_and_says_so()
    {
        using var app = Menu();
        var play = app.Engine.Find("PlayButton")!.GetComponent<Button>()!;
        // Both choices are needed. The hint names what is still missing, so it changes after the
        // game is picked while the button stays off.
        Assert.False(play.Interactable);
        app.Auto.ExpectText("Hint", "Pick a game and a difficulty");
        app.Host.Click("MemoryGameButton");
        app.Host.Frame();
        Assert.False(play.Interactable);
        app.Auto.ExpectText("Hint", "Pick a difficulty");
        app.Host.Click("HardButton");
        app.Host.Frame();
        Assert.True(play.Interactable);
        app.Host.Click("PlayButton");
        app.Host.WaitScene("MemoryGame");
    }

    [Fact]
    public void The_timed_switch_shows_only_for_the_sliding_puzzle_and_inverts_the_mode_once_per_change()
    {
        using var app = Menu();
        var gm = GameManager.Instance!;
        app.Host.Click("SlidingPuzzleButton");
        app.Host.Frame();
        Assert.True(app.Active("TimeSettings"));
        var toggle = app.Engine.Find("Toggle")!.GetComponent<Toggle>()!;
        Assert.True(gm.IsTimedMode);
        Assert.True(toggle.IsOn);
        app.Host.Click("Toggle");
        // One click must turn the flag once: a second inversion, at once or in a later frame,
        // would bring it back to true, and the long wait gives it time to show.
        app.Host.Frames(120);
        Assert.False(gm.IsTimedMode);
        Assert.False(toggle.IsOn);
        app.Host.Click("MatchingGameButton");
        app.Host.Frame();
        Assert.False(app.Active("TimeSettings"));

        // A game's own menu button returns without resetting the flag: the new switch must show it.
        app.Host.Click("SlidingPuzzleButton");
        app.Engine.Scenes.LoadScene("MainScene");
        app.Host.Frames(3);
        // The manager keeps the flag across the load while the switch is built anew, so the switch
        // has to take its state from the manager.
        Assert.False(gm.IsTimedMode);
        Assert.False(app.Engine.Find("Toggle")!.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void Every_game_and_difficulty_leads_to_its_scene_and_back_to_the_menu_by_clicks()
    {
        using var app = Menu();
        var gm = GameManager.Instance!;
        // The order gives the difficulty number: index 0 is 1, Easy, and index 2 is 3, Hard.
        string[] difficulties = { "EasyButton", "MediumButton", "HardButton" };
        foreach (var g in GameRows.All)
            for (int d = 0; d < 3; d++)
            {
                // Game and difficulty are clicked again in each round, so no round relies on what
                // the one before it left selected.
                app.Host.Click(g.ButtonName);
                app.Host.Click(difficulties[d]);
                app.Host.Click("PlayButton");
                app.Host.WaitScene(g.SceneName);
                Assert.Equal(d + 1, gm.GameDifficulty);
                app.Host.Frames(2);
                // Games on the kit are left through their pause window; stand-ins and missing content through Back.
                if (!app.Active("PauseButton") || app.Active("ContentMissingWindow")) app.Host.Click("BackButton");
                else { app.Host.Click("PauseButton"); app.Host.Click("PauseWindow/MainMenuButton"); }
                app.Host.WaitScene("MainScene");
                app.Host.Frame();
                // Both ways out must leave timed mode on for the next game.
                Assert.True(gm.IsTimedMode);
                Assert.True(app.Active("Menu"));
            }
        // The menu scene has been loaded once per round by now; a manager left over from any of
        // those loads would show up here as a second one.
        Assert.Single(app.Engine.AllObjects(), o => o.Name == "GameManager" && o.GetComponent<GameManager>() != null);
    }

    [Fact]
    public void Coming_back_for_the_trophies_opens_them_over_the_menu_until_back_is_pressed()
    {
        using var app = Menu();
        var gm = GameManager.Instance!;
        // False asks for the window on the next return to the menu. Both are asked for here, and
        // the trophies come first while the ranking request waits.
        gm.TrophieWindowHide = false;
        gm.RankingWindowHide = false;
        app.Engine.Scenes.LoadScene("MainScene");
        app.Host.Frames(3);
        Assert.True(app.Active("Menu"));
        Assert.True(app.Active(MenuPaths.Trophies));
        Assert.False(app.Active(MenuPaths.Ranking));
        var wm = app.Engine.Find("WindowManager")!.GetComponent<WindowManagement>()!;
        Assert.Equal("Trophies", wm.currentWindow!.Name);

        app.Host.Click(MenuPaths.TrophiesClose);
        Assert.False(app.Active(MenuPaths.Trophies));
        Assert.Equal("Menu", wm.currentWindow!.Name);
        // Closing the window uses up its request; otherwise each later return would open the
        // trophies again and the ranking would not get its turn.
        Assert.True(gm.TrophieWindowHide);

        // The ranking request is still there; after its window's back, the next return shows the menu only.
        app.Engine.Scenes.LoadScene("MainScene");
        app.Host.Frames(3);
        Assert.True(app.Active(MenuPaths.Ranking));
        // Escape must use up the request just as the close button does.
        app.Host.Key(Key.Escape);
        Assert.True(gm.RankingWindowHide);
        app.Engine.Scenes.LoadScene("MainScene");
        app.Host.Frames(3);
        Assert.False(app.Active(MenuPaths.Ranking));
        Assert.False(app.Active(MenuPaths.Trophies));
    }

    [Fact]
    public void Back_from_a_follow_up_window_returns_to_its_first_window_and_sub_windows_stack_over_the_menu()
    {
        using var app = Menu();
        var wm = app.Engine.Find("WindowManager")!.GetComponent<WindowManagement>()!;
        app.Host.Click("SettingsButton");
        Assert.True(app.Active("Menu"));
        app.Host.Click("AboutButton");
        Assert.True(app.Active("Settings"));
        Assert.True(app.Active("About"));
        // The full path is needed because Settings is open underneath and has a CloseButton of its
        // own.
        app.Host.Click("About/Column/Card/CloseButton");
        Assert.False(app.Active("About"));
        Assert.True(app.Active("Settings"));
        // Back goes one window down, to Settings and not straight to the menu.
        Assert.Equal("Settings", wm.currentWindow!.Name);
        app.Host.Click("Settings/Column/Card/CloseButton");
        Assert.False(app.Active("Settings"));
        Assert.Equal("Menu", wm.currentWindow!.Name);
    }

    /// <summary>
    /// The probe fails in two ways: in the first case the service address points at a local port
    /// where no server is expected, in the second the service is up but the storage path does not
    /// exist. A null keeps the normal address for that half.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9/", null)]
    [InlineData(null, "missing/")]
    public void A_failing_probe_shows_no_connection_and_stays_on_the_boot_screen(string? serviceUrl, string? storagePath)
    {
        var url = serviceUrl ?? service.Server.BaseAddress;
        using var app = new TestApp(url, storageUrl: storagePath == null ? null : service.Server.BaseAddress + storagePath);
        app.Host.WaitUntil(() => app.Engine.Find("LoadingText")!.GetComponent<Label>()!.Text == "No internet connection", "the no-connection message");
        // The extra second shows that the app stays on the boot screen after the message and does
        // not load the menu late.
        app.Host.Seconds(1);
        app.Auto.ExpectScene("Boot");
        app.Auto.ExpectText("LoadingText", "No internet connection");
        Assert.True(app.Engine.Log.Contains("Internet connection unavailable"));
    }

    /// <summary>
    /// Progress is divided by 0.9 and held at 1: 0.45 / 0.9 = 0.5, while 1 / 0.9 = 1.11 is cut to
    /// 1. The comparison goes to four decimals because these fractions are not exact as floats.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void Load_progress_fills_the_bar_by_nine_tenths(float progress, float shown) =>
        Assert.Equal(shown, LevelLoader.ProgressToSlider(progress), 4);

    /// <summary>
    /// The sum is divided by six and the fraction dropped: 100 / 6 = 16.67 gives 16, 5 / 6 gives 0,
    /// and 3601 / 6 = 600.17 gives 600.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, 0)]
    [InlineData(new[] { 100, 0, 0, 0, 0, 0 }, 16)]
    [InlineData(new[] { 5, 0, 0, 0, 0, 0 }, 0)]
    [InlineData(new[] { 600, 600, 600, 600, 600, 601 }, 600)]
    public void The_general_score_is_the_integer_average_of_the_six_bests(int[] bests, int total)
    {
        using var app = TestApp.AtMenu(service, modules: PlayboxGame.ModulesWith(GameRows.Shipped));
        // The bests must be stored before the update, which works from the prefs and writes its
        // result back to them as TotalScore.
        for (int i = 0; i < 6; i++) app.Engine.Prefs.SetInt(GameRows.All[i].HighScoreKey, bests[i]);
        GameManager.Instance!.UpdateGeneralScore();
        Assert.Equal(total, app.Engine.Prefs.GetInt("TotalScore"));
    }

    [Fact]
    public void A_second_game_manager_removes_itself_and_the_first_keeps_the_state()
    {
        using var app = Menu();
        var first = GameManager.Instance!;
        // A difficulty other than the starting one, so that a state reset by the duplicate would
        // be noticed.
        first.GameDifficulty = 3;
        var dup = app.Engine.CreateObject("GameManager").AddComponent<GameManager>();
        app.Host.Frame();
        Assert.Same(first, GameManager.Instance);
        // The duplicate takes its component off the object and leaves the first manager as
        // Instance.
        Assert.Null(dup.SceneObject.GetComponent<GameManager>());
        Assert.True(app.Engine.Log.Contains("Multiple Game Managers!"));
        Assert.Equal(3, GameManager.Instance!.GameDifficulty);
    }

    [Fact]
    public void FindChildren_searches_inactive_descendants_depth_first()
    {
        using var app = Menu();
        var diff = app.Engine.Find("SelectDifficulty");
        var time = GameManager.FindChildren(diff, "TimeSettings");
        Assert.NotNull(time);
        // No sliding puzzle is picked, so TimeSettings is hidden; finding it shows that the search
        // does not skip inactive objects.
        Assert.False(time!.ActiveSelf);
        // The search starts with the given object itself, so its own name is a match; a name that
        // is nowhere below gives null.
        Assert.Same(diff, GameManager.FindChildren(diff, "SelectDifficulty"));
        Assert.Null(GameManager.FindChildren(diff, "Nothing"));
        Assert.Same(diff!.Find("Label"), GameManager.FindChildren(diff, "Label"));
    }

    [Fact]
    public void A_safe_area_change_refits_every_canvas_once()
    {
        using var app = Menu();
        var extra = app.Engine.CreateObject("Canvas2");
        app.Engine.CreateObject("SafeArea", extra).Stretch();
        var h2 = extra.AddComponent<CanvasHelper>();
        // Lets the new canvas make its first fit, so that the counts taken next hold nothing but
        // fits from before the change.
        app.Host.Frame();
        var h1 = app.Engine.Find("Canvas")!.GetComponent<CanvasHelper>()!;
        int a = h1.ApplyCount, b = h2.ApplyCount;
        app.Engine.Screen.SafeArea = new RectF(0, 27, 540, 900);
        app.Host.Frame();
        // The second frame has the same safe area, so a helper that refitted every frame would be
        // at two more instead of one.
        app.Host.Frame();
        Assert.Equal((a + 1, b + 1), (h1.ApplyCount, h2.ApplyCount));
        // The lower edge of the area, 27 of 960 pixels, becomes the anchor as a share of the
        // height: about 0.0281.
        Assert.Equal(27f / 960, h2.safeAreaTransform!.AnchorMin.Y, 4);
    }
}
