namespace Playbox.Scenes;

/// <summary>Colours a timer bar by the share of time left (green, then amber, then red).</summary>
public sealed class TimerBarColor : Component
{
    private Image? fill;

    protected override void Update()
    {
        fill ??= GetComponent<Image>();
        if (fill != null) fill.Color = Theme.TimerColor(fill.FillAmount);
    }
}
