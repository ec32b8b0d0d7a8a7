using Playbox.Games.Matching;
using Playbox.Shell;

namespace Playbox.Tests.Matching;

/// <summary>
/// Plays the matching game as a player reads it: it finds the pairs by the cards' names on the board and picks
/// them through real clicks (or arrows and Enter), at a pace per pick, picture or word first, with a miss every
/// k pairs and a stop after k matches.
/// </summary>
public sealed class ScriptedMatchingPlayer(TestApp app)
{
    public const string Pictures = "Canvas/SafeArea/GameScreen/GameController/Pictures";
    public const string Words = "Canvas/SafeArea/GameScreen/GameController/Words";

    /// <summary>Seconds of game time before each pick.</summary>
    public float Pace { get; init; } = 0.2f;
    public bool WordFirst { get; init; }
    /// <summary>A wrong pick before every k-th pair; 0 for none.</summary>
    public int MissEvery { get; init; }
    /// <summary>Stops after this many matches; 0 plays on to the end.</summary>
    public int StopAfter { get; init; }
    /// <summary>Moves the focus with the arrows and picks with Enter instead of clicking.</summary>
    public bool Keyboard { get; init; }

    public int Matches { get; private set; }
    public int Misses { get; private set; }
    /// <summary>Pairs of each board, as dealt.</summary>
    public List<int> Boards { get; } = new();
    public List<string> LevelTexts { get; } = new();
    /// <summary>For each board, whether its first picture (the lowest index) sits at the bottom of the pictures.</summary>
    public List<bool> FirstPictureAtBottom { get; } = new();

    public PDLGameController Game => app.Engine.FindObjectOfType<PDLGameController>() ?? throw new InvalidOperationException("no matching game in the scene");

    public static List<SceneObject> Cards(TestApp app, string column) =>
        app.Engine.FindAny(column)!.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();

    private static bool Open(SceneObject card) => card.GetComponent<Button>()?.IsInteractable() ?? false;

    /// <summary>Waits until a board with open cards is dealt, or the game ends.</summary>
    public void WaitForBoard()
    {
        app.Host.WaitUntil(() => Game.isGameOver || Cards(app, Pictures).Any(Open), "a board to be dealt", 200);
        if (Game.isGameOver) return;
        if (LevelTexts.Count < Game.currentLevel)
        {
            var pictures = Cards(app, Pictures);
            Boards.Add(pictures.Count);
            FirstPictureAtBottom.Add(pictures[^1].Name == pictures.MinBy(c => int.Parse(c.Name["Pair".Length..]))!.Name);
            LevelTexts.Add(app.Auto.TextOf(app.Engine.FindAny("LevelText")!)!);
        }
    }

    /// <summary>Waits <see cref="Pace"/> seconds of game time, then picks the card.</summary>
    public void Pick(SceneObject card)
    {
        app.Host.Seconds(Pace);
        if (Keyboard) FocusAndEnter(card);
        else Press(card);
    }

    /// <summary>A press and release on the card's centre; the pick counts on the release frame.</summary>
    public void Press(SceneObject card)
    {
        var p = card.WorldRect.Center * app.Engine.Screen.CanvasToPixels;
        app.Engine.InputState.MouseMove(p);
        app.Engine.InputState.MouseDown(0);
        app.Host.Frame();
        app.Engine.InputState.MouseUp(0);
        app.Host.Frame();
    }

    private void FocusAndEnter(SceneObject card)
    {
        for (int i = 0; i < 40 && app.Engine.Ui.Selected?.SceneObject != card; i++)
        {
            var at = app.Engine.Ui.Selected?.SceneObject;
            bool inWords = card.Parent!.Name == "Words";
            bool atWords = at?.Parent?.Name == "Words";
            Key key;
            if (at == null || inWords != atWords) key = inWords ? Key.Right : Key.Left;
            else key = card.SiblingIndex > at.SiblingIndex ? Key.Down : Key.Up;
            app.Host.Key(key);
        }
        if (app.Engine.Ui.Selected?.SceneObject != card) throw new InvalidOperationException($"the arrows never reached {card.Path}");
        app.Host.Key(Key.Enter);
    }

    /// <summary>One pair: a wrong pick first when it is due, then the match in the chosen order.</summary>
    public void PlayPair()
    {
        var picture = Cards(app, Pictures).First(Open);
        var word = Cards(app, Words).First(c => c.Name == picture.Name);
        if (MissEvery > 0 && (Matches + 1) % MissEvery == 0 && Cards(app, Words).FirstOrDefault(c => Open(c) && c.Name != picture.Name) is { } other)
        {
            Pick(picture);
            Pick(other);
            Misses++;
        }
        if (WordFirst) { Pick(word); Pick(picture); }
        else { Pick(picture); Pick(word); }
        Matches++;
    }

    /// <summary>Plays board after board until the game ends or the stop comes.</summary>
    public void Play()
    {
        while (true)
        {
            WaitForBoard();
            if (Game.isGameOver || (StopAfter > 0 && Matches >= StopAfter)) return;
            PlayPair();
        }
    }
}

/// <summary>Gets the app from the menu into a matching game through the menu's controls.</summary>
public static class MatchingStart
{
    /// <summary>Picks the game and a difficulty on the menu, cuts the pictures to the count given, seeds and presses Play.</summary>
    public static ScriptedMatchingPlayer Play(TestApp app, string? difficultyButton, int seed, int? pictures = null,
        int? difficulty = null, float? time = null, float? bonusPerMatch = null, ScriptedMatchingPlayer? player = null)
    {
        app.Host.Click("MatchingGameButton");
        if (difficultyButton != null) app.Host.Click(difficultyButton);
        var gm = GameManager.Instance!;
        if (pictures != null) gm.matchingGameSprites = gm.matchingGameSprites.Take(pictures.Value).ToList();
        app.Engine.Random.Reseed(seed);
        if (time != null || bonusPerMatch != null || difficulty != null) Tune(app, time, bonusPerMatch, difficulty);
        app.Host.Click("PlayButton");
        app.Host.WaitScene("MatchingGame");
        return player ?? new ScriptedMatchingPlayer(app);
    }

    /// <summary>
    /// Sets the scene's values on the controller as the scene is built, before it starts (and on every reload);
    /// a difficulty given is set directly, since the menu's Play wants one of the three.
    /// </summary>
    public static void Tune(TestApp app, float? time, float? bonusPerMatch, int? difficulty = null)
    {
        var def = app.Engine.Scenes.Definitions.First(d => d.Name == "MatchingGame");
        app.Engine.Scenes.Register(new SceneDefinition
        {
            Name = def.Name, BuildIndex = def.BuildIndex, Preload = def.Preload,
            Build = ctx =>
            {
                if (difficulty != null) GameManager.Instance!.GameDifficulty = difficulty.Value;
                def.Build(ctx);
                var game = ctx.Scene.RootObjects.SelectMany(r => r.GetComponentsInChildren<PDLGameController>(true)).First();
                if (time != null) game.time = time.Value;
                if (bonusPerMatch != null) game.bonusPerMatch = bonusPerMatch.Value;
            },
        });
    }
}
