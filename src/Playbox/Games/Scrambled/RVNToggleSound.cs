using Playbox.GameParts;

namespace Ruvanet.Types;

/// <summary>The scrambled word game's own sound switch (see <see cref="GameSoundSwitch"/>); it shows itself at half opacity when off.</summary>
public sealed class RVNToggleSound : GameSoundSwitch
{
    /// <summary>The switch's own picture, faded while off.</summary>
    public Image? image;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        base.Awake();
    }

    protected override void ShowState(bool on) => Fade(image, on);
}
