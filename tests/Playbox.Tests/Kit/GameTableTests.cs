/*
 * Follows one extra game row through the app and the service: menu card, help entry, general
 * score, scene loading, score field and ranking. Each test composes its app from a module list
 * made of the shipped rows plus its own, so the outcome hangs on that list and not on the table
 * the run uses. The remaining tests hold the rules the table itself keeps: indexes without gaps, a
 * tagline that counts the rows, and score fields that agree with the service's defaults.
 */
using Playbox.Scenes;
using Playbox.Server;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests.Kit;

/// <summary>A seventh game given as one row: the menu, the help window and the general score follow the table.</summary>
public class GameTableTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Index 6 is the next free number after the shipped rows, 0 to 5, and the menu and help
    /// objects carry it in their names (Game6, Help6). Other tests derive their rows from this one
    /// using "with", so a change here reaches them too.
    /// </summary>
    public static readonly GameInfo FakeSeventh = new(6, "Puzzle Pop", "PuzzlePopButton", "PuzzlePop", "PuzzlePopHighScore", "Pop", "Pop",
        Color.Hex("#40C4D0"), "heart", "Pop the matching bubbles", "pop three bubbles of a colour at once.");

    // The shipped six and this row, whatever table the run uses.
    private static IEnumerable<IAppModule> WithSeventh => PlayboxGame.ModulesWith(GameRows.Shipped.Append(FakeSeventh));

    /// <summary>
    /// The first app is disposed before the plain one starts, because the second half shows that
    /// nothing of the extra row outlives its engine.
    /// </summary>
    [Fact]
    public void A_seventh_row_alone_puts_its_game_on_the_menu_in_the_help_window_and_in_the_general_score()
    {
        using (var app = TestApp.AtMenu(service, modules: WithSeventh))
        {
            // The intro covers the menu only on some starts, so it is closed only when it is
            // there.
            if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
            app.Auto.ExpectText("PuzzlePopButton/Name", "Puzzle Pop");
            app.Auto.ExpectText("PuzzlePopButton/Blurb", "Pop the matching bubbles");
            Assert.NotNull(app.Engine.FindAny("IntroContent/Column/Card/Pictures/Game6"));
            Assert.Equal("Puzzle Pop: pop three bubbles of a colour at once.", app.Engine.FindAny("Help/Column/Card/Body/List/Help6/Text")!.GetComponent<Label>()!.Text);

            // Seven bests of 100..700 average to 400.
            var rows = GameTable.Of(app.Engine).All;
            Assert.Equal(7, rows.Count);
            // Index 0 gets 100 and index 6 gets 700, 2800 in all, and 2800 / 7 = 400. Were the
            // seventh row left out, the result would be 2100 / 6 = 350.
            foreach (var g in rows) app.Engine.Prefs.SetInt(g.HighScoreKey, 100 * (g.Index + 1));
            // The bests were written straight to the prefs, with no game ending, so the total is
            // recalculated by hand.
            GameManager.Instance!.UpdateGeneralScore();
            app.Auto.ExpectPref("TotalScore", "400");

            // Its card picks it and the play control loads its scene (a stand-in until its builder lands).
            app.Host.Click("PuzzlePopButton");
            app.Host.Click("EasyButton");
            app.Auto.ExpectText("PlayButton/Text", "Play Puzzle Pop");
            app.Host.Click("PlayButton");
            app.Host.WaitScene("PuzzlePop");
            app.Host.Click("BackButton");
            app.Host.WaitScene("MainScene");
        }

        // An app composed after it in the same process knows nothing of the seventh game.
        using var plain = TestApp.AtMenu(service, modules: PlayboxGame.ModulesWith(GameRows.Shipped));
        Assert.Equal(6, GameTable.Of(plain.Engine).Count);
        Assert.Null(plain.Engine.FindAny("PuzzlePopButton"));
        // No row of this app has the scene, so the request must leave the main scene in place; the
        // two frames give a load time to show.
        plain.Engine.Scenes.LoadScene("PuzzlePop");
        plain.Host.Frames(2);
        plain.Auto.ExpectScene("MainScene");
    }

    /// <summary>
    /// Covers the singular for one game, number words for six and seven, and digits for 13.
    /// </summary>
    [Theory]
    [InlineData(6, "Six little games, one big smile")]
    [InlineData(7, "Seven little games, one big smile")]
    [InlineData(1, "One little game, one big smile")]
    [InlineData(13, "13 little games, one big smile")]
    public void The_boot_tagline_counts_the_rows(int games, string tagline) => Assert.Equal(tagline, BootScene.Tagline(games));

    [Fact]
    public void Rows_must_be_numbered_without_gaps()
    {
        // After 0 to 5, an index of 7 leaves 6 unused, and the constructor must refuse the rows.
        var gap = FakeSeventh with { Index = 7 };
        Assert.Throws<ArgumentException>(() => new GameTable(GameRows.Shipped.Append(gap)));
        // Rows handed over in reverse come back in index order, so the order of the input does not
        // matter.
        Assert.Equal(GameRows.All.Select(g => g.Index), new GameTable(GameRows.All.Reverse()).All.Select(g => g.Index));
    }

    [Fact]
    public void The_guide_s_sample_controller_runs_out_of_time_into_the_shared_end_step()
    {
        // Only the scene and its builder are swapped; the row keeps its button name, which is why
        // PuzzlePopButton is clicked below.
        var sample = FakeSeventh with { SceneName = "SampleGame", Build = SampleScene.Build };
        using var app = TestApp.AtMenu(service, modules: PlayboxGame.ModulesWith(GameRows.Shipped.Append(sample)));
        if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
        app.Host.Click("PuzzlePopButton");
        app.Host.Click("MediumButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("SampleGame");
        Assert.False(app.Active(GamePaths.FinishedWindow));
        // SampleScene sets the game's time to 2, so the clock runs out within this limit. Nothing
        // calls Scored, hence the score of 0.
        app.Host.WaitFor(GamePaths.FinishedWindow, 5);
        app.Auto.ExpectText(GamePaths.FinishedScore, "Score: 0");
        app.Auto.ExpectText(GamePaths.FinishedWindow + "/PlaceholderGameFinishedMenu/Title", "Time's up!");
        // The exact list also proves that the end step ran once, and as a loss.
        Assert.Equal(new[] { "SampleGameStarted", "SampleGameLost" },
            app.Engine.Analytics.Events.Where(e => e.Name.StartsWith("Sample", StringComparison.Ordinal)).Select(e => e.Name));
        app.Host.Click(GamePaths.FinishedMainMenu);
        app.Host.WaitScene("MainScene");
    }

    [Fact]
    public void The_shipped_table_gives_the_service_its_default_score_fields()
    {
        // The rows, the document collections and the server options each give these fields, and
        // all three must agree with the wire default.
        Assert.Equal(Wire.UserScoreFields.Default, PlayboxGame.ScoreFields(PlayboxGame.ModulesWith(GameRows.Shipped)));
        Assert.Equal(Wire.UserScoreFields.Default, Server.Documents.Collections.ScoreFields);
        Assert.Equal(Wire.UserScoreFields.Default, new ServerOptions().ScoreFields);
    }

    /// <summary>
    /// Two services run one after the other over the same data folder: the first knows the six
    /// score fields, the second also knows the seventh.
    /// </summary>
    [Fact]
    public async Task The_service_takes_a_seventh_game_s_score_from_its_row_over_a_database_made_before_it()
    {
        using var data = new TempDir();
        // A database made by the six-game service, with one player in it.
        var before = await PlayboxServer.StartAsync(new ServerOptions { ContentRoot = ServiceFixture.ContentDir, DataDir = data.Path, RateLimitPermits = 100000 });
        string oldPlayer;
        using (var app = new TestApp(before.BaseAddress, modules: PlayboxGame.ModulesWith(GameRows.Shipped)))
        {
            app.Host.WaitScene("MainScene");
            var cloud = Cloud.FirebaseRequestManager.Instance!;
            cloud.AnonLogin();
            app.Host.WaitUntil(() => cloud.HasInitialized && cloud.WritesConfirmed > 0, "the first document write");
            oldPlayer = cloud.userID!;
        }
        // The first service must be stopped before the second opens the same folder.
        await before.StopAsync();

        var after = await PlayboxServer.StartAsync(new ServerOptions
        {
            ContentRoot = ServiceFixture.ContentDir, DataDir = data.Path, RateLimitPermits = 100000, ScoreFields = PlayboxGame.ScoreFields(WithSeventh),
        });
        try
        {
            using var app = new TestApp(after.BaseAddress, modules: WithSeventh);
            app.Host.WaitScene("MainScene");
            var cloud = Cloud.FirebaseRequestManager.Instance!;
            cloud.AnonLogin();
            app.Host.WaitUntil(() => cloud.HasInitialized && cloud.WritesConfirmed > 0, "the first document write");
            // Signing in has already confirmed a write, so the wait below needs this count to tell
            // the score upload from the earlier one.
            int writes = cloud.WritesConfirmed;
            app.Engine.Prefs.SetInt("PuzzlePopHighScore", 4200);
            cloud.SaveScoreDataFirestore();
            app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");

            var doc = Sync.Wait(after.Store.GetDocumentAsync("UsersTable", cloud.userID!));
            Assert.Equal(4200L, Convert.ToInt64(doc!.Fields["PuzzlePopHighScore"]));
            var ranking = Sync.Wait(after.Store.QueryRankingAsync("PuzzlePopHighScore", 50));
            Assert.Equal((cloud.userID, 4200L), (ranking[0].Id, ranking[0].Score));
            // The player stored by the first service must still be readable once the field has
            // been added.
            Assert.NotNull(Sync.Wait(after.Store.GetDocumentAsync("UsersTable", oldPlayer)));
        }
        finally
        {
            // The app is disposed on leaving the try block, so it is gone before its service
            // stops, even when an assertion fails.
            await after.StopAsync();
        }
    }
}
