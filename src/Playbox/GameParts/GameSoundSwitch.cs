namespace Playbox.GameParts;

/// <summary>
/// A game's own sound switch: the volume of the player tagged <see cref="soundObjectTag"/> flips between
/// <see cref="volumeOn"/> and <see cref="volumeOff"/> and is kept under <see cref="playerPref"/>; on waking it takes the
/// stored state (or the player's own volume). The switch fades its picture while off.
/// </summary>
public abstract class GameSoundSwitch : Component
{
    public string soundObjectTag = "Sound";
    public SceneObject? soundObject;
    public string playerPref = "SoundVolume";
    public float currentState = 1;
    public float volumeOn = 1, volumeOff = 0;

    public bool IsOn => currentState == volumeOn;

    protected override void Awake() => TakeStoredState();

    /// <summary>The wake step: the stored state, or the source's own volume, applied at once.</summary>
    public void TakeStoredState()
    {
        FindSoundObject();
        float fallback = soundObject?.GetComponent<AudioSource>()?.Volume ?? currentState;
        currentState = Prefs.GetFloat(playerPref, fallback);
        SetSound();
    }

    private void FindSoundObject()
    {
        if (soundObject == null && soundObjectTag.Length > 0) soundObject = Engine.FindWithTag(soundObjectTag);
    }

    public void SetSound()
    {
        FindSoundObject();
        Prefs.SetFloat(playerPref, currentState);
        ShowState(IsOn);
        if (soundObject?.GetComponent<AudioSource>() is { } source) source.Volume = currentState;
    }

    /// <summary>The switch's look for the state: its own picture, faded while off.</summary>
    protected virtual void ShowState(bool on) => Fade(GetComponent<Image>(), on);

    protected static void Fade(Image? image, bool on)
    {
        if (image == null) return;
        var faded = image.Color.WithAlpha(on ? 1f : 0.5f);
        // A button that tints this picture keeps its own copy of the colour.
        if (image.GetComponent<Selectable>() is { } s && s.TargetGraphic == image) s.SetBaseColor(faded);
        else image.Color = faded;
    }

    public void ToggleSound()
    {
        currentState = IsOn ? volumeOff : volumeOn;
        SetSound();
    }

    public void StartSound() => soundObject?.GetComponent<AudioSource>()?.Play();
}
