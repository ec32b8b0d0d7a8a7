using System.Runtime.InteropServices;

namespace Playbox.Platform.Graphics;

/// <summary>A run of indexed triangles drawn with one texture and one clip rectangle.</summary>
public struct BatchDraw
{
    public uint Texture;
    public int IndexStart, IndexCount;
    /// <summary>Scissor in pixels from the top left; Width &lt; 0 when nothing is clipped.</summary>
    public int ClipX, ClipY, ClipW, ClipH;
}
