/*
 * Plays clips through a replaceable device and keeps going when there is no sound. AudioSystem
 * owns the current device, starting with a silent one, and raises an event when the global mute is
 * toggled. Each AudioSource subscribes to that event in Awake, starts voices on the device and
 * keeps their numbers to change volume or stop them later. With an unavailable device it times the
 * clip itself, using the length read from the WAV header.
 */
namespace Playbox.Platform.Audio;

/// <summary>A device that plays nothing, for machines without sound and for the headless host.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool Available => false;
    public AudioClip? LoadClip(string path, string name) => File.Exists(path) ? new AudioClip(name, WavLength(path)) : null;
    /// <summary>
    /// Voice 0 passes the voice &gt;= 0 test in AudioSource, so a silent play still counts as
    /// started there.
    /// </summary>
    public int Play(AudioClip clip, bool loop, float volume) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }

    /// <summary>Reads the length of a PCM WAV file from its header, so clip lengths are real without a device.</summary>
    public static float WavLength(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            using var r = new BinaryReader(f);
            if (new string(r.ReadChars(4)) != "RIFF") return 0;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return 0;
            // Stays 0 until a fmt chunk is read, and a data chunk met before that gives length 0.
            // At 88200 bytes per second, a data chunk of 176400 bytes gives 2 s.
            int byteRate = 0;
            while (f.Position + 8 <= f.Length)
            {
                var id = new string(r.ReadChars(4));
                int size = r.ReadInt32();
                if (id == "fmt ")
                {
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    byteRate = r.ReadInt32();
                    // Twelve bytes of the chunk are already read, so a 16-byte chunk leaves 4 to
                    // skip.
                    f.Position += size - 12;
                }
                else if (id == "data") return byteRate > 0 ? size / (float)byteRate : 0;
                else f.Position += size + (size & 1);
            }
        }
        catch (IOException) { }
        // Reached when there is no data chunk, or after an IOException, which covers a file that
        // ends in the middle of a read.
        return 0;
    }
}

/// <summary>The engine's audio: the device, a global mute and clip loading.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Engine engine;
    private IAudioDevice device = new SilentAudioDevice();
    private bool reportedSilent;

    internal AudioSystem(Engine engine) => this.engine = engine;

    public IAudioDevice Device
    {
        get => device;
        set { device = value; ReportIfSilent(); }
    }

    /// <summary>Global mute (the M key); players keep their own volumes.</summary>
    public bool MasterMuted { get; set; }
    public event Action? MasterMuteChanged;
    /// <summary>
    /// The flag flips before the event is raised, because the handlers read it back through
    /// Effective.
    /// </summary>
    public void ToggleMasterMute() { MasterMuted = !MasterMuted; MasterMuteChanged?.Invoke(); }

    internal void ReportIfSilent()
    {
        // Once a run, and only for a device that could not open: the stand-in before one is set (or headless) is no news.
        if (device.Available || reportedSilent || device is SilentAudioDevice) return;
        reportedSilent = true;
        engine.Log.Lifecycle("No sound device: running silent.");
    }

    public AudioClip? LoadClip(string path, string? name = null)
    {
        ReportIfSilent();
        // Without a name, the clip is called after its file: "sounds/pop.wav" becomes "pop".
        var clip = device.LoadClip(path, name ?? System.IO.Path.GetFileNameWithoutExtension(path));
        if (clip == null) engine.Log.Warning($"Sound {path} could not be loaded.");
        return clip;
    }

    internal void Update() => device.Update();

    public void Dispose() => (device as IDisposable)?.Dispose();
}

/// <summary>An audio player on a scene object: clip, loop, volume, mute, play and play-once.</summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// -1 means no voice; 0 and above are device voices.
    /// </summary>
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

    private float Effective => mute || Engine.Audio.MasterMuted ? 0 : volume;

    private void ApplyVolume()
    {
        // Volume and Mute may be set before the component is on an object; the value is kept and
        // Play uses it later.
        if (SceneObject == null) return;
        var d = Engine.Audio.Device;
        if (voice >= 0) d.SetVolume(voice, Effective);
        foreach (var v in oneShots) d.SetVolume(v, Effective);
    }

    /// <summary>
    /// An available device answers for itself; otherwise the playingSilently flag stands in for it.
    /// </summary>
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
        // Undoes the subscription made in Awake; the event would otherwise keep this component
        // referenced and go on calling it.
        Engine.Audio.MasterMuteChanged -= ApplyVolume;
        Stop();
    }

    public void Play()
    {
        Stop();
        if (Clip == null) return;
        Engine.Audio.ReportIfSilent();
        voice = Engine.Audio.Device.Play(Clip, Loop, Effective);
        playingSilently = true;
        silentEnd = Time.realtimeSinceStartup + Clip.Length;
    }

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null) return;
        // Drops finished voices first, so the list does not grow with every sound played.
        oneShots.RemoveAll(v => !Engine.Audio.Device.IsPlaying(v));
        oneShots.Add(Engine.Audio.Device.Play(clip, false, Effective));
    }

    public void Stop()
    {
        if (voice >= 0) Engine.Audio.Device.Stop(voice);
        voice = -1;
        playingSilently = false;
    }

    protected internal override void Update()
    {
        // A looping clip has no end time, so its flag stays set until Stop.
        if (playingSilently && !Loop && Time.realtimeSinceStartup >= silentEnd && !Engine.Audio.Device.Available) playingSilently = false;
    }
}
