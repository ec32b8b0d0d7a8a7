namespace Playbox.Sound;

/// <summary>A pooled player: plays one clip and goes back to its pool 0.1 s (scaled time) after the clip ends.</summary>
public sealed class SoundFX : Component
{
    public AudioSource? audioSource;

    protected override void Awake() => audioSource ??= GetComponent<AudioSource>();

    public void Play(AudioClip? clip, bool loop)
    {
        if (clip == null) return;
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource == null) return;
        audioSource.Clip = clip;
        audioSource.Loop = loop;
        audioSource.Play();
        Invoke(DisableSoundFx, clip.Length + 0.1f);
    }

    public void DisableSoundFx()
    {
        var pooled = GetComponent<PooledObject>();
        if (pooled?.Pool != null) pooled.Pool.ReturnObject(SceneObject);
        else SceneObject.SetActive(false);
    }

    // An idle player is silent: a looping sound stops when its player goes back to the pool.
    protected override void OnDisable() => audioSource?.Stop();
}
