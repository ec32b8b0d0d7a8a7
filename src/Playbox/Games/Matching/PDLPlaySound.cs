namespace Playbox.Games.Matching;

/// <summary>Plays clips once, overlapping, on the audio player of the first object tagged <see cref="soundSourceTag"/>.</summary>
public sealed class PDLPlaySound : Component
{
    public AudioClip? sound;
    public string soundSourceTag = "Sound";
    public bool playOnStart = true;

    protected override void Start()
    {
        if (playOnStart) PlaySoundCurrent();
    }

    public void PlaySound(AudioClip? clip)
    {
        if (soundSourceTag.Length == 0 || clip == null) return;
        Engine.FindWithTag(soundSourceTag)?.GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    public void PlaySoundCurrent() => PlaySound(sound);
}
