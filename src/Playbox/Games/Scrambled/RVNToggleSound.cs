namespace Ruvanet.Types;

/// <summary>
/// The game's sound switch: the tagged player's volume flips between <see cref="volumeOn"/> and
/// <see cref="volumeOff"/>, kept under <see cref="playerPref"/>; the switch shows itself at half opacity when off.
/// </summary>
public sealed class RVNToggleSound : Component
{
    public string soundObjectTag = "Sound";
    public SceneObject? soundObject;
    public string playerPref = "SoundVolume";
    public float currentState = 1;
    public float volumeOn = 1;
    public float volumeOff = 0;
    /// <summary>The switch's own picture, faded while off.</summary>
    public Image? image;

    protected override void Awake()
    {
        if (soundObject == null && soundObjectTag.Length > 0) soundObject = Engine.FindWithTag(soundObjectTag);
        image ??= GetComponent<Image>();
        float fallback = soundObject?.GetComponent<AudioSource>()?.Volume ?? currentState;
        currentState = Prefs.GetFloat(playerPref, fallback);
        SetSound();
    }

    public void SetSound()
    {
        if (soundObject == null && soundObjectTag.Length > 0) soundObject = Engine.FindWithTag(soundObjectTag);
        Prefs.SetFloat(playerPref, currentState);
        if (image != null)
        {
            var faded = image.Color.WithAlpha(currentState == volumeOn ? 1f : 0.5f);
            // A button that tints this picture keeps its own copy of the colour.
            if (image.GetComponent<Selectable>() is { } s && s.TargetGraphic == image) s.SetBaseColor(faded);
            else image.Color = faded;
        }
        var source = soundObject?.GetComponent<AudioSource>();
        if (source != null) source.Volume = currentState;
    }

    public void ToggleSound()
    {
        currentState = currentState == volumeOn ? volumeOff : volumeOn;
        SetSound();
    }

    public void StartSound() => soundObject?.GetComponent<AudioSource>()?.Play();
}
