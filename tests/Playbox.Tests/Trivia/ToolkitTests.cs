/*
 * Checks popups, their dimming panels, flat buttons and toggle groups without the game around
 * them. Build registers three popup templates and a one-scene setup, starts an engine on it and
 * hands back a Stage; a test can add its own controls to the canvas through a callback. Tests then
 * step the host frame by frame, so their frame counts stand for exact fade and close times at 60
 * frames a second. Disposing the Stage disposes the engine.
 */
using Playbox.Platform;
using Velmora;
using Xunit;

namespace Playbox.Tests.Trivia;

/// <summary>The trivia screen base, popups and controls on a bare headless scene.</summary>
public class ToolkitTests
{
    /// <summary>
    /// Owns the engine, so a test holds it in a using declaration and the engine goes even when an
    /// assertion throws.
    /// </summary>
    private sealed record Stage(Engine Engine, HeadlessHost Host, BaseScreen Screen) : IDisposable
    {
        public void Dispose() => Engine.Dispose();
    }

    /// <summary>A popup card with one button; <paramref name="animated"/> gives it a "Close" animation.</summary>
    private static Template PopupTemplate(string name, bool animated) => new(name, (e, parent) =>
    {
        // The root is named after the last part of the template name: "Popups/First" becomes
        // "First", which is why clicks below use paths such as "First/CloseButton".
        var root = e.CreateObject(name.Split('/')[^1], parent);
        root.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(800, 600));
        root.AddComponent<Image>();
        if (animated)
        {
            var animator = root.AddComponent<Animator>();
            // The Open state has no clip, so the card stays as built until Close plays. That clip
            // fades it from 1 to 0 in 0.2 seconds, sooner than the popup object itself is removed.
            animator.Controller = new AnimatorController
            {
                DefaultState = "Open",
                States =
                {
                    ["Open"] = null,
                    ["Close"] = new AnimationClip { Name = "Close", Tracks = { new Track { Property = TweenProperty.Alpha, Keys = new[] { (0f, 1f), (0.2f, 0f) } } } },
                },
            };
        }
        // The popup component must exist before the button is wired, since the button's listener
        // is a method of this instance.
        var popup = root.AddComponent<AlertPopup>();
        var button = e.CreateObject("CloseButton", root);
        button.Place(new(0.5f, 1), new(0.5f, 1), new(0, -40), new(400, 144));
        button.AddComponent<Image>();
        button.AddComponent<FlatButton>().OnPressedEvent.AddListener(popup.OnCloseButtonPressed);
        return root;
    });

    private static Stage Build(Action<Engine, SceneObject>? extra = null)
    {
        var e = new Engine(new EngineOptions { LogToConsole = false });
        e.Resources.Register(PopupTemplate("Popups/First", animated: false));
        e.Resources.Register(PopupTemplate("Popups/Second", animated: false));
        e.Resources.Register(PopupTemplate("Popups/Animated", animated: true));
        // Filled in by the scene's Build callback, so it stays null until the engine has started
        // the scene.
        BaseScreen? screen = null;
        e.Scenes.Register(new SceneDefinition
        {
            Name = "Toolkit", BuildIndex = 0,
            Build = ctx =>
            {
                var canvas = ctx.Engine.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.Stretch();
                screen = canvas.AddComponent<BaseScreen>();
                screen.Canvas = canvas;
                // Runs after the screen has its canvas, so added controls can sit under a canvas
                // that is ready for use.
                extra?.Invoke(ctx.Engine, canvas);
            },
        });
        e.Start(0);
        var host = new HeadlessHost(e);
        // One frame runs before the test gets the stage, so the test does not begin in the middle
        // of the scene's start.
        host.Frame();
        return new Stage(e, host, screen!);
    }

    private static float PanelAlpha(SceneObject panel) => panel.GetComponent<Image>()!.Color.A;

    [Fact]
    public void A_second_popup_gets_its_own_panel_and_closing_it_leaves_the_first_usable()
    {
        using var s = Build();
        var first = s.Screen.OpenPopup<AlertPopup>("Popups/First")!;
        var firstPanel = s.Screen.currentPanels.Peek();
        s.Host.Frames(6);
        // The panel fades in over 12 frames. Six frames give half of the final alpha, 0.859375 / 2
        // = 0.4296875; twelve give the whole, and three more show that it stops there.
        Assert.Equal(0.4296875f, PanelAlpha(firstPanel), 1e-6f);
        s.Host.Frames(6);
        Assert.Equal(0.859375f, PanelAlpha(firstPanel), 1e-6f);
        s.Host.Frames(3);
        Assert.Equal(0.859375f, PanelAlpha(firstPanel), 1e-6f);

        BaseScreen? parentWhenOpened = null;
        // The callback notes the parent screen while the popup is being opened, which proves that
        // ParentScreen is set before the callback runs and not only after OpenPopup returns.
        var second = s.Screen.OpenPopup<AlertPopup>("Popups/Second", p => parentWhenOpened = p.ParentScreen)!;
        Assert.Same(s.Screen, parentWhenOpened);
        s.Host.Frame();
        Assert.Equal(2, s.Screen.currentPanels.Count);
        // Panels are kept as a stack, so Peek now gives the panel of the second popup.
        var secondPanel = s.Screen.currentPanels.Peek();
        // Each popup sits above its own panel, the second pair above the first.
        var order = s.Screen.Canvas!.Children.ToList();
        Assert.True(order.IndexOf(firstPanel) < order.IndexOf(first.SceneObject));
        Assert.True(order.IndexOf(first.SceneObject) < order.IndexOf(secondPanel));
        Assert.True(order.IndexOf(secondPanel) < order.IndexOf(second.SceneObject));
        // The second panel covers the first popup, so the button beneath must not take clicks
        // while the second is open.
        Assert.False(s.Host.Automation.IsClickable(first.SceneObject.Find("CloseButton")!, out _));

        s.Host.Click("Second/CloseButton");
        // This popup has no Close animation, so it is gone as soon as the click is done, while its
        // panel still has its fade to run.
        Assert.True(second.SceneObject.IsDestroyed);
        // The panel fades out over 0.2 s and then goes.
        s.Host.Frames(13);
        Assert.True(secondPanel.IsDestroyed);
        // Closing the second popup must fade its own panel only; the first popup still needs its
        // dimming.
        Assert.Equal(0.859375f, PanelAlpha(firstPanel), 1e-6f);

        s.Host.Click("First/CloseButton");
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Empty(s.Screen.currentPopups);
    }

    [Fact]
    public void An_animated_popup_stays_30_frames_after_close_and_a_second_close_leaves_the_popup_beneath_alone()
    {
        using var s = Build();
        var below = s.Screen.OpenPopup<AlertPopup>("Popups/First")!;
        var popup = s.Screen.OpenPopup<AlertPopup>("Popups/Animated")!;
        s.Host.Frames(2);
        int closed = 0;
        popup.OnClose.AddListener(() => closed++);

        popup.Close();
        // The second call must do nothing. If it took another entry off the popup stack, it would
        // remove First, which lies beneath.
        popup.Close();
        // The popup lives through 29 frames and goes on the 30th, so the boundary is checked from
        // both sides.
        s.Host.Frames(29);
        Assert.False(popup.SceneObject.IsDestroyed);
        s.Host.Frame();
        Assert.True(popup.SceneObject.IsDestroyed);

        Assert.Equal(1, closed);
        Assert.False(below.SceneObject.IsDestroyed);
        Assert.Equal(new[] { below.SceneObject }, s.Screen.currentPopups);
    }

    [Fact]
    public void An_unknown_popup_is_logged_and_leaves_no_panel()
    {
        using var s = Build();
        // The child count before the failed openings is the baseline; neither attempt may leave a
        // card or a panel on the canvas.
        int objects = s.Screen.Canvas!.ChildCount;

        Assert.Null(s.Screen.OpenPopup<AlertPopup>("Popups/Nowhere"));
        // This template exists but its card carries an AlertPopup, so asking for another popup
        // type has to fail just like an unknown name.
        Assert.Null(s.Screen.OpenPopup<QuitGamePopup>("Popups/First"));
        s.Host.Frame();

        Assert.Equal(objects, s.Screen.Canvas.ChildCount);
        Assert.Empty(s.Screen.currentPanels);
        Assert.True(s.Engine.Log.Contains("Popup \"Popups/Nowhere\" not found."));
    }

    [Fact]
    public void A_flat_button_sinks_while_held_and_fires_only_when_released_over_itself()
    {
        FlatButton? button = null;
        using var s = Build((e, canvas) =>
        {
            var o = e.CreateObject("Button", canvas);
            // The button spans 400 by 144 canvas units from (100, 100). The point (300, 170) used
            // below lies inside it and (900, 900) lies outside.
            o.Place(new(0, 0), new(0, 0), new(100, 100), new(400, 144));
            o.AddComponent<Image>();
            button = o.AddComponent<FlatButton>();
        });
        int pressed = 0;
        button!.OnPressedEvent.AddListener(() => pressed++);
        var input = s.Engine.InputState;
        var start = button.SceneObject.AnchoredPosition;
        // Mouse positions are given in pixels while the layout is in canvas units, so points are
        // scaled by this factor.
        float k = s.Engine.Screen.CanvasToPixels;

        input.MouseMove(new Vector2(300, 170) * k);
        input.MouseDown(0);
        s.Host.Frame();
        Assert.Equal(start.Y + 8, button.SceneObject.AnchoredPosition.Y);
        // The pointer leaves while the button is held. The release then counts as no press, and
        // the button must still return to its starting place.
        input.MouseMove(new Vector2(900, 900) * k);
        s.Host.Frame();
        input.MouseUp(0);
        s.Host.Frame();
        Assert.Equal((start, 0), (button.SceneObject.AnchoredPosition, pressed));

        s.Host.Click("Button");
        Assert.Equal((start, 1), (button.SceneObject.AnchoredPosition, pressed));

        // Enter on the focused button presses it, sinking for a moment first.
        s.Engine.Ui.SetSelected(button);
        s.Host.Key(Key.Enter);
        Assert.Equal(start.Y + 8, button.SceneObject.AnchoredPosition.Y);
        // The press by key ends within six frames: the button is back in place and the count has
        // gone from 1 to 2.
        s.Host.Frames(6);
        Assert.Equal((start, 2), (button.SceneObject.AnchoredPosition, pressed));
    }

    [Fact]
    public void A_toggle_group_shows_at_most_one_chosen_button()
    {
        // The sprites differ by name only, so that the state of a button can be read back as "on"
        // or "off".
        var selected = new Sprite(new Texture(1, 1), name: "on");
        var unselected = new Sprite(new Texture(1, 1), name: "off");
        var group = new List<ToggleButton>();
        ToggleButtonGroup? g = null;
        using var s = Build((e, canvas) =>
        {
            g = e.CreateObject("Group", canvas).AddComponent<ToggleButtonGroup>();
            for (int i = 0; i < 4; i++)
            {
                var o = e.CreateObject("Toggle" + i, g.SceneObject);
                // Buttons 144 high stand 200 apart, so they do not overlap and a click lands on
                // one of them.
                o.Place(new(0, 0), new(0, 0), new(100, 100 + 200 * i), new(400, 144));
                o.AddComponent<Image>();
                var t = o.AddComponent<ToggleButton>();
                t.ToggleGroup = g; t.SelectedSprite = selected; t.UnselectedSprite = unselected;
                // The link goes both ways: the button reports to its group, and the group finds
                // its buttons by their index in this list.
                g.Buttons.Add(t);
                group.Add(t);
            }
        });
        string Shown() => string.Join(",", group.Select(t => t.image!.Sprite?.Name));

        g!.SetToggle(2);
        Assert.Equal("off,off,on,off", Shown());
        s.Host.Click("Toggle0");
        Assert.Equal("on,off,off,off", Shown());
        // An index that matches no button leaves none chosen. Both -1 and 4, one past the last,
        // are accepted without an exception.
        g.SetToggle(-1);
        Assert.Equal("off,off,off,off", Shown());
        g.SetToggle(4);
        Assert.Equal("off,off,off,off", Shown());
    }
}
