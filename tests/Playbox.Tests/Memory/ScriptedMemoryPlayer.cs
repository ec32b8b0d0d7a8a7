using Playbox.Games.Memory;
using Playbox.Platform;
using Playbox.Shell;

namespace Playbox.Tests;

/// <summary>
/// Plays the memory game through clicks on the tiles, like a player with a perfect memory: it learns a tile's
/// picture only by turning it and reading the picture once the flip shows it.
/// </summary>
public sealed class ScriptedMemoryPlayer(TestApp app)
{
    private readonly Dictionary<MemoryTile, Sprite> seen = new();

    public int Matches { get; private set; }
    public int Misses { get; private set; }
    /// <summary>The pictures seen in each level, in level order.</summary>
    public List<HashSet<string>> PicturesByLevel { get; } = new();

    public MemoryGame Game => app.Engine.FindObjectOfType<MemoryGame>() ?? throw new InvalidOperationException("no memory game in the scene");

    /// <summary>Tiles on the board now, in board order.</summary>
    public List<MemoryTile> Tiles =>
        Game.SceneObject.Children
            .Where(c => c.ActiveSelf && !c.IsDestroyed && c.ChildCount > 0)
            .Select(c => c.GetChild(0).GetComponent<MemoryTile>())
            .OfType<MemoryTile>()
            .Where(t => !t.removing)
            .ToList();

    /// <summary>
    /// Waits while the card between the levels shows: it goes by itself, and the clock runs on meanwhile.
    /// </summary>
    public void WaitOutLevelCard()
    {
        if (!app.Active("Start level UI")) return;
        float left = Game.timeLeft;
        app.Host.WaitUntil(() => !app.Active("Start level UI"), "the level card to go by itself");
        if (!Game.gameOver && Game.timeLeft >= left) throw new InvalidOperationException("the clock stood still behind the level card");
    }

    /// <summary>Waits until every tile of the level is dealt and still.</summary>
    public void WaitForBoard()
    {
        app.Host.WaitUntil(() => Game.gameOver || (Game.pairsLeft > 0 && Tiles.Count == Game.pairsLeft * 2 && Tiles.All(t => t.TakesTap || t.faceUp)),
            "the board to be dealt");
        if (PicturesByLevel.Count <= Game.numberLevelsPlayed) PicturesByLevel.Add(new HashSet<string>());
    }

    /// <summary>Clicks a tile and waits until its picture shows, then remembers it.</summary>
    public void Turn(MemoryTile tile)
    {
        app.Host.WaitUntil(() => tile.TakesTap, $"{tile.SceneObject.Path} to take a tap");
        app.Host.Click(tile.SceneObject.Path);
        var picture = tile.SceneObject.GetChild(1);
        app.Host.WaitUntil(() => picture.ActiveSelf, $"{tile.SceneObject.Path} to show its picture");
        var sprite = tile.Picture!;
        seen[tile] = sprite;
        PicturesByLevel[^1].Add(sprite.Name);
    }

    /// <summary>Waits until the game has compared the two tiles: both go, or both lie face down again.</summary>
    private void Settle(MemoryTile a, MemoryTile b)
    {
        bool matched = false;
        app.Host.WaitUntil(() =>
        {
            if (a.removing && b.removing) { matched = true; return true; }
            return Game.gameOver || (!a.faceUp && !b.faceUp);
        }, "the pair to be compared");
        if (matched) Matches++; else Misses++;
    }

    private Sprite? Known(MemoryTile t) => seen.TryGetValue(t, out var s) ? s : null;

    private (MemoryTile, MemoryTile)? KnownPair()
    {
        var known = Tiles.Where(t => Known(t) != null).ToList();
        foreach (var a in known)
            foreach (var b in known)
                if (a != b && Known(a) == Known(b)) return (a, b);
        return null;
    }

    /// <summary>One turn of two tiles: a known pair if there is one, else an unknown tile and its partner if known.</summary>
    public void TakeTurn()
    {
        if (KnownPair() is var (p, q)) { Turn(p); Turn(q); Settle(p, q); return; }
        var tiles = Tiles;
        var first = tiles.First(t => Known(t) == null);
        Turn(first);
        var second = tiles.FirstOrDefault(t => t != first && Known(t) == Known(first))
                     ?? tiles.FirstOrDefault(t => t != first && Known(t) == null)
                     ?? tiles.First(t => t != first);
        Turn(second);
        Settle(first, second);
    }

    /// <summary>Turns an unknown tile with a known tile of another picture, so that the turn is sure to miss.</summary>
    public void Explore()
    {
        var tiles = Tiles;
        var first = tiles.First(t => Known(t) == null);
        Turn(first);
        var second = tiles.FirstOrDefault(t => Known(t) != null && Known(t) != Known(first))
                     ?? tiles.First(t => t != first && Known(t) == null);
        Turn(second);
        Settle(first, second);
    }

    public bool KnowsBoard => Tiles.All(t => Known(t) != null);

    public void MatchKnownPair()
    {
        var (a, b) = KnownPair() ?? throw new InvalidOperationException("no known pair");
        Turn(a); Turn(b); Settle(a, b);
    }

    public void MissOnPurpose()
    {
        var tiles = Tiles;
        var a = tiles.First(t => Known(t) != null);
        var b = tiles.First(t => Known(t) != null && Known(t) != Known(a));
        Turn(a); Turn(b); Settle(a, b);
    }

    /// <summary>Plays the current level until its last pair goes.</summary>
    public void PlayLevel()
    {
        WaitOutLevelCard();
        WaitForBoard();
        while (!Game.gameOver && Game.pairsLeft > 0)
        {
            TakeTurn();
            app.Host.WaitUntil(() => Game.gameOver || Tiles.Count == Game.pairsLeft * 2, "the matched tiles to go");
        }
        app.Host.WaitUntil(() => Game.gameOver || app.Active("Start level UI") || app.Active("ContentMissingWindow") || app.Active("ContentMissingNote"),
            "the next level or the end");
    }

    /// <summary>Plays both levels to the end of the game.</summary>
    public void PlayToTheEnd()
    {
        while (!Game.gameOver) PlayLevel();
    }
}

/// <summary>Gets the app from the menu into a memory game through the menu's controls.</summary>
public static class MemoryStart
{
    /// <summary>The menu with every picture downloaded; signs in through the intro's play-online control when asked.</summary>
    public static TestApp Menu(ServiceFixture service, bool signIn = false, bool dismissIntro = true)
    {
        var app = TestApp.AtMenu(service);
        app.SignInAndLeaveIntro(signIn, dismissIntro);
        app.Host.WaitUntil(() => GameManager.Instance!.memoryGameSprites.Count >= 68 && app.Engine.BackgroundWork == 0, "the pictures to download");
        return app;
    }

    /// <summary>Picks memory and a difficulty, seeds the deal and presses Play.</summary>
    public static ScriptedMemoryPlayer Play(TestApp app, string difficultyButton, int seed)
    {
        app.Host.Click("MemoryGameButton");
        app.Host.Click(difficultyButton);
        app.Engine.Random.Reseed(seed);
        app.Host.Click("PlayButton");
        app.Host.WaitScene("MemoryGame");
        app.Host.Frame();
        return new ScriptedMemoryPlayer(app);
    }
}
