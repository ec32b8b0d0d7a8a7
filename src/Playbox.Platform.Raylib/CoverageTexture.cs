using System.Runtime.InteropServices;

namespace Playbox.Platform.Raylib;

/// <summary>
/// A one-channel texture that samples as white with its channel as alpha, through the GL texture swizzle (raylib
/// offers no such format): a glyph atlas keeps one byte a texel instead of raylib's two, and draws the same.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int Red = 0x1903, One = 1;

    private static readonly delegate* unmanaged<int, uint, void> BindTexture;
    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri;

    static CoverageTexture()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var gl)
            && NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind)
            && NativeLibrary.TryGetExport(gl, "glTexParameteri", out var parameter))
        {
            BindTexture = (delegate* unmanaged<int, uint, void>)bind;
            TexParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
        }
    }

    /// <summary>False where the GL library's entry points cannot be found; atlases then keep raylib's format.</summary>
    public static bool Available => TexParameteri != null;

    /// <summary>Makes the one-channel texture <paramref name="id"/> sample as (1, 1, 1, red).</summary>
    public static void Apply(uint id)
    {
        BindTexture(Texture2D, id);
        TexParameteri(Texture2D, SwizzleR, One);
        TexParameteri(Texture2D, SwizzleG, One);
        TexParameteri(Texture2D, SwizzleB, One);
        TexParameteri(Texture2D, SwizzleA, Red);
        BindTexture(Texture2D, 0);
    }
}
