using System.Globalization;
using Playbox.Games.Scrambled;
using Playbox.Platform;
using Playbox.Shell;

namespace Playbox.Tests.Scrambled;

/// <summary>What the player saw when a word was dealt, and what solving it brought.</summary>
public sealed record DealtWord(string Level, int Length, float Points, string Bonus, float TimeGained, bool ClockStoodStill, int Swaps, bool DealtSpelled);

/// <summary>
/// Plays the scrambled word game like a player who has guessed the word (it reads <c>currentWord</c>): it reads the
/// row only from the tiles' labels and puts each place right in turn, so a word of n letters takes at most n − 1
/// swaps (a row dealt spelled takes one swap of two equal letters, or a swap away and back). It acts through
/// clicks, or through Left/Right and Enter, one action every <see cref="Pace"/> seconds.
/// </summary>
public sealed class ScriptedScramblePlayer(TestApp app, bool keys = false)
{
    /// <summary>Seconds between two actions of the player.</summary>
    public float Pace { get; set; } = 0.1f;
    public List<DealtWord> Played { get; } = new();
    /// <summary>Game time when the last word scored, and when the end step ran.</summary>
    public double LastScored { get; private set; }
    public double Ended { get; private set; }

    public RVNGameController Game => app.Engine.FindObjectOfType<RVNGameController>() ?? throw new InvalidOperationException("no scrambled word game in the scene");

    /// <summary>The letters on the row, in order, as the screen shows them.</summary>
    public List<SceneObject> Tiles =>
        Game.lettersGrid!.Children.Where(c => c.Name == "Letter(Clone)" && c.ActiveSelf && !c.IsDestroyed).ToList();

    public static string LabelOf(SceneObject tile) => tile.Find("Text")!.GetComponent<Label>()!.Text;
    public string Row => string.Concat(Tiles.Select(LabelOf));

    private bool Over => Game.isGameOver || Game.contentMissing;

    /// <summary>Waits until a word's letters are on the row and take picks (or the game is over).</summary>
    public bool WaitForWord()
    {
        app.Host.WaitUntil(() => Over || (Game.timeRunning && Game.currentWord.Length > 0 && Tiles.Count == Game.currentWord.Length), "a word to be dealt", 30);
        return !Over;
    }

    /// <summary>Clicks the object where a player would: at its centre, once it holds still and takes the click.</summary>
    public void Click(SceneObject o) => app.Host.Click(o);

    /// <summary>Moves the focus to the tile with Left/Right and presses Enter.</summary>
    private void KeyPick(SceneObject tile)
    {
        for (int guard = 0; guard < 20 && app.Engine.Ui.Selected?.SceneObject != tile; guard++)
        {
            var tiles = Tiles;
            int at = tiles.FindIndex(t => t == app.Engine.Ui.Selected?.SceneObject);
            int want = tiles.IndexOf(tile);
            app.Host.Key(at < 0 || want > at ? Key.Right : Key.Left);
        }
        app.Host.Key(Key.Enter);
    }

    private void Pick(SceneObject tile)
    {
        if (keys) KeyPick(tile); else Click(tile);
        app.Host.Seconds(Pace);
    }

    /// <summary>Swaps two tiles and waits until the swap has landed.</summary>
    public void Swap(SceneObject a, SceneObject b)
    {
        Pick(a);
        Pick(b);
        for (int guard = 0; Game.isSwapping; guard++)
        {
            if (guard > 600) throw new StepFailedException("the swap did not land within 10 s");
            timeBeforeLanding = Game.timeLeft;
            app.Host.Frame();
        }
    }

    private float timeBeforeLanding;

    /// <summary>
    /// The two tiles the player swaps next: the first place that is wrong and a later tile with the letter it
    /// needs, best one that also wants the place it leaves.
    /// </summary>
    public (SceneObject a, SceneObject b) NextSwap()
    {
        string word = Game.currentWord;
        var tiles = Tiles;
        var labels = tiles.Select(LabelOf).ToList();
        int i = Enumerable.Range(0, word.Length).First(k => labels[k] != word[k].ToString());
        var candidates = Enumerable.Range(i + 1, word.Length - i - 1).Where(k => labels[k] == word[i].ToString()).ToList();
        int j = candidates.FirstOrDefault(k => word[k].ToString() == labels[i], candidates[0]);
        return (tiles[i], tiles[j]);
    }

