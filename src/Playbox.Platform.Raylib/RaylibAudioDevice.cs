using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Playbox.Platform.Raylib;

/// <summary>
/// Sound through raylib's audio device. Short clips are loaded whole and played through aliases, so the same
/// effect can overlap itself; clips longer than <see cref="StreamThreshold"/> seconds stream as music.
/// Without a device (no sound card, CI) every call is a no-op, but clip lengths are still read from the files.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Clips longer than this (seconds) are streamed.</summary>
    public const float StreamThreshold = 5f;
    /// <summary>Most simultaneous plays of one short clip; a further play takes over the oldest.</summary>
    public const int MaxVoicesPerClip = 8;

    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<ClipData> clips = new();
    private bool ready;
    private int nextVoice = 1;

    /// <summary>Opens the device; may run on another thread than the one that plays (the host opens it beside the window).</summary>
    public RaylibAudioDevice(Log? log = null)
    {
        Log = log;
        try
        {
            AlsaMessages.Quiet();
            RL.InitAudioDevice();
            ready = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Problem = $"Audio unavailable: {e.Message}";
            log?.Warning(Problem);
            ready = false;
        }
    }

    public bool Available => ready;
    /// <summary>Where warnings go (set by the host once the engine's log exists).</summary>
    public Log? Log { get; set; }
    /// <summary>Why the device could not be opened, if that was an error rather than a machine without sound.</summary>
    public string? Problem { get; private set; }

    private sealed class ClipData
    {
        public bool IsMusic;
        public Music Music;
        /// <summary>Slot 0 is the loaded sound, the rest are aliases of it.</summary>
        public readonly List<Sound> Slots = new();
        public readonly List<int> SlotOwner = new();
        /// <summary>The voice that owns the music stream, or 0.</summary>
        public int MusicOwner;
    }

    private sealed class Voice
    {
        public required ClipData Clip;
        public int Slot;
        public bool Loop;
        public bool Stopped;
        public long Started;
    }

    public AudioClip? LoadClip(string path, string name)
    {
        if (!File.Exists(path)) return null;
        bool wav = path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase);
        float headerLength = wav ? SilentAudioDevice.WavLength(path) : 0;
        if (!ready) return new AudioClip(name, headerLength);
        try
        {
            var data = new ClipData();
            float length;
            if (!wav || headerLength > StreamThreshold)
            {
                var music = RL.LoadMusicStream(path);
                if (!RL.IsMusicValid(music)) return new AudioClip(name, headerLength);
                length = RL.GetMusicTimeLength(music);
                if (length > StreamThreshold)
                {
                    data.IsMusic = true;
                    data.Music = music;
                    clips.Add(data);
                    return new AudioClip(name, length, data);
                }
                RL.UnloadMusicStream(music);
            }
            var sound = RL.LoadSound(path);
            if (!RL.IsSoundValid(sound)) return new AudioClip(name, headerLength);
            length = sound.Stream.SampleRate > 0 ? sound.FrameCount / (float)sound.Stream.SampleRate : headerLength;
            data.Slots.Add(sound);
            data.SlotOwner.Add(0);
            clips.Add(data);
            return new AudioClip(name, length, data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log?.Warning($"Sound {path} could not be loaded: {e.Message}");
            return new AudioClip(name, headerLength);
        }
    }

    public int Play(AudioClip clip, bool loop, float volume)
    {
        if (!ready || clip.Handle is not ClipData data || !clips.Contains(data)) return 0;
        int id = nextVoice++;
        var v = new Voice { Clip = data, Loop = loop, Started = id };
        volume = Math.Clamp(volume, 0, 1);
        if (data.IsMusic)
        {
            if (data.MusicOwner != 0 && voices.TryGetValue(data.MusicOwner, out var old)) old.Stopped = true;
            data.MusicOwner = id;
            data.Music.Looping = loop;
            RL.StopMusicStream(data.Music);
            RL.SetMusicVolume(data.Music, volume);
            RL.PlayMusicStream(data.Music);
        }
        else
        {
            int slot = FreeSlot(data);
            if (data.SlotOwner[slot] != 0 && voices.TryGetValue(data.SlotOwner[slot], out var old)) old.Stopped = true;
            data.SlotOwner[slot] = id;
            v.Slot = slot;
            var s = data.Slots[slot];
            RL.StopSound(s);
            RL.SetSoundVolume(s, volume);
            RL.PlaySound(s);
        }
        voices[id] = v;
        return id;
    }

    private int FreeSlot(ClipData data)
    {
        for (int i = 0; i < data.Slots.Count; i++)
            if (!RL.IsSoundPlaying(data.Slots[i]) && !IsLoopingOwner(data.SlotOwner[i])) return i;
        if (data.Slots.Count < MaxVoicesPerClip)
        {
            var alias = RL.LoadSoundAlias(data.Slots[0]);
            if (RL.IsSoundValid(alias))
            {
                data.Slots.Add(alias);
                data.SlotOwner.Add(0);
                return data.Slots.Count - 1;
            }
        }
        // Take over the slot whose voice started first.
        int best = 0;
        long oldest = long.MaxValue;
        for (int i = 0; i < data.Slots.Count; i++)
        {
            long started = voices.TryGetValue(data.SlotOwner[i], out var v) ? v.Started : 0;
            if (started < oldest) { oldest = started; best = i; }
        }
        return best;
    }

    private bool IsLoopingOwner(int voice) => voice != 0 && voices.TryGetValue(voice, out var v) && v.Loop && !v.Stopped;

    public void Stop(int voice)
    {
        if (!ready || !voices.Remove(voice, out var v) || v.Stopped) return;
        v.Stopped = true;
        if (v.Clip.IsMusic) { if (v.Clip.MusicOwner == voice) { RL.StopMusicStream(v.Clip.Music); v.Clip.MusicOwner = 0; } }
        else if (v.Clip.SlotOwner[v.Slot] == voice) { RL.StopSound(v.Clip.Slots[v.Slot]); v.Clip.SlotOwner[v.Slot] = 0; }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!ready || !voices.TryGetValue(voice, out var v) || v.Stopped) return;
        volume = Math.Clamp(volume, 0, 1);
        if (v.Clip.IsMusic) RL.SetMusicVolume(v.Clip.Music, volume);
        else RL.SetSoundVolume(v.Clip.Slots[v.Slot], volume);
    }

    public bool IsPlaying(int voice)
    {
        if (!ready || !voices.TryGetValue(voice, out var v) || v.Stopped) return false;
        if (v.Clip.IsMusic) return RL.IsMusicStreamPlaying(v.Clip.Music);
        return v.Loop || RL.IsSoundPlaying(v.Clip.Slots[v.Slot]);
    }

    /// <summary>
    /// The longest a playing music stream may wait for <see cref="Update"/>: raylib streams it through two buffers of a
    /// thirtieth of a second, so the loop keeps looking every tick while music plays.
    /// </summary>
    public const double MusicRefillSeconds = 1.0 / 60;

    /// <summary>Whether a music stream is playing (and needs <see cref="Update"/> every <see cref="MusicRefillSeconds"/>).</summary>
    public bool StreamsMusic
    {
        get
        {
            if (!ready) return false;
            foreach (var v in voices.Values) if (v.Clip.IsMusic && !v.Stopped) return true;
            return false;
        }
    }

    public void Update()
    {
        if (!ready) return;
        List<int>? finished = null;
        foreach (var (id, v) in voices)
        {
            if (v.Stopped) { (finished ??= new()).Add(id); continue; }
            if (v.Clip.IsMusic)
            {
                if (RL.IsMusicStreamPlaying(v.Clip.Music)) RL.UpdateMusicStream(v.Clip.Music);
                else (finished ??= new()).Add(id);
            }
            else if (!RL.IsSoundPlaying(v.Clip.Slots[v.Slot]))
            {
                // Sounds have no loop flag in raylib: start the next round by hand.
                if (v.Loop) RL.PlaySound(v.Clip.Slots[v.Slot]);
                else (finished ??= new()).Add(id);
            }
        }
        if (finished != null)
            foreach (var id in finished)
            {
                var v = voices[id];
                voices.Remove(id);
                if (v.Clip.IsMusic) { if (v.Clip.MusicOwner == id) v.Clip.MusicOwner = 0; }
                else if (v.Clip.SlotOwner[v.Slot] == id) v.Clip.SlotOwner[v.Slot] = 0;
            }
    }

    public void Dispose()
    {
        if (!ready) return;
        ready = false;
        voices.Clear();
        foreach (var c in clips)
        {
            if (c.IsMusic) { RL.StopMusicStream(c.Music); RL.UnloadMusicStream(c.Music); continue; }
            for (int i = c.Slots.Count - 1; i >= 1; i--) RL.UnloadSoundAlias(c.Slots[i]);
            if (c.Slots.Count > 0) RL.UnloadSound(c.Slots[0]);
            c.Slots.Clear();
        }
        clips.Clear();
        RL.CloseAudioDevice();
    }
}
