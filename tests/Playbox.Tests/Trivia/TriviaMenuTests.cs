/*
 * Drives the trivia quiz's menu side with clicks and key presses and checks what the screens show
 * and what lands in the stored prefs. The tests share one ServiceFixture, but each starts and
 * disposes its own TestApp, so prefs set in one are not meant to reach another. Menu gets past the
 * intro, and Home builds on it to reach the Home scene, from which the profile, reset and settings
 * tests open their popups. The walk test starts from TestApp directly and leaves the steps to a
 * script file.
 */
using Playbox.Platform;
using Velmora;
using Xunit;

namespace Playbox.Tests.Trivia;

public class TriviaMenuTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private static TestApp Menu(ServiceFixture service)
    {
        var app = TestApp.AtMenu(service);
        // The intro is left only when it is showing, so callers begin on the menu in both cases.
        if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
        return app;
    }

    /// <summary>
    /// Gives one flag per button in group order, so comparing the array checks which button is on,
    /// that no other is, and how many there are.
    /// </summary>
    private static bool[] Toggled(TestApp app, string group) =>
        app.Engine.FindAny(group)!.GetComponent<ToggleButtonGroup>()!.Buttons.Select(b => b.IsToggled).ToArray();

    [Fact]
    public void A_fresh_install_picks_single_choice_countdown_and_geography_and_any_category_is_stored_as_minus_one()
    {
        using var app = Menu(service);
        app.Host.Click("TriviaQuizButton");
        app.Host.Click("EasyButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("TriviaQuizSelectMode");
        Assert.Equal(new[] { true, false, false, false }, Toggled(app, "QuestionTypeToggleGroup"));
        Assert.Equal(new[] { true, false }, Toggled(app, "TimeModeToggleGroup"));
        app.Auto.ExpectPref("sound_enabled", "1");
        app.Auto.ExpectPref("music_enabled", "1");

        app.Host.Click("QuestionTypeToggle3");
        app.Host.Click("TimeModeToggle1");
        Assert.Equal(new[] { false, false, false, true }, Toggled(app, "QuestionTypeToggleGroup"));
        app.Auto.ExpectPref("question_type", "3");
        app.Auto.ExpectPref("time_mode", "1");

        app.Host.Click("StartButton");
        app.Host.WaitScene("CategorySelection");
        var group = app.Engine.FindAny("CategoryToggleGroup")!;
        Assert.Equal(8, group.ChildCount);
        Assert.Equal(new[] { true, false, false, false, false, false, false, false }, Toggled(app, "CategoryToggleGroup"));
        Assert.Equal("Geography", group.GetChild(0).GetComponent<CategoryToggle>()!.CategoryName!.Text);
        Assert.NotNull(group.GetChild(7).GetComponent<CategoryToggle>()!.CategoryImage!.Sprite);

        // The eighth toggle, index 7, is the "any" choice: it is stored as -1, not as its index.
        app.Host.Click(group.GetChild(7).Path);
        app.Auto.ExpectPref("category", "-1");
        app.Host.Key(Key.Escape);
        // Escape leads to the scene named ModeSelection, while Play led to TriviaQuizSelectMode;
        // the same question type group is read in both.
        app.Host.WaitScene("ModeSelection");
        // The mode screen shows the last choice.
        Assert.Equal(new[] { false, false, false, true }, Toggled(app, "QuestionTypeToggleGroup"));
        app.Host.Click("StartButton");
        app.Host.WaitScene("CategorySelection");
        // The stored -1 has to map back to index 7 when the screen is built again.
        Assert.Equal(new[] { false, false, false, false, false, false, false, true }, Toggled(app, "CategoryToggleGroup"));
    }

    [Fact]
    public void The_walk_script_goes_through_a_game_to_the_trivia_home_and_back_to_the_menu()
    {
        using var app = TestApp.AtMenu(service);
        // The script plays a game, so it must not start before the questions are in and the
        // background work is done.
        app.Host.WaitUntil(() => Shell.GameManager.Instance!.trueFalseCSV != null && app.Engine.BackgroundWork == 0, "the questions to download");
        app.Host.Script(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "..", "scripts", "trivia-walk.txt")));
        Assert.Equal("MainScene", app.Engine.Scenes.ActiveScene!.Name);
        // A game left midway started once and never ended.
        Assert.Single(app.Engine.Analytics.Named("TriviaQuizGameStarted"));
        Assert.Empty(app.Engine.Analytics.Named("TriviaQuizGameEnded"));
    }

    private static TestApp Home(ServiceFixture service)
    {
        var app = Menu(service);
        // Loads the scene directly instead of clicking through the menu, then runs one more frame
        // before the caller touches it.
        app.Engine.Scenes.LoadScene("Home");
        app.Host.WaitScene("Home");
        app.Host.Frame();
        return app;
    }

    [Fact]
    public void The_profile_shows_cups_and_scores_steps_through_question_types_and_changes_the_avatar()
    {
        using var app = Home(service);
        app.Engine.Prefs.SetInt("score_2_3", 40);
        app.Host.Click("AvatarButton");
        app.Host.WaitFor("ProfilePopup/CloseButton");
        var popup = app.Engine.FindObjectOfType<ProfilePopup>()!;
        Assert.Equal(TriviaCategories.Named, popup.categoryItems.Count);
        // The 40 stored above must not show yet: the popup opens on Single choice, so every row
        // still has the first cup and a "0" in the no-score colour.
        Assert.All(popup.categoryItems, row =>
        {
            Assert.Same(row.CupSprites[0], row.CupImage!.Sprite);
            Assert.Equal(("0", row.NoHighScoreTextColor), (row.HighScoreText!.Text, row.HighScoreText.Color));
        });
        app.Auto.ExpectText("ProfilePopup/QuestionTypeRow/QuestionTypeText", "Single choice");

        app.Host.Click("ProfilePopup/QuestionTypeRow/PrevButton");
        app.Auto.ExpectText("ProfilePopup/QuestionTypeRow/QuestionTypeText", "True/false");
        // One step back from Single choice reaches True/false, and there the value under score_2_3
        // appears in row 3.
        var science = popup.categoryItems[3];
        Assert.Equal(("40", science.HighScoreTextColor), (science.HighScoreText!.Text, science.HighScoreText.Color));

        var home = app.Engine.FindObjectOfType<HomeScreen>()!;
        app.Host.Click("ProfilePopup/AvatarButton");
        app.Auto.ExpectPref("player_avatar", "1");
        // The Home screen behind the open popup takes the new avatar at once.
        Assert.Same(home.AvatarSprites[1], home.AvatarImage!.Sprite);

        app.Host.Key(Key.Escape);
        app.Host.Seconds(0.6f);
        Assert.Null(app.Engine.FindAny("ProfilePopup"));
        Assert.Equal("Home", app.Engine.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void The_reset_asks_first_and_keeps_only_the_sound_switches_and_the_avatar()
    {
        using var app = Home(service);
        var prefs = app.Engine.Prefs;
        // Mixes scores, a trophy and a quiz choice, which must go, with an avatar, which must
        // stay.
        foreach (var (k, v) in new[] { ("QuizHighScore", 125), ("MemoryHighScore", 900), ("Trivia Hard", 1), ("player_avatar", 2), ("question_type", 1) })
            prefs.SetInt(k, v);
        app.Host.Click("AvatarButton");
        app.Host.WaitFor("ProfilePopup/ResetProgressButton");

        app.Host.Click("ProfilePopup/ResetProgressButton");
        app.Host.WaitFor("ConfirmPopup/NoButton");
        app.Auto.ExpectText("ConfirmPopup/Text", ProfilePopup.ResetQuestion);
        app.Host.Click("ConfirmPopup/NoButton");
        app.Host.Seconds(0.6f);
        app.Auto.ExpectPref("QuizHighScore", "125");

        app.Host.Click("ProfilePopup/ResetProgressButton");
        app.Host.WaitFor("ConfirmPopup/YesButton");
        app.Host.Click("ConfirmPopup/YesButton");
        app.Host.Frame();

        // Compares the full key list, so any other key that survives the reset fails the test.
        Assert.Equal(new[] { "music_enabled", "player_avatar", "sound_enabled" }, prefs.Snapshot().Keys.Order());
        // The value is checked too, since a key written again with another number would pass the
        // list above.
        app.Auto.ExpectPref("player_avatar", "2");
        // The profile stays open and usable.
        app.Host.Click("ProfilePopup/CloseButton");
    }

    [Fact]
    public void The_settings_sliders_switch_music_and_sound_when_closed_and_help_opens_over_them()
    {
        using var app = Home(service);
        app.Host.Click("SettingsButton");
        app.Host.WaitFor("SettingsPopup/CloseButton");
        var popup = app.Engine.FindObjectOfType<SettingsPopup>()!;
        Assert.Equal((1, 1), (popup.currentMusic, popup.currentSound));

        app.Auto.ExpectText("SettingsPopup/MusicRow/State", "On");
        // A press anywhere on a switch flips it, the On end included; the word beside it follows.
        var music = app.Engine.FindAny("SettingsPopup/MusicRow/MusicSlider")!;
        foreach (float x in new[] { 0.9f, 0.9f, 0.1f })
        {
            var r = music.WorldRect;
            var at = new Vector2(r.X + r.Width * x, r.Y + r.Height / 2) * app.Engine.Screen.CanvasToPixels;
            // A drag that starts and ends on one point acts as a press. Three presses take the
            // switch 1, 0, 1, 0.
            app.Host.Run(app.Auto.DragPixels(at, at, 1));
        }
        Assert.Equal(0, popup.currentMusic);
        app.Auto.ExpectText("SettingsPopup/MusicRow/State", "Off");
        // The popup holds the new value, but the pref stays 1 until the popup closes.
        app.Auto.ExpectPref("music_enabled", "1");
        app.Host.Click("SettingsPopup/HelpButton");
        app.Host.WaitFor("AlertPopup/CloseButton");
        app.Auto.ExpectText("AlertPopup/Text", SettingsPopup.HelpText);
        app.Host.Click("AlertPopup/CloseButton");
        // Gives the help window time to go before the button beneath it is clicked.
        app.Host.Seconds(0.6f);
        app.Host.Click("SettingsPopup/CloseButton");
        app.Host.Frame();

        app.Auto.ExpectPref("music_enabled", "0");
        app.Auto.ExpectPref("sound_enabled", "1");
    }
}
