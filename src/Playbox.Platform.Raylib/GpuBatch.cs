using System.Numerics;
using Raylib_cs;

namespace Playbox.Platform.Raylib;

/// <summary>
/// Draws a <see cref="VertexBatch"/> with raylib's default shader from one vertex array of our own: the vertices
/// and indices go up in one call each, then one draw call per run of texture and clip. Counts what it asks of the
/// native library, so benchmarks can see it.
/// </summary>
internal sealed unsafe class GpuBatch : IDisposable
{
    private uint vao, vbo, ebo;
    private int vertexCapacity, indexCapacity;
    private int mvpLoc, colorLoc, textureLoc;
    private uint shader;

    /// <summary>Calls into the native library since the counters were reset.</summary>
    public int NativeCalls;
    /// <summary>GL draw calls since the counters were reset.</summary>
    public int DrawCalls;

    public int FrameHeight { get; set; } = 1;
    public Matrix4x4 Projection { get; set; } = Matrix4x4.Identity;

    public void ResetCounters() { NativeCalls = 0; DrawCalls = 0; }

    private void Ensure(int vertices, int indices)
    {
        if (vao != 0 && vertices <= vertexCapacity && indices <= indexCapacity) return;
        Release();
        vertexCapacity = Math.Max(vertexCapacity, NextSize(vertices, 8192));
        indexCapacity = Math.Max(indexCapacity, NextSize(indices, 16384));
        shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        mvpLoc = locs[(int)ShaderLocationIndex.MatrixMvp];
        colorLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        textureLoc = locs[(int)ShaderLocationIndex.MapAlbedo];
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vertexCapacity * BatchVertex.Size, true);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, Rlgl.FLOAT, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, 8);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, 16);
        ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        NativeCalls += 14;
    }

    private static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, BatchVertex.Size, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private static int NextSize(int need, int min)
    {
        int s = min;
        while (s < need) s *= 2;
        return s;
    }

    /// <summary>Draws the batch; the caller clears it.</summary>
    public void Draw(VertexBatch batch)
    {
        var draws = batch.Draws;
        if (batch.VertexCount == 0 || draws.Count == 0) return;
        var verts = batch.Vertices;
        var idx = batch.Indices;
        Ensure(verts.Length, idx.Length);
        // Whatever raylib batched itself goes first, so the order on screen is kept.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(mvpLoc, Projection);
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(colorLoc, &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(textureLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(vao);
        fixed (BatchVertex* v = verts) Rlgl.UpdateVertexBuffer(vbo, v, verts.Length * BatchVertex.Size, 0);
        fixed (ushort* i = idx) Rlgl.UpdateVertexBufferElements(ebo, i, idx.Length * sizeof(ushort), 0);
        Rlgl.ActiveTextureSlot(0);
        NativeCalls += 9;
        uint bound = uint.MaxValue;
        (int, int, int, int) clip = (0, 0, -1, 0);
        foreach (var d in draws)
        {
            if (d.IndexCount == 0) continue;
            var c = (d.ClipX, d.ClipY, d.ClipW, d.ClipH);
            if (c != clip)
            {
                if (d.ClipW < 0) Rlgl.DisableScissorTest();
                else
                {
                    Rlgl.EnableScissorTest();
                    // GL counts the scissor from the bottom of the framebuffer.
                    Rlgl.Scissor(d.ClipX, FrameHeight - d.ClipY - d.ClipH, d.ClipW, d.ClipH);
                    NativeCalls++;
                }
                NativeCalls++;
                clip = c;
            }
            if (d.Texture != bound) { Rlgl.EnableTexture(d.Texture); bound = d.Texture; NativeCalls++; }
            Rlgl.DrawVertexArrayElements(d.IndexStart, d.IndexCount, null);
            NativeCalls++;
            DrawCalls++;
        }
        if (clip.Item3 >= 0) { Rlgl.DisableScissorTest(); NativeCalls++; }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        NativeCalls += 3;
    }

    private void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
        vao = vbo = ebo = 0;
    }

    public void Dispose() => Release();
}
