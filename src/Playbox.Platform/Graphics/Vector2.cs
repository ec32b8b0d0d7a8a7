/*
 * An immutable pair of floats for points and sizes, whose operators work on X and Y separately and
 * return new values.
 */
using System.Globalization;

namespace Playbox.Platform.Graphics;

public readonly record struct Vector2(float X, float Y)
{
    public static readonly Vector2 Zero = new(0, 0);
    public static readonly Vector2 One = new(1, 1);
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2 operator *(Vector2 a, float k) => new(a.X * k, a.Y * k);
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);
    /// <summary>
    /// Float division: a zero k gives infinities or NaN, not an exception.
    /// </summary>
    public static Vector2 operator /(Vector2 a, float k) => new(a.X / k, a.Y / k);
    public float Length => MathF.Sqrt(X * X + Y * Y);
    public static float Distance(Vector2 a, Vector2 b) => (a - b).Length;
    /// <summary>
    /// t is not clamped, so values outside 0 to 1 run past the ends: from 0 to 10, 1.5 gives 15.
    /// </summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##})");
}
