/*
 * Plays each game through its screens and audits the layout at every stop, then measures the
 * boards against minimum pixel sizes in two desktop windows. Each test runs the app twice: once
 * played to its end with the harder boards measured on the way, and once left alone until the
 * clock runs out. Faults from both runs gather in one list that is asserted last, so a single
 * failure names every screen at fault. The order of steps matters, because each audit looks at
 * whatever state the scripted player has just reached.
 */
using Playbox.Platform;
using Playbox.Scenes;
using Playbox.Tests.Matching;
using Playbox.Tests.Scrambled;
using Playbox.Tests.Sliding;
using Playbox.Tests.WordSearch;
using Xunit;

namespace Playbox.Tests.Desktop;

/// <summary>
/// Each game's screens (start, mid-play, paused, the level card, finished won and lost) at the four window sizes, and in the
/// two desktop windows each board at least the size a player can read and hit comfortably: 1280 × 720 the figures given,
/// 1920 × 1080 at least 1.4 times them.
/// </summary>
public class GameLayoutAuditTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// The factor k scales the goal for the window: a goal of 88 pixels stays 88 in the smaller one
    /// and becomes 123.2 in the larger.
    /// </summary>
    private static readonly (int w, int h, float k)[] Desktops = { (1280, 720, 1f), (1920, 1080, 1.4f) };

    /// <summary>At each desktop size, <paramref name="measure"/> gives the figure in pixels (given pixels per canvas unit) to reach.</summary>
    private static void Reaches(TestApp app, string what, float goal, Func<float, float> measure, List<string> faults)
    {
        foreach (var (w, h, k) in Desktops)
        {
            app.Engine.Screen.Resize(w, h);
            app.Host.Seconds(0.4f);
            // Runs after the resize, so the measure must read live rectangles. A size worked out
            // beforehand would belong to the previous window.
            float got = measure(app.Engine.Screen.CanvasToPixels);
            // Half a pixel is allowed for rounding: a goal of 88 fails below 87.5 in the smaller
            // window and below 122.7 in the larger.
            if (got < goal * k - 0.5f) faults.Add($"{w}x{h} {what}: {got:0} px, less than {goal * k:0}");
        }
        // Restores the portrait window, so that play goes on at the same size whatever was
        // measured.
        app.Engine.Screen.Resize(540, 960);
        app.Host.Frames(2);
    }

    /// <summary>
    /// Asserting once at the end lists all the faults together instead of stopping at the first.
    /// </summary>
    private static void Check(List<string> faults) => Assert.True(faults.Count == 0, string.Join("\n", faults));

    /// <summary>
    /// Needs a running game with its pause button on show, and leaves that game resumed so the
    /// caller can play on.
    /// </summary>
    private static void Paused(TestApp app, string game, List<string> faults)
    {
        app.Host.Click("PauseButton");
        LayoutAuditTests.AtEverySize(app, $"{game} paused", faults);
        app.Host.Click("PauseWindow/ResumeButton");
        app.Host.Frames(2);
    }

    /// <summary>Waits out the clock untouched: the finished window of a game lost on time.</summary>
    private static void Lost(TestApp app, string game, List<string> faults)
    {
        // The long limit leaves room for a whole game clock to run down with nobody playing.
        app.Host.WaitFor("GameFinishedWindow", 400);
        LayoutAuditTests.AtEverySize(app, $"{game} finished, lost", faults);
    }

    [Fact]
    public void Scrambled_word_screens_fit_every_window_and_long_words_get_big_tiles()
    {
        var faults = new List<string>();
        using (var app = ScrambledStart.Menu(service))
        {
            var player = ScrambledStart.Play(app, "HardButton", ScrambledStart.ThreeToEight);
            player.WaitForWord();
            LayoutAuditTests.AtEverySize(app, "scrambled start", faults);
            // Waits again after the audit, so the tiles measured next belong to a word that is in
            // play. The message tells a finished game from missing content.
            Assert.True(player.WaitForWord(), $"over? {player.Game.isGameOver} missing? {player.Game.contentMissing} word {player.Game.currentWord}");
            // Guards the measurement: a short word would have room for big tiles and prove nothing
            // about long ones.
            Assert.True(player.Tiles.Count >= 7, player.Row);
            // The narrowest tile decides, so one squeezed tile is enough to fail.
            Reaches(app, $"scrambled tiles for {player.Tiles.Count} letters", 88, px => player.Tiles.Min(t => t.WorldRect.Width) * px, faults);
            player.Solve();
            LayoutAuditTests.AtEverySize(app, "scrambled word solved", faults);
            player.WaitForWord();
            LayoutAuditTests.AtEverySize(app, "scrambled mid-play", faults);
            Paused(app, "scrambled", faults);
            player.PlayToTheEnd();
            app.Host.WaitFor("GameFinishedWindow", 30);
            LayoutAuditTests.AtEverySize(app, "scrambled finished, every word", faults);
        }
        // A fresh app, because the first one has already reached its finished window.
        using (var app = ScrambledStart.Menu(service))
        {
            ScrambledStart.Play(app, "EasyButton", null).WaitForWord();
            Lost(app, "scrambled", faults);
        }
        Check(faults);
    }

    [Fact]
    public void Matching_screens_fit_every_window_and_hard_pictures_are_big()
    {
        var faults = new List<string>();
        using (var app = MemoryStart.Menu(service))
        {
            var player = MatchingStart.Play(app, "HardButton", 3);
            player.WaitForBoard();
            LayoutAuditTests.AtEverySize(app, "matching start", faults);
            player.PlayPair();
            LayoutAuditTests.AtEverySize(app, "matching mid-play", faults);
            Paused(app, "matching", faults);
            // Through the first board to an eight-pair one.
            while (ScriptedMatchingPlayer.Cards(app, ScriptedMatchingPlayer.Pictures).Count < 8 && !player.Game.isGameOver)
            {
                // Each pair played moves towards the larger board, and the wait lets a newly dealt
                // one appear before the cards are counted again.
                player.PlayPair();
                player.WaitForBoard();
            }
            // Looked up again after the loop, which also stops when the game is over. The count
            // below catches that case.
            var cards = ScriptedMatchingPlayer.Cards(app, ScriptedMatchingPlayer.Pictures);
            Assert.Equal(8, cards.Count);
            LayoutAuditTests.AtEverySize(app, "matching eight-pair board", faults);
            Reaches(app, "matching pictures on an eight-pair board", 96, px => cards.Min(c => Picture(c)) * px, faults);
            player.Play();
            app.Host.WaitFor("GameFinishedWindow", 30);
            LayoutAuditTests.AtEverySize(app, "matching finished, every pair", faults);
        }
        using (var app = MemoryStart.Menu(service))
        {
            // A short clock is passed in, so the loss on time comes soon.
            MatchingStart.Play(app, "EasyButton", 3, time: 5).WaitForBoard();
            Lost(app, "matching", faults);
        }
        Check(faults);
    }

    /// <summary>The picture as drawn: its box less the card face's padding, kept square.</summary>
    private static float Picture(SceneObject card)
    {
        // A square picture can be no larger than the shorter side of its box, so that side is what
        // counts.
        var r = card.Require("Image").WorldRect;
        return MathF.Min(r.Width, r.Height);
    }

    [Fact]
    public void Sliding_screens_fit_every_window_and_the_four_by_four_board_is_big()
    {
        var faults = new List<string>();
        using (var app = MemoryStart.Menu(service))
        {
            var player = SlidingStart.Play(app, "HardButton", 4);
            player.WaitForBoard();
            // Makes sure the board really is four by four before it is held to that board's
            // figures.
            Assert.Equal(4, player.Size);
            LayoutAuditTests.AtEverySize(app, "sliding start", faults);
            // The object is looked up once, but its rectangle is read inside the measure, so each
            // window size gets its own value.
            var board = app.Engine.FindAny("Board")!;
            Reaches(app, "sliding 4 x 4 board", 540, px => MathF.Min(board.WorldRect.Width, board.WorldRect.Height) * px, faults);
            // Font sizes are in canvas units like the rectangles, hence the same factor to pixels.
            Reaches(app, "sliding piece numbers", 18, px => player.Pieces().Min(p => p.Require<Label>("Number/Text").FontSize) * px, faults);
            // Plays only the first planned move, so the board is audited in mid-game and Solve
            // still has work to do.
            player.Move(player.Plan()[0]);
            LayoutAuditTests.AtEverySize(app, "sliding mid-play", faults);
            Paused(app, "sliding", faults);
            player.Solve();
            app.Host.WaitFor("GameFinishedWindow", 30);
            LayoutAuditTests.AtEverySize(app, "sliding finished, solved", faults);
        }
        using (var app = MemoryStart.Menu(service))
        {
            SlidingStart.Play(app, "HardButton", 4).WaitForBoard();
            Lost(app, "sliding", faults);
        }
        Check(faults);
    }

    [Fact]
    public void Word_search_screens_fit_every_window_and_the_hard_grid_stands_beside_its_words()
    {
        var faults = new List<string>();
        using (var app = WordSearchStart.Menu(service))
        {
            var player = WordSearchStart.Play(app, "HardButton");
            player.WaitForBoard();
            LayoutAuditTests.AtEverySize(app, "word search start", faults);
            // Read from the grid only to name it in the fault message. The goal applies to the
            // cell width whatever the count.
            int columns = player.Grid.GetComponent<GridLayout>()!.Columns;
            Reaches(app, $"word search {columns} x {columns} cells", 56, px => player.Cells.Min(c => c.WorldRect.Width) * px, faults);
            // The goal of zero asks only that the panel's left edge is not left of the board's
            // right edge. Scaling zero changes nothing, and the sign is the same in canvas units,
            // so the pixel factor is ignored.
            Reaches(app, "word search panel beside the grid (gap)", 0, _ =>
                app.Engine.Find(ScriptedWordSearchPlayer.Area + "/Bottom panel")!.WorldRect.X - app.Engine.Find(ScriptedWordSearchPlayer.Area + "/Board")!.WorldRect.Right, faults);
            // Takes a word not yet ticked, so that finding it changes the screen before the
            // mid-play audit.
            var word = player.WordLabels.First(l => !l.ticked).word;
            player.Find(word);
            LayoutAuditTests.AtEverySize(app, "word search mid-play", faults);
            Paused(app, "word search", faults);
            player.PlayLevel();
            // Gives the next level time to appear after the last word of this one.
            app.Host.Seconds(0.5f);
            LayoutAuditTests.AtEverySize(app, "word search next level", faults);
            player.PlayToTheEnd();
            app.Host.WaitFor("GameFinishedWindow", 30);
            LayoutAuditTests.AtEverySize(app, "word search finished", faults);
        }
        using (var app = WordSearchStart.Menu(service))
        {
            WordSearchStart.Play(app, "EasyButton").WaitForBoard();
            Lost(app, "word search", faults);
        }
        Check(faults);
    }

    [Fact]
    public void Memory_screens_fit_every_window_and_four_by_four_tiles_are_big()
    {
        var faults = new List<string>();
        using (var app = MemoryStart.Menu(service))
        {
            var player = MemoryStart.Play(app, "HardButton", 3);
            // The level card comes before the board, so it has to be waited out first.
            player.WaitOutLevelCard();
            player.WaitForBoard();
            LayoutAuditTests.AtEverySize(app, "memory start", faults);
            // Plays level after level until the board has 16 tiles. The game ending also stops the
            // loop, and the count asserted afterwards tells the two apart.
            while (player.Tiles.Count < 16 && !player.Game.gameOver)
            {
                player.PlayLevel();
                // The card is audited only while it is showing, and this must come before the wait
                // that lets it go.
                if (app.Active("Start level UI")) LayoutAuditTests.AtEverySize(app, "memory level card", faults);
                player.WaitOutLevelCard();
                player.WaitForBoard();
            }
            Assert.Equal(16, player.Tiles.Count);
            Reaches(app, "memory 4 x 4 tiles", 120, px => player.Tiles.Min(t => t.SceneObject.WorldRect.Width) * px, faults);
            // One turn puts the board into mid-play without finishing the level.
            player.TakeTurn();
            LayoutAuditTests.AtEverySize(app, "memory mid-play", faults);
            Paused(app, "memory", faults);
            player.PlayToTheEnd();
            app.Host.WaitFor("GameFinishedWindow", 30);
            LayoutAuditTests.AtEverySize(app, "memory finished, every pair", faults);
        }
        using (var app = MemoryStart.Menu(service))
        {
            // Waits for the board first, so the clock is left to run out on a game that has really
            // begun.
            MemoryStart.Play(app, "EasyButton", 3).WaitForBoard();
            Lost(app, "memory", faults);
        }
        Check(faults);
    }
}
