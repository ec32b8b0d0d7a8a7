/*
 * Checks what the matching game sends to the audio device and how the sound switches affect it.
 * Menu starts the app with a recording device and ready pictures, then each test drives the game
 * through clicks and compares the plays recorded so far. The counts run from the app's start
 * unless a test clears the device, so later expectations include earlier visits. Volumes are read
 * both from the recorded plays and from the pause window, the audio source and the stored
 * preference.
 */
using Playbox.Scenes;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests.Matching;

public class MatchingSoundTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private static readonly string[] Effects = { "EffectSelect", "EffectLevelUp", "EffectIncorrect", "EffectWin" };

    /// <summary>The menu with a recording audio device, the given switches set and the pictures downloaded.</summary>
    private (TestApp app, RecordingAudioDevice device) Menu(params (string key, int value)[] prefs)
    {
        // Filled in by the configure callback while the app is being built, which is why it starts
        // as null and is returned with a null-forgiving mark.
        RecordingAudioDevice? device = null;
        var app = TestApp.AtMenu(service, configure: e => e.Audio.Device = device = new RecordingAudioDevice(() => e.Time.realtimeSinceStartup));
        foreach (var (k, v) in prefs) app.Engine.Prefs.SetInt(k, v);
        if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
        // Waits for the sprite count and for idle background work, so a late download cannot
        // change the picture list once a test has started.
        app.Host.WaitUntil(() => GameManager.Instance!.matchingGameSprites.Count >= 68 && app.Engine.BackgroundWork == 0, "the pictures to download");
        return (app, device!);
    }

    /// <summary>
    /// Three pairs are picked: a miss and two matches. The first card of each gives EffectSelect,
    /// the second gives EffectIncorrect or EffectLevelUp, hence 3, 1 and 2. An extra click sound on
    /// the cards would raise the first count.
    /// </summary>
    [Theory]
    [InlineData(1, "EffectSelect 3|EffectLevelUp 2|EffectIncorrect 1|EffectWin 1")]
    [InlineData(0, "EffectSelect 0|EffectLevelUp 0|EffectIncorrect 0|EffectWin 0")]
    public void The_four_effects_follow_the_picks_under_the_effects_switch_and_a_card_adds_no_click(int fx, string plays)
    {
        var (app, device) = Menu(("fx_enabled", fx));
        using var _ = app;
        var player = MatchingStart.Play(app, "EasyButton", 11, pictures: 2,
            player: new ScriptedMatchingPlayer(app) { MissEvery = 1, StopAfter = 1 });
        player.WaitForBoard();
        // Drops the plays from the menu and the start, so the counts below cover the picks and the
        // win alone.
        device.Clear();

        player.Play(); // a miss, then a match
        // A new player has no StopAfter limit or planned misses, so it carries on from the
        // half-cleared board to the win.
        new ScriptedMatchingPlayer(app).Play(); // the second pair wins
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Host.Frame();

        Assert.Equal(plays, string.Join("|", Effects.Select(n => $"{n} {device.Plays(n)}")));
    }

    [Fact]
    public void The_game_sounds_switch_keeps_its_volume_across_visits_and_the_chime_plays_once_a_start()
    {
        var (app, device) = Menu(("music_enabled", 1));
        using var _ = app;
        MatchingStart.Play(app, "EasyButton", 11, pictures: 8);
        app.Host.Frames(2);
        Assert.Equal(1, device.Plays("MatchingStart"));
        Assert.Equal(1f, device.PlaysOf("MatchingStart").Single().Volume);

        app.Host.Click(GamePaths.PauseButton);
        const string row = GamePaths.PauseWindow + "/GameSoundsSlot/GameSoundsRow";
        var picture = app.Engine.FindAny(row)!.GetComponent<Image>()!;
        Assert.Equal(1f, picture.Color.A);
        app.Host.Click(row);
        // The default of -1 tells a stored 0 from a preference that was not written.
        Assert.Equal(0f, app.Engine.Prefs.GetFloat("SoundVolume", -1));
        Assert.Equal(0.5f, picture.Color.A);
        Assert.Equal(0f, app.Engine.FindAny(row + "/GameSoundsSlider")!.GetComponent<Slider>()!.Value);
        Assert.Equal(0f, app.Engine.FindWithTag("Sound")!.GetComponent<AudioSource>()!.Volume);

        // Restart: a second chime, silent now, and the switch still off.
        app.Host.Click(GamePaths.PauseRestart);
        app.Host.WaitUntil(() => device.Plays("MatchingStart") == 2, "the second start");
        Assert.Equal(0f, device.PlaysOf("MatchingStart").Last().Volume);
        Assert.Equal(0.5f, app.Engine.FindAny(row)!.GetComponent<Image>()!.Color.A);
        Assert.Equal(0f, app.Engine.Prefs.GetFloat("SoundVolume", -1));
    }

    [Fact]
    public void One_music_track_plays_on_from_the_menu_through_the_game_and_its_restart_back_to_the_menu()
    {
        var (app, device) = Menu(("music_enabled", 1));
        using var _ = app;
        // Counts the tagged objects as well as the plays, since a second music object could exist
        // without having started its clip.
        int MusicObjects() => app.Engine.FindGameObjectsWithTag("Music").Count;
        Assert.Equal((1, 1), (device.Plays("Music"), MusicObjects()));

        MatchingStart.Play(app, "EasyButton", 11, pictures: 8);
        app.Host.Frames(3);
        Assert.Equal((1, 1), (device.Plays("Music"), MusicObjects()));
        app.Host.Click(GamePaths.PauseButton);
        app.Host.Click(GamePaths.PauseRestart);
        app.Host.WaitUntil(() => device.Plays("MatchingStart") == 2, "the restart");
        app.Host.Frames(3);
        Assert.Equal((1, 1), (device.Plays("Music"), MusicObjects()));
        app.Host.Click(GamePaths.PauseButton);
        app.Host.Click(GamePaths.PauseMainMenu);
        app.Host.WaitScene("MainScene");
        app.Host.Frames(3);
        Assert.Equal((1, 1), (device.Plays("Music"), MusicObjects()));
        // Takes the other clips still sounding away from the active voices. The one left must be
        // the music, which shows that it is still running and not merely that it started once.
        Assert.Equal(1, device.ActiveVoices - device.Calls.Count(c => c.Kind == "Play" && c.Clip != "Music" && device.IsPlaying(c.Voice)));
    }
}
