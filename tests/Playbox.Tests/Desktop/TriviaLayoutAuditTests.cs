/*
 * Walks through the trivia screens and popups and looks for layout faults at each size in
 * LayoutAuditTests.Windows. The first two tests hand one list of faults to AtEverySize and Popup
 * at every stop, and Check fails only at the end, so a single run reports the faults of all
 * screens together. AtEverySize puts the window back to 540x960 when it is done, and the next
 * click starts from there. The last test asserts directly instead, because it needs a particular
 * window size and a list long enough to scroll.
 */
using Playbox.Platform;
using Playbox.Platform.Inputs;
using Playbox.Scenes;
using Playbox.Tests.Trivia;
using Xunit;

namespace Playbox.Tests.Desktop;

/// <summary>Every trivia screen and popup at the four window sizes, and the finished window's misses within reach.</summary>
public class TriviaLayoutAuditTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Path of the scroll view itself; its scroll bar and the list of misses are found beneath it.
    /// </summary>
    private const string Misses = GamePaths.FinishedMenu + "/Extras/Misses";

    /// <summary>Opens a popup, checks it at every size and closes it with Escape.</summary>
    private static void Popup(TestApp app, string opener, string popup, List<string> faults)
    {
        app.Host.Click(opener);
        app.Host.WaitFor(popup);
        LayoutAuditTests.AtEverySize(app, "trivia " + popup, faults);
        app.Host.Key(Key.Escape);
        // Callers click the next control straight away, so the popup gets half a second to leave
        // the screen.
        app.Host.Seconds(0.5f);
    }

    private static void Check(List<string> faults) => Assert.True(faults.Count == 0, string.Join("\n", faults));

    [Fact]
    public void The_trivia_menus_home_profile_and_settings_fit_every_window_size()
    {
        using var app = MemoryStart.Menu(service);
        var faults = new List<string>();
        app.Host.Click("TriviaQuizButton");
        app.Host.Click("EasyButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("TriviaQuizSelectMode");
        LayoutAuditTests.AtEverySize(app, "trivia mode and time", faults);
        app.Host.Click("HomeButton");
        app.Host.WaitScene("Home");
        LayoutAuditTests.AtEverySize(app, "trivia home", faults);
        Popup(app, "SettingsButton", "SettingsPopup", faults);
        Popup(app, "AvatarButton", "ProfilePopup", faults);
        app.Host.Click("PlayButton");
        app.Host.WaitScene("ModeSelection");
        app.Host.Click("StartButton");
        app.Host.WaitScene("CategorySelection");
        LayoutAuditTests.AtEverySize(app, "trivia categories", faults);
        Check(faults);
    }

    [Theory]
    [InlineData(0, "single choice")]
    [InlineData(1, "multiple choice")]
    [InlineData(2, "true or false")]
    public void A_trivia_question_its_result_band_its_popups_and_the_end_screen_fit_every_window_size(int type, string name)
    {
        using var app = MemoryStart.Menu(service);
        var faults = new List<string>();
        // The callback runs on the mode screen, before the game starts, and picks the question
        // type by its number: type 1 clicks QuestionTypeToggle1.
        var player = TriviaStart.Play(app, "EasyButton", onModeScreen: () => app.Host.Click("QuestionTypeToggle" + type));
        player.WaitForQuestion(1);
        app.Host.Seconds(0.4f);
        LayoutAuditTests.AtEverySize(app, $"trivia {name} question", faults);
        Popup(app, "QuitButton", "QuitGamePopup", faults);
        app.Host.Click("PauseButton");
        LayoutAuditTests.AtEverySize(app, "trivia pause window", faults);
        app.Host.Click("PauseWindow/ResumeButton");
        app.Host.Seconds(0.3f);
        // A wrong answer brings up the result band that is audited next.
        player.Answer(false, 30);
        app.Host.Seconds(0.4f);
        LayoutAuditTests.AtEverySize(app, $"trivia {name} result band", faults);
        // Question 1 was answered above, so play goes on from the second, with wrong answers
        // through to the end screen.
        player.Play(_ => false, from: 2);
        app.Host.Seconds(0.5f);
        LayoutAuditTests.AtEverySize(app, $"trivia end screen after {name}", faults);
        Check(faults);
    }

    /// <summary>Five misses at 1280 × 720: every button of the end screen on the window, the misses scrolling under the wheel, a drag and the keys.</summary>
    [Fact]
    public void The_trivia_end_screen_keeps_its_buttons_on_a_desktop_window_and_its_misses_scroll()
    {
        using var app = MemoryStart.Menu(service);
        var player = TriviaStart.Play(app, "EasyButton");
        // Answering everything wrongly gives the longest list of misses, Miss0 to Miss4.
        player.Play(_ => false);
        var window = app.Engine.FindAny("GameFinishedWindow")!;
        // Every size keeps the badge and the buttons whole; the desktop one is checked last and stays for the scrolling.
        foreach (var (w, h) in LayoutAuditTests.Windows.OrderBy(s => s == (1280, 720)))
        {
            app.Engine.Screen.Resize(w, h);
            app.Host.Seconds(0.6f);
            var canvas = app.Engine.Screen.CanvasSize;
            foreach (var b in window.GetComponentsInChildren<Button>())
            {
                var r = b.SceneObject.WorldRect;
                Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= canvas.X && r.Bottom <= canvas.Y, $"{w}x{h}: {b.SceneObject.Path} at {r} is off the {canvas} window");
            }
            var badge = window.Require("Badge").WorldRect;
            Assert.True(badge.Y >= 0, $"{w}x{h}: the badge is cut at the top: {badge}");
            Assert.Empty(FrameAudit.Controls(app.Engine));
        }

        var view = app.Engine.FindAny(Misses)!.GetComponent<ScrollView>()!;
        // The checks below depend on this: if all the misses fitted, the wheel, the drag and the
        // End key would have nothing to move.
        Assert.True(view.MaxScroll > 0, "five misses outgrow the room a desktop window leaves");
        // A thumb says there are more, at the top of the view, and follows the scroll to its bottom.
        var bar = app.Engine.FindAny(Misses + "/ScrollBar")!;
        Assert.True(bar.ActiveInHierarchy, "the misses' scroll bar shows");
        Assert.True(MathF.Abs(bar.WorldRect.Y - view.SceneObject.WorldRect.Y) < 1, $"thumb {bar.WorldRect} at the top of {view.SceneObject.WorldRect}");
        // Worked out after the last resize, since both the rectangle and the scale belong to the
        // current window.
        var middle = view.SceneObject.WorldRect.Center * app.Engine.Screen.CanvasToPixels;
        app.Engine.InputState.MousePresent = true;
        app.Engine.InputState.MouseMove(middle);
        app.Host.Frame();
        // A negative turn scrolls down the list, so ScrollY grows. The pointer was placed over the
        // view a frame earlier.
        app.Engine.InputState.WheelDelta = -1;
        app.Host.Frames(2);
        Assert.True(view.ScrollY > 0, "the wheel scrolls the misses");
        // Going back to the top lets the next check count the drag alone, not what the wheel had
        // already scrolled.
        app.Host.Key(Key.Home);
        app.Host.Frame();
        Assert.Equal(0, view.ScrollY);
        // Dragging 60 pixels upwards pulls the list up with the pointer, which raises ScrollY.
        app.Host.Run(app.Auto.DragPixels(middle, middle - new Vector2(0, 60)));
        Assert.True(view.ScrollY > 0, "a drag scrolls the misses");
        app.Host.Key(Key.End);
        app.Host.Frame();
        Assert.Equal(view.MaxScroll, view.ScrollY);
        // Numbering starts at zero, so Miss4 is the fifth and last; its answer's bottom edge may
        // pass the view's by one unit at most.
        var last = app.Engine.FindAny(Misses + "/List/Miss4/Answer")!.WorldRect;
        Assert.True(last.Bottom <= view.SceneObject.WorldRect.Bottom + 1, "the last miss shows whole at the end");
        app.Host.Frame();
        Assert.True(MathF.Abs(bar.WorldRect.Bottom - view.SceneObject.WorldRect.Bottom) < 1, $"thumb {bar.WorldRect} at the bottom of {view.SceneObject.WorldRect}");
    }
}
