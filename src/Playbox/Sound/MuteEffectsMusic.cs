namespace Playbox.Sound;

/// <summary>The combined mute button: music and effects off together, or on together.</summary>
public sealed class MuteEffectsMusic : Component
{
    public int currentMusic, currentEffect;

    private sealed class SharedState { public bool IsMuted; }

    /// <summary>The combined mute state, shared by every mute button and game settings panel of the engine.</summary>
    public static bool IsMuted
    {
        get => Engine.CurrentOrNull?.GetStatic<SharedState>()?.IsMuted ?? false;
        set
        {
            var e = Engine.CurrentOrNull;
            if (e == null) return;
            var s = e.GetStatic<SharedState>();
            if (s == null) e.SetStatic(s = new SharedState());
            s.IsMuted = value;
        }
    }

    protected override void Start()
    {
        currentMusic = Prefs.GetInt("music_enabled");
        currentEffect = Prefs.GetInt("fx_enabled");
        IsMuted = currentMusic != 1 && currentEffect != 1;
    }

    public void MuteUnmuteEffectsMusic() => Press(Engine);

    /// <summary>
    /// What a press does: the two switches flip together and are stored, and the sound player and the playing music
    /// follow them; the M key is the app-wide mute, apart from this.
    /// </summary>
    internal static void Press(Engine e)
    {
        IsMuted = !IsMuted;
        SoundManager.Instance?.MuteUnmuteEffectsMusic(IsMuted);
        e.Analytics.LogEvent((e.Scenes.ActiveScene?.Name ?? "") + "SoundSettings", new Dictionary<string, object?>
        {
            ["MusicEnabled"] = !IsMuted,
            ["EffectsEnabled"] = !IsMuted,
        });
    }
}
