namespace Pendrel.Types;

/// <summary>
/// The game's own sound switch: the volume of the object tagged <see cref="soundObjectTag"/>, kept under
/// <see cref="playerPref"/>; its picture shows half faded while off.
/// </summary>
public sealed class PDLToggleSound : Component
{
    public string soundObjectTag = "Sound";
    public SceneObject? soundObject;
    public string playerPref = "SoundVolume";
    public float currentState = 1;
    public float volumeOn = 1, volumeOff = 0;
    /// <summary>Says "On" or "Off" beside the picture, so the state reads without comparing shades.</summary>
    public Label? stateLabel;

    protected override void Awake() => TakeStoredState();

    /// <summary>The wake step: the stored state, or the source's own volume, applied at once.</summary>
    public void TakeStoredState()
    {
        FindSoundObject();
        float fallback = soundObject?.GetComponent<AudioSource>()?.Volume ?? currentState;
        currentState = Prefs.HasKey(playerPref) ? Prefs.GetFloat(playerPref) : fallback;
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
        if (GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(currentState == volumeOn ? 1f : 0.5f);
        if (stateLabel != null) stateLabel.Text = currentState == volumeOn ? "On" : "Off";
        if (soundObject?.GetComponent<AudioSource>() is { } source) source.Volume = currentState;
    }

    public void ToggleSound()
    {
        currentState = currentState == volumeOn ? volumeOff : volumeOn;
        SetSound();
    }

    public void StartSound() => soundObject?.GetComponent<AudioSource>()?.Play();
}
