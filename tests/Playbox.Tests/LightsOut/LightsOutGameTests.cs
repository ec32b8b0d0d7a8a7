/*
 * Plays Lights Out from the intro to the finished window by clicking its board, then checks what
 * the result leaves behind. One test wins on medium and follows the score through prefs, upload,
 * ranking and trophies; the other lets the clock run out on easy. Each starts its own service over
 * its own temporary folder, and app and service both take their score fields from Rows. Play
 * brings the app to a started game, and ClearBoard solves a board from the colours on the screen.
 */
using Playbox.Cloud;
using Playbox.Games.LightsOut;
using Playbox.Progress;
using Playbox.Scenes;
using Playbox.Server;
using Xunit;

namespace Playbox.Tests.LightsOut;

/// <summary>
/// The sample seventh game, played through its board's buttons: the app is composed with it as a row (whatever table
/// the run uses), against a service started with that table's score fields, as the app starts its embedded one.
/// </summary>
public class LightsOutGameTests
{
    /// <summary>
    /// Lights Out follows the shipped rows, so its trophies come after theirs in the window.
    /// </summary>
    private static readonly GameInfo[] Rows = GameRows.Shipped.Append(GameRows.LightsOut).ToArray();

    /// <summary>
    /// Lights are numbered from 0 in the same order as the cells of LightsOutRules, so one index
    /// serves both the screen and the rules.
    /// </summary>
    private static string Board(int i) => GamePaths.GameScreen + "/LightsBoard/Light" + i;

    /// <summary>The lights as the board shows them: nearer the lit colour than the unlit one (the pointer darkens a light a little).</summary>
    private static bool[] Shown(TestApp app) => Enumerable.Range(0, LightsOutRules.Cells)
        .Select(i => app.Engine.Find(Board(i))!.GetComponent<Image>()!.Color)
        .Select(c => Distance(c, LightsOutScene.Lit) < Distance(c, LightsOutScene.Unlit)).ToArray();

    /// <summary>
    /// Sums the differences of the three colour channels and ignores alpha; only the comparison of
    /// two distances matters.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    /// <summary>Reads the board off the screen and clicks the fewest lights that clear it.</summary>
    private static int ClearBoard(TestApp app)
    {
        var shown = Shown(app);
        // Bit i of the mask stands for a press on light i, so 5 (binary 101) presses lights 0 and
        // 2. Masks are tried in rising order and the first that clears the board is used. Counting
        // starts at 1, so at least one light is clicked.
        for (int set = 1; set < 1 << LightsOutRules.Cells; set++)
        {
            // Press changes the array it is given, so each mask needs a fresh copy of the board.
            var l = (bool[])shown.Clone();
            for (int i = 0; i < LightsOutRules.Cells; i++) if ((set >> i & 1) == 1) LightsOutRules.Press(l, i);
            if (!LightsOutRules.Cleared(l)) continue;
            int clicks = 0;
            // The solution is found on copies first; only now is the real board touched, in the
            // same order as in the trial. The frames after each click let the game handle it
            // before the next.
            for (int i = 0; i < LightsOutRules.Cells; i++)
                if ((set >> i & 1) == 1) { app.Host.Click(Board(i)); app.Host.Frames(3); clicks++; }
            return clicks;
        }
        throw new InvalidOperationException("a board no presses clear");
    }

    /// <summary>
    /// The caller owns the returned app and must dispose it before stopping the server. Signing in
    /// has to come first, as the online button belongs to the intro that the next click closes.
    /// </summary>
    private static TestApp Play(RunningServer server, string difficulty, bool signIn)
    {
        var app = new TestApp(server.BaseAddress, modules: PlayboxGame.ModulesWith(Rows));
        app.Host.WaitScene("MainScene");
        app.Host.Frames(2);
        if (signIn)
        {
            var cloud = FirebaseRequestManager.Instance!;
            app.Host.Click("PlayOnlineButton");
            // Waiting for the first document write as well keeps it from being taken for the score
            // upload later.
            app.Host.WaitUntil(() => cloud.HasInitialized && cloud.WritesConfirmed > 0, "the sign-in and the player document");
        }
        app.Host.Click("IntroContinueButton");
        app.Host.WaitFor("Menu");
        app.Host.Click("LightsOutButton");
        app.Host.Click(difficulty);
        app.Auto.ExpectText("PlayButton/Text", "Play Lights Out");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("LightsOut");
        app.Host.Frames(2);
        return app;
    }

    private static Task<RunningServer> Service(TempDir data) => PlayboxServer.StartAsync(new ServerOptions
    {
        ContentRoot = ServiceFixture.ContentDir, DataDir = data.Path, RateLimitPermits = 100000, ScoreFields = PlayboxGame.ScoreFields(Rows),
    });

