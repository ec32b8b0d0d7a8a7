namespace Playbox.Sound;

/// <summary>The main menu's switches for music, sounds and effects, stored when the panel closes.</summary>
public sealed class SoundSettings : Component
{
    public Slider? musicSlider, soundSlider, fxSlider;
    public int currentMusic, currentSound, currentFX;

    // Read on every opening, not only the first, so a reopened panel shows what is stored now.
    protected override void OnEnable()
    {
        currentMusic = Prefs.GetInt("music_enabled");
        currentSound = Prefs.GetInt("sound_enabled");
        currentFX = Prefs.GetInt("fx_enabled");
        musicSlider?.SetValueWithoutNotify(currentMusic);
        soundSlider?.SetValueWithoutNotify(currentSound);
        fxSlider?.SetValueWithoutNotify(currentFX);
    }

    // The window hiding is the close, whichever control or key closed it; a scene unload is not.
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) OnCloseButtonPressed();
    }

    public void OnMusicSliderValueChanged() { if (musicSlider != null) currentMusic = (int)musicSlider.Value; }
    public void OnSoundSliderValueChanged() { if (soundSlider != null) currentSound = (int)soundSlider.Value; }
    public void OnFXSliderValueChanged() { if (fxSlider != null) currentFX = (int)fxSlider.Value; }

    public void OnCloseButtonPressed()
    {
        var sm = SoundManager.Instance;
        sm?.SetMusicEnabled(currentMusic == 1);
        sm?.SetSoundEnabled(currentSound == 1);
        sm?.SetFXEnabled(currentFX == 1);
        Engine.Analytics.LogEvent((Scenes.ActiveScene?.Name ?? "") + "SoundSettings", new Dictionary<string, object?>
        {
            ["SoundEnabled"] = currentSound == 1,
            ["MusicEnabled"] = currentMusic == 1,
            ["EffectsEnabled"] = currentFX == 1,
        });
        // The menu's mute button sits beside this panel: let it show the switches just chosen.
        MuteEffectsMusic.IsMuted = currentMusic != 1 && currentFX != 1;
    }
}
