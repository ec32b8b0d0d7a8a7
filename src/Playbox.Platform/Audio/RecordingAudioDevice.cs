namespace Playbox.Platform.Audio;

/// <summary>
/// A device for tests: it plays nothing but records every Play, Stop and SetVolume with the clip's name, and
/// counts the voices still sounding. Clip lengths come from the WAV header; a voice ends after its clip's
/// length on the given clock (real time by default), unless it loops or is stopped.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public bool Loop;
        public float Volume;
        public double Started;
        public bool Stopped;
    }

    private readonly Func<double> clock;
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<AudioCall> calls = new();
    private readonly List<string> loaded = new();
    private int next = 1;

    public RecordingAudioDevice(Func<double>? clock = null)
    {
        if (clock == null)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            clock = () => sw.Elapsed.TotalSeconds;
        }
        this.clock = clock;
    }

    public bool Available => true;
    public IReadOnlyList<AudioCall> Calls => calls;
    public IReadOnlyList<string> Loaded => loaded;

    /// <summary>Plays of the named clip so far.</summary>
    public int Plays(string clip) => calls.Count(c => c.Kind == "Play" && c.Clip == clip);
    public IEnumerable<AudioCall> PlaysOf(string clip) => calls.Where(c => c.Kind == "Play" && c.Clip == clip);

    /// <summary>Voices still sounding (started, not stopped, not run out).</summary>
    public int ActiveVoices => voices.Keys.Count(IsPlaying);

    /// <summary>The volume a voice was last given, or null for an unknown voice.</summary>
    public float? VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : null;

    public void Clear() => calls.Clear();

    public AudioClip? LoadClip(string path, string name)
    {
        if (!File.Exists(path)) return null;
        loaded.Add(name);
        return new AudioClip(name, SilentAudioDevice.WavLength(path));
    }

    public int Play(AudioClip clip, bool loop, float volume)
    {
        int id = next++;
        voices[id] = new Voice { Clip = clip, Loop = loop, Volume = volume, Started = clock() };
        calls.Add(new AudioCall("Play", id, clip.Name, loop, volume));
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Stopped = true;
        calls.Add(new AudioCall("Stop", voice, v.Clip.Name, v.Loop, v.Volume));
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        calls.Add(new AudioCall("SetVolume", voice, v.Clip.Name, v.Loop, volume));
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && !v.Stopped && (v.Loop || clock() - v.Started < v.Clip.Length);

    public void Update() { }
}
