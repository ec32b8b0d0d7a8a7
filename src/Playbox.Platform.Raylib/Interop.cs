/*
 * Converts the engine's colours, vectors and rectangles into their raylib and System.Numerics
 * counterparts.
 */
using RColor = Raylib_cs.Color;

namespace Playbox.Platform.Raylib;

internal static class Interop
{
    public static RColor ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamped after rounding, so 1.2 (306) gives 255 instead of wrapping to 50.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static System.Numerics.Vector2 ToNumerics(this Vector2 v) => new(v.X, v.Y);

    public static Raylib_cs.Rectangle ToRaylib(this RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
