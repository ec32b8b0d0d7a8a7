using System.Runtime.InteropServices;

namespace Playbox.Platform.Graphics;

/// <summary>A vertex as the GPU takes it: position in pixels, texture coordinates, RGBA8 colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct BatchVertex
{
    public float X, Y, U, V;
    public uint Rgba;
    public const int Size = 20;
}
