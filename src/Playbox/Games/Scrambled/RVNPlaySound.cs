namespace Playbox.Games.Scrambled;

/// <summary>Plays its sound once on the tagged sound player: on each click of its button, and on showing when asked.</summary>
public sealed class RVNPlaySound : Component
{
    public AudioClip? sound;
    public bool playOnStart;
    public string soundSourceTag = "Sound";
    private bool hooked;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button != null && !hooked)
        {
            hooked = true;
            button.OnClick.AddListener(PlaySound);
        }
    }

    protected override void OnEnable()
    {
        if (playOnStart) PlaySound();
    }

    public void PlaySound()
    {
        if (soundSourceTag.Length == 0 || sound == null) return;
        Engine.FindWithTag(soundSourceTag)?.GetComponent<AudioSource>()?.PlayOneShot(sound);
    }
}
