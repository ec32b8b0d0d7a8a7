/*
 * Plays games in a running app, resizes its window and checks where boards, tiles, header, hint
 * and pause window land. Each test starts the app through MemoryStart or TestApp, sets
 * app.Engine.Screen to a size, lets the host run some frames so the layout catches up, and only
 * then reads rectangles. WorldRect values are in canvas units with Y growing downwards, so they
 * are compared with CanvasSize, or multiplied by CanvasToPixels when two window sizes are
 * compared. A rectangle or canvas size read before a resize describes the old window and has to be
 * read again.
 */
using Playbox.Scenes;
using Playbox.Platform;
using Xunit;

namespace Playbox.Tests.Desktop;

public class GameScreenShapeTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    [Fact]
    public void Dealt_tiles_appear_in_their_own_cells_and_the_rows_never_slide()
    {
        using var app = MemoryStart.Menu(service);
        var player = MemoryStart.Play(app, "MediumButton", 5);
        var board = player.Game.SceneObject;
        // Holds each cell's centre at the moment its tile first showed; TryAdd ignores later
        // sightings, so a cell that moves afterwards still has its first place here.
        var firstSeen = new Dictionary<string, Vector2>();
        // -1 means no tile has been seen yet; the first poll that finds one sets the count, and
        // later polls leave it alone.
        int cellsWhenFirstShown = -1;
        // The condition also does the recording, at each poll. Without pairsLeft > 0, a board not
        // yet dealt would satisfy 0 == 0 and end the wait with nothing recorded.
        app.Host.WaitUntil(() =>
        {
            foreach (var cell in board.Children.Where(c => c.ActiveSelf && c.ChildCount > 0 && c.GetChild(0).ActiveSelf))
            {
                if (cellsWhenFirstShown < 0) cellsWhenFirstShown = board.Children.Count(c => c.ActiveSelf);
                firstSeen.TryAdd(cell.Name, cell.WorldRect.Center);
            }
            return player.Game.pairsLeft > 0 && firstSeen.Count == player.Game.pairsLeft * 2;
        }, "every tile dealt");
        player.WaitForBoard();
        // All cells must be active before the first tile shows: 6 pairs need 12. If cells were
        // switched on one at a time, the rows would re-centre as they filled.
        Assert.Equal(player.Game.pairsLeft * 2, cellsWhenFirstShown);
        foreach (var (name, at) in firstSeen)
            Assert.True(Vector2.Distance(at, board.Find(name)!.WorldRect.Center) < 0.5f, $"{name} moved from {at}");
        var cell0 = board.Find("Cell0")!;
        // Half the board's width is the limit that rules out a lone tile stretched across the
        // board.
        Assert.True(cell0.WorldRect.Width < board.WorldRect.Width / 2, "the first tile keeps its own cell's size");
    }

    [Fact]
    public void A_landscape_window_gives_the_board_its_height_and_more_width_and_the_header_follows()
    {
        using var app = MemoryStart.Menu(service);
        var player = MemoryStart.Play(app, "MediumButton", 5);
        player.WaitForBoard();
        var screen = app.Engine.FindAny("GameScreen")!;
        var cell = player.Game.SceneObject.Find("Cell0")!;
        // Reads the scale at each call, so the portrait width must be taken before the window
        // turns to landscape.
        float PixelsWide(SceneObject o) => o.WorldRect.Width * app.Engine.Screen.CanvasToPixels;

        app.Engine.Screen.Resize(720, 1280);
        app.Host.Frames(3);
        float portraitCell = PixelsWide(cell);
        app.Engine.Screen.Resize(1280, 720);
        app.Host.Frames(3);
        var canvas = app.Engine.Screen.CanvasSize;
        Assert.True(screen.WorldRect.Width > 1.5f * 984, $"board {screen.WorldRect.Width:0} wide");
        Assert.True(screen.WorldRect.Bottom <= canvas.Y + 0.5f && screen.WorldRect.Right <= canvas.X + 0.5f);
        Assert.True(PixelsWide(cell) > 1.3f * portraitCell, $"tiles {PixelsWide(cell):0} px against {portraitCell:0} px in portrait");
        var header = app.Engine.FindAny("PlaceholderGameButtons")!.WorldRect;
        // The header reaches one margin past the game area on either side, hence the two margins.
        Assert.True(MathF.Abs(header.Width - (screen.WorldRect.Width + 2 * Playbox.Scenes.Theme.Margin)) < 1, "the header spans the board");
        var pause = app.Engine.FindAny("PauseWindow");
        app.Host.Click("PauseButton");
        app.Host.Seconds(0.3f);
        var box = app.Engine.FindAny("PauseWindow")!.WorldRect;
        Assert.True(box.Y >= 0 && box.Bottom <= canvas.Y && MathF.Abs(box.Center.X - canvas.X / 2) < 1, "the pause window is centred and whole");
        _ = pause;
    }
}

