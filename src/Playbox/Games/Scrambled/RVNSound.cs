using Playbox.Platform;

namespace Playbox.Games.Scrambled
{
    /// <summary>
    /// Keeps the music of the first visit playing across scenes: a copy brought by a later visit, or by a scene
    /// where the app's own music already plays, removes itself.
    /// </summary>
    public sealed class RVNGlobalMusic : Component
    {
        public string musicTag = "Music";
        /// <summary>The keeper's own track, loaded when it stays (the app's music usually plays instead).</summary>
        public string? musicFile;
        private bool duplicate;

        protected override void Awake()
        {
            if (Engine.FindGameObjectsWithTag(musicTag).Count >= 2)
            {
                duplicate = true;
                Engine.Destroy(SceneObject);
            }
        }

        protected override void Start()
        {
            if (duplicate) return;
            Engine.DontDestroyOnLoad(SceneObject);
            var source = GetComponent<AudioSource>();
            if (source == null) return;
            if (source.Clip == null && musicFile != null) source.Clip = Engine.Audio.LoadClip(musicFile, Path.GetFileNameWithoutExtension(musicFile));
            if (source.Clip != null && !source.IsPlaying) source.Play();
        }
    }

    /// <summary>Plays its sound once on the tagged sound player: on each click of its button, and on showing when asked.</summary>
    public sealed class RVNPlaySound : Component
    {
        public AudioClip? sound;
        public bool playOnStart;
        public string soundSourceTag = "Sound";
        private bool hooked;

        protected override void Start()
        {
            var button = GetComponent<Button>();
            if (button != null && !hooked)
            {
                hooked = true;
                button.OnClick.AddListener(PlaySound);
            }
        }

        protected override void OnEnable()
        {
            if (playOnStart) PlaySound();
        }

        public void PlaySound()
        {
            if (soundSourceTag.Length == 0 || sound == null) return;
            Engine.FindWithTag(soundSourceTag)?.GetComponent<AudioSource>()?.PlayOneShot(sound);
        }
    }
}

namespace Ruvanet.Types
{
    /// <summary>
    /// The game's sound switch: the tagged player's volume flips between <see cref="volumeOn"/> and
    /// <see cref="volumeOff"/>, kept under <see cref="playerPref"/>; the switch shows itself at half opacity when off.
    /// </summary>
    public sealed class RVNToggleSound : Component
    {
        public string soundObjectTag = "Sound";
        public SceneObject? soundObject;
        public string playerPref = "SoundVolume";
        public float currentState = 1;
        public float volumeOn = 1;
        public float volumeOff = 0;
        /// <summary>The switch's own picture, faded while off.</summary>
        public Image? image;

        protected override void Awake()
        {
            if (soundObject == null && soundObjectTag.Length > 0) soundObject = Engine.FindWithTag(soundObjectTag);
            image ??= GetComponent<Image>();
            float fallback = soundObject?.GetComponent<AudioSource>()?.Volume ?? currentState;
            currentState = Prefs.GetFloat(playerPref, fallback);
            SetSound();
        }

        public void SetSound()
        {
            if (soundObject == null && soundObjectTag.Length > 0) soundObject = Engine.FindWithTag(soundObjectTag);
            Prefs.SetFloat(playerPref, currentState);
            if (image != null)
            {
                var faded = image.Color.WithAlpha(currentState == volumeOn ? 1f : 0.5f);
                // A button that tints this picture keeps its own copy of the colour.
                if (image.GetComponent<Selectable>() is { } s && s.TargetGraphic == image) s.SetBaseColor(faded);
                else image.Color = faded;
            }
            var source = soundObject?.GetComponent<AudioSource>();
            if (source != null) source.Volume = currentState;
        }

        public void ToggleSound()
        {
            currentState = currentState == volumeOn ? volumeOff : volumeOn;
            SetSound();
        }

        public void StartSound() => soundObject?.GetComponent<AudioSource>()?.Play();
    }
}
