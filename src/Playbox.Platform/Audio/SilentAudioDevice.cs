namespace Playbox.Platform.Audio;

/// <summary>A device that plays nothing, for machines without sound and for the headless host.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool Available => false;
    public AudioClip? LoadClip(string path, string name) => File.Exists(path) ? new AudioClip(name, WavLength(path)) : null;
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
            int byteRate = 0;
            while (f.Position + 8 <= f.Length)
            {
                var id = new string(r.ReadChars(4));
                int size = r.ReadInt32();
                if (id == "fmt ")
                {
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    byteRate = r.ReadInt32();
                    f.Position += size - 12;
                }
                else if (id == "data") return byteRate > 0 ? size / (float)byteRate : 0;
                else f.Position += size + (size & 1);
            }
        }
        catch (IOException) { }
        return 0;
    }
}