    [Fact]
    public async Task Three_boards_cleared_by_clicks_win_keep_the_best_upload_it_rank_it_and_show_its_trophies()
    {
        using var data = new TempDir();
        var server = await Service(data);
        try
        {
            using var app = Play(server, "MediumButton", signIn: true);
            var cloud = FirebaseRequestManager.Instance!;
            // Read before the first board, since the upload may be confirmed at any time after the
            // game ends.
            int writes = cloud.WritesConfirmed;
            for (int board = 1; board <= LightsOutRules.BoardsPerGame; board++)
            {
                app.Auto.ExpectText(GamePaths.GameScreen + "/BoardText", $"Board {board} of 3");
                // A medium board is expected to take four clicks; a change to how boards are made
                // shows up here.
                Assert.Equal(4, ClearBoard(app));
            }
            app.Host.WaitFor(GamePaths.FinishedWindow);
            app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 1800");
            app.Auto.ExpectPref("LightsOutHighScore", "1800");
            app.Auto.ExpectPref("TotalScore", app.GeneralText(1800));
            // The trophy prefs are read only after one more frame.
            app.Host.Frame();
            foreach (var key in new[] { "Lights Medium", "Lights Time" }) app.Auto.ExpectPref(key, "1");
            // The high score trophy asks for 2500, as its goal text below shows, so 1800 must not
            // earn it.
            Assert.False(app.Engine.Prefs.HasKey("Lights HighScore"));
            Assert.Equal(new[] { "LightsOutGameStarted", "LightsOutGameWon" },
                app.Engine.Analytics.Events.Where(e => e.Name.StartsWith("LightsOut", StringComparison.Ordinal)).Select(e => e.Name));

            // The service takes the row's score field and ranks it.
            app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");
            var doc = await server.Store.GetDocumentAsync("UsersTable", cloud.userID!);
            Assert.Equal(1800L, Convert.ToInt64(doc!.Fields["LightsOutHighScore"]));
            var ranked = await server.Store.QueryRankingAsync("LightsOutHighScore", 50);
            Assert.Equal((cloud.userID, 1800L), (ranked[0].Id, ranked[0].Score));

            // Its ranking tab lists the player first.
            app.Host.Click(GamePaths.FinishedRanking);
            app.Host.WaitScene("MainScene");
            // A tab clicked before its table has arrived would have no rows to compare, so all
            // tables are awaited first.
            app.Host.WaitUntil(() => FirebasePrefab.Instance is { } p && p.tables.All.All(t => t.State == RankingState.Arrived), "every ranking table");
            app.Host.Click("TabLights");
            app.Auto.ExpectText(RankingWindow.OwnRank, "1");
            app.Auto.ExpectText(RankingWindow.OwnScore, "1800");
            app.Auto.ExpectText(RankingWindow.List + "/Score1/Score", "1800");

            // Its five trophies follow the shipped 35 in the window, and count in the progress.
            app.Host.Key(Key.Escape);
            app.Host.Frames(2);
            app.Host.Click("TrophiesButton");
            app.Host.Frame();
            // Rows count from 0: the shipped trophies take 0 to 34 and the Lights Out ones 35 to
            // 39.
            string Row(int i, string part) => app.Engine.Find(TrophyWindow.List + "/Achievement" + i + "/" + part)!.GetComponent<Label>()!.Text;
            Assert.Equal(new[] { "Lights Out Easy Mode", "Lights Out Medium Mode", "Lights Out Hard Mode", "Lights Out Time Rush", "Lights Out High Score" },
                Enumerable.Range(35, 5).Select(i => Row(i, "Name")));
            // Row 36 is the medium trophy, earned, and row 39 the high score, still short. Rows 0
            // and 2 belong to the shipped trophies, and their goals of 39 and 7 must take in the
            // added game.
            Assert.Equal(("1 / 1", "1800 / 2500", "2 / 39", "1 / 7"), (Row(36, "Goal"), Row(39, "Goal"), Row(0, "Goal"), Row(2, "Goal")));
            app.Auto.ExpectText(TrophyWindow.ProgressText, "2 / 40");
        }
        finally
        {
            await server.StopAsync();
        }
    }

    [Fact]
    public async Task The_clock_running_out_is_one_loss_with_the_score_of_the_boards_cleared()
    {
        using var data = new TempDir();
        var server = await Service(data);
        try
        {
            using var app = Play(server, "EasyButton", signIn: false);
            ClearBoard(app);
            app.Auto.ExpectText(GamePaths.GameScreen + "/BoardText", "Board 2 of 3");
            // One second more than the full clock, so time runs out however little of it the first
            // board used.
            app.Host.Seconds(LightsOutRules.ClockSeconds + 1);
            app.Host.WaitFor(GamePaths.FinishedWindow);
            app.Auto.ExpectText(GamePaths.FinishedMenu + "/Title", "Time's up!");
            // One easy board cleared is worth 300, and a loss still keeps it as the best.
            app.Auto.ExpectPref("LightsOutHighScore", "300");
            // Time goes on after the end, so a second run of the end step would add another event
            // to the list below.
            app.Host.Seconds(2);
            Assert.Equal(new[] { "LightsOutGameStarted", "LightsOutGameLost" },
                app.Engine.Analytics.Events.Where(e => e.Name.StartsWith("LightsOut", StringComparison.Ordinal)).Select(e => e.Name));
            // The easy trophy needs a win, so a loss must leave its key unset.
            Assert.False(app.Engine.Prefs.HasKey("Lights Easy"));

            // A press after the end changes nothing.
            var before = Shown(app);
            // Press is called on the game itself, because the finished window is now open over the
            // board.
            app.Engine.FindObjectOfType<LightsOutGame>()!.Press(0);
            Assert.Equal(before, Shown(app));
        }
        finally
        {
            // Runs after the app is disposed, and also when an assertion fails, so the service
            // never outlives its data folder.
            await server.StopAsync();
        }
    }
}
