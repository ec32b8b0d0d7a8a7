/*
 * Checks which sounds the scramble makes and which music object survives its visits. Start brings
 * the app to the menu with a recording device in place of real audio, and the tests then play,
 * pause, restart and leave games and compare the recorded clips and volumes. The sound tests clear
 * the recording just before the part they count, so sounds from the menu or the scene change do
 * not mix in. The music tests instead follow one object tagged "Music" across several scene loads.
 */
using Playbox.Games.Scrambled;
using Playbox.Platform;
using Playbox.Platform.Audio;
using Playbox.Scenes;
using Playbox.Sound;
using Ruvanet.Types;
using Xunit;

namespace Playbox.Tests.Scrambled;

public class ScrambledSoundTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private static (TestApp app, RecordingAudioDevice device) Start(ServiceFixture service, IEnumerable<IAppModule>? modules = null)
    {
        RecordingAudioDevice? device = null;
        // Runs while the app is being built, so the device is in place before the first sound and
        // is no longer null when Start returns.
        void Configure(Engine e) => e.Audio.Device = device = new RecordingAudioDevice(() => e.Time.realtimeSinceStartup);
        var app = modules == null ? ScrambledStart.Menu(service, configure: Configure) : TestApp.AtMenu(service, configure: Configure, modules: modules);
        // The intro shows on some starts only, and is closed here so that it is out of the way of
        // the clicks that follow.
        if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
        // Waits for the word list and for all background work to end, so each test begins from a
        // settled state.
        app.Host.WaitUntil(() => Shell.GameManager.Instance!.wordGames.Count > 0 && app.Engine.BackgroundWork == 0, "the downloads");
        return (app, device!);
    }

    /// <summary>
    /// Looks the player up by its tag on every call, so after a restart it gives the new scene's
    /// source and not the old one.
    /// </summary>
    private static AudioSource GamePlayer(TestApp app) => app.Engine.FindWithTag("Sound")!.GetComponent<AudioSource>()!;

    [Fact]
    public void Each_effect_plays_once_per_happening_on_the_games_own_player_at_its_volume()
    {
        var (app, device) = Start(service);
        // A deconstructed tuple cannot be declared with using, so a second name makes sure the app
        // is disposed when the test ends.
        using var _ = app;
        // Stored before the game opens, because the game's player takes its volume from this
        // preference. The unusual 0.7 cannot be mistaken for the full volume.
        app.Engine.Prefs.SetFloat("SoundVolume", 0.7f);
        var player = ScrambledStart.Play(app, "EasyButton", new[] { "cat", "dog", "sun", "hat", "cup", "bird" });
        app.Host.Frames(2);
        device.Clear();

        // Five words complete level 1, and "bird" is then the first word of level 2.
        player.PlayWords(5);
        // Level 2's first word brings the level card with its length.
        Assert.True(app.Active(GamePaths.GameScreen + "/LevelUpNote"));
        app.Auto.ExpectText(GamePaths.GameScreen + "/LevelUpNote/Title", "Level 2!");
        app.Auto.ExpectText(GamePaths.GameScreen + "/LevelUpNote/Text", "The words have 4 letters now.");
        player.PlayToTheEnd();
        app.Host.Seconds(0.5f);
        Assert.False(app.Active(GamePaths.GameScreen + "/LevelUpNote"));

        // Each swap takes two picks, so the expected number of select sounds is twice the swaps
        // the scripted player reports.
        int swaps = player.Played.Sum(w => w.Swaps);
        var expected = new (string clip, int plays)[]
        {
            ("EffectSelect", 2 * swaps), ("EffectSwap", swaps), ("EffectSolved", 6),
            // Level 2 brings "bird"; the level after it has nothing left and wins.
            ("EffectLevelUp", 2), ("EffectGameOver", 1), ("EffectWin", 1), ("EffectTimeUp", 0),
        };
        Assert.Equal(expected, expected.Select(x => (x.clip, device.Plays(x.clip))));
        Assert.All(expected.Where(x => x.plays > 0).SelectMany(x => device.PlaysOf(x.clip)), c => Assert.Equal(0.7f, c.Volume));
        // Running out of words still raises the level once more before the win, which is why there
        // are two level-up sounds in a game with one real level change.
        Assert.Equal("Level 3", player.Game.levelText!.Text);
    }

    [Fact]
    public void The_game_sounds_switch_goes_to_zero_stores_it_mutes_the_games_player_and_stays_off_next_visit()
    {
        var (app, device) = Start(service);
        using var _ = app;
        var player = ScrambledStart.Play(app, "EasyButton", ScrambledScene.OwnWords.Select(w => w.word));
        player.WaitForWord();
        const string row = GamePaths.PauseWindow + "/GameSoundsSlot/GameSoundsRow";
        app.Host.Click(GamePaths.PauseButton);
        var toggle = app.Engine.FindAny(row)!.GetComponent<RVNToggleSound>()!;
        Assert.Equal(1f, toggle.currentState);

        app.Host.Click(row);

        Assert.Equal(0f, toggle.currentState);
        // The default of -1 tells a stored 0 from a preference that was not written.
        Assert.Equal(0f, app.Engine.Prefs.GetFloat("SoundVolume", -1));
        Assert.Equal(0f, GamePlayer(app).Volume);
        Assert.Equal(0.5f, toggle.image!.Color.A);
        app.Host.Click(GamePaths.Resume);
        device.Clear();
        player.Solve();
        // Switching off works through the volume: a clip that is still sent to the device must
        // carry volume 0.
        Assert.All(device.PlaysOf("EffectSolved"), c => Assert.Equal(0f, c.Volume));

        app.Host.Click(GamePaths.PauseButton);
        app.Host.Click(GamePaths.PauseRestart);
        // The restart replaces the scene's objects, so the wait ends when the row holds a
        // different toggle. Waiting for any toggle could be met by the old one.
        app.Host.WaitUntil(() => app.Engine.FindAny(row)?.GetComponent<RVNToggleSound>() is { } t && t != toggle, "the restart");
        player.WaitForWord();
        Assert.Equal(0f, GamePlayer(app).Volume);
        app.Host.Click(GamePaths.PauseButton);
        var again = app.Engine.FindAny(row)!.GetComponent<RVNToggleSound>()!;
        // The new toggle, its faded image and the new player must all have picked up the stored 0.
        Assert.Equal((0f, 0.5f, 0f), (again.currentState, again.image!.Color.A, GamePlayer(app).Volume));
        Assert.Equal(0f, app.Engine.FindAny(row + "/GameSoundsSlider")!.GetComponent<Slider>()!.Value);
    }

    private static void VisitTwice(TestApp app)
    {
        for (int visit = 0; visit < 2; visit++)
        {
            ScrambledStart.Play(app, "EasyButton", null).WaitForWord();
            app.Host.Click(GamePaths.PauseButton);
            app.Host.Click(GamePaths.PauseMainMenu);
            app.Host.WaitScene("MainScene");
            app.Host.Frames(2);
        }
    }

    [Fact]
    public void Two_visits_leave_one_music_object_the_apps_playing_on()
    {
        var (app, _) = Start(service);
        using var __ = app;
        var music = app.Engine.FindWithTag("Music")!;
        Assert.Equal("BackgroundMusic", music.Name);

        VisitTwice(app);

        // Finding the very same object, alone, shows that the game scene's own music gave way on
        // both visits.
        Assert.Equal(new[] { music }, app.Engine.FindGameObjectsWithTag("Music"));
        Assert.True(music.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Without_the_apps_music_the_first_visits_keeper_lives_on_and_the_next_removes_itself()
    {
        // Leaving out the sound module means no music object exists at the menu, so the first game
        // scene supplies its own.
        var (app, _) = Start(service, PlayboxGame.Modules.Where(m => m is not SoundModule));
        using var __ = app;
        Assert.Empty(app.Engine.FindGameObjectsWithTag("Music"));

        ScrambledStart.Play(app, "EasyButton", null).WaitForWord();
        var keeper = app.Engine.FindWithTag("Music")!;
        app.Host.Click(GamePaths.PauseButton);
        app.Host.Click(GamePaths.PauseMainMenu);
        app.Host.WaitScene("MainScene");
        // Two more visits after the first. Each loads the game scene again, and its new music
        // object must remove itself in favour of the keeper.
        VisitTwice(app);

        Assert.Equal(new[] { keeper }, app.Engine.FindGameObjectsWithTag("Music"));
        Assert.Equal("GameMusic", keeper.Name);
        Assert.True(keeper.GetComponent<AudioSource>()!.IsPlaying);
    }
}
