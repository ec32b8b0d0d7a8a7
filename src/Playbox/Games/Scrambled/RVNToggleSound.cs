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

    protected override void ShowState(bool on)
    {
        if (image == null) return;
        var faded = image.Color.WithAlpha(on ? 1f : 0.5f);
        // A button that tints this picture keeps its own copy of the colour.
        if (image.GetComponent<Selectable>() is { } s && s.TargetGraphic == image) s.SetBaseColor(faded);
        else image.Color = faded;
    }
}