    /// <summary>Solves the word on the row and waits for the next deal (or the end).</summary>
    public DealtWord Solve()
    {
        if (!WaitForWord()) throw new InvalidOperationException("the game is over");
        var game = Game;
        string word = game.currentWord;
        string level = game.levelText!.Text;
        float scoreBefore = game.score;
        int dealtBefore = game.wordsDealt, swaps = 0;
        bool dealtSpelled = Row == word;
        if (dealtSpelled)
        {
            var tiles = Tiles;
            var pair = tiles.SelectMany((t, i) => tiles.Skip(i + 1).Where(u => LabelOf(u) == LabelOf(t)).Select(u => (t, u))).FirstOrDefault();
            if (pair.t != null) { Swap(pair.t, pair.u); swaps++; }
            else { Swap(tiles[0], tiles[1]); Swap(Tiles[0], Tiles[1]); swaps += 2; }
        }
        while (Row != word)
        {
            var (from, to) = NextSwap();
            Swap(from, to);
            swaps++;
        }
        // The landing frame scores: the bonus is on the clock at once, which then waits for the next word.
        float points = game.score - scoreBefore;
        LastScored = app.Engine.Time.time;
        string bonus = game.timeBonusText is { ActiveSelf: true } b ? b.GetComponent<Label>()!.Text : "";
        float gained = game.timeLeft - timeBeforeLanding, still = game.timeLeft;
        bool stood = true;
        for (int guard = 0; !(Over || (game.wordsDealt > dealtBefore && game.timeRunning)); guard++)
        {
            if (guard > 1800) throw new StepFailedException("no next word or end within 30 s");
            app.Host.Frame();
            stood &= game.timeLeft == still;
        }
        var dealt = new DealtWord(level, word.Length, points, bonus, gained, stood, swaps, dealtSpelled);
        Played.Add(dealt);
        return dealt;
    }

    /// <summary>Solves up to <paramref name="words"/> words, stopping when the game ends.</summary>
    public void PlayWords(int words)
    {
        for (int k = 0; k < words && WaitForWord(); k++) Solve();
    }

    public void PlayToTheEnd()
    {
        while (WaitForWord()) Solve();
        for (int guard = 0; !(Game.end.Done || Game.contentMissing); guard++)
        {
            if (guard > 600) throw new StepFailedException("no end step within 10 s");
            app.Host.Frame();
        }
        Ended = app.Engine.Time.time;
    }
}

public static class ScrambledStart
{
    /// <summary>The game's own list: five words of each length 3 to 8.</summary>
    public static readonly string[] ThreeToEight = ScrambledScene.OwnWords.Select(w => w.word).ToArray();

    /// <summary>The game's analytics events, in order.</summary>
    public static List<RecordedEvent> GameEvents(TestApp app) =>
        app.Engine.Analytics.Events.Where(e => e.Name.StartsWith("Ruvanet", StringComparison.Ordinal)).ToList();

    /// <summary>The menu with every download in, signed in when asked.</summary>
    public static TestApp Menu(ServiceFixture service, bool signIn = false, Action<Engine>? configure = null)
    {
        var app = TestApp.AtMenu(service, configure: configure);
        app.SignInAndLeaveIntro(signIn);
        app.Host.WaitUntil(() => GameManager.Instance!.wordGames.Count > 0 && app.Engine.BackgroundWork == 0, "the downloads");
        return app;
    }

    /// <summary>Puts a word list in place of the downloaded one (null keeps it), picks the game and a difficulty, seeds and plays.</summary>
    public static ScriptedScramblePlayer Play(TestApp app, string difficultyButton, IEnumerable<string>? words, int seed = 1, bool keys = false)
    {
        if (words != null)
        {
            var list = GameManager.Instance!.wordGames;
            list.Clear();
            list.AddRange(words);
        }
        app.Host.Click("ScrambledWordButton");
        app.Host.Click(difficultyButton);
        app.Engine.Random.Reseed(seed);
        app.Host.Click("PlayButton");
        app.Host.WaitScene("ScrabbleGame");
        app.Host.Frame();
        return new ScriptedScramblePlayer(app, keys);
    }

    public static string Whole(float v) => v.ToString("0", CultureInfo.InvariantCulture);
}
