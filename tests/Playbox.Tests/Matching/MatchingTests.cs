using Playbox.Cloud;
using Playbox.Games.Matching;
using Playbox.Scenes;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests.Matching;

public class MatchingTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private const int Seed = 11;

    private static List<RecordedEvent> GameEvents(TestApp app) =>
        app.Engine.Analytics.Events.Where(e => e.Name.StartsWith("MatchingGame", StringComparison.Ordinal)).ToList();

    private static readonly string[] TrophyKeys =
        { "Matching Easy", "Matching Medium", "Matching Hard", "Matching HighScore", "Matching Time" };

    private static string SetKeys(TestApp app) =>
        string.Join("|", TrophyKeys.Where(k => app.Engine.Prefs.GetInt(k) == 1));

    [Theory]
    [InlineData("EasyButton", 1, 8, "2,3,3", 800, "Matching Easy", 133)]
    [InlineData("MediumButton", 2, 12, "3,4,5", 2400, "Matching Medium", 400)]
    [InlineData("HardButton", 3, 4, "4", 1000, "Matching Hard", 166)]
    [InlineData("HardButton", 3, 14, "6,7,1", 3500, "Matching Hard|Matching HighScore", 583)]
    [InlineData("EasyButton", 0, 20, "4,6,8,2", 2000, "", 333)] // Play needs a difficulty button; 0 is set after it
    public async Task A_game_won_by_clicks_deals_its_boards_keeps_the_best_and_uploads_it(
        string button, int difficulty, int pictures, string boards, int score, string keys, int total)
    {
        using var app = MemoryStart.Menu(service, signIn: true);
        var cloud = FirebaseRequestManager.Instance!;
        int writes = cloud.WritesConfirmed;
        var player = MatchingStart.Play(app, button, Seed, pictures, difficulty,
            player: new ScriptedMatchingPlayer(app) { Pace = 1f });
        var game = player.Game;
        if (difficulty == 3) Assert.Equal(12, game.pairsArray.Length); // six pairs' slots, whatever the pictures

        player.Play();

        Assert.True(game.victory);
        Assert.Equal(boards, string.Join(",", player.Boards));
        Assert.Equal(player.Boards.Select((_, i) => "Level " + (i + 1)), player.LevelTexts);
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(GamePaths.FinishedScore, $"Your score was {score}");
        app.Auto.ExpectText(GamePaths.FinishedHighScore, $"Your High Score is {score}");
        app.Auto.ExpectText("Canvas/SafeArea/GameFinishedWindow/PlaceholderGameFinishedMenu/Title", "You win!");
        app.Host.Frame();
        app.Auto.ExpectPref("MatchingHighScore", score.ToString());
        app.Auto.ExpectPref("TotalScore", total.ToString());
        Assert.Equal(keys, SetKeys(app));

        var events = GameEvents(app);
        Assert.Equal(new[] { "MatchingGameStarted", "MatchingGameWon" }, events.Select(e => e.Name));
        Assert.Equal(difficulty, events[0].Parameters["GameDifficulty"]);
        var won = events[1].Parameters;
        Assert.Equal((difficulty, (float)score, 1), (won["GameDifficulty"], won["Score"], won["Success"]));
        Assert.Equal(game.timeLeft, (float)won["TimeLeft"]!);

        app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");
        var doc = await service.Server.Store.GetDocumentAsync("UsersTable", cloud.userID!);
        Assert.Equal(score, Convert.ToInt64(doc!.Fields["MatchingHighScore"]));
        Assert.Equal(total, Convert.ToInt64(doc.Fields["TotalScore"]));
    }

    public enum PickCase { PictureThenWord, WordThenPicture, SameCardTwice, WrongWord, TwoPictures, MatchedCard, WhilePaused, AfterTheEnd }

    [Theory]
    [InlineData(PickCase.PictureThenWord, "PairCorrect", 100)]
    [InlineData(PickCase.WordThenPicture, "PairCorrect", 100)]
    [InlineData(PickCase.SameCardTwice, "PairIdle", 0)]
    [InlineData(PickCase.WrongWord, "PairWrong", 0)]
    [InlineData(PickCase.TwoPictures, "PairWrong", 0)]
    [InlineData(PickCase.MatchedCard, "PairCorrect", 100)]
    [InlineData(PickCase.WhilePaused, "Appear", 0)]
    [InlineData(PickCase.AfterTheEnd, "Appear", 0)]
    public void A_pick_of_two_cards_matches_by_name_in_either_order_and_nothing_else_scores(PickCase pick, string state, float score)
    {
        using var app = MemoryStart.Menu(service);
        var player = MatchingStart.Play(app, "EasyButton", Seed, pictures: 8, time: pick == PickCase.AfterTheEnd ? 1 : null);
        var game = player.Game;
        player.WaitForBoard();
        app.Host.Seconds(0.5f);
        var pics = ScriptedMatchingPlayer.Cards(app, ScriptedMatchingPlayer.Pictures);
        var words = ScriptedMatchingPlayer.Cards(app, ScriptedMatchingPlayer.Words);
        var a = pics[0];
        var partner = words.First(w => w.Name == a.Name);
        var stranger = words.First(w => w.Name != a.Name);
        var effects = new List<string>();
        var audio = app.Engine.Audio;
        int levelUps = 0;
        game.PairPicked += (_, _, m) => { if (m) levelUps++; };

        SceneObject second;
        switch (pick)
        {
            case PickCase.PictureThenWord: player.Press(a); player.Press(second = partner); break;
            case PickCase.WordThenPicture: player.Press(partner); player.Press(second = a); break;
            case PickCase.SameCardTwice:
                player.Press(a); player.Press(second = a);
                // The next pick starts a new pair.
                player.Press(partner);
                Assert.False(game.firstOfPair);
                Assert.Same(partner, game.firstObject);
                break;
            case PickCase.WrongWord: player.Press(a); player.Press(second = stranger); break;
            case PickCase.TwoPictures: player.Press(a); player.Press(second = pics[1]); break;
            case PickCase.MatchedCard:
                player.Press(a); player.Press(second = partner);
                player.Press(a); player.Press(pics[1]);
                Assert.Same(pics[1], game.firstObject); // the matched card took no pick
                break;
            case PickCase.WhilePaused:
                app.Host.Key(Key.Escape);
                Assert.True(app.Active(GamePaths.PauseWindow));
                game.SelectObject(a); game.SelectObject(second = partner);
                break;
            default:
                app.Host.WaitUntil(() => game.isGameOver, "the time-out");
                game.SelectObject(a); game.SelectObject(second = partner);
                break;
        }

        Assert.Equal(state, second.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(score, game.score);
        Assert.Equal(score > 0 ? 1 : 0, levelUps);
        if (state == "PairCorrect") Assert.False(partner.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void An_Easy_game_is_won_with_the_arrows_and_Enter_alone_and_the_clock_stands_while_paused()
    {
        using var app = MemoryStart.Menu(service);
        var player = MatchingStart.Play(app, "EasyButton", Seed, pictures: 8,
            player: new ScriptedMatchingPlayer(app) { Keyboard = true, Pace = 0.1f, WordFirst = true, MissEvery = 3 });
        var game = player.Game;
        player.WaitForBoard();

        app.Host.Key(Key.Escape);
        Assert.True(app.Active(GamePaths.PauseWindow));
        float left = game.timeLeft;
        app.Host.Seconds(3);
        Assert.Equal(left, game.timeLeft);
        app.Host.Key(Key.Escape);
        Assert.False(app.Active(GamePaths.PauseWindow));

        player.Play();
        Assert.True(game.victory);
        Assert.Equal((8, 2), (player.Matches, player.Misses));
        Assert.Equal(800f, game.score);
    }

    [Fact]
    public void Leaving_through_the_pause_window_runs_the_menu_at_full_speed_and_the_clock_stands_meanwhile()
    {
        using var app = MemoryStart.Menu(service);
        var player = MatchingStart.Play(app, "EasyButton", Seed, pictures: 8);
        var game = player.Game;
        player.WaitForBoard();
        app.Host.Click(GamePaths.PauseButton);
        Assert.Equal(0f, app.Engine.Time.timeScale);
        app.Host.Click(GamePaths.PauseMainMenu);
        Assert.Equal(1f, app.Engine.Time.timeScale);
        float left = game.timeLeft;
        app.Host.Seconds(0.3f);
        Assert.Equal(left, game.timeLeft);
        app.Host.WaitScene("MainScene");
    }

    [Fact]
    public void The_matching_easy_script_plays_from_the_menu_and_back()
    {
        using var app = MemoryStart.Menu(service, dismissIntro: false);
        app.Host.Script(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "..", "scripts", "matching-easy.txt")));
        app.Auto.ExpectScene("MainScene");
    }
}
