/*
 * Plays whole trivia games from the menu on the shipped questions and checks timing, score, stored
 * preferences, analytics events and the finished window. Menu prepares the app, TriviaStart.Play
 * clicks through to the game with a fixed random seed, and the ScriptedTriviaPlayer it returns
 * answers at set frames. Times are counted in frames from the load of the game scene, at 60 to the
 * second, so the expected numbers can be exact. The score label, the preferences and the events
 * are separate outcomes of one game and are checked separately.
 */
using Playbox.Cloud;
using Playbox.Platform;
using Playbox.Scenes;
using Velmora;
using Xunit;

namespace Playbox.Tests.Trivia;

public class TriviaGameTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Copies the events logged so far under that name; call it again after further play, as the
    /// list does not grow.
    /// </summary>
    private static List<RecordedEvent> Events(TestApp app, string name) => app.Engine.Analytics.Named(name).ToList();

    /// <summary>
    /// Opens the menu, signed in or not, and waits for the questions. The preferences are written
    /// last, after sign-in and downloads, so the values a test asks for are the ones in place when
    /// its game starts.
    /// </summary>
    private static TestApp Menu(ServiceFixture service, bool signIn = false, params (string key, int value)[] prefs)
    {
        var app = TestApp.AtMenu(service);
        app.SignInAndLeaveIntro(signIn);
        app.Host.WaitUntil(() => Shell.GameManager.Instance!.trueFalseCSV != null && app.Engine.BackgroundWork == 0, "the questions to download");
        foreach (var (k, v) in prefs) app.Engine.Prefs.SetInt(k, v);
        return app;
    }

    [Fact]
    public void Five_quick_right_answers_on_Hard_score_125_keep_the_best_earn_every_trophy_and_upload()
    {
        using var app = Menu(service, signIn: true);
        var cloud = FirebaseRequestManager.Instance!;
        // Taken before the game, so that the wait at the end is met by a write confirmed during or
        // after play and not by one from signing in.
        int writes = cloud.WritesConfirmed;
        var player = TriviaStart.Play(app, "HardButton");

        player.Play(_ => true, framesIn: 30);

        Assert.Equal(new[] { "25", "50", "75", "100", "125" }, player.ScoreLabels);
        // Each answer lands 30 frames after its question and the next question follows 120 frames
        // later, so questions come 150 frames apart. The last answer lands at 630 and the game
        // finishes at 630 + 120 = 750.
        Assert.Equal(new long[] { 0, 150, 300, 450, 600 }, player.QuestionFrames);
        Assert.Equal(750, player.FinishedFrame);
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 125");
        app.Auto.ExpectText(GamePaths.FinishedHighScore, "Your High Score is 125");
        app.Auto.ExpectText(GamePaths.FinishedMenu + "/Title", "5 of 5 right");
        app.Auto.ExpectText(GamePaths.FinishedMenu + "/Extras/Misses/List/Miss0", "No misses!");
        app.Host.Frame();
        // Hard pays 25 a question, so five right make 125. The trophy keys hold "1" once earned;
        // the one for Easy must stay unset because the game was played on Hard.
        foreach (var (key, value) in new[] { ("QuizHighScore", "125"), ("TotalScore", app.GeneralText(125)), ("Trivia Hard", "1"), ("Trivia HighScore", "1"), ("Trivia Time", "1") })
            app.Auto.ExpectPref(key, value);
        Assert.False(app.Engine.Prefs.HasKey("Trivia Easy"));

        var started = Assert.Single(Events(app, "TriviaQuizGameStarted")).Parameters;
        Assert.Equal((3, "SingleChoice", "Geography"), (started["GameDifficulty"], started["QuestionType"], started["Category"]));
        var ended = Assert.Single(Events(app, "TriviaQuizGameEnded")).Parameters;
        Assert.Equal((3, 125, 5, 0), (ended["GameDifficulty"], ended["Score"], ended["CorrectAnswers"], ended["WrongAnswers"]));
        app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");
        Assert.True(app.Active(GamePaths.FinishedMenu + "/PlaceholderScores/NewBest"));
    }

    [Fact]
    public void One_answer_after_the_first_second_earns_no_trivia_time_and_a_wrong_one_is_listed_with_its_answer()
    {
        using var app = Menu(service);
        var player = TriviaStart.Play(app, "HardButton");

        player.WaitForQuestion(1);
        // 72 frames is 1.2 seconds, past the 60-frame first second. This one slow answer is enough
        // to lose "Trivia Time", though the other four land at frame 30.
        player.Answer(right: false, framesIn: 72);
        // Read now, while the missed question is still on screen; waiting for question 2 would
        // replace the text.
        string missed = player.QuestionText;
        for (int i = 2; i <= 5; i++)
        {
            player.WaitForQuestion(i);
            player.Answer(right: true, framesIn: 30);
        }
        app.Host.WaitUntil(() => player.FinishedFrame != null, "the finished window");
        app.Host.Frame();

        app.Auto.ExpectText(GamePaths.FinishedMenu + "/Title", "4 of 5 right");
        app.Auto.ExpectText(GamePaths.FinishedMenu + "/Extras/Misses/List/Miss0", missed);
        Assert.NotEqual("", app.Engine.FindAny(GamePaths.FinishedMenu + "/Extras/Misses/List/Miss0/Answer")!.GetComponent<Label>()!.Text);
        app.Auto.ExpectText(GamePaths.FinishedMenu + "/Extras/Misses/List/Miss1", "");
        // Four right at 25 make 100. That does not set "Trivia HighScore", which the 125 of a full
        // Hard game does. "Trivia Hard" is set all the same, so it does not need a perfect game.
        app.Auto.ExpectPref("QuizHighScore", "100");
        app.Auto.ExpectPref("Trivia Hard", "1");
        Assert.False(app.Engine.Prefs.HasKey("Trivia Time"));
        Assert.False(app.Engine.Prefs.HasKey("Trivia HighScore"));
    }

    [Fact]
    public void Unanswered_Medium_questions_tick_down_from_7_time_out_at_420_frames_and_end_the_game_once()
    {
        using var app = Menu(service);
        var player = TriviaStart.Play(app, "MediumButton");
        var game = player.Game;
        var ticks = new List<string>();
        string last = game.CountdownText!.Text;
        Assert.Equal("7", last);
        // Steps one frame at a time so that each change of the label is noted with the exact frame
        // it happened in.
        while (player.Frame < 420)
        {
            app.Host.Frame();
            // The assignment inside the string updates last as the entry is written, so each value
            // is noted once.
            if (game.CountdownText.Text != last) ticks.Add($"{player.Frame}:{last = game.CountdownText.Text}");
        }
        // The label drops at each full second, 60 frames apart: 6 at frame 60 and 0 at 7 x 60 =
        // 420, which is also the frame of the time-out.
        Assert.Equal("60:6 120:5 180:4 240:3 300:2 360:1 420:0", string.Join(" ", ticks));
        Assert.False(game.answerOpen);
        Assert.Equal(1, game.numWrongAnswers);
        // The time-out marks the right answer.
        Assert.Contains(game.questionUi!.ShownButtons, b => b.GetComponent<AnswerButton>()!.Look == TriviaGameScene.CorrectLook);

        // Question 1 has already timed out in the loop above, so the player goes on from 2. A null
        // from the plan presses nothing.
        player.Play(_ => null, from: 2);

        // Each question takes 420 frames of clock and 120 until the next one, so 5 x 540 = 2700.
        Assert.Equal(2700, player.FinishedFrame);
        app.Auto.ExpectText(GamePaths.FinishedMenu + "/Title", "0 of 5 right");
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 0");
        var ended = Assert.Single(Events(app, "TriviaQuizGameEnded")).Parameters;
        Assert.Equal((0, 0, 5), (ended["Score"], ended["CorrectAnswers"], ended["WrongAnswers"]));
        app.Host.Frame();
        // Set even with no right answer: playing a countdown game to its end is enough for the
        // difficulty's key.
        app.Auto.ExpectPref("Trivia Medium", "1");
    }

    [Fact]
    public void A_pause_holds_the_clock_and_an_answer_while_paused_counts_nothing()
    {
        using var app = Menu(service);
        var player = TriviaStart.Play(app, "MediumButton");
        var game = player.Game;
        app.Host.Frames(180);
        app.Host.Click(GamePaths.PauseButton);
        long paused = player.Frame;
        // Three of the seven seconds are used when the pause begins, so ten more would run out a
        // clock that did not stop.
        app.Host.Seconds(10);
        // Calls the game directly, as the pause window might catch a click, to show that the game
        // itself ignores an answer while paused.
        game.OnPlayerAnswered(0);
        Assert.Equal((0, 0), (game.numCorrectAnswers, game.numWrongAnswers));
        app.Host.Click(GamePaths.Resume);
        long resumed = player.Frame;
        app.Host.WaitUntil(() => game.numWrongAnswers == 1, "the time-out");

        // Seven seconds of play: the ten paused seconds are added, not counted.
        Assert.InRange(player.Frame - (resumed - paused), 419, 423);
    }

    [Fact]
    public void Without_the_clock_the_countdown_hides_and_no_key_is_set_until_a_countdown_game_reads_the_best()
    {
        using var app = Menu(service);
        var player = TriviaStart.Play(app, "HardButton", onModeScreen: () => app.Host.Click("TimeModeToggle1"));
        Assert.False(app.Active(GamePaths.TimerIcon));

        // 200 frames an answer is far too slow for "Trivia Time", but the score of 125 and the
        // finished Hard game would each earn a key if the clock were on.
        player.Play(_ => true, framesIn: 200);

        app.Auto.ExpectPref("QuizHighScore", "125");
        // The space at the end of the prefix limits the check to the trophy keys, such as "Trivia
        // Hard".
        Assert.DoesNotContain(app.Engine.Prefs.Snapshot().Keys, k => k.StartsWith("Trivia ", StringComparison.Ordinal));

        app.Host.Click(GamePaths.FinishedMainMenu);
        app.Host.WaitScene("MainScene");
        var next = TriviaStart.Play(app, "EasyButton", onModeScreen: () => app.Host.Click("TimeModeToggle0"));
        Assert.True(app.Active(GamePaths.TimerIcon));
        app.Host.Frame();
        // No question has been answered in this second game. The key comes from the 125 stored by
        // the first one, read as a countdown game starts.
        app.Auto.ExpectPref("Trivia HighScore", "1");
        Assert.Equal(2, Events(app, "TriviaQuizGameStarted").Count);
        Assert.True(next.Game.countdownRunning);
    }

    [Theory]
    // The first game of all: two right is a best, but no triumph; four right is.
    [InlineData(0, 2, false)]
    [InlineData(0, 4, true)]
    // Beating an earlier best is worth the crown whatever the count.
    [InlineData(10, 2, true)]
    [InlineData(200, 2, false)]
    public void The_end_celebrates_four_right_or_a_best_that_beats_an_earlier_one_and_is_calm_otherwise(int earlierBest, int right, bool celebrates)
    {
        // With no earlier best the preference is left out instead of being stored as 0, as for a
        // player's first game.
        using var app = Menu(service, prefs: earlierBest > 0 ? new[] { ("QuizHighScore", earlierBest) } : Array.Empty<(string, int)>());
        var player = TriviaStart.Play(app, "EasyButton");
        // The first questions up to the given number are answered right and the others wrong, none
        // left to time out. Easy pays 10 each, so two right score 20: that beats a best of 10 but
        // not one of 200.
        player.Play(n => n <= right);
        app.Host.Frame();
        var view = player.Game.GameFinished!.GetComponent<GameFinishedView>()!;
        app.Auto.ExpectText(GamePaths.FinishedMenu + "/Title", $"{right} of 5 right");
        Assert.Equal(celebrates, view.confetti!.Playing);
        Assert.Equal(celebrates ? "crown" : "star", view.badge!.Sprite!.Name);
        Assert.Equal(!celebrates, app.Active(GamePaths.FinishedMenu + "/Extras/Calm"));
        if (!celebrates) app.Auto.ExpectText(GamePaths.FinishedMenu + "/Extras/Calm/Text", TriviaRules.CalmText(right));
    }

    [Fact]
    public void A_score_equal_to_the_best_leaves_the_stored_general_score()
    {
        // Five right on Easy make exactly 50, the stored best. The 777 matches no score from this
        // game, so it would visibly change if the general score were written again.
        using var app = Menu(service, prefs: new[] { ("QuizHighScore", 50), ("TotalScore", 777) });
        var player = TriviaStart.Play(app, "EasyButton");

        player.Play(_ => true);

        app.Auto.ExpectText(GamePaths.FinishedHighScore, "Your High Score is 50");
        app.Auto.ExpectPref("TotalScore", "777");
        Assert.False(app.Active(GamePaths.FinishedMenu + "/PlaceholderScores/NewBest"));
    }

    /// <summary>
    /// Two ways to end up with no questions: a question type of 5, and category 7 together with
    /// type 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(1, 7)]
    public void Nothing_to_ask_shows_the_panel_and_starts_no_clock_event_or_key(int questionType, int category)
    {
        using var app = Menu(service);
        // The preferences are written on the mode screen, before the game scene loads, and so
        // stand in for choices made there.
        var player = TriviaStart.Play(app, "HardButton", onModeScreen: () =>
        {
            app.Engine.Prefs.SetInt("question_type", questionType);
            app.Engine.Prefs.SetInt("category", category);
        });
        app.Host.Frames(5);
        Assert.True(player.Game.noQuestions);
        Assert.False(player.Game.countdownRunning);
        Assert.True(app.Active(GamePaths.ContentMissingWindow));
        app.Auto.ExpectText(GamePaths.ContentMissingWindow + "/Card/Info", "No questions for this choice yet. Try another category or question type.");
        Assert.Empty(Events(app, "TriviaQuizGameStarted"));
        // Longer than Easy's 600-frame clock, so a countdown started by mistake would have had
        // time to run and log an end.
        app.Host.Frames(700);
        Assert.Empty(Events(app, "TriviaQuizGameEnded"));
        Assert.DoesNotContain(app.Engine.Prefs.Snapshot().Keys, k => k.StartsWith("Trivia ", StringComparison.Ordinal));
        app.Host.Click(GamePaths.ContentMissingRetry);
        app.Host.WaitScene("CategorySelection");
    }

    [Fact]
    public void Escape_closes_the_quit_popup_first_and_then_pauses_and_the_popup_leaves_the_clock_running()
    {
        using var app = Menu(service);
        var player = TriviaStart.Play(app, "EasyButton");
        var game = player.Game;
        app.Host.Click("QuitButton");
        app.Host.WaitFor("QuitGamePopup/NoButton");
        float before = game.timeRemaining;
        app.Host.Frames(30);
        // The quit popup does not stop time, unlike the pause window, so the clock must have gone
        // down over these 30 frames.
        Assert.True(game.timeRemaining < before);

        // With a popup open, Escape closes it and must not pause as well; the list of popups is
        // empty at once.
        app.Host.Key(Key.Escape);
        Assert.Empty(game.currentPopups);
        Assert.False(app.Active(GamePaths.PauseWindow));
        // The popup's object outlives its place in the list while it closes, so it is looked for
        // again after 0.6 seconds.
        app.Host.Seconds(0.6f);
        Assert.Null(app.Engine.FindAny("QuitGamePopup"));

        // With no popup left, the same key now pauses and sets the time scale to 0; pressed once
        // more it resumes.
        app.Host.Key(Key.Escape);
        Assert.True(app.Active(GamePaths.PauseWindow));
        Assert.Equal(0f, app.Engine.Time.timeScale);
        app.Host.Key(Key.Escape);
        Assert.Equal(1f, app.Engine.Time.timeScale);
    }
}
