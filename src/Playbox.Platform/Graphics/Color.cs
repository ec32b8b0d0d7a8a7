/*
 * Represents an immutable RGBA colour in floats, nominally 0 to 1. Its operations return new
 * values and never clamp, so out-of-range inputs carry through.
 */
using System.Globalization;

namespace Playbox.Platform.Graphics;

public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color Hex(string hex, float alpha = 1f)
    {
        var h = hex.TrimStart('#');
        // Throws on non-hex text. "#FF8000" parses to 0xFF8000, giving R 1, G 128/255 and B 0;
        // alpha comes only from the parameter.
        int v = int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
    }

    public Color WithAlpha(float a) => this with { A = a };
    public Color Multiply(Color o) => new(R * o.R, G * o.G, B * o.B, A * o.A);
    /// <summary>
    /// A t outside 0 to 1 extrapolates past the endpoints.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public Color Darken(float k) => new(R * (1 - k), G * (1 - k), B * (1 - k), A);
    public Color Lighten(float k) => new(R + (1 - R) * k, G + (1 - G) * k, B + (1 - B) * k, A);
}
