namespace Playbox.Games.Scrambled;

/// <summary>
/// Keeps the music of the first visit playing across scenes: a copy brought by a later visit, or by a scene
/// where the app's own music already plays, removes itself.
/// </summary>
public sealed class RVNGlobalMusic : Component
{
    public string musicTag = "Music";
    /// <summary>The keeper's own track, loaded when it stays (the app's music usually plays instead).</summary>
    public string? musicFile;
    private bool duplicate;

    protected override void Awake()
    {
        if (Engine.FindGameObjectsWithTag(musicTag).Count >= 2)
        {
            duplicate = true;
            Engine.Destroy(SceneObject);
        }
    }

    protected override void Start()
    {
        if (duplicate) return;
        Engine.DontDestroyOnLoad(SceneObject);
        var source = GetComponent<AudioSource>();
        if (source == null) return;
        if (source.Clip == null && musicFile != null) source.Clip = Engine.Audio.LoadClip(musicFile, Path.GetFileNameWithoutExtension(musicFile));
        if (source.Clip != null && !source.IsPlaying) source.Play();
    }
}
