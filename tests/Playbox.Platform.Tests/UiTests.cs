/*
 * Exercises the user interface through a headless engine: hit testing, keyboard focus, layout, the
 * input controls and the queue of pointer edges. CanvasScene.Started builds a canvas with the
 * given controls and returns the engine with its host. Tests then act through the host (Click,
 * Key, Type) or set InputState directly and run a frame, and compare listener counts, focus or
 * world rectangles. Changes made after the start, such as a scale or an inactive child, are read
 * only after a frame has run.
 */
using Playbox.Platform;
using Xunit;

namespace Playbox.Platform.Tests;

public class UiTests
{
    private static (Engine e, HeadlessHost host) Scene(Action<Engine, SceneObject> build) => CanvasScene.Started(build);

    /// <summary>
    /// Anchor and pivot are both (0, 0), so pos is the corner where the rectangle starts: position
    /// (500, 500) with size (400, 400) covers 500 to 900 on both axes.
    /// </summary>
    private static Button MakeButton(Engine e, string name, SceneObject parent, Vector2 pos, Vector2 size)
    {
        var o = e.CreateObject(name, parent);
        o.Place(new(0, 0), new(0, 0), pos, size);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    [Fact]
    public void A_click_reaches_the_top_most_control_and_not_the_one_below()
    {
        Button? below = null, above = null;
        var (_, host) = Scene((e, c) =>
        {
            below = MakeButton(e, "Below", c, new(500, 500), new(400, 400));
            // Both buttons have their centre at (700, 700): 500 + 400 / 2 and 550 + 300 / 2. A
            // click aimed at the centre of Below therefore lands on Above, which was created later
            // and lies on top.
            above = MakeButton(e, "Above", c, new(550, 550), new(300, 300));
        });
        int belowClicks = 0, aboveClicks = 0;
        below!.OnClick.AddListener(() => belowClicks++);
        above!.OnClick.AddListener(() => aboveClicks++);
        host.Click("Above");
        Assert.Equal((0, 1), (belowClicks, aboveClicks));
        // The short time-out keeps a click that cannot succeed from holding up the test. The
        // message has to name the control that was in the way.
        var ex = Assert.Throws<StepFailedException>(() => { host.Automation.StepTimeout = 0.1f; host.Click("Below"); });
        Assert.Contains("reaches 'Canvas/Above'", ex.Message);
    }

    [Fact]
    public void A_blocking_group_and_a_disabled_control_take_no_clicks()
    {
        Button? b = null;
        SceneObject? panel = null;
        var (_, host) = Scene((e, c) =>
        {
            panel = e.CreateObject("Panel", c).Stretch();
            b = MakeButton(e, "B", panel, new(300, 300), new(300, 150));
        });
        int clicks = 0;
        b!.OnClick.AddListener(() => clicks++);
        host.Automation.StepTimeout = 0.1f;
        var group = panel!.AddComponent<CanvasGroup>();
        // With the flag off, the pointer passes through the whole panel, including the button
        // inside it.
        group.BlocksRaycasts = false;
        Assert.Throws<StepFailedException>(() => host.Click("B"));
        group.BlocksRaycasts = true;
        b.Interactable = false;
        Assert.Throws<StepFailedException>(() => host.Click("B"));
        b.Interactable = true;
        host.Click("B");
        // Exactly one click also shows that the two refused attempts did not reach the listener.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Keyboard_focus_moves_with_tab_and_submit_presses_the_focused_button()
    {
        Button? first = null, second = null;
        var (_, host) = Scene((e, c) =>
        {
            first = MakeButton(e, "First", c, new(300, 300), new(300, 150));
            second = MakeButton(e, "Second", c, new(300, 600), new(300, 150));
        });
        int a = 0, b = 0;
        first!.OnClick.AddListener(() => a++);
        second!.OnClick.AddListener(() => b++);
        // Nothing is selected at first, so the first Tab lands on First and the second moves on to
        // Second.
        host.Key(Key.Tab);
        host.Key(Key.Tab);
        host.Key(Key.Enter);
        Assert.Equal((0, 1), (a, b));
        // Alt is held down and not released, so the Enter that follows is Alt+Enter, which must
        // not count as a press; b stays at 1.
        host.Engine.InputState.KeyDown(Key.LeftAlt);
        host.Key(Key.Enter);
        Assert.Equal(1, b);
    }

    [Fact]
    public void A_control_may_route_the_arrows_itself_and_take_Space_but_not_Enter_as_its_press()
    {
        Button? first = null, second = null, third = null;
        var (e, host) = Scene((e, c) =>
        {
            first = MakeButton(e, "First", c, new(300, 300), new(300, 150));
            second = MakeButton(e, "Second", c, new(300, 600), new(300, 150));
            third = MakeButton(e, "Third", c, new(300, 900), new(300, 150));
        });
        int presses = 0;
        third!.OnClick.AddListener(() => presses++);
        // Down from the first skips the second; a null answer keeps the focus.
        first!.Navigate = (dx, dy) => dy > 0 ? third : null;
        e.Ui.SetSelected(first);
        host.Key(Key.Down);
        Assert.Same(third, e.Ui.Selected);
        // Second lies above Third, so Up would have somewhere to go if the null answer were not
        // respected.
        third.Navigate = (_, _) => null;
        host.Key(Key.Up);
        Assert.Same(third, e.Ui.Selected);

        // Only Enter is switched off: the count must stay at 0 after Enter and reach 1 after
        // Space.
        third.SubmitOnEnter = false;
        host.Key(Key.Enter);
        Assert.Equal(0, presses);
        host.Key(Key.Space);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Grid_layout_places_cells_row_by_row_with_spacing_and_padding_and_skips_inactive_children()
    {
        SceneObject? grid = null;
        var (_, host) = Scene((e, c) =>
        {
            grid = e.CreateObject("Grid", c);
            grid.Place(new(0, 0), new(0, 0), Vector2.Zero, new(1000, 1000));
            var g = grid.AddComponent<GridLayout>();
            g.CellSize = new(200, 100); g.Spacing = new(10, 20); g.PaddingLeft = 30; g.PaddingTop = 40;
            for (int i = 0; i < 6; i++) e.CreateObject("C" + i, grid);
        });
        // An inactive child keeps its index but gets no cell, so the indexes below are those of
        // the hierarchy and not of the cells.
        grid!.GetChild(1).SetActive(false);
        // The layout is brought up to date by a frame; without it the rectangles would still
        // include the hidden child.
        host.Frame();
        // 4 columns fit in 1000 - 30 with 200-wide cells and 10 spacing.
        Assert.Equal(new RectF(30, 40, 200, 100), grid.GetChild(0).WorldRect);
        // C2 moves up into the second column: x = 30 + 200 + 10 = 240.
        Assert.Equal(new RectF(240, 40, 200, 100), grid.GetChild(2).WorldRect);
        // C0, C2, C3 and C4 fill the first row, so C5 opens the second: x is back at 30 and y = 40
        // + 100 + 20 = 160.
        Assert.Equal(new RectF(30, 160, 200, 100), grid.GetChild(5).WorldRect);
    }

    [Fact]
    public void Scale_of_a_parent_scales_its_children_around_the_pivot()
    {
        SceneObject? parent = null;
        var (_, host) = Scene((e, c) =>
        {
            parent = e.CreateObject("P", c);
            parent.Place(new(0, 0), new(0.5f, 0.5f), new(500, 500), new(200, 200));
            e.CreateObject("Child", parent).Stretch();
        });
        parent!.LocalScale = new Vector2(0.5f, 0.5f);
        host.Frame();
        // The pivot is the middle of the parent and stays at (500, 500). Half of 200 is 100, so
        // the stretched child starts at 500 - 50 = 450 on both axes.
        Assert.Equal(new RectF(450, 450, 100, 100), parent.GetChild(0).WorldRect);
    }

    [Fact]
    public void Toggle_slider_and_text_input_respond_to_pointer_and_keys()
    {
        Toggle? t = null; Slider? s = null; TextInput? ti = null;
        var (_, host) = Scene((e, c) =>
        {
            var to = e.CreateObject("T", c); to.Place(new(0, 0), new(0, 0), new(100, 100), new(100, 100)); to.AddComponent<Image>();
            t = to.AddComponent<Toggle>();
            var so = e.CreateObject("S", c); so.Place(new(0, 0), new(0, 0), new(100, 300), new(400, 50)); so.AddComponent<Image>();
            // The track runs from x = 100 to 500. A click at its centre, x = 300, is half way and
            // gives 5 out of 10.
            s = so.AddComponent<Slider>(); s.MaxValue = 10; s.WholeNumbers = true;
            var io = e.CreateObject("I", c); io.Place(new(0, 0), new(0, 0), new(100, 500), new(400, 100)); io.AddComponent<Image>();
            ti = io.AddComponent<TextInput>();
            var lo = e.CreateObject("Text", io).Stretch();
            ti.TextLabel = lo.AddComponent<Label>();
        });
        var changes = new List<bool>();
        t!.OnValueChanged.AddListener(changes.Add);
        host.Click("T");
        host.Click("T");
        // The toggle starts off, so two clicks report on and then off, one call each.
        Assert.Equal(new[] { true, false }, changes);
        host.Click("S");
        Assert.Equal(5, s!.Value);
        host.Type("I", "Ann");
        Assert.Equal("Ann", ti!.Text);
        // Typing through the host ends the edit too, so the field no longer holds the focus.
        Assert.False(ti.IsFocused);
    }

    [Fact]
    public void Labels_wrap_and_shrink_to_fit_but_never_below_the_minimum()
    {
        // The label belongs to no scene: LayoutText needs only a measurer and the size of the box.
        var l = new Label { Text = "A rather long sentence that cannot fit on one line", FontSize = 64, MinSize = 32 };
        var m = new ApproximateTextMeasurer();
        var (lines, size) = l.LayoutText(m, 500, 200);
        Assert.True(lines.Count > 1);
        Assert.InRange(size, 32, 64);
        // A line may be wider than the box only when it is a single word, which has no space to
        // break at.
        Assert.All(lines, line => Assert.True(m.Measure(line, size, l.Weight).X <= 500 || !line.Contains(' ')));
        // Text of size 32 cannot fit a box 10 high; the minimum wins and the text overflows.
        var (_, tiny) = l.LayoutText(m, 50, 10);
        Assert.Equal(32, tiny);
    }
}

/// <summary>
/// Covers presses and releases that fall close together or within one frame, where a click could be
/// lost, doubled or put in the wrong order.
/// </summary>
public class PointerEdgeTests
{
    /// <summary>
    /// Returns the click count as a function, because a plain int in the tuple would be a copy
    /// taken before any click.
    /// </summary>
    private static (Engine e, HeadlessHost host, Func<int> clicks, Vector2 at) OneButton()
    {
        Button? b = null;
        var (e, host) = CanvasScene.Started((engine, canvas) =>
        {
            var o = engine.CreateObject("B", canvas);
            o.Place(new(0, 0), new(0, 0), new(300, 300), new(300, 150));
            o.AddComponent<Image>();
            b = o.AddComponent<Button>();
        });
        int n = 0;
        b!.OnClick.AddListener(() => n++);
        // WorldRect is in canvas units while MouseMove is given pixels, hence the factor.
        return (e, host, () => n, b.SceneObject.WorldRect.Center * e.Screen.CanvasToPixels);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_one_click()
    {
        var (e, host, clicks, at) = OneButton();
        e.InputState.MouseMove(at);
        e.InputState.MouseDown(0);
        e.InputState.MouseUp(0);
        host.Frame();
        Assert.Equal(1, clicks());
        // Further frames without new input must not repeat the click.
        host.Frames(3);
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// A press and its release fit into one frame, and a further press needs a new one. For "down
    /// up down" the first frame takes the pair and the second the lone press: 1 click, 2 frames,
    /// button still held.
    /// </summary>
    [Theory]
    [InlineData("down up", 1, 1)]
    [InlineData("down up down up", 2, 2)]
    [InlineData("down up down up down up", 3, 3)]
    [InlineData("down up down", 1, 2)]
    public void Queued_edges_reach_the_frames_in_order_and_every_click_counts(string edges, int expectedClicks, int frames)
    {
        var (e, host, clicks, at) = OneButton();
        var queue = new PointerQueue();
        foreach (var edge in edges.Split(' ')) queue.Add(0, edge == "down");
        e.InputState.MouseMove(at);
        int used = 0;
        while (queue.Count > 0)
        {
            // Applies only as many edges as one frame can show in order; the rest stay queued,
            // which is why the loop runs a frame after each call.
            queue.ApplyTo(e.InputState);
            host.Frame();
            used++;
        }
        Assert.Equal((expectedClicks, frames), (clicks(), used));
        Assert.Equal(edges.EndsWith("down"), e.Input.GetMouseButton(0));
    }

    [Fact]
    public void A_release_then_a_press_in_one_frame_keep_their_order()
    {
        var (e, host, _, at) = OneButton();
        var queue = new PointerQueue();
        e.InputState.MouseMove(at);
        queue.Add(0, true);
        queue.ApplyTo(e.InputState);
        host.Frame();
        queue.Add(0, false);
        queue.Add(0, true);
        queue.ApplyTo(e.InputState);
        // A frame has one down flag and one up flag and cannot say which came first. So the
        // release goes alone and the press stays queued for the next frame. The flags are read
        // before Frame runs.
        Assert.True(e.Input.GetMouseButtonUp(0) && !e.Input.GetMouseButtonDown(0));
        host.Frame();
        queue.ApplyTo(e.InputState);
        Assert.True(e.Input.GetMouseButtonDown(0) && !e.Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_scripted_click_counts_while_the_desktop_pointer_is_outside_the_window()
    {
        var (e, host, clicks, _) = OneButton();
        // Stands for a desktop pointer outside the window; the scripted click must bring its own
        // pointer position and still count.
        e.InputState.MousePresent = false;
        host.Frame();
        host.Click("B");
        Assert.Equal(1, clicks());
    }
}
