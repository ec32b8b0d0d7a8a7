/*
 * Plays one main clip and any number of overlapping one-shots for a scene object. Play replaces
 * the main voice, while PlayOneShot adds to a separate list, and volume or mute changes reach
 * both. Without an available device, Play notes when the clip would end and Update clears the
 * playing state at that time.
 */
namespace Playbox.Platform.Audio;

/// <summary>An audio player on a scene object: clip, loop, volume, mute, play and play-once.</summary>
public sealed class AudioSource : Component
{
    private int voice = -1;
    private readonly List<int> oneShots = new();
    private float volume = 1f;
    private bool mute;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0, 1); ApplyVolume(); }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; ApplyVolume(); }
    }

    /// <summary>
    /// Mute hides the volume without changing it, so unmuting brings the old level back.
    /// </summary>
    private float Effective => mute || Engine.Audio.MasterMuted ? 0 : volume;

    private void ApplyVolume()
    {
        if (SceneObject == null) return;
        var d = Engine.Audio.Device;
        if (voice >= 0) d.SetVolume(voice, Effective);
        foreach (var v in oneShots) d.SetVolume(v, Effective);
    }

    public bool IsPlaying => voice >= 0 && (Engine.Audio.Device.IsPlaying(voice) || !Engine.Audio.Device.Available && playingSilently);
    private bool playingSilently;
    private double silentEnd;

    protected internal override void Awake()
    {
        Engine.Audio.MasterMuteChanged += ApplyVolume;
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDestroy()
    {
        Engine.Audio.MasterMuteChanged -= ApplyVolume;
        Stop();
    }

    public void Play()
    {
        // Ends the previous main voice, so Play restarts the clip, and with no Clip set it only
        // stops.
        Stop();
        if (Clip == null) return;
        Engine.Audio.ReportIfSilent();
        voice = Engine.Audio.Device.Play(Clip, Loop, Effective);
        playingSilently = true;
        // A 2 s clip started at 10 s of real time counts as playing until 12 s.
        silentEnd = Time.realtimeSinceStartup + Clip.Length;
    }

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null) return;
        oneShots.RemoveAll(v => !Engine.Audio.Device.IsPlaying(v));
        oneShots.Add(Engine.Audio.Device.Play(clip, false, Effective));
    }

    public void Stop()
    {
        // Only the main voice stops; one-shots run on to their own end.
        if (voice >= 0) Engine.Audio.Device.Stop(voice);
        voice = -1;
        playingSilently = false;
    }

    protected internal override void Update()
    {
        if (playingSilently && !Loop && Time.realtimeSinceStartup >= silentEnd && !Engine.Audio.Device.Available) playingSilently = false;
    }
}
