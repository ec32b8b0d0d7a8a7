/*
 * Plays a Memory game through the real scenes and checks what its finished window leads to, then
 * checks the same controls across the other built games. The first test runs from menu to flawless
 * game to the trophies control, reads the trophy list that the stored scores produce, and confirms
 * that a closed window stays closed on the next menu load. The second loads the built scenes in
 * turn and compares the two controls' places. The third hands a whole walk through both windows to
 * a script.
 */
using Playbox.Games.Memory;
using Playbox.Progress;
using Playbox.Scenes;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests.Progress;

public class FromAGameTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>Clears every level pair by pair through clicks on the tiles, never missing: a flawless game.</summary>
    private static void PlayFlawless(TestApp app, ScriptedMemoryPlayer player)
    {
        // The loop is driven by the game's own state, so it needs no level count. Each wait below
        // also accepts gameOver, because the last pair ends the game and the state otherwise
        // waited for may then never come.
        var game = player.Game;
        while (!game.gameOver)
        {
            player.WaitOutLevelCard();
            player.WaitForBoard();
            while (!game.gameOver && game.pairsLeft > 0)
            {
                // ToArray keeps hold of the two tiles, since the wait below still reads them after
                // a match has started to take them off the board.
                var pair = player.Tiles.GroupBy(t => t.pairIndex).First().ToArray();
                player.Turn(pair[0]);
                player.Turn(pair[1]);
                app.Host.WaitUntil(() => game.gameOver || (pair[0].removing && pair[1].removing), "the pair to match");
                // Two tiles must remain per open pair before the next pick. Without this wait the
                // next grouping could choose a tile that is still being removed.
                app.Host.WaitUntil(() => game.gameOver || player.Tiles.Count == game.pairsLeft * 2, "the matched tiles to go");
            }
            app.Host.WaitUntil(() => game.gameOver || app.Active("Start level UI"), "the next level or the end");
        }
    }

    [Fact]
    public void A_flawless_Hard_memory_game_then_its_trophies_control_opens_the_trophies_over_the_menu()
    {
        using var app = MemoryStart.Menu(service);
        var player = MemoryStart.Play(app, "HardButton", 3);
        PlayFlawless(app, player);
        app.Host.WaitFor(GamePaths.FinishedWindow);
        // The score has to be stored before the trophies are opened, as the goals checked below
        // are counted from it.
        app.Auto.ExpectPref("MemoryHighScore", "31500");
        app.Host.Frame();

        app.Host.Click(GamePaths.FinishedTrophies);
        app.Host.WaitScene("MainScene");
        app.Host.Frames(2);
        var wm = app.Engine.Find("WindowManager")!.GetComponent<WindowManagement>()!;
        Assert.True(app.Active("Menu"));
        Assert.True(app.Active(TrophyWindow.Window));
        Assert.Equal(wm.windows[(int)WindowRole.Trophies], wm.currentWindow);

        string Goal(int i) => app.Engine.Find(TrophyWindow.List + "/Achievement" + i + "/Goal")!.GetComponent<Label>()!.Text;
        string Cup(int i) => app.Engine.Find(TrophyWindow.List + "/Achievement" + i + "/Icon")!.GetComponent<Image>()!.Sprite!.Name;
        // One game earns four cups: 27, 28 and 29 in silver and 4 in gold. Those four are the "4"
        // that the progress text shows further down.
        Assert.Equal(new[] { "CupSilver", "CupSilver", "CupSilver" }, new[] { Cup(27), Cup(28), Cup(29) });
        Assert.Equal("31500 / 6000", Goal(29));
        Assert.Equal(("31500 / 25000", "CupGold"), (Goal(4), Cup(4)));
        var catalogue = TrophyCatalogue.Of(app.Engine);
        // Trophy 1 has moved only one step, so its goal is read from the catalogue instead of
        // being written out here.
        Assert.Equal($"1 / {catalogue.Rows[1].Goal}", Goal(1));
        app.Auto.ExpectText(TrophyWindow.ProgressText, $"4 / {catalogue.Count}");
        app.Auto.ExpectPref("TotalScore", app.GeneralText(31500));

        // Back, then another return to the menu: the menu alone.
        app.Host.Key(Key.Escape);
        // The hide flag outlives the scene. Escape sets it, and the menu loaded next reads as
        // closed because of it, with no trophies or ranking window on top.
        Assert.True(GameManager.Instance!.TrophieWindowHide);
        app.Engine.Scenes.LoadScene("MainScene");
        app.Host.WaitScene("MainScene");
        app.Host.Frames(2);
        Assert.True(app.Active("Menu"));
        Assert.False(app.Active(TrophyWindow.Window));
        Assert.False(app.Active(RankingWindow.Window));
    }

    [Fact]
    public void Every_landed_game_s_finished_window_holds_its_trophies_and_ranking_controls_in_one_row()
    {
        using var app = MemoryStart.Menu(service);
        // A game without a Build contributes null for its main scene, which OfType drops, while
        // those of its extra scenes that have a Build are still visited.
        var scenes = GameTable.Of(app.Engine).All
            .SelectMany(g => g.ExtraScenes.Where(x => x.Build != null).Select(x => x.Name).Prepend(g.Build != null ? g.SceneName : null))
            .OfType<string>().ToList();
        int games = 0;
        foreach (var scene in scenes)
        {
            app.Engine.Scenes.LoadScene(scene);
            app.Host.WaitScene(scene);
            // A game's own menus have no finished window.
            if (app.Engine.FindAny(GamePaths.FinishedTrophies) is not { } trophies) continue;
            var row = trophies.Parent!;
            // Same parent and equal Y together mean one row; sharing a parent alone would also
            // hold for controls stacked in a column.
            Assert.Same(row, app.Engine.FindAny(GamePaths.FinishedRanking)!.Parent);
            Assert.Equal(row.GetChild(0).WorldRect.Y, row.GetChild(1).WorldRect.Y);
            games++;
        }
        // The lower bound keeps the loop from passing when the controls were found nowhere. One
        // built game may lack the window, hence the minus one.
        Assert.True(games >= GameTable.Of(app.Engine).All.Count(g => g.Build != null) - 1, $"{games} finished windows in {string.Join(", ", scenes)}");
    }

    [Fact]
    public void The_progress_walk_script_runs_from_the_menu_through_both_windows_and_back()
    {
        // The script expects the shipped six games' 35 trophies.
        using var app = TestApp.AtMenu(service, modules: PlayboxGame.ModulesWith(GameRows.Shipped));
        app.Host.Script(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "..", "scripts", "progress-walk.txt")));
        app.Auto.ExpectScene("MainScene");
        Assert.NotNull(FirebasePrefab.Instance);
    }
}
