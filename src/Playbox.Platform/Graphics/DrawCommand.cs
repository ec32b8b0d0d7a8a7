namespace Playbox.Platform.Graphics;

/// <summary>One recorded drawing call. <see cref="Ref"/> indexes the list's texts and textures.</summary>
public struct DrawCommand
{
    public DrawOp Op;
    public FontWeight Weight;
    public RectF Rect;
    public RectF Source;
    /// <summary>Radius, pixel size of text, or the first point's X of a line.</summary>
    public float A;
    /// <summary>Thickness, blur, rotation, or the first point's Y of a line.</summary>
    public float B;
    public Color C1, C2;
    public int Ref;
}
