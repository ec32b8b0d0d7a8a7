using Playbox.Daily;
using Playbox.Games.Sliding;
using Playbox.Scenes;
using Playbox.Shell;
using Playbox.Tests.Trivia;
using Velmora;
using Xunit;

namespace Playbox.Tests.Daily;

/// <summary>
/// Two installs (their own data folders and run seeds) with the same content on the same date deal every game's
/// daily alike, picture by picture, cell by cell, word by word and question by question; another date deals otherwise.
/// </summary>
public class DailyDealTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private static readonly DateTimeOffset Day = new(2027, 1, 4, 9, 30, 0, TimeSpan.FromHours(1));

    /// <summary>An install at its menu with every download in, its clock on <paramref name="now"/>.</summary>
    private TestApp Install(int runSeed, DateTimeOffset now)
    {
        var app = new TestApp(service.Server.BaseAddress, seed: runSeed);
        app.Host.WaitScene("MainScene");
        app.SignInAndLeaveIntro(signIn: false);
        var gm = GameManager.Instance!;
        app.Host.WaitUntil(() => gm.memoryGameSprites.Count >= 68 && gm.wordGames.Count > 0 && gm.singleQuestionCSV != null
            && app.Engine.Prefs.GetString(DailyChallenges.VersionKey) != "" && app.Engine.BackgroundWork == 0, "the downloads");
        DailyChallenges.Of(app.Engine).Clock = () => now;
        return app;
    }

    /// <summary>What a player sees of the board: every text and picture under the game screen, shown or face down, in order.</summary>
    private static List<string> Board(TestApp app) =>
        app.Engine.FindAny(GamePaths.GameScreen)!.SelfAndDescendants(includeInactive: true)
            .Where(o => !o.IsDestroyed)
            .Select(o => o.GetComponent<Label>() is { } l ? "text " + l.Text
                : o.GetComponent<Image>() is { Sprite: { } s } ? $"picture {s.Name} {s.Region}" : null)
            .OfType<string>().ToList();

    /// <summary>Plays the day's daily of a game to its dealt board and reads it; the quiz is answered through to read all five questions.</summary>
    private static List<string> Dealt(TestApp app, GameInfo game)
    {
        DailyChallenges.Of(app.Engine).PlayDaily(game);
        app.Host.WaitScene(game.Daily.Scene ?? game.SceneName);
        // The sliding puzzle's Hard deal is found off the main thread: its pieces come when it is.
        if (app.Engine.FindObjectOfType<SlidingPuzzle>() != null) new Sliding.ScriptedSlidingPlayer(app).WaitForBoard();
        app.Host.Seconds(3); // the deal's animations end
        var seen = Board(app);
        if (app.Engine.FindObjectOfType<SlidingPuzzle>() is { } sliding) seen.Add("source " + sliding.sourceImage?.Name);
        if (app.Engine.FindObjectOfType<GameScreen>() is { } quiz)
        {
            var player = new ScriptedTriviaPlayer(app, app.Engine.Time.frameCount);
            for (int n = 1; n <= TriviaRules.NumQuestions; n++)
            {
                player.WaitForQuestion(n);
                seen.Add($"question {n}: {player.QuestionText} / {string.Join(" | ", quiz.questionUi!.ShownButtons.Select(b => b.Text!.Text))}");
                player.Answer(right: n % 2 == 0, framesIn: 30);
            }
        }
        app.Engine.Scenes.LoadScene("MainScene");
        app.Host.WaitScene("MainScene");
        return seen;
    }

    public static TheoryData<int> Games => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Games))]
    public void Two_installs_deal_the_same_daily_and_another_day_deals_another(int index)
    {
        var game = GameRows.All[index];
        List<string> first, second, tomorrow, replayed;
        using (var a = Install(runSeed: 3, Day))
            first = Dealt(a, game);
        using (var b = Install(runSeed: 99, Day))
        {
            second = Dealt(b, game);
            DailyChallenges.Of(b.Engine).Clock = () => Day.AddDays(1);
            tomorrow = Dealt(b, game);
            // Whatever was dealt in the run before, the same day deals the same board again (a replay, an ID played twice).
            DailyChallenges.Of(b.Engine).Clock = () => Day;
            replayed = Dealt(b, game);
        }
        Assert.True(first.Count > 5, string.Join("\n", first));
        Assert.Equal(first, second);
        Assert.NotEqual(first, tomorrow);
        Assert.Equal(first, replayed);
    }
}
