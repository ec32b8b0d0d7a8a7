namespace Playbox.Sound;

/// <summary>
/// The app-wide player of named sounds and effects. Each sound plays on a short-lived player from the pool on
/// its own object; "sound_enabled" gates <see cref="PlaySound(string, bool)"/> and "fx_enabled" gates
/// <see cref="PlayEffects(string, bool)"/>.
/// </summary>
public sealed class SoundManager : Component
{
    public List<AudioClip> Sounds = new();
    public List<AudioClip> Effects = new();
    /// <summary>Files loaded into <see cref="Sounds"/> and <see cref="Effects"/> when the manager starts, so that
    /// they are loaded by the device the window opened (it is set after the boot scene is built).</summary>
    public List<(string path, string name)> soundFiles = new(), effectFiles = new();

    private ObjectPool? soundPool;
    private readonly Dictionary<string, AudioClip> nameToSound = new(StringComparer.Ordinal);
    private BackgroundMusic? backgroundMusic;
    private bool duplicate;

    public static SoundManager? Instance => Engine.CurrentOrNull?.GetStatic<SoundManager>();

    public ObjectPool? SoundPool => soundPool;
    public BackgroundMusic? Music => backgroundMusic;
    public IReadOnlyDictionary<string, AudioClip> NameToSound => nameToSound;

    protected override void Awake()
    {
        duplicate = !SingleInstance.Claim(this, destroyObjectOfCopy: true);
        if (duplicate) return;
        soundPool = GetComponent<ObjectPool>();
    }

    protected override void Start()
    {
        if (duplicate) return;
        foreach (var (path, name) in soundFiles) if (Engine.Audio.LoadClip(path, name) is { } c) Sounds.Add(c);
        foreach (var (path, name) in effectFiles) if (Engine.Audio.LoadClip(path, name) is { } c) Effects.Add(c);
        // A later clip of the same name wins, so Effects can override Sounds.
        foreach (var c in Sounds) nameToSound[c.Name] = c;
        foreach (var c in Effects) nameToSound[c.Name] = c;
        backgroundMusic = Engine.Find("BackgroundMusic")?.GetComponent<BackgroundMusic>();
    }

    protected override void OnDestroy() => SingleInstance.Release(this);

    // ---- playing

    public void PlaySound(string soundName, bool loop)
    {
        if (nameToSound.TryGetValue(soundName, out var clip)) PlaySound(clip, loop);
    }

    public void PlaySound(AudioClip? clip, bool loop)
    {
        if (Prefs.GetInt("sound_enabled") == 1 && clip != null) PlayPooled(clip, loop);
    }

    public void PlayEffects(string effectName, bool loop)
    {
        if (nameToSound.TryGetValue(effectName, out var clip)) PlayEffects(clip, loop);
    }

    public void PlayEffects(AudioClip? clip, bool loop)
    {
        if (Prefs.GetInt("fx_enabled") == 1 && clip != null) PlayPooled(clip, loop);
    }

    private void PlayPooled(AudioClip clip, bool loop)
    {
        if (soundPool == null) return;
        soundPool.GetObject().GetComponent<SoundFX>()?.Play(clip, loop);
    }

    // ---- switches

    public void SetSoundEnabled(bool soundEnabled) => Prefs.SetInt("sound_enabled", soundEnabled ? 1 : 0);
    public void SetFXEnabled(bool fxEnabled) => Prefs.SetInt("fx_enabled", fxEnabled ? 1 : 0);

    public void SetMusicEnabled(bool musicEnabled)
    {
        Prefs.SetInt("music_enabled", musicEnabled ? 1 : 0);
        if (backgroundMusic?.audioSource != null) backgroundMusic.audioSource.Mute = !musicEnabled;
    }

    public void ToggleSound() => Prefs.SetInt("sound_enabled", 1 - Prefs.GetInt("sound_enabled"));
    public void ToggleFX() => Prefs.SetInt("fx_enabled", 1 - Prefs.GetInt("fx_enabled"));

    public void ToggleMusic()
    {
        int old = Prefs.GetInt("music_enabled");
        Prefs.SetInt("music_enabled", 1 - old);
        if (backgroundMusic?.audioSource != null) backgroundMusic.audioSource.Mute = old == 1;
    }

    /// <summary>Both switches at once; the playing music follows at once, as the music switch makes it, so the icon never says muted over a tune.</summary>
    public void MuteUnmuteEffectsMusic(bool isMuted)
    {
        Prefs.SetInt("fx_enabled", isMuted ? 0 : 1);
        SetMusicEnabled(!isMuted);
    }

    public void AddSoundsAndEffects(IEnumerable<AudioClip> soundsToAdd)
    {
        foreach (var c in soundsToAdd) if (c != null) nameToSound[c.Name] = c;
    }

    public void RemoveSoundsAndEffects(IEnumerable<AudioClip> soundsToAdd)
    {
        foreach (var c in soundsToAdd) if (c != null) nameToSound.Remove(c.Name);
    }
}
