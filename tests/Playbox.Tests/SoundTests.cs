/*
 * Runs the app without a window and checks its sound: the stored switches, the app-wide mute and
 * its notice, the pooled effect players and the looping music. Start brings the app to its menu
 * with a recording device in place, and a test then clicks, presses keys or calls the manager and
 * lets frames or seconds pass. Results are read from four places: stored preferences, scene
 * objects, analytics events and the calls the device recorded. Passing time is part of the checks,
 * because notices, players and switches are read only after the host has run frames. The sound
 * manager and music are reached through static instances, so the running app must be disposed
 * before another test starts its own.
 */
using Playbox.Platform;
using Playbox.Scenes;
using Playbox.Sound;
using Xunit;

namespace Playbox.Tests;

public class SoundTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Bundles one running app with the device that records its sound. Disposing it disposes the
    /// app, which is why the tests hold it in a using declaration.
    /// </summary>
    private sealed class SoundApp(TestApp app, RecordingAudioDevice device) : IDisposable
    {
        public TestApp App { get; } = app;
        public RecordingAudioDevice Device { get; } = device;
        public Engine Engine => App.Engine;
        public HeadlessHost Host => App.Host;
        public Preferences Prefs => App.Engine.Prefs;
        /// <summary>
        /// Read from the static instance on every call, so a test that wants to prove the manager
        /// was not replaced must keep its own reference first.
        /// </summary>
        public SoundManager Manager => SoundManager.Instance!;
        public void Dispose() => App.Dispose();
    }

    /// <summary>The app at its menu with a recording device in place before the boot scene starts; optional preferences set before the menu shows.</summary>
    private SoundApp Start(params (string key, int value)[] prefs) => Start(null, prefs);

    /// <summary>
    /// Brings the app to its menu, stores the given switches, then leaves the intro if it is
    /// showing. A key that is not passed stays absent, which is how tests get a fresh install.
    /// </summary>
    private SoundApp Start(IEnumerable<IAppModule>? modules, params (string key, int value)[] prefs)
    {
        RecordingAudioDevice? device = null;
        // The configure callback creates the device and also assigns it to the local, so the
        // device is known only once AtMenu has run the callback. Its clock is the engine's real
        // time, which is separate from the time scale that one test sets to zero.
        var app = TestApp.AtMenu(service, configure: e => e.Audio.Device = device = new RecordingAudioDevice(() => e.Time.realtimeSinceStartup), modules: modules);
        // Must come before the intro click, so that the menu finds the values when it shows.
        foreach (var (k, v) in prefs) app.Engine.Prefs.SetInt(k, v);
        if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
        // Let the intro button's click sound finish, so every pooled player is idle.
        app.Host.Seconds(0.5f);
        return new SoundApp(app, device!);
    }

    /// <summary>
    /// Counts the players in use. An idle pooled player is an inactive object, so being active in
    /// the hierarchy is what marks one as taken.
    /// </summary>
    private static int ActivePlayers(SoundApp s) =>
        s.Manager.SceneObject.GetComponentsInChildren<SoundFX>().Count(f => f.SceneObject.ActiveInHierarchy);

    [Fact]
    public void The_M_key_mute_says_so_in_a_notice_on_any_scene_and_the_mute_icon_shows_it()
    {
        using var s = Start(("music_enabled", 1), ("fx_enabled", 1));
        var (app, e) = (s.App, s.Engine);
        var icon = e.FindAny("MuteButton/Icon")!.GetComponent<Image>()!;
        Assert.Equal("UnmutedIcon", icon.Sprite!.Name);

        // What the window's M key does.
        e.Audio.ToggleMasterMute();
        app.Host.Frame();
        Assert.True(app.Active(MuteNotice.ObjectName));
        app.Auto.ExpectText(MuteNotice.ObjectName + "/Text", MuteNotice.OffText);
        Assert.Equal("MutedIcon", icon.Sprite!.Name);
        // The notice has to hang under the current scene's canvas.
        Assert.Same(e.Find("Canvas"), e.FindAny(MuteNotice.ObjectName)!.Parent);
        // Waits out the full display and the fade, with a tenth of a second to spare. The icon
        // must still show the mute afterwards, since only the notice is temporary.
        app.Host.Seconds(MuteNotice.ShowSeconds + MuteNotice.FadeSeconds + 0.1f);
        Assert.False(app.Active(MuteNotice.ObjectName));
        Assert.Equal("MutedIcon", icon.Sprite!.Name);

        // In a game, paused or not, the notice shows there and goes in real time.
        app.Host.WaitUntil(() => Shell.GameManager.Instance!.memoryGameSprites.Count > 0 && e.BackgroundWork == 0, "the pictures");
        app.Host.Click("MemoryGameButton");
        app.Host.Click("EasyButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("MemoryGame");
        app.Host.Click(GamePaths.PauseButton);
        // The second toggle turns the sound back on, so the other text is expected here.
        e.Audio.ToggleMasterMute();
        app.Host.Frame();
        app.Auto.ExpectText(MuteNotice.ObjectName + "/Text", MuteNotice.OnText);
        app.Host.Seconds(MuteNotice.ShowSeconds + MuteNotice.FadeSeconds + 0.1f);
        Assert.False(app.Active(MuteNotice.ObjectName));
    }

    [Fact]
    public void The_mute_notice_covers_no_control_of_the_menu_at_any_window_size_and_play_still_takes_a_click()
    {
        // The shipped menu: with more games a small window's cards fill every height, and the notice, which lets
        // clicks through, keeps its usual place.
        using var s = Start(PlayboxGame.ModulesWith(GameRows.Shipped));
        var (app, e) = (s.App, s.Engine);
        app.Host.WaitUntil(() => Shell.GameManager.Instance!.memoryGameSprites.Count > 0 && e.BackgroundWork == 0, "the pictures");
        app.Host.Click("MemoryGameButton");
        app.Host.Click("EasyButton");
        // Covers tall and wide windows, small and large. The four toggles in the loop alternate
        // between mute and unmute, so the notice is measured with both of its texts.
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (360, 640), (1920, 1080) })
        {
            e.Screen.Resize(w, h);
            // Gives the layout time to follow the new size before the notice appears and
            // rectangles are compared.
            app.Host.Seconds(0.4f);
            e.Audio.ToggleMasterMute();
            app.Host.Frames(2);
            var notice = e.FindAny(MuteNotice.ObjectName)!.WorldRect;
            // Collects active selectable controls whose rectangle overlaps the notice by a
            // positive width and height. Rectangles that merely share an edge give a zero side and
            // do not count.
            var covered = e.Find("Canvas")!.SelfAndDescendants(includeInactive: false)
                .Where(o => o.ActiveInHierarchy && o.GetComponent<Platform.UI.Selectable>() != null
                    && o.WorldRect.Intersect(notice) is { Width: > 0, Height: > 0 })
                .Select(o => o.Name).ToList();
            Assert.True(covered.Count == 0, $"{w}x{h}: the notice covers {string.Join(", ", covered)}");
            // Lets this notice disappear so the next size is measured with a new one.
            app.Host.Seconds(MuteNotice.ShowSeconds + MuteNotice.FadeSeconds + 0.1f);
        }
        e.Screen.Resize(540, 960);
        app.Host.Seconds(0.4f);
        e.Audio.ToggleMasterMute();
        app.Host.Frame();
        Assert.True(app.Active(MuteNotice.ObjectName));
        // Clicked while the notice is still up; reaching the game scene shows that the click got
        // through.
        app.Host.Click("PlayButton");
        app.Host.WaitScene("MemoryGame");
    }

    [Fact]
    public void Each_kind_of_sound_is_heard_only_while_its_own_switch_is_one()
    {
        using var s = Start();
        // Rows run in order on one app and the stored values carry over. The row with absent keys
        // must stay first, because nothing removes a key once a later row has set it. The last row
        // shows that a switch is on only at exactly 1: a stored 2 silences effects.
        var rows = new (string? sound, string? fx, bool soundHeard, bool effectHeard)[]
        {
            (null, null, false, false), // a fresh install: nothing gives "fx_enabled" a first value
            ("0", "1", false, true),
            ("1", "0", true, false),
            ("1", "1", true, true),
            ("1", "2", true, false),
        };
        foreach (var (sound, fx, soundHeard, effectHeard) in rows)
        {
            if (sound != null) s.Prefs.SetInt("sound_enabled", int.Parse(sound));
            if (fx != null) s.Prefs.SetInt("fx_enabled", int.Parse(fx));
            // Drops the calls of earlier rows, so the counts below belong to this row alone.
            s.Device.Clear();
            s.Manager.PlaySound("EffectLevelUp", false);
            s.Manager.PlayEffects("EffectWin", false);
            // An unknown name must neither throw nor play; the total at the end of the row would
            // reveal an extra play.
            s.Manager.PlayEffects("NoSuchSound", false);
            s.Host.Click("MediumButton");
            var row = $"sound {sound ?? "absent"}, fx {fx ?? "absent"}";
            Assert.True(soundHeard == (s.Device.Plays("EffectLevelUp") == 1), row);
            Assert.True(effectHeard == (s.Device.Plays("EffectWin") == 1), row);
            Assert.True(effectHeard == (s.Device.Plays("EffectSelect") == 1), row + ": the select click of a pressed button");
            // One sound plus two effects, the win and the button's select. With both switches at 1
            // that makes 3 plays, and with sound 1 and effects 2 it makes 1. Music is left out
            // because it has its own switch.
            Assert.Equal((soundHeard ? 1 : 0) + (effectHeard ? 2 : 0), s.Device.Calls.Count(c => c.Kind == "Play" && c.Clip != "Music"));
        }
    }

    [Fact]
    public void The_mute_button_switches_music_and_effects_together_while_the_M_key_mutes_the_app_apart_from_it()
    {
        using var s = Start(("music_enabled", 1), ("fx_enabled", 1), ("sound_enabled", 1));
        var icon = s.Engine.Find("MuteButton/Icon")!.GetComponent<Image>()!;
        var music = s.Manager.Music!.audioSource!;
        Assert.Equal("UnmutedIcon", icon.Sprite?.Name);

        // (press, stored switches, icon, app-wide mute, button events so far)
        var steps = new (Action press, int stored, string picture, bool appMuted, int events)[]
        {
            (() => s.Host.Click("MuteButton"), 0, "MutedIcon", false, 1),
            (() => s.Host.Click("MuteButton"), 1, "UnmutedIcon", false, 2),
            // The window's M key mutes the whole app and leaves the switches alone; the icon shows the app is silent.
            (() => s.Engine.Audio.ToggleMasterMute(), 1, "MutedIcon", true, 2),
            (() => s.Host.Click("MuteButton"), 0, "MutedIcon", true, 3),
            (() => s.Engine.Audio.ToggleMasterMute(), 0, "MutedIcon", false, 3),
        };
        foreach (var (press, stored, picture, appMuted, events) in steps)
        {
            press();
            s.Host.Frame();
            Assert.Equal(stored, s.Prefs.GetInt("fx_enabled"));
            Assert.Equal(stored, s.Prefs.GetInt("music_enabled"));
            Assert.Equal(1, s.Prefs.GetInt("sound_enabled"));
            Assert.Equal(picture, icon.Sprite?.Name);
            Assert.Equal(appMuted, s.Engine.Audio.MasterMuted);
            // The playing music follows the button at once, whatever the app-wide mute.
            Assert.Equal(stored == 0, music.Mute);
            Assert.Equal(events, s.Engine.Analytics.Named("MainSceneSoundSettings").Count());
            // A key step sends no event, so this is then the event of the last button press. Its
            // values still match, because the key leaves the stored switches alone.
            var e = s.Engine.Analytics.Named("MainSceneSoundSettings").Last();
            Assert.Equal(stored == 1, e.Parameters["MusicEnabled"]);
            Assert.Equal(stored == 1, e.Parameters["EffectsEnabled"]);
            Assert.False(e.Parameters.ContainsKey("SoundEnabled"));
        }
    }

    [Fact]
    public void Entering_a_game_stores_no_sound_switch_until_the_player_closes_the_pause_window()
    {
        using var s = Start();
        Assert.False(s.Prefs.HasKey("music_enabled"));
        // With its pictures in, the game can pause.
        s.Host.WaitUntil(() => Shell.GameManager.Instance!.memoryGameSprites.Count >= 68 && s.Engine.BackgroundWork == 0, "the pictures to download");
        s.Host.Click("MemoryGameButton");
        s.Host.Click("EasyButton");
        s.Host.Click("PlayButton");
        s.Host.WaitScene("MemoryGame");
        // Lets the game run for a second, so a switch written during its start would be noticed
        // below.
        s.Host.Seconds(1);
        Assert.False(s.Prefs.HasKey("music_enabled"));
        Assert.False(s.Prefs.HasKey("fx_enabled"));

        s.Host.Click("PauseButton");
        // The music switch had no stored value and shows as off, so one click turns it on. It is
        // stored when the window closes.
        s.Host.Click("GameSoundSettings/MusicRow");
        s.Host.Click("PauseWindow/ResumeButton");
        s.Host.Frame();
        Assert.Equal((1, 0), (s.Prefs.GetInt("music_enabled"), s.Prefs.GetInt("fx_enabled")));
    }

    [Fact]
    public void Sounds_of_one_frame_take_separate_players_that_return_after_their_clip_and_wait_while_paused()
    {
        using var s = Start(("fx_enabled", 1));
        var pool = s.Manager.SoundPool!;
        // Holds only because Start waited for the intro click's sound to end and give its player
        // back.
        Assert.Equal(6, pool.IdleCount);

        s.Manager.PlayEffects("EffectWin", false);       // 0.9 s
        s.Manager.PlayEffects("EffectSelect", true);     // 0.1 s, looping
        Assert.Equal(2, ActivePlayers(s));
        Assert.Equal(4, pool.IdleCount);
        // Keeps the voice numbers, so the select's own voice can be checked later, after its
        // player has gone back.
        var voices = new[] { s.Device.PlaysOf("EffectWin").Last().Voice, s.Device.PlaysOf("EffectSelect").Last().Voice };
        Assert.All(voices, v => Assert.True(s.Device.IsPlaying(v)));

        // Two real seconds outlast both clips, yet no player may return, so their countdown has to
        // follow scaled time.
        s.Engine.Time.timeScale = 0;
        s.Host.Seconds(2);
        Assert.Equal(2, ActivePlayers(s));
        s.Engine.Time.timeScale = 1;

        // The select is due back after 0.1 + 0.1 = 0.2 s of scaled time. At 0.15 s it is still
        // out, and at 0.25 s it has returned.
        s.Host.Seconds(0.15f);
        Assert.Equal(2, ActivePlayers(s));
        s.Host.Seconds(0.1f);
        // The looping select stops with its player, one length plus 0.1 s after it started.
        Assert.Equal(1, ActivePlayers(s));
        Assert.False(s.Device.IsPlaying(voices[1]));
        // Brings the scaled time to 1.05 s, just past the win's 0.9 + 0.1 = 1.0 s.
        s.Host.Seconds(0.8f);
        Assert.Equal(0, ActivePlayers(s));
        Assert.Equal(6, pool.IdleCount);

        // Idle players are reused before the pool grows; a burst beyond them grows it.
        for (int i = 0; i < 8; i++) s.Manager.PlayEffects("EffectFlip", false);
        Assert.Equal(8, ActivePlayers(s));
        // Eight players in total, inactive ones included, means the six idle ones were reused and
        // only two were added.
        Assert.Equal(8, s.Manager.SceneObject.GetComponentsInChildren<SoundFX>(includeInactive: true).Count());
    }

    [Fact]
    public void A_scene_that_brings_a_second_manager_or_music_player_loses_it_and_the_first_keeps_playing()
    {
        using var s = Start(("music_enabled", 1));
        var manager = s.Manager;
        var music = s.Manager.Music!;
        Assert.Equal(1, s.Device.Plays("Music"));
        Assert.True(music.audioSource!.IsPlaying);

        var trivia = s.Engine.CreateObject("TriviaMusic");
        trivia.AddComponent<AudioSource>();
        var triviaMusic = trivia.AddComponent<Velmora.BackgroundMusic>();
        // The first trivia player gets a frame to settle in before its rival is created.
        s.Host.Frame();

        // Builds the app's sound objects a second time, as a scene bringing its own would.
        SoundSetup.CreateAppObjects(s.Engine, s.App.Settings);
        var secondTrivia = s.Engine.CreateObject("TriviaMusic");
        secondTrivia.AddComponent<AudioSource>();
        secondTrivia.AddComponent<Velmora.BackgroundMusic>();
        s.Host.Frames(2);

        var table = new (string name, object? first, object? live)[]
        {
            ("SoundManager", manager, SoundManager.Instance),
            ("BackgroundMusic", music, BackgroundMusic.instance),
            ("TriviaMusic", triviaMusic, Velmora.BackgroundMusic.instance),
        };
        foreach (var (name, first, live) in table)
        {
            Assert.Same(first, live);
            // Searching by name finds duplicates that are no longer the live instance but were
            // left in the scene.
            var left = s.Engine.AllObjects().Where(o => o.Name == name).ToList();
            Assert.Single(left);
        }
        Assert.True(music.audioSource.IsPlaying);
        // Still the one play from the start: the duplicate began no music of its own, and the
        // first was neither stopped nor restarted.
        Assert.Equal(1, s.Device.Plays("Music"));
        Assert.DoesNotContain(s.Device.Calls, c => c.Kind == "Stop" && c.Clip == "Music");
    }

    [Fact]
    public void On_a_fresh_install_the_music_starts_muted_and_plays_the_moment_the_quiz_gives_its_switch_a_first_value()
    {
        using var s = Start();
        var music = s.Manager.Music!.audioSource!;
        Assert.True(music.Mute);
        s.Host.Click("TriviaQuizButton");
        s.Host.Click("EasyButton");
        s.Host.Click("PlayButton");
        s.Host.WaitScene("TriviaQuizSelectMode");
        // Entering the quiz gives the absent switches the value 1, and the running music is
        // unmuted without a restart of the app.
        Assert.Equal((1, 1), (s.Prefs.GetInt("music_enabled"), s.Prefs.GetInt("sound_enabled")));
        Assert.False(music.Mute);
    }

    [Fact]
    public void The_settings_switches_show_the_stored_values_and_are_stored_with_one_event_when_the_window_closes()
    {
        using var s = Start();
        var music = s.Manager.Music!.audioSource!;
        Assert.True(music.Mute);
        s.Host.Click("SettingsButton");
        s.Host.Frame();
        string[] sliders = { "MusicSlider", "SoundSlider", "EffectsSlider" };
        // Builds the path from the slider's name: MusicSlider is looked up as
        // SoundRows/MusicRow/MusicSlider.
        float Shown(string n) => s.Engine.Find("SoundRows/" + n.Replace("Slider", "Row") + "/" + n)!.GetComponent<Slider>()!.Value;
        Assert.All(sliders, n => Assert.Equal(0, Shown(n)));

        s.Host.Click("SoundRows/MusicRow");
        s.Host.Click("SoundRows/EffectsRow");
        // The click has moved the slider only; the stored value changes when the window closes.
        Assert.Equal(0, s.Prefs.GetInt("music_enabled"));
        s.Host.Click("Settings/Column/Card/CloseButton");
        s.Host.Frame();

        Assert.False(s.App.Active("Settings"));
        Assert.Equal((1, 0, 1), (s.Prefs.GetInt("music_enabled"), s.Prefs.GetInt("sound_enabled"), s.Prefs.GetInt("fx_enabled")));
        Assert.False(music.Mute);
        // Two switches were changed, but closing sends a single event that carries all three
        // values, the untouched one included.
        var e = Assert.Single(s.Engine.Analytics.Named("MainSceneSoundSettings"));
        Assert.Equal(new Dictionary<string, object?> { ["SoundEnabled"] = false, ["MusicEnabled"] = true, ["EffectsEnabled"] = true },
            e.Parameters.ToDictionary(p => p.Key, p => p.Value));
        Assert.Equal("UnmutedIcon", s.Engine.Find("MuteButton/Icon")!.GetComponent<Image>()!.Sprite?.Name);

        // Reopened, the panel shows what is stored; Escape closes it as the close button does.
        s.Host.Click("SettingsButton");
        s.Host.Frame();
        Assert.Equal(new float[] { 1, 0, 1 }, sliders.Select(Shown).ToArray());
        s.Host.Click("SoundRows/SoundRow");
        s.Host.Key(Key.Escape);
        s.Host.Frame();
        Assert.False(s.App.Active("Settings"));
        Assert.Equal(1, s.Prefs.GetInt("sound_enabled"));
        // The second close, by Escape, adds one event to the first.
        Assert.Equal(2, s.Engine.Analytics.Named("MainSceneSoundSettings").Count());
    }

    [Fact]
    public void The_game_panel_shows_and_stores_music_and_effects_only_and_sends_no_event()
    {
        using var s = Start(("music_enabled", 1), ("fx_enabled", 0), ("sound_enabled", 0));
        // Builds a pause window in the menu scene, so the game panel can be tested without
        // starting a game.
        var pause = Ui.Obj(s.Engine, "PauseWindow", s.Engine.Find(MenuPaths.SafeArea)!).Stretch();
        Ui.Panel(pause);
        var panel = SoundSetup.BuildGameSoundSettings(s.Engine, pause);
        // Hiding and showing the window drives the panel: it reads the stored values when it
        // becomes active and stores them when it is hidden.
        pause.SetActive(false);
        s.Host.Frame();

        pause.SetActive(true);
        s.Host.Frame();
        var musicSlider = panel.Find("MusicRow/MusicSlider")!.GetComponent<Slider>()!;
        var effectsSlider = panel.Find("EffectsRow/EffectsSlider")!.GetComponent<Slider>()!;
        Assert.Equal((1f, 0f), (musicSlider.Value, effectsSlider.Value));

        s.Host.Click("GameSoundSettings/EffectsRow");
        s.Host.Click("GameSoundSettings/MusicRow");
        pause.SetActive(false);
        s.Host.Frame();
        // Both clicked switches are flipped, while the sound switch, which has no row here, keeps
        // its 0.
        Assert.Equal((0, 1, 0), (s.Prefs.GetInt("music_enabled"), s.Prefs.GetInt("fx_enabled"), s.Prefs.GetInt("sound_enabled")));
        Assert.True(s.Manager.Music!.audioSource!.Mute);
        Assert.False(MuteEffectsMusic.IsMuted);
        Assert.Empty(s.Engine.Analytics.Named("MainSceneSoundSettings"));

        // Opened again after the stored values changed elsewhere, it shows them.
        s.Prefs.SetInt("music_enabled", 1);
        pause.SetActive(true);
        s.Host.Frame();
        // Music shows the 1 written directly to the preferences, and effects the 1 that the panel
        // stored when it was last hidden.
        Assert.Equal((1f, 1f), (musicSlider.Value, effectsSlider.Value));
    }
}
