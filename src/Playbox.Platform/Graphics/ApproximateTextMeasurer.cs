namespace Playbox.Platform.Graphics;

/// <summary>Estimates text size without a font, so that the headless host lays out text like a window would, roughly.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float pixelSize, FontWeight weight)
    {
        float w = 0;
        foreach (var ch in text)
            w += ch switch
            {
                ' ' => 0.27f,
                'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' => 0.26f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.66f,
                >= '0' and <= '9' => 0.56f,
                _ => 0.53f,
            };
        return new Vector2(w * pixelSize * (weight == FontWeight.Bold ? 1.04f : 1f), pixelSize * 1.25f);
    }
}
