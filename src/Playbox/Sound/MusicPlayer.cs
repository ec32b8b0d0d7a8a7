namespace Playbox.Sound;

/// <summary>
/// A persistent music player: the first of its class lives on across scenes and a later copy destroys its own
/// object. Muted while "music_enabled" is 0 when it starts.
/// </summary>
public abstract class MusicPlayer<TSelf> : Component where TSelf : MusicPlayer<TSelf>
{
    public AudioSource? audioSource;
    /// <summary>Music file loaded when the player starts and its source has no clip yet (the window's device is ready by then).</summary>
    public string? musicFile;
    private bool duplicate;

    public static TSelf? instance => Engine.CurrentOrNull?.GetStatic<TSelf>();

    protected override void Awake()
    {
        duplicate = !SingleInstance.Claim((TSelf)this, destroyObjectOfCopy: true);
        if (!duplicate) audioSource = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        if (duplicate || audioSource == null) return;
        if (audioSource.Clip == null && musicFile != null)
            audioSource.Clip = Engine.Audio.LoadClip(musicFile, Path.GetFileNameWithoutExtension(musicFile));
        audioSource.Mute = Prefs.GetInt("music_enabled") == 0;
        audioSource.Play();
    }

    protected override void OnDestroy() => SingleInstance.Release((TSelf)this);
}
