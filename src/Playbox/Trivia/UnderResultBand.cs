using Playbox.Platform;

namespace Velmora;

/// <summary>
/// The question under the result band gives way as the band comes in and returns as it goes: the band alone only
/// dims it, and the verdict would read over the question's own words.
/// </summary>
public sealed class UnderResultBand : Component
{
    public QuestionResultUi? Band;
    public Label? Text;
    public Image? Picture;

    protected override void Update()
    {
        // Gone before the band is fully in (its fade stops just short of its opacity).
        float shown = Band?.Image is { } band ? band.Color.A / QuestionResultUi.ImageOpacity : 0f;
        float left = Math.Clamp(1 - 1.25f * shown, 0f, 1f);
        if (Text != null) Text.Color = Text.Color.WithAlpha(left);
        if (Picture != null) Picture.Color = Picture.Color.WithAlpha(left);
    }
}
