/*
 * Rectangle arithmetic on a stored corner and size, with the far edges worked out on demand;
 * operations return new values.
 */
using System.Globalization;

namespace Playbox.Platform.Graphics;

/// <summary>An axis-aligned rectangle; Y grows downwards everywhere in this engine.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    /// <summary>
    /// Right and bottom edges are outside, so a point on the seam of two adjoining rectangles
    /// belongs to one only.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
    public bool Contains(RectF inner) => inner.X >= X && inner.Y >= Y && inner.Right <= Right && inner.Bottom <= Bottom;
    public RectF Intersect(RectF o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        // Rectangles that don't overlap give a zero size, not a negative one.
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
    /// <summary>
    /// The size stops at 0 but the corner still moves by d: width 10 inset by 8 gives X + 8 and
    /// width 0.
    /// </summary>
    public RectF Inset(float d) => new(X + d, Y + d, MathF.Max(0, Width - 2 * d), MathF.Max(0, Height - 2 * d));
    public RectF Offset(float dx, float dy) => new(X + dx, Y + dy, Width, Height);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"[{X:0.#}, {Y:0.#}, {Width:0.#} x {Height:0.#}]");
}
