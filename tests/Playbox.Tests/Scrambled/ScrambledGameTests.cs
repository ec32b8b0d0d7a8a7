using Playbox.Cloud;
using Playbox.Games.Scrambled;
using Playbox.Platform;
using Playbox.Scenes;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests.Scrambled;

public class ScrambledGameTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    public static TheoryData<string, string, string[], float, string[], float> Wins => new()
    {
        // difficulty, list, the level label and points of every word played, final score, trophy keys,
        // and the wait from the last word's tint to the end (none when a word is past the limit, 0.5 s when the list has none).
        // At the player's pace (0.1 s between actions) ten Easy words leave more than 70 of the 90 s, which earns "Scrabble Time".
        { "EasyButton", "3-8", Repeat(("Level 1", 100f), 5).Concat(Repeat(("Level 2", 200f), 5)).Select(Key).ToArray(), 1500, new[] { "Scrabble Easy", "Scrabble Time" }, 0f },
        { "MediumButton", "3-8", Repeat(("Level 3", 600f), 5).Concat(Repeat(("Level 4", 800f), 5)).Select(Key).ToArray(), 7000, new[] { "Scrabble Medium" }, 0f },
        { "HardButton", "3-8", Repeat(("Level 5", 1250f), 5).Concat(Repeat(("Level 6", 1500f), 5)).Select(Key).ToArray(), 13750, new[] { "Scrabble Hard", "Scrabble HighScore" }, 0.5f },
        { "EasyButton", "cat dog bird fish frog lamb horse", Repeat(("Level 1", 100f), 5).Select(Key).ToArray(), 500, new[] { "Scrabble Easy" }, 0f },
        { "HardButton", "cat clothes blanket giraffe", Repeat(("Level 5", 1250f), 3).Select(Key).ToArray(), 3750, new[] { "Scrabble Hard" }, 0.5f },
    };

    [Theory]
    [InlineData("EasyButton", "Level 1", 3, 100f, "+6", 6f)]
    [InlineData("MediumButton", "Level 3", 5, 600f, "+5", 5f)]
    [InlineData("HardButton", "Level 5", 7, 1250f, "+4", 4f)]
    public void The_first_deal_starts_each_difficulty_at_its_level_length_points_and_bonus_and_the_clock_waits_for_the_next_word(
        string difficulty, string level, int length, float points, string bonus, float seconds)
    {
        using var app = ScrambledStart.Menu(service);
        var player = ScrambledStart.Play(app, difficulty, ScrambledStart.ThreeToEight);

        var first = player.Solve();

        Assert.Equal((level, length, points, bonus, seconds, true), (first.Level, first.Length, first.Points, first.Bonus, first.TimeGained, first.ClockStoodStill));
        Assert.Equal(length, player.Tiles.Count);
        // Above the starting 30 s the bar is full, not more.
        Assert.True(player.Game.timeLeft > 30);
        Assert.Equal(1f, player.Game.timerBar!.FillAmount);
    }

    private static IEnumerable<T> Repeat<T>(T item, int n) => Enumerable.Repeat(item, n);
    private static string Key((string level, float points) w) => $"{w.level} {w.points}";

    [Theory]
    [MemberData(nameof(Wins))]
    public async Task A_game_played_through_clicks_wins_with_its_levels_scores_best_keys_upload_and_one_won_event(
        string difficulty, string list, string[] played, float final, string[] trophies, float endDelay)
    {
        using var app = ScrambledStart.Menu(service, signIn: true);
        var cloud = FirebaseRequestManager.Instance!;
        int writes = cloud.WritesConfirmed;
        var words = list == "3-8" ? ScrambledStart.ThreeToEight : list.Split(' ');
        var player = ScrambledStart.Play(app, difficulty, words);

        player.PlayToTheEnd();

        var game = player.Game;
        Assert.Equal(played, player.Played.Select(w => $"{w.Level} {w.Points}"));
        Assert.All(player.Played, w => Assert.True(w.Swaps <= Math.Max(1, w.Length - 1), $"{w.Swaps} swaps for {w.Length} letters"));
        Assert.True(game.victory);
        // The word that ends it is not laid out, and a search that finds nothing waits for no letters.
        Assert.Empty(player.Tiles);
        Assert.InRange(player.Ended - player.LastScored, ScrambledScene.CorrectSeconds + endDelay - 0.02, ScrambledScene.CorrectSeconds + endDelay + 0.04);
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(GamePaths.FinishedScore, $"Your Score was {final}");
        app.Auto.ExpectText(GamePaths.FinishedHighScore, $"Your Highscore is {final}");
        app.Auto.ExpectText(GamePaths.FinishedWindow + "/PlaceholderGameFinishedMenu/Title", "You win!");
        app.Auto.ExpectPref("ScrambledHighScore", ScrambledStart.Whole(final));
        int total = app.GeneralOf((long)final);
        app.Auto.ExpectPref("TotalScore", total.ToString());
        app.Host.Frame();
        foreach (var t in trophies) app.Auto.ExpectPref(t, "1");
        foreach (var other in new[] { "Scrabble Easy", "Scrabble Medium", "Scrabble Hard", "Scrabble HighScore", "Scrabble Time" }.Except(trophies))
            Assert.Equal(0, app.Engine.Prefs.GetInt(other));

        var events = ScrambledStart.GameEvents(app);
        Assert.Equal(new[] { "RuvanetStarted", "RuvanetWon" }, events.Select(e => e.Name));
        var won = events[1].Parameters;
        int level = Array.IndexOf(new[] { "", "EasyButton", "MediumButton", "HardButton" }, difficulty);
        Assert.Equal((level, final, 1), (won["GameDifficulty"], won["Score"], won["Success"]));

        // The downloaded list is the app's; the game dealt from its own copy.
        Assert.Equal(words, GameManager.Instance!.wordGames);
        app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");
        var doc = await service.Server.Store.GetDocumentAsync("UsersTable", cloud.userID!);
        Assert.Equal((long)final, Convert.ToInt64(doc!.Fields["ScrambledHighScore"]));
        Assert.Equal(total, Convert.ToInt64(doc.Fields["TotalScore"]));
    }
}
