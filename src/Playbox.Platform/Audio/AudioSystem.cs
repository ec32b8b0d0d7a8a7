namespace Playbox.Platform.Audio;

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
        var clip = device.LoadClip(path, name ?? System.IO.Path.GetFileNameWithoutExtension(path));
        if (clip == null) engine.Log.Warning($"Sound {path} could not be loaded.");
        return clip;
    }

    internal void Update() => device.Update();

    public void Dispose() => (device as IDisposable)?.Dispose();
}
