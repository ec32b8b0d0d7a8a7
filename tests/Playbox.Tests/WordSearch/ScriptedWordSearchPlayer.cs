using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.Tests.WordSearch;

using Playbox.Games.WordSearch;

/// <summary>
/// Plays the word search as a player does: reads the letters on the cells and the words on the labels, looks for
/// each word along the eight directions, and drags from its first letter to its last (or back) with real pointer
/// input over several frames. When a line vanishes (the letters spelled the word by chance elsewhere too) it tries
/// the next place the word reads.
/// </summary>
public sealed class ScriptedWordSearchPlayer(TestApp app)
{
    public const string Area = GamePaths.GameScreen + "/PlaceholderGameArea";
    public const string GridPath = Area + "/Board/Grid";
    public const string Labels = Area + "/Bottom panel/Panel/Word labels";

    /// <summary>Frames a drag takes from its first cell to its last: the player's pace.</summary>
    public int DragFrames { get; set; } = 8;
    /// <summary>Drag from the last letter to the first.</summary>
    public bool Backwards { get; set; }
    public int LinesDrawn { get; private set; }
    public int LinesThatVanished { get; private set; }

    public WordSearch Game => app.Engine.FindObjectOfType<WordSearch>() ?? throw new InvalidOperationException("no word search in the scene");
    public SceneObject Grid => app.Engine.Find(GridPath) ?? throw new InvalidOperationException("no grid");

    /// <summary>The cells on the board now, by the index in their names.</summary>
    public List<SceneObject> Cells =>
        Grid.Children.Where(c => !c.IsDestroyed && c.ActiveSelf && int.TryParse(c.Name, out _)).OrderBy(c => int.Parse(c.Name)).ToList();

    /// <summary>The letters as the cells show them.</summary>
    public List<string> Letters => Cells.Select(c => c.GetChild(0).GetComponent<Label>()!.Text).ToList();

    /// <summary>The words on the labels, with whether each is ticked.</summary>
    public List<(string word, bool ticked)> WordLabels =>
        (app.Engine.Find(Labels)?.Children ?? Array.Empty<SceneObject>())
        .Where(l => !l.IsDestroyed)
        .Select(l => (l.GetChild(0).GetComponent<Label>()!.Text, l.GetChild(1).GetChild(0).ActiveSelf)).ToList();

    /// <summary>The kept lines on the board, by name ("3-15").</summary>
    public List<string> Lines => Grid.Children.Where(c => !c.IsDestroyed && c.Name.Contains('-')).Select(c => c.Name).ToList();

    /// <summary>Waits until a cleared level has given way, and the next level's cells and all its word labels show and the cells have popped in.</summary>
    public void WaitForBoard()
    {
        app.Host.WaitUntil(() => Game.gameOver || (!Game.levelEnding && Cells.Count == Game.size * Game.size && Cells.Count > 0
            && WordLabels.Count == Game.words.Count && Cells.All(c => c.LocalScale.X >= 1)), "the board to show");
    }

    /// <summary>A real drag from one cell to another.</summary>
    public void Drag(int from, int to)
    {
        LinesDrawn++;
        app.Host.Run(app.Auto.Drag($"{GridPath}/{from}", $"{GridPath}/{to}", DragFrames));
    }

    /// <summary>Finds one word: every place it reads, in turn, until its tick shows or the level moves on.</summary>
    public bool Find(string word)
    {
        var level = Game.levelLabel?.Text;
        foreach (var (start, end) in new LetterGrid(Letters).Occurrences(word))
        {
            if (Backwards) Drag(end, start); else Drag(start, end);
            if (Game.gameOver || Game.levelLabel?.Text != level) return true;
            if (WordLabels.Any(l => l.word == word && l.ticked)) return true;
            LinesThatVanished++;
        }
        return false;
    }

    /// <summary>Finds the level's words in label order; <paramref name="leave"/> words stay unfound.</summary>
    public void PlayLevel(int leave = 0)
    {
        WaitForBoard();
        var todo = WordLabels.Where(l => !l.ticked).Select(l => l.word).ToList();
        foreach (var word in todo.Take(todo.Count - leave))
            if (!Find(word)) throw new InvalidOperationException($"'{word}' is nowhere on the board: {string.Join("", Letters)}");
    }

    public void PlayToTheEnd()
    {
        while (!Game.gameOver) PlayLevel();
    }
}

public static class WordSearchStart
{
    /// <summary>The menu with the word list downloaded; signs in through the intro's play-online control when asked.</summary>
    public static TestApp Menu(ServiceFixture service, bool signIn = false, Action<WordSearch>? setUp = null)
    {
        // A test may set the scene's values before the controller starts, through the game's own row.
        var modules = setUp == null ? null : PlayboxGame.Modules.Select(m => ReferenceEquals(m, GameRows.WordSearch)
            ? GameRows.WordSearch with { Build = ctx => { WordSearchScene.Build(ctx); setUp(ctx.Engine.FindObjectOfType<WordSearch>()!); } }
            : m);
        var app = TestApp.AtMenu(service, modules: modules);
        app.SignInAndLeaveIntro(signIn);
        app.Host.WaitUntil(() => GameManager.Instance!.wordGames.Count >= 500 && app.Engine.BackgroundWork == 0, "the word list to download");
        return app;
    }

    /// <summary>Picks the word search and a difficulty, seeds the boards and presses Play.</summary>
    public static ScriptedWordSearchPlayer Play(TestApp app, string difficultyButton, int seed = 11)
    {
        app.Host.Click("WordSearchButton");
        app.Host.Click(difficultyButton);
        app.Engine.Random.Reseed(seed);
        app.Host.Click("PlayButton");
        app.Host.WaitScene("WordSearch");
        return new ScriptedWordSearchPlayer(app);
    }
}
