namespace Playbox.Platform.Graphics;

public interface IAudioDevice
{
    bool Available { get; }
    AudioClip? LoadClip(string path, string name);
    /// <summary>Starts a voice; returns a handle for the other calls.</summary>
    int Play(AudioClip clip, bool loop, float volume);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame so streamed music keeps playing.</summary>
    void Update();
}