public class MemoryHintPlaceTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>Landscape: the hint stands just right of the tiles, level by level, as the other games' controls stand beside their boards; portrait: under them.</summary>
    [Theory]
    [InlineData("EasyButton")]
    [InlineData("MediumButton")]
    [InlineData("HardButton")]
    public void The_memory_hint_sits_beside_each_levels_tiles_in_landscape_and_under_them_in_portrait(string difficulty)
    {
        using var app = MemoryStart.Menu(service);
        // Started in a landscape window, as on a desktop.
        app.Engine.Screen.Resize(1280, 720);
        var player = MemoryStart.Play(app, difficulty, 3);
        // Plays at most two levels, and stops early if the game has ended.
        for (int level = 1; level <= 2 && !player.Game.gameOver; level++)
        {
            player.WaitOutLevelCard();
            player.WaitForBoard();
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (540, 960) })
            {
                app.Engine.Screen.Resize(w, h);
                app.Host.Frames(3);
                // Measures the cells that hold the tiles, copied into a list afresh for each
                // window size.
                var tiles = player.Tiles.Select(t => t.SceneObject.Parent!.WorldRect).ToList();
                var hint = app.Engine.FindAny(GameAssist.HintButtonName)!.WorldRect;
                var canvas = app.Engine.Screen.CanvasSize;
                string where = $"{difficulty} level {level} at {w}x{h}: hint {hint}, tiles to {tiles.Max(t => t.Right):0} x {tiles.Max(t => t.Bottom):0}";
                Assert.True(hint.X >= 0 && hint.Right <= canvas.X && hint.Bottom <= canvas.Y, where);
                // Only an overlap with both width and height counts, so a hint that merely touches
                // a tile's edge passes.
                Assert.DoesNotContain(tiles, t => t.Intersect(hint) is { Width: > 0, Height: > 0 });
                if (w > h)
                {
                    float gap = hint.X - tiles.Max(t => t.Right);
                    Assert.True(gap >= 0 && gap <= 2 * Theme.Margin, where);
                    // The smallest bottom edge belongs to the top row, so the hint has to start no
                    // lower than that row ends.
                    Assert.True(hint.Y < tiles.Min(t => t.Bottom), where);
                    // The tiles stand in the middle of the room under the header, whichever way the level is wider.
                    var area = app.Engine.FindAny("GameScreen")!.WorldRect;
                    float middle = (tiles.Min(t => t.Y) + tiles.Max(t => t.Bottom)) / 2;
                    Assert.True(MathF.Abs(middle - area.Center.Y) <= Theme.Margin, $"{where}: tiles' middle {middle:0}, the area's {area.Center.Y:0}");
                }
                else Assert.True(hint.Y >= tiles.Max(t => t.Bottom), where);
            }
            // The last size in the list is 540x960, so level 1 is finished and level 2 dealt in
            // portrait, while level 1 itself was dealt in landscape.
            if (level == 1) player.PlayLevel();
        }
    }
}

public class PortraitBoardTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    [Fact]
    public void A_game_laid_out_for_portrait_keeps_its_board_whole_in_a_landscape_window_using_its_height()
    {
        // Replaces only the scene's name and builder; the row keeps its own menu button, which is
        // the one clicked below.
        var sample = Kit.GameTableTests.FakeSeventh with { SceneName = "SampleGame", Build = Kit.SampleScene.Build };
        using var app = TestApp.AtMenu(service, modules: PlayboxGame.ModulesWith(GameRows.Shipped.Append(sample)));
        if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
        app.Host.Click("PuzzlePopButton");
        app.Host.Click("EasyButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("SampleGame");
        var screen = app.Engine.FindAny("GameScreen")!;
        app.Host.Frames(2);
        // LayoutRect leaves out the object's own scale, while WorldRect includes it. An unchanged
        // layout size with a new world height therefore shows that the board was scaled, not laid
        // out again.
        var portrait = screen.LayoutRect.Size;

        app.Engine.Screen.Resize(1280, 720);
        app.Host.Frames(2);
        var canvas = app.Engine.Screen.CanvasSize;
        var r = screen.WorldRect;
        Assert.Equal(portrait, screen.LayoutRect.Size);
        // The height left under the header, with one margin above the board and one below.
        float room = canvas.Y - (Theme.HeaderHeight + 2 * Theme.Margin);
        Assert.True(MathF.Abs(r.Height - room) < 1, $"board {r.Height:0} high in {room:0} of room");
        Assert.True(r.Y >= Theme.HeaderHeight && r.Bottom <= canvas.Y && MathF.Abs(r.Center.X - canvas.X / 2) < 1, $"board at {r}");

        app.Engine.Screen.Resize(540, 960);
        app.Host.Frames(2);
        Assert.Equal(portrait, screen.LayoutRect.Size);
        // Back in portrait the scale must be exactly one, so no shrinking is carried over from the
        // landscape window.
        Assert.Equal(Vector2.One, screen.LocalScale);
    }
}

public class OddWindowTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(8000, 8000)]
    [InlineData(8000, 600)]
    [InlineData(300, 8000)]
    public void A_window_resized_to_an_extreme_keeps_the_app_running_and_comes_back_whole(int w, int h)
    {
        using var app = MemoryStart.Menu(service);
        var player = MemoryStart.Play(app, "EasyButton", 3);
        player.WaitForBoard();
        // Started before the resize, so the cost of the resize itself counts towards the five
        // seconds, as well as the 30 frames.
        var started = System.Diagnostics.Stopwatch.StartNew();
        app.Engine.Screen.Resize(w, h);
        app.Host.Frames(30);
        Assert.True(started.Elapsed.TotalSeconds < 5, $"30 frames at {w}x{h} took {started.Elapsed.TotalSeconds:0.0} s");
        app.Engine.Screen.Resize(540, 960);
        app.Host.Seconds(0.3f);
        app.Host.Click("PauseButton");
        app.Host.Click("PauseWindow/MainMenuButton");
        app.Host.WaitFor("Menu");
        app.Engine.Screen.Resize(1280, 720);
        app.Host.Seconds(0.5f);
        // Audit skips the objects in this set; left empty, it exempts nothing, which is why the
        // menu gets half a second to come to rest first.
        var moving = new HashSet<SceneObject>();
        Assert.Empty(LayoutAuditTests.Audit(app.Engine, moving));
    }
}
