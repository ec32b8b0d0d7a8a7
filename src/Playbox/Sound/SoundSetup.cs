using Playbox.Scenes;

namespace Playbox.Sound;

/// <summary>The sound module's builders.</summary>
public static class SoundSetup
{
    public static readonly string[] SoundNames = { "EffectLevelUp", "EffectIncorrect" };
    public static readonly string[] EffectNames = { "EffectSelect", "EffectWin", "EffectFlip", "EffectMatch" };

    private sealed class ClickHook { }

    /// <summary>The music player and the sound manager with its pool; the select click on every button.</summary>
    public static void CreateAppObjects(Engine e, AppSettings settings)
    {
        SoundIcons.Register(e);
        var dir = Path.Combine(settings.ContentDir, "sounds");

        var musicObj = e.CreateObject("BackgroundMusic");
        // Tagged like the games' own music objects, whose keepers give way to this one track.
        musicObj.Tag = "Music";
        musicObj.AddComponent<AudioSource>().Loop = true;
        musicObj.AddComponent<BackgroundMusic>().musicFile = Path.Combine(dir, "Music.wav");

        var smObj = e.CreateObject("SoundManager");
        var pool = smObj.AddComponent<ObjectPool>();
        pool.template = new Template("SoundFX", (eng, parent) =>
        {
            var o = eng.CreateObject("SoundFX", parent);
            o.AddComponent<AudioSource>();
            o.AddComponent<SoundFX>();
            return o;
        });
        pool.InitialSize = 6;
        var sm = smObj.AddComponent<SoundManager>();
        e.CreateObject(MuteNotice.ObjectName + "Keeper").AddComponent<MuteNotice>();
        foreach (var n in SoundNames) sm.soundFiles.Add((Path.Combine(dir, n + ".wav"), n));
        foreach (var n in EffectNames) sm.effectFiles.Add((Path.Combine(dir, n + ".wav"), n));

        if (e.GetStatic<ClickHook>() == null)
        {
            e.SetStatic(new ClickHook());
            e.Ui.Clicked += b =>
            {
                if (b.GetComponent<NoClickSound>() == null) SoundManager.Instance?.PlayEffects("EffectSelect", false);
            };
        }
    }

    /// <summary>The Settings window's three switches and the menu's round mute button left of the trophies.</summary>
    public static void ExtendMainScene(Engine e, MainSceneObjects parts)
    {
        var rows = parts.SettingsBody.Find("SoundRows") ?? Ui.Obj(e, "SoundRows", parts.SettingsBody);
        var panel = rows.AddComponent<SoundSettings>();
        // Each switch says what it controls; the round button in the menu's corner flips music and effects together.
        const float h = SoundWidgets.CaptionedRowHeight;
        panel.musicSlider = SoundWidgets.Row(e, "Music", rows, "Music", "MusicIcon", Theme.MusicAccent, h, "The tune under the menu and the games");
        panel.soundSlider = SoundWidgets.Row(e, "Sound", rows, "Sounds", "UnmutedIcon", Theme.SoundAccent, h, "The quiz's chimes for right and wrong answers");
        panel.fxSlider = SoundWidgets.Row(e, "Effects", rows, "Effects", "EffectsIcon", Theme.EffectsAccent, h, "Taps, flips, matches and the win fanfare");
        panel.musicSlider.OnValueChanged.AddListener(_ => panel.OnMusicSliderValueChanged());
        panel.soundSlider.OnValueChanged.AddListener(_ => panel.OnSoundSliderValueChanged());
        panel.fxSlider.OnValueChanged.AddListener(_ => panel.OnFXSliderValueChanged());

        var button = Ui.IconButton(e, "MuteButton", parts.IconRow, Ui.Picture(e, "UnmutedIcon"), size: Theme.IconButtonSize,
            tooltip: "Sound: music and effects (M)");
        button.SceneObject.SetAsFirstSibling();
        var mute = button.SceneObject.AddComponent<MuteEffectsMusic>();
        button.OnClick.AddListener(mute.MuteUnmuteEffectsMusic);
        var icon = button.SceneObject.Find("Icon")!;
        var swapper = icon.AddComponent<SpriteSwapperEdit>();
        swapper.enabledSprite = Ui.Picture(e, "UnmutedIcon");
        swapper.disabledSprite = Ui.Picture(e, "MutedIcon");
    }

    /// <summary>
    /// Builds the pause window's music and effects switches (with <c>GameSoundSettings</c>) under <paramref name="parent"/>:
    /// two rows centred in the parent, which they fill across; they need <see cref="GameRowHeight"/> × 2 + 24 (300) of height.
    /// Hiding the window stores the switches.
    /// </summary>
    public static SceneObject BuildGameSoundSettings(Engine e, SceneObject parent)
    {
        SoundIcons.Register(e);
        var o = e.CreateObject("GameSoundSettings", parent);
        // Built asleep, so the panel wakes with its sliders set even when built outside a scene build.
        o.SetActive(false);
        o.Stretch();
        var list = o.AddComponent<ListLayout>();
        list.Spacing = Theme.Step; list.CenterContent = true;
        var panel = o.AddComponent<GameSoundSettings>();
        panel.musicSlider = SoundWidgets.Row(e, "Music", o, "Music", "MusicIcon", Theme.MusicAccent, GameRowHeight);
        panel.effectsSlider = SoundWidgets.Row(e, "Effects", o, "Effects", "EffectsIcon", Theme.EffectsAccent, GameRowHeight);
        panel.musicSlider.OnValueChanged.AddListener(_ => panel.OnMusicSliderValueChanged());
        panel.effectsSlider.OnValueChanged.AddListener(_ => panel.OnEffectSliderValueChanged());
        o.SetActive(true);
        return o;
    }

    /// <summary>Rows of the games' panel are a little lower than the menu's, to fit a pause window.</summary>
    public const float GameRowHeight = 138;
}
