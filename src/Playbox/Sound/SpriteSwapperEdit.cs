namespace Playbox.Sound;

/// <summary>The mute button's icon: the muted picture while <see cref="MuteEffectsMusic.IsMuted"/>, or while the M key has all sound off.</summary>
public sealed class SpriteSwapperEdit : Component
{
    public Sprite? enabledSprite, disabledSprite;
    private Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update() => SetRightSprite();

    public void SetRightSprite()
    {
        if (image == null || enabledSprite?.Name != "UnmutedIcon" || disabledSprite?.Name != "MutedIcon") return;
        image.Sprite = MuteEffectsMusic.IsMuted || Engine.Audio.MasterMuted ? disabledSprite : enabledSprite;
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
