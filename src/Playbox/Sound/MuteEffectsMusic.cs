using Playbox.Platform;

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

    /// <summary>What a press does; the M key does the same (see <see cref="MasterMute"/>).</summary>
    internal static void Press(Engine e)
    {
        IsMuted = !IsMuted;
        SoundManager.Instance?.MuteUnmuteEffectsMusic(IsMuted);
        e.Analytics.LogEvent((e.Scenes.ActiveScene?.Name ?? "") + "SoundSettings", new Dictionary<string, object?>
        {
            ["MusicEnabled"] = !IsMuted,
            ["EffectsEnabled"] = !IsMuted,
        });
        MasterMute.Follow(e, IsMuted);
    }
}

/// <summary>The mute button's icon: the muted picture while <see cref="MuteEffectsMusic.IsMuted"/>.</summary>
public sealed class SpriteSwapperEdit : Component
{
    public Sprite? enabledSprite, disabledSprite;
    private Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update() => SetRightSprite();

    public void SetRightSprite()
    {
        if (image == null || enabledSprite?.Name != "UnmutedIcon" || disabledSprite?.Name != "MutedIcon") return;
        image.Sprite = MuteEffectsMusic.IsMuted ? disabledSprite : enabledSprite;
    }

    public void SwapSprite()
    {
        if (image != null) image.Sprite = image.Sprite == enabledSprite ? disabledSprite : enabledSprite;
    }

    public void SetEnabled(bool spriteEnabled)
    {
        if (image != null) image.Sprite = spriteEnabled ? enabledSprite : disabledSprite;
    }
}

/// <summary>
/// Keeps the desktop's global mute (the M key) and the combined mute state as one: a press of the mute button
/// sets the global mute to match, so the change is heard at once, and the M key presses the mute button.
/// A settings panel that turns something on lifts the global mute.
/// </summary>
internal static class MasterMute
{
    [ThreadStatic] private static bool following;

    internal static void Follow(Engine e, bool muted)
    {
        if (e.Audio.MasterMuted == muted) return;
        following = true;
        try { e.Audio.ToggleMasterMute(); }
        finally { following = false; }
    }

    internal static void OnKey(Engine e)
    {
        if (!following) MuteEffectsMusic.Press(e);
    }
}
