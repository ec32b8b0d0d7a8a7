/*
 * Checks two visual details by reading the draw commands of a running app instead of comparing
 * images. The tick test picks each game at each audited window size and looks for overlap between
 * the tick and the title text. The confetti test captures the finished window with and without a
 * burst, and works out from the difference where the pieces fall in the drawing order.
 */
using Playbox.Platform;
using Playbox.Platform.Graphics;
using Playbox.Scenes;
using Xunit;

namespace Playbox.Tests.Desktop;

/// <summary>The small things a player notices: the menu's selection tick and the finished window's confetti.</summary>
public class FinishTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Draws into a new list on each call, so an earlier capture stays as it was and can be
    /// compared with a later one.
    /// </summary>
    private static DrawList Drawn(Engine e)
    {
        var list = new DrawList();
        e.Ui.Draw(list);
        return list;
    }

    [Fact]
    public void The_menu_selection_tick_never_covers_a_game_title_at_any_window_size()
    {
        using var app = MemoryStart.Menu(service);
        var faults = new List<string>();
        foreach (var g in GameRows.All)
        {
            app.Host.Click(g.ButtonName);
            foreach (var (w, h) in LayoutAuditTests.Windows)
            {
                app.Engine.Screen.Resize(w, h);
                // Gives the layout time to settle after the resize before anything is measured.
                app.Host.Seconds(0.4f);
                var card = app.Engine.FindAny(g.ButtonName)!;
                var tick = card.Require("Tick");
                Assert.True(tick.ActiveInHierarchy, $"{g.Title} shows its tick when picked");
                float px = app.Engine.Screen.CanvasToPixels;
                var t = tick.WorldRect;
                // WorldRect is in canvas units while the draw commands are in pixels, so the tick
                // is converted before the two are compared.
                var tickPixels = new RectF(t.X * px, t.Y * px, t.Width * px, t.Height * px);
                var list = Drawn(app.Engine);
                // A text counts when the title begins with it, so the first line of a wrapped
                // title is matched as well as a title drawn whole.
                foreach (var c in list.Commands.ToArray().Where(c => c.Op == DrawOp.Text && list.TextOf(c) is var s && g.Title.StartsWith(s, StringComparison.Ordinal)))
                {
                    // For a text command, A is the font size. The box is as wide as the measured
                    // text and 1.25 font sizes high.
                    var size = app.Engine.TextMeasurer.Measure(list.TextOf(c), c.A, c.Weight);
                    var text = new RectF(c.Rect.X, c.Rect.Y, size.X, c.A * 1.25f);
                    if (text.Right > tickPixels.X && text.X < tickPixels.Right && text.Bottom > tickPixels.Y && text.Y < tickPixels.Bottom)
                        faults.Add($"{w}x{h} {g.Title}: the tick {tickPixels} covers \"{list.TextOf(c)}\" at {text}");
                }
            }
            // Back to the starting window size before the next game's button is clicked.
            app.Engine.Screen.Resize(540, 960);
            app.Host.Frames(2);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Confetti_flies_behind_the_finished_window_text()
    {
        using var app = MemoryStart.Menu(service);
        var player = MemoryStart.Play(app, "EasyButton", 3);
        player.PlayToTheEnd();
        app.Host.WaitFor("GameFinishedWindow");
        app.Host.Seconds(0.4f);
        var window = app.Engine.FindAny("GameFinishedWindow")!;
        var confetti = window.Require("Confetti").GetComponent<ConfettiBurst>()!;
        // A won game bursts as the window opens: the frame without pieces comes once that burst is over.
        app.Host.WaitUntil(() => !confetti.Playing, "the opening burst to end");
        var calm = Drawn(app.Engine);
        confetti.Burst();
        app.Host.Seconds(0.3f);
        Assert.True(confetti.Playing);
        var burst = Drawn(app.Engine);
        // This also keeps the walk below in range, because it indexes the longer list by the
        // length of the shorter.
        Assert.True(burst.Count > calm.Count, "the burst draws its pieces");
        // The pieces are the calls the burst adds: all of them come before the first text the window draws.
        int first = 0;
        while (first < calm.Count && calm[first].Op == burst[first].Op && calm[first].Rect == burst[first].Rect) first++;
        // The walk stopped at the first command that differs, which is where the pieces were
        // inserted. With 40 calm commands, 60 in the burst and a first difference at 10, the
        // pieces are 10 to 29 and the title may come at 30 or later.
        int pieces = burst.Count - calm.Count;
        int title = Enumerable.Range(0, burst.Count).First(i => burst[i].Op == DrawOp.Text && burst.TextOf(burst[i]) == window.Require<Label>("PlaceholderGameFinishedMenu/Title").Text);
        Assert.True(first + pieces <= title, $"confetti drawn at {first}..{first + pieces}, the title at {title}");
    }
}
