namespace Playbox.GameParts;

/// <summary>
/// A game's own sound switch: the volume of the player tagged <see cref="soundObjectTag"/> flips between
/// <see cref="volumeOn"/> and <see cref="volumeOff"/> and is kept under <see cref="playerPref"/>; on waking it takes the
/// stored state (or the player's own volume). How the switch shows its state is each game's.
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

    /// <summary>The switch's look for the state.</summary>
    protected abstract void ShowState(bool on);

    public void ToggleSound()
    {
        currentState = IsOn ? volumeOff : volumeOn;
        SetSound();
    }

    public void StartSound() => soundObject?.GetComponent<AudioSource>()?.Play();
}
