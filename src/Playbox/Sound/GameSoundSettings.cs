namespace Playbox.Sound;

/// <summary>A game's pause-window switches for music and effects; "sound_enabled" is left alone.</summary>
public sealed class GameSoundSettings : Component
{
    public Slider? musicSlider, effectsSlider;
    public int currentMusic, currentEffect;

    /// <summary>The last started panel (kept for parity; nothing reads it).</summary>
    public static GameSoundSettings? Instance => Engine.CurrentOrNull?.GetStatic<GameSoundSettings>();

    protected override void Start()
    {
        currentMusic = Prefs.GetInt("music_enabled");
        currentEffect = Prefs.GetInt("fx_enabled");
        musicSlider?.SetValueWithoutNotify(currentMusic);
        effectsSlider?.SetValueWithoutNotify(currentEffect);
        Engine.SetStatic(this);
    }

    protected override void OnEnable() => ChangeSliderValues(Prefs.GetInt("music_enabled"), Prefs.GetInt("fx_enabled"));

    // The pause window hiding is the close; a scene unload (quitting the game) is not.
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) OnCloseButtonPressed();
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(this);
    }

    public void OnMusicSliderValueChanged() { if (musicSlider != null) currentMusic = (int)musicSlider.Value; }
    public void OnEffectSliderValueChanged() { if (effectsSlider != null) currentEffect = (int)effectsSlider.Value; }

    public void ChangeSliderValues(int music, int effects)
    {
        if (musicSlider != null) musicSlider.Value = music;
        if (effectsSlider != null) effectsSlider.Value = effects;
        // A slider already at the value fires no change; the current values must follow all the same.
        OnMusicSliderValueChanged();
        OnEffectSliderValueChanged();
    }

    public void OnCloseButtonPressed()
    {
        var sm = SoundManager.Instance;
        sm?.SetMusicEnabled(currentMusic == 1);
        sm?.SetFXEnabled(currentEffect == 1);
        MuteEffectsMusic.IsMuted = currentMusic != 1 && currentEffect != 1;
    }
}
