namespace Playbox.Platform.Graphics;

/// <summary>A rectangle of whole pixels, Y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public long Area => (long)Width * Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public RectF ToRectF() => new(X, Y, Width, Height);

    /// <summary>True when the two overlap or share an edge.</summary>
    public bool Touches(PixelRect o) => X <= o.Right && o.X <= Right && Y <= o.Bottom && o.Y <= Bottom;
    public bool Intersects(RectF r) => r.X < Right && r.Right > X && r.Y < Bottom && r.Bottom > Y;

    public PixelRect Union(PixelRect o)
    {
        int x = Math.Min(X, o.X), y = Math.Min(Y, o.Y);
        return new PixelRect(x, y, Math.Max(Right, o.Right) - x, Math.Max(Bottom, o.Bottom) - y);
    }

    /// <summary>The whole pixels a rectangle touches, one more around it, inside a frame of the given size.</summary>
    public static PixelRect Around(RectF r, int frameWidth, int frameHeight)
    {
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height))
            return new PixelRect(0, 0, frameWidth, frameHeight);
        int x0 = Math.Max(0, (int)MathF.Floor(Math.Max(r.X, -1)) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(Math.Max(r.Y, -1)) - 1);
        int x1 = Math.Min(frameWidth, (int)MathF.Ceiling(Math.Min(r.Right, frameWidth + 1)) + 1);
        int y1 = Math.Min(frameHeight, (int)MathF.Ceiling(Math.Min(r.Bottom, frameHeight + 1)) + 1);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
