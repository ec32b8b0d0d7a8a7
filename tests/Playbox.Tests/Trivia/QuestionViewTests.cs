/*
 * Drives the real game scene with clicks and keys and checks how the question views look and what
 * the game counts. Game does the set-up: it replaces the downloaded CSV texts with one row per
 * kind, sets the preferences, loads the scene and restarts it in test order. Because one row is
 * all there is, the "next question" in these tests is usually the same one again. Looks and
 * Captions then turn the shown buttons into short strings, in button order, for comparison. Each
 * test disposes the app it got from Game.
 */
using Playbox.Platform;
using Playbox.Scenes;
using Playbox.Shell;
using Velmora;
using Xunit;

namespace Playbox.Tests.Trivia;

/// <summary>The question views in the real game scene, on question texts of a single line each.</summary>
public class QuestionViewTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Stands in front of each text because the parser drops the first line; without it the single
    /// question row would be lost.
    /// </summary>
    private const string Header = "category,question,metadata,answers\n";

    /// <summary>A game on the given texts in stored order (the first question reloaded in test order).</summary>
    private static (TestApp app, GameScreen game) Game(ServiceFixture service, int questionType, string? single = null, string? multiple = null, string? trueFalse = null,
        int difficulty = 2, int timeMode = 0)
    {
        // The order of steps matters: the texts are put in after the download has finished, so
        // that it cannot overwrite them, and texts and preferences are both in place before the
        // scene loads. The test order can be set no earlier than that, as the GameScreen comes
        // with the scene, hence the Restart.
        var app = TestApp.AtMenu(service);
        if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
        app.Host.WaitUntil(() => GameManager.Instance!.trueFalseCSV != null && app.Engine.BackgroundWork == 0, "the questions to download");
        // A kind left null becomes a text with just the header, since joining null to a string
        // adds nothing, and so it offers no questions.
        var gm = GameManager.Instance!;
        (gm.singleQuestionCSV, gm.multipleQuestionCSV, gm.trueFalseCSV) = (Header + single, Header + multiple, Header + trueFalse);
        gm.GameDifficulty = difficulty;
        app.Engine.Prefs.SetInt("time_mode", timeMode);
        app.Engine.Prefs.SetInt("question_type", questionType);
        // With -1 no single category is chosen: Geography, Science and History rows all come
        // through, and the start event carries no Category.
        app.Engine.Prefs.SetInt("category", -1);
        app.Engine.Scenes.LoadScene("Game");
        app.Host.WaitScene("Game");
        var game = app.Engine.FindObjectOfType<GameScreen>()!;
        game.QuestionOrder = GameScreen.QuestionOrderType.Test;
        game.Restart();
        app.Host.Frames(2);
        return (app, game);
    }

    /// <summary>
    /// Hidden buttons are left out, so a question with two answers gives two names, as in
    /// "Correct,Default".
    /// </summary>
    private static string Looks(GameScreen game) =>
        string.Join(",", game.questionUi!.ShownButtons.Select(b => b.GetComponent<AnswerButton>()!.Look!.Name));

    private static string Captions(GameScreen game) => string.Join(",", game.questionUi!.ShownButtons.Select(b => b.Text!.Text));

    [Fact]
    public void Multiple_choice_toggles_picks_confirms_once_and_a_time_out_marks_only_the_right_answers()
    {
        // The 2 in the row makes the first two answers, Mars and Venus, the right ones. Test order
        // keeps them in that place, so Answer0 and Answer1 are the correct picks.
        var (app, game) = Game(service, 1, multiple: "Science,Which are planets?,m,2,Mars,Venus,Moon,Sun");
        using var _ = app;
        Assert.Equal("Mars,Venus,Moon,Sun", Captions(game));
        Assert.True(app.Active("SelectButton"));
        app.Auto.ExpectText(GamePaths.GameScreen + "/Questions/MultipleChoiceQuestionUi/PickText", "Pick 2 answers");

        app.Host.Click("Answer2");
        Assert.Equal("Default,Default,Selected,Default", Looks(game));
        app.Host.Click("Answer2");
        Assert.Equal("Default,Default,Default,Default", Looks(game));
        app.Host.Click("Answer0");
        app.Host.Click("Answer1");
        // Picks alone count nothing; the answer is judged when it is confirmed. Mars and Venus are
        // both right, so this gives one correct answer and one answered question, not two.
        app.Host.Click("SelectButton");
        Assert.Equal(("Correct,Correct,Default,Default", 1, 1), (Looks(game), game.numCorrectAnswers, game.numAnswered));

        // The band is up: neither the confirm nor the answers count now.
        app.Host.Click("SelectButton");
        app.Host.Click("Answer3");
        Assert.Equal((1, 0), (game.numAnswered, game.numWrongAnswers));

        app.Host.WaitUntil(() => game.answerOpen, "the next question");
        Assert.Equal("Default,Default,Default,Default", Looks(game));
        // Moon is picked but not confirmed before the clock runs out. The time-out counts as one
        // wrong answer, puts Moon back to Default and marks Mars and Venus.
        app.Host.Click("Answer2");
        app.Host.WaitUntil(() => !game.answerOpen, "the time-out", 10);
        Assert.Equal(("Correct,Correct,Default,Default", 1), (Looks(game), game.numWrongAnswers));
    }

    [Fact]
    public void A_right_answer_left_unpicked_shows_wrong_with_a_missed_badge_and_a_wrong_pick_has_none()
    {
        var (app, game) = Game(service, 1, multiple: "Science,Which are planets?,m,2,Mars,Venus,Moon,Sun");
        using var _ = app;
        app.Host.Click("Answer0");
        app.Host.Click("Answer2");
        app.Host.Click("SelectButton");
        // Mars was picked and is right, Venus is right but was left out, Moon was picked and is
        // wrong, Sun was rightly left alone. Venus and Moon share the Wrong look, and one right
        // pick out of two still makes the whole answer wrong.
        Assert.Equal(("Correct,Wrong,Wrong,Default", 1), (Looks(game), game.numWrongAnswers));
        // The badge is what tells the two Wrong buttons apart: it sits on Venus at index 1 and not
        // on Moon at index 2.
        var badges = game.questionUi!.ShownButtons.Select(b => b.GetComponent<AnswerButton>()!.IsMissed).ToArray();
        Assert.Equal(new[] { false, true, false, false }, badges);
        app.Auto.ExpectText(game.questionUi.ShownButtons[1].SceneObject.Find("Missed/Text")!.Path, TriviaRules.MissedText);

        // The next question's buttons carry no badge.
        app.Host.WaitUntil(() => game.answerOpen, "the next question");
        Assert.DoesNotContain(game.questionUi!.ShownButtons, b => b.GetComponent<AnswerButton>()!.IsMissed);
    }

    [Fact]
    public void A_false_statement_marks_true_wrong_and_false_right_and_keys_answer_too()
    {
        var (app, game) = Game(service, 2, trueFalse: "History,The Nile is in Asia,m,FALSE");
        using var _ = app;
        Assert.False(app.Active("SelectButton"));

        app.Host.Click("TrueButton");
        // The True button comes first and False second. The wrong press is marked and the right
        // answer is shown beside it.
        Assert.Equal(("Wrong,Correct", 1), (Looks(game), game.numWrongAnswers));

        app.Host.WaitUntil(() => game.answerOpen, "the next question");
        // The 2 key presses the second button, False, which is right this time, so True stays
        // Default.
        app.Host.Key(Key.D2);
        app.Host.Frames(6);
        Assert.Equal(("Default,Correct", 1), (Looks(game), game.numCorrectAnswers));
    }

    [Fact]
    public void The_question_gives_way_to_the_verdict_and_is_back_for_the_next_question()
    {
        var (app, game) = Game(service, 0, single: "Geography,Capital of France?,x,Paris,Lyon");
        using var _ = app;
        var view = game.questionUi!;
        Assert.Equal(1f, view.QuestionText!.Color.A);
        app.Host.Click("Answer1");
        // Half a second lets the verdict come in and the question's words fade out, while the next
        // question is not up yet.
        app.Host.Seconds(0.5f);
        // The verdict shows alone on the band: the question's words are not read through it.
        Assert.True(view.ResultUi!.WrongText!.ActiveSelf);
        Assert.Equal(0f, view.QuestionText.Color.A);
        // The next question comes in as the band goes out.
        app.Host.WaitUntil(() => game.answerOpen && game.questionUi!.ResultUi!.Image!.Color.A == 0, "the next question and the band gone");
        app.Host.Frame();
        Assert.Equal(1f, game.questionUi!.QuestionText!.Color.A);
    }

    [Fact]
    public void Stored_order_puts_the_right_answer_first_and_two_answers_leave_two_buttons_hidden()
    {
        // The row has two answers, so Answer2 and Answer3 have nothing to show and must be
        // inactive rather than blank.
        var (app, game) = Game(service, 0, single: "Geography,Capital of France?,x,Paris,Lyon");
        using var _ = app;
        Assert.Equal("Paris,Lyon", Captions(game));
        Assert.False(app.Active("Answer2"));
        Assert.False(app.Active("Answer3"));

        app.Host.Click("Answer0");
        Assert.Equal(("Correct,Default", 1), (Looks(game), game.numCorrectAnswers));
    }

    [Fact]
    public void A_question_with_a_picture_shows_in_the_picture_view()
    {
        var (app, game) = Game(service, 3, single: "Geography,Capital of France?,x,Paris,Lyon,Nice,Lille",
            multiple: "Science,Which are planets?,m,2,Mars,Venus,Moon,Sun", trueFalse: "History,The Nile is in Asia,m,FALSE");
        using var _ = app;
        // Three kinds, each with a plain view and a picture view, make six.
        Assert.Equal(6, game.availableQuestionUis.Count);
        // Multiple choice comes first in the source.
        Assert.Same(game.multipleChoiceUi, game.questionUi);
        var apple = Ui.Picture(app.Engine, "Pictures/apple")!;
        // These are built by hand and passed straight to LoadQuestion. Their order must match the
        // views array below, since both are read with the same index.
        var questions = new BaseQuestion[]
        {
            new SingleChoiceQuestion { Question = "Which fruit is this?", Image = apple, Answers = { "Apple", "Pear", "Plum", "Fig" } },
            new MultipleChoiceQuestion { Question = "Which are red?", Image = apple, NumCorrectAnswers = 1, Answers = { "Apple", "Kiwi", "Lime", "Pear" } },
            new TrueFalseQuestion { Question = "This is an apple.", Image = apple, IsTrue = true },
        };
        var views = new[] { game.singleChoiceWithImageUi, game.multipleChoiceWithImageUi, game.trueFalseWithImageUi };
        for (int i = 0; i < questions.Length; i++)
        {
            game.LoadQuestion(questions[i]);
            app.Host.Frame();
            Assert.Same(views[i], game.questionUi);
            Assert.Same(apple, views[i]!.QuestionImage!.Sprite);
            // Loading a question must also hide the view used before it, so exactly one of the six
            // may be active.
            Assert.Single(game.availableQuestionUis, v => v.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_finished_popup_replays_in_the_same_screen_with_the_counters_cleared()
    {
        var (app, game) = Game(service, 0, single: "Geography,Capital of France?,x,Paris,Lyon");
        using var _ = app;
        for (int i = 0; i < TriviaRules.NumQuestions; i++)
        {
            app.Host.WaitUntil(() => game.answerOpen, "a question");
            app.Host.Click("Answer0");
        }
        app.Host.WaitUntil(() => game.finished, "the end");
        // Five right answers at difficulty 2 give 20 points each, so 100. The used and available
        // lists together still hold one question, so asking it five times has not duplicated it.
        Assert.Equal((5, 100, 1), (game.numAnswered, game.currentScore, game.usedQuestions.Count + game.availableQuestions.Count));
        var popup = game.OpenPopup<GameFinishedPopup>("Popups/GameFinishedPopup")!;
        app.Host.Frames(15);

        app.Host.Click("GameFinishedPopup/ReplayButton");

        Assert.Equal((0, 0, 0, 1f), (game.numAnswered, game.numCorrectAnswers, game.currentScore, app.Engine.Time.timeScale));
        Assert.True(game.answerOpen);
        Assert.Empty(game.currentPopups);
        // The popup leaves currentPopups at once but is still closing, so the empty list does not
        // mean its window is gone from the scene.
        Assert.True(popup.IsClosing);
        // As the in-screen replay always did, the finished window stays up.
        Assert.True(app.Active(GamePaths.FinishedWindow));
    }

    [Fact]
    public void An_unknown_difficulty_plays_the_Easy_clock_and_an_unknown_time_mode_plays_without_one()
    {
        var (app, game) = Game(service, 0, single: "Geography,Capital of France?,x,Paris,Lyon", difficulty: 0);
        using (app)
        {
            // Difficulty 0 falls back to 10 seconds and a multiplier of 1, and logs the odd value.
            // One right answer is then worth 10 points, as the score label confirms below.
            Assert.Equal((10f, 1f), (game.timeLimit, game.scoreMultiplier));
            Assert.True(game.countdownRunning);
            Assert.True(app.Engine.Log.Contains("Trivia difficulty 0 is not 1-3"));
            var started = app.Engine.Analytics.Named("TriviaQuizGameStarted").First().Parameters;
            Assert.False(started.ContainsKey("Category"));
            app.Host.Click("Answer0");
            Assert.Equal("10", game.ScoreText!.Text);
        }

        var (app2, game2) = Game(service, 0, single: "Geography,Capital of France?,x,Paris,Lyon", timeMode: 5);
        using (app2)
        {
            // At 60 frames a second, 700 frames outlast even Easy's 10-second clock of 600, so a
            // running countdown would have closed the question by now.
            app2.Host.Frames(700);
            Assert.False(game2.countdownRunning);
            Assert.True(game2.answerOpen);
            // The timer icon stays up here, unlike in the mode picked by TimeModeToggle1, which
            // hides it.
            Assert.True(app2.Active(GamePaths.TimerIcon));
        }
    }
}
