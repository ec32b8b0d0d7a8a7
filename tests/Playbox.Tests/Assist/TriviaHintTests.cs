using Playbox.Scenes;
using Playbox.Tests.Trivia;
using Velmora;
using Xunit;

namespace Playbox.Tests.Assist;

/// <summary>The quiz's hint: once a game, in a single-choice question, two wrong answers fade and the question pays half.</summary>
public class TriviaHintTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private static readonly Key[] AnswerKeys = { Key.D1, Key.D2, Key.D3, Key.D4 };

    [Fact]
    public void The_one_hint_fades_two_wrong_answers_and_halves_that_question_only()
    {
        using var app = MemoryStart.Menu(service);
        var player = TriviaStart.Play(app, "EasyButton", onModeScreen: () => app.Host.Click("QuestionTypeToggle0"));
        var game = player.Game;
        int full = TriviaRules.Points(game.scoreMultiplier);

        player.WaitForQuestion(1);
        app.Host.Key(Key.H);
        var single = (SingleChoiceQuestionUi)game.questionUi!;
        var faded = single.ShownButtons.Select((b, i) => (b, i)).Where(x => x.b.GetComponent<CanvasGroup>() is { Alpha: < 1 }).Select(x => x.i).ToList();
        Assert.Equal(2, faded.Count);
        Assert.DoesNotContain(single.correctAnswerIndex, faded);
        // A faded answer takes no press, by key either.
        app.Host.Key(AnswerKeys[faded[0]]);
        Assert.True(game.answerOpen);
        player.Answer(right: true, framesIn: 30);
        Assert.Equal((int)(full * GameScreen.HintShare), game.currentScore);

        // The hint is spent: the next question shows all its answers and pays in full.
        player.WaitForQuestion(2);
        app.Host.Click(GamePaths.GameScreen + "/Assist/" + GameAssist.HintButtonName);
        Assert.All(game.questionUi!.ShownButtons, b => Assert.True(b.GetComponent<CanvasGroup>() is null or { Alpha: 1 }));
        app.Auto.ExpectText(GamePaths.GameScreen + "/Assist/" + GameAssist.NoteName, "One hint a game: it is used");
        player.Answer(right: true, framesIn: 30);
        Assert.Equal((int)(full * GameScreen.HintShare) + full, game.currentScore);
    }
}
