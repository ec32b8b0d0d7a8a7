/*
 * Drives the main menu by clicks, pointer moves and keys, and checks what it shows in return:
 * pulsing rows, hint texts, colours, tooltips, dimming and the columns of cards. Each test gets
 * its app from Menu, which passes the intro and waits out the fade-in, so that positions and
 * scales are at rest before anything is measured. Objects are found by name or path and their
 * places are in canvas units, while the mouse input takes pixels; hence the multiplication by
 * CanvasToPixels before each pointer move.
 */
using Playbox.Platform;
using Playbox.Scenes;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests.Desktop;

/// <summary>The menu's rough edges, as a player meets them with the mouse and the keyboard.</summary>
public class MenuFeedbackTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// The caller owns the returned app and disposes it. With null modules, TestApp.AtMenu decides
    /// which games there are.
    /// </summary>
    private TestApp Menu(IEnumerable<IAppModule>? modules = null)
    {
        var app = TestApp.AtMenu(service, modules: modules);
        if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
        app.Host.WaitFor("Menu");
        // The menu's fade-in scales it; controls hold still once it ends.
        app.Host.Seconds(0.5f);
        return app;
    }

    /// <summary>A press and release where the object is, whether or not it takes input (the automation's click refuses a disabled one).</summary>
    private static void ClickAnyway(TestApp app, string path)
    {
        // The rectangle's centre is in canvas units and the drag wants pixels.
        var p = app.Engine.FindAny(path)!.WorldRect.Center * app.Engine.Screen.CanvasToPixels;
        // A drag that starts and ends at the same point over zero frames amounts to a plain click;
        // the extra frame after it lets the menu react before the caller asserts.
        app.Host.Run(app.Auto.DragPixels(p, p, frames: 0));
        app.Host.Frame();
    }

    private static Vector2 Centre(TestApp app, string path) => app.Engine.FindAny(path)!.WorldRect.Center;

    [Fact]
    public void A_click_on_the_waiting_play_control_pulses_the_row_still_to_choose_and_says_what_to_pick()
    {
        using var app = Menu();
        var view = app.Engine.FindObjectOfType<MenuView>()!;
        ClickAnyway(app, "PlayButton");
        // With neither choice made, the game row comes first; the difficulty row gets its turn
        // only once a game is picked.
        Assert.Equal("SelectGame", view.Pulsing?.Name);
        app.Auto.ExpectText("Hint", "First pick a game: tap a card above");
        Assert.True(app.Engine.FindAny("SelectGame")!.LocalScale.X > 1, "the cards pulse");
        // Waits just past the pulse's length. The scale must then be exactly one, or repeated
        // clicks could leave the cards enlarged.
        app.Host.Seconds(MenuView.PulseSeconds + 0.1f);
        Assert.Null(view.Pulsing);
        Assert.Equal(Vector2.One, app.Engine.FindAny("SelectGame")!.LocalScale);

        app.Host.Click("MemoryGameButton");
        ClickAnyway(app, "PlayButton");
        Assert.Equal("Buttons", view.Pulsing?.Name);
        // The name Buttons says little by itself, so the parent is checked too: it is the
        // difficulty row's buttons that pulse.
        Assert.Equal("SelectDifficulty", view.Pulsing?.Parent?.Name);
        app.Auto.ExpectText("Hint", "Now pick a difficulty: Easy, Medium or Hard");
        // Still in the menu's scene: clicking the waiting control has started no game.
        Assert.Equal("MainScene", app.Engine.Scenes.ActiveScene!.Name);

        app.Host.Click("EasyButton");
        app.Auto.ExpectText("Hint", "Easy · good luck!");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("MemoryGame");
    }

    [Fact]
    public void The_waiting_play_control_is_calm_but_its_words_read_and_it_lights_up_when_ready()
    {
        using var app = Menu();
        app.Host.Frames(3);
        var play = app.Engine.FindAny("PlayButton")!;
        var fill = play.GetComponent<Image>()!.Color;
        var label = play.Find("Text")!.GetComponent<Label>()!;
        Assert.Equal(Theme.DisabledFill, fill);
        Assert.True(Theme.Contrast(label.Color, fill) >= Theme.MinContrast);
        app.Host.Click("MemoryGameButton");
        app.Host.Click("HardButton");
        app.Host.Frames(3);
        // The colours are read again from the same components, after three frames for the menu to
        // apply the new state.
        Assert.Equal(Theme.Primary, play.GetComponent<Image>()!.Color);
        Assert.Equal(Theme.PrimaryText, label.Color);
    }

    [Fact]
    public void The_picked_difficulty_reads_on_every_games_accent_also_under_the_pointer()
    {
        using var app = Menu();
        // Runs through the games in one menu, picking the same difficulty after each, so the
        // button has to recolour from one accent to the next.
        foreach (var g in GameTable.Of(app.Engine).All)
        {
            app.Host.Click(g.ButtonName);
            app.Host.Click("MediumButton");
            app.Host.Frames(2);
            var button = app.Engine.FindAny("MediumButton")!;
            var back = button.GetComponent<Image>()!.Color;
            var text = button.Find("Text")!.GetComponent<Label>()!.Color;
            Assert.True(Theme.Contrast(text, back) >= Theme.MinContrast, $"{g.Title}: {text} on {back}");
        }
    }

    [Theory]
    [InlineData("TrophiesButton", "Trophies")]
    [InlineData("RankingButton", "Rankings")]
    [InlineData("MuteButton", "Sound: music and effects (M)")]
    [InlineData("StatisticsButton", "Statistics")]
    public void A_round_button_names_itself_on_hover_and_on_keyboard_focus(string button, string words)
    {
        using var app = Menu();
        var tip = app.Engine.FindAny(button)!.GetComponent<Tooltip>()!;
        Assert.Equal(words, tip.Text);
        Assert.False(tip.Visible);

        app.Engine.InputState.MouseMove(Centre(app, button) * app.Engine.Screen.CanvasToPixels);
        app.Host.Frames(2);
        // Two frames are too short for the tip and a further 0.4 seconds are enough, so a pointer
        // passing over the button does not set it off.
        Assert.False(tip.Visible);
        app.Host.Seconds(0.4f);
        Assert.True(tip.Visible, "after the pointer rests");
        app.Engine.InputState.MouseMove(Centre(app, "Hint") * app.Engine.Screen.CanvasToPixels);
        app.Host.Frames(2);
        Assert.False(tip.Visible);

        // Tabs until the button has the focus. The limit of 20 presses turns an unreachable button
        // into a failed assertion below instead of an endless loop.
        for (int i = 0; i < 20 && app.Engine.Ui.Selected?.SceneObject.Name != button; i++) app.Host.Key(Key.Tab);
        Assert.Equal(button, app.Engine.Ui.Selected?.SceneObject.Name);
        // The pointer was moved away to the hint, so only the focus can be showing the tip here,
        // and it shows without the wait that hovering needs.
        Assert.True(tip.Visible, "on keyboard focus");
    }

    [Fact]
    public void About_over_settings_dims_the_menu_once_and_every_window_dims_as_the_theme_says()
    {
        using var app = Menu();
        // Counts by ActiveInHierarchy, so the dim of a closed window, whose parent is inactive, is
        // left out.
        int ActiveDims() => app.Engine.AllObjects().Count(o => o.Name == "Dim" && o.ActiveInHierarchy);
        app.Host.Click("SettingsButton");
        app.Host.Frames(2);
        Assert.Equal(1, ActiveDims());
        Assert.Equal(Theme.Dim, app.Engine.FindAny("Settings/Dim")!.GetComponent<Image>()!.Color);
        app.Host.Click("AboutButton");
        app.Host.Frames(2);
        // Two windows are open but one dim is active, and it is About's: Settings gives its own up
        // while covered, as two layers would darken the menu twice.
        Assert.Equal(1, ActiveDims());
        Assert.True(app.Active("About/Dim"));
        app.Host.Key(Key.Escape);
        app.Host.Frames(2);
        // Escape closes only the window on top, and Settings has to take its dim back.
        Assert.Equal(1, ActiveDims());
        Assert.True(app.Active("Settings/Dim"));
        app.Host.Key(Key.Escape);
        app.Host.Frames(2);
        Assert.Equal(0, ActiveDims());
    }

    [Fact]
    public void A_landscape_window_shows_the_cards_in_three_columns_beside_the_choices_and_portrait_keeps_two()
    {
        // Six games' layout; more are held to their cards' sizes by the layout audit.
        using var app = Menu(PlayboxGame.ModulesWith(GameRows.Shipped));
        var cards = GameTable.Of(app.Engine).All.Select(g => g.ButtonName).ToArray();
        // Cards in one column share a centre, so the number of different X values is the number of
        // columns. Rounding joins tiny differences: 199.8 and 200.1 both become 200. Six cards at
        // 200, 500 and 800 in two rows give 3.
        int Columns() => cards.Select(c => MathF.Round(Centre(app, c).X)).Distinct().Count();

        app.Engine.Screen.Resize(1280, 720);
        app.Host.Frames(3);
        Assert.Equal(3, Columns());
        float cardsRight = cards.Max(c => app.Engine.FindAny(c)!.WorldRect.Right);
        foreach (var control in new[] { "EasyButton", "HardButton", "PlayButton", "Hint" })
            Assert.True(app.Engine.FindAny(control)!.WorldRect.X > cardsRight, $"{control} right of the cards");
        var canvas = app.Engine.Screen.CanvasSize;
        float cardsLeft = cards.Min(c => app.Engine.FindAny(c)!.WorldRect.X);
        float playRight = app.Engine.FindAny("PlayButton")!.WorldRect.Right;
        Assert.True(playRight - cardsLeft > 0.85f * canvas.X, "the menu uses the window's width");

        app.Engine.Screen.Resize(540, 960);
        app.Host.Frames(3);
        Assert.Equal(2, Columns());
        // Y grows downwards, so a top edge beyond the lowest card's bottom means under the cards.
        Assert.True(app.Engine.FindAny("PlayButton")!.WorldRect.Y > cards.Max(c => app.Engine.FindAny(c)!.WorldRect.Bottom), "play under the cards");
    }
}
