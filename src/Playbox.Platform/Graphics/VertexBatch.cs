using System.Runtime.InteropServices;

namespace Playbox.Platform.Graphics;

/// <summary>
/// Indexed triangles built on the managed side and handed to the GPU as whole arrays. Shapes carry a one-pixel
/// alpha feather, so edges are smooth without multisampling. When the arrays fill up, <see cref="Full"/> is asked to
/// draw what is there before more is added.
/// </summary>
public sealed class VertexBatch
{
    public const int MaxVertices = 65535;
    private BatchVertex[] vertices = new BatchVertex[4096];
    private ushort[] indices = new ushort[8192];
    private readonly List<BatchDraw> draws = new();
    private int vertexCount, indexCount;
    private uint texture;
    private int clipX, clipY, clipW = -1, clipH;
    private Vector2[] ptsA = new Vector2[64], ptsB = new Vector2[64], ptsC = new Vector2[64], ptsD = new Vector2[64];
    private static readonly Dictionary<int, (float cos, float sin)[]> CornerTables = new();

    public event Action<VertexBatch>? Full;

    public ReadOnlySpan<BatchVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, indexCount);
    public IReadOnlyList<BatchDraw> Draws
    {
        get { CloseDraw(); return draws; }
    }
    public int VertexCount => vertexCount;
    /// <summary>Vertices added since <see cref="ResetStats"/>, across flushes.</summary>
    public long TotalVertices { get; private set; }
    /// <summary>The white texture shapes are drawn with.</summary>
    public uint WhiteTexture { get; set; } = 1;

    public void Clear()
    {
        vertexCount = 0; indexCount = 0;
        draws.Clear();
    }

    public void ResetStats() => TotalVertices = 0;

    public void SetClip(RectF? clip)
    {
        if (clip is not { } r) { clipX = clipY = clipH = 0; clipW = -1; return; }
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        clipX = x0; clipY = y0; clipW = Math.Max(0, x1 - x0); clipH = Math.Max(0, y1 - y0);
    }

    /// <summary>Makes room for a shape and starts a draw when the texture or clip changed; returns the first vertex index.</summary>
    public int Begin(uint tex, int nVertices, int nIndices)
    {
        if (vertexCount + nVertices > MaxVertices && vertexCount > 0) Flush();
        Grow(nVertices, nIndices);
        texture = tex;
        if (draws.Count == 0 || !SameState(draws[^1]))
        {
            CloseDraw();
            draws.Add(new BatchDraw { Texture = tex, IndexStart = indexCount, ClipX = clipX, ClipY = clipY, ClipW = clipW, ClipH = clipH });
        }
        TotalVertices += nVertices;
        return vertexCount;
    }

    private void CloseDraw()
    {
        if (draws.Count == 0) return;
        var d = draws[^1];
        d.IndexCount = indexCount - d.IndexStart;
        draws[^1] = d;
    }

    private void Grow(int nv, int ni)
    {
        if (vertexCount + nv > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + nv));
        if (indexCount + ni > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + ni));
    }

    private bool SameState(BatchDraw d) =>
        d.Texture == texture && d.ClipX == clipX && d.ClipY == clipY && d.ClipW == clipW && d.ClipH == clipH;

    /// <summary>Hands what is batched to <see cref="Full"/> and starts again with the same state.</summary>
    public void Flush()
    {
        Full?.Invoke(this);
        Clear();
    }

    public void V(float x, float y, float u, float v, uint rgba) =>
        vertices[vertexCount++] = new BatchVertex { X = x, Y = y, U = u, V = v, Rgba = rgba };

    private void V(Vector2 p, uint rgba) => vertices[vertexCount++] = new BatchVertex { X = p.X, Y = p.Y, Rgba = rgba };

    private void Tri(int a, int b, int c)
    {
        indices[indexCount++] = (ushort)a; indices[indexCount++] = (ushort)b; indices[indexCount++] = (ushort)c;
    }

    /// <summary>Two triangles over four vertices from <paramref name="first"/> in order around the quad.</summary>
    public void Quad(int first)
    {
        Tri(first, first + 1, first + 2);
        Tri(first, first + 2, first + 3);
    }

    public static uint Pack(Color c) =>
        (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    private static uint WithoutAlpha(uint rgba) => rgba & 0x00FFFFFF;

    private static int Byte(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- shapes

    /// <summary>An axis-aligned quad with a colour per row (a gradient when they differ).</summary>
    public void Rect(RectF r, uint top, uint bottom)
    {
        int v = Begin(WhiteTexture, 4, 6);
        V(r.X, r.Y, 0, 0, top); V(r.X, r.Bottom, 0, 0, bottom); V(r.Right, r.Bottom, 0, 0, bottom); V(r.Right, r.Y, 0, 0, top);
        Quad(v);
    }

    /// <summary>A textured quad, rotated clockwise about its centre.</summary>
    public void TexturedQuad(uint tex, RectF dest, float u0, float v0, float u1, float v1, uint rgba, float rotationDegrees)
    {
        int v = Begin(tex, 4, 6);
        if (rotationDegrees == 0)
        {
            V(dest.X, dest.Y, u0, v0, rgba); V(dest.X, dest.Bottom, u0, v1, rgba);
            V(dest.Right, dest.Bottom, u1, v1, rgba); V(dest.Right, dest.Y, u1, v0, rgba);
        }
        else
        {
            float a = rotationDegrees * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
            var c = dest.Center;
            float hw = dest.Width / 2, hh = dest.Height / 2;
            void P(float lx, float ly, float u, float vv) => V(c.X + lx * cs - ly * sn, c.Y + lx * sn + ly * cs, u, vv, rgba);
            P(-hw, -hh, u0, v0); P(-hw, hh, u0, v1); P(hw, hh, u1, v1); P(hw, -hh, u1, v0);
        }
        Quad(v);
    }

    public void RoundedRect(RectF r, float radius, Color c)
    {
        radius = MathF.Min(MathF.Max(radius, 0), MathF.Min(r.Width, r.Height) / 2);
        uint col = Pack(c);
        int n = Segments(radius + 0.5f);
        // Solid core half a pixel inside the edge, then a feather out to half a pixel outside.
        Span<Vector2> centres = stackalloc Vector2[4];
        int cnt = Contour(ref ptsA, r, radius, -0.5f, n, centres);
        Contour(ref ptsB, r, radius, 0.5f, n);
        Filled(centres, ptsA, ptsB, cnt, n, col);
    }

    /// <summary>
    /// A shape whose solid core is the contour <paramref name="core"/> (corners about <paramref name="centres"/>) and
    /// whose feather runs out to <paramref name="edge"/>. The core is a cross of axis-aligned bands with a small fan in
    /// each corner, not one fan from the middle: a software rasteriser shades every block a triangle touches, and the
    /// long thin wedges of a fan touch the same blocks many times over and rarely cover a whole tile.
    /// </summary>
    private void Filled(ReadOnlySpan<Vector2> centres, Vector2[] core, Vector2[] edge, int cnt, int n, uint col)
    {
        int v = Begin(WhiteTexture, 2 * cnt + 4, 3 * (4 * n + 6) + 6 * cnt);
        for (int k = 0; k < 4; k++) V(centres[k], col);
        for (int i = 0; i < cnt; i++) V(core[i], col);
        for (int i = 0; i < cnt; i++) V(edge[i], WithoutAlpha(col));
        int a = v + 4, m = n + 1;
        for (int k = 0; k < 4; k++)
            for (int i = 0; i < n; i++) Tri(v + k, a + k * m + i, a + k * m + i + 1);
        // The middle band, top edge to bottom edge, then the left and right bands between the corner centres.
        QuadOf(a + n, a + m, a + 2 * m + n, a + 3 * m);
        QuadOf(a, v, v + 3, a + 3 * m + n);
        QuadOf(v + 1, a + m + n, a + 2 * m, v + 2);
        Ring(a, a + cnt, cnt);
    }

    private void QuadOf(int p0, int p1, int p2, int p3)
    {
        Tri(p0, p1, p2);
        Tri(p0, p2, p3);
    }

    public void Stroke(RectF r, float radius, float thickness, Color c)
    {
        radius = MathF.Min(MathF.Max(radius, 0), MathF.Min(r.Width, r.Height) / 2);
        thickness = MathF.Min(thickness, MathF.Min(r.Width, r.Height) / 2);
        // Hairlines keep one pixel of geometry and fade instead.
        if (thickness < 1) { c = c.WithAlpha(c.A * thickness); thickness = 1; }
        uint col = Pack(c), clear = WithoutAlpha(col);
        int n = Segments(radius + 0.5f);
        // The stroke lies inside the rectangle: its outer edge is the fill's edge.
        int cnt = Contour(ref ptsA, r, radius, 0.5f, n);
        Contour(ref ptsB, r, radius, -0.5f, n);
        Contour(ref ptsC, r, radius, 0.5f - thickness, n);
        Contour(ref ptsD, r, radius, -0.5f - thickness, n);
        bool thick = thickness > 1;
        int v = Begin(WhiteTexture, 4 * cnt, 18 * cnt);
        for (int i = 0; i < cnt; i++) V(ptsA[i], clear);
        for (int i = 0; i < cnt; i++) V(ptsB[i], col);
        for (int i = 0; i < cnt; i++) V(thick ? ptsC[i] : ptsB[i], col);
        for (int i = 0; i < cnt; i++) V(ptsD[i], clear);
        Ring(v + cnt, v, cnt);
        if (thick) Ring(v + 2 * cnt, v + cnt, cnt);
        Ring(v + 2 * cnt, v + 3 * cnt, cnt);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y, len = MathF.Sqrt(dx * dx + dy * dy);
        if (len < 0.01f) return;
        if (thickness < 1) { c = c.WithAlpha(c.A * thickness); thickness = 1; }
        // A butt-capped bar with the same feathered edge as the rounded shapes.
        var local = new RectF(-len / 2, -thickness / 2, len, thickness);
        Span<Vector2> centres = stackalloc Vector2[4];
        int cnt = Contour(ref ptsA, local, 0, -0.5f, 1, centres);
        Contour(ref ptsB, local, 0, 0.5f, 1);
        float ux = dx / len, uy = dy / len, mx = (a.X + b.X) / 2, my = (a.Y + b.Y) / 2;
        Vector2 T(Vector2 p) => new(mx + p.X * ux - p.Y * uy, my + p.X * uy + p.Y * ux);
        for (int i = 0; i < cnt; i++) { ptsA[i] = T(ptsA[i]); ptsB[i] = T(ptsB[i]); }
        for (int k = 0; k < 4; k++) centres[k] = T(centres[k]);
        Filled(centres, ptsA, ptsB, cnt, 1, Pack(c));
    }

    /// <summary>
    /// A nine-slice: <paramref name="outer"/> on screen with borders <paramref name="border"/> pixels wide, mapped to a
    /// texture of <paramref name="texSize"/> pixels whose borders are as wide. The centre is left out when
    /// <paramref name="skipCentre"/> (it is hidden under something opaque).
    /// </summary>
    public void NineSlice(uint tex, RectF outer, float border, float texSize, Color c, bool skipCentre)
    {
        uint col = Pack(c);
        float bx = MathF.Min(border, outer.Width / 2), by = MathF.Min(border, outer.Height / 2);
        Span<float> xs = stackalloc float[] { outer.X, outer.X + bx, outer.Right - bx, outer.Right };
        Span<float> ys = stackalloc float[] { outer.Y, outer.Y + by, outer.Bottom - by, outer.Bottom };
        float ub = bx / texSize, vb = by / texSize;
        Span<float> us = stackalloc float[] { 0, ub, 1 - ub, 1 };
        Span<float> vs = stackalloc float[] { 0, vb, 1 - vb, 1 };
        int v = Begin(tex, 16, 54);
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 4; i++) V(xs[i], ys[j], us[i], vs[j], col);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (skipCentre && i == 1 && j == 1) continue;
                int a = v + j * 4 + i;
                Tri(a, a + 4, a + 5);
                Tri(a, a + 5, a + 1);
            }
    }

    private void Ring(int inner, int outer, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            Tri(inner + i, outer + i, outer + j);
            Tri(inner + i, outer + j, inner + j);
        }
    }

    // ---- geometry

    public static int Segments(float radius) =>
        radius <= 0.5f ? 1 : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius) * 2.5f), 2, 48);

    /// <summary>
    /// Points of a rounded rectangle grown by <paramref name="offset"/> (negative shrinks), with the corner radius
    /// grown by the same amount; always 4·(n+1) points, so contours of one shape can be stitched into rings.
    /// The corner angles come from a table made once per segment count. <paramref name="centres"/>, when four long,
    /// gets the centres of the corner arcs, clockwise from the top left.
    /// </summary>
    public static int Contour(ref Vector2[] pts, RectF r, float radius, float offset, int n, Span<Vector2> centres = default)
    {
        int count = 4 * (n + 1);
        if (pts.Length < count) pts = new Vector2[count * 2];
        var table = CornerTable(n);
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        float hw = MathF.Max(0, r.Width / 2 + offset), hh = MathF.Max(0, r.Height / 2 + offset);
        float rad = Math.Clamp(radius + offset, 0, MathF.Min(hw, hh));
        float ix = hw - rad, iy = hh - rad;
        int p = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners clockwise on screen from the top left.
            float sx = corner is 0 or 3 ? -1 : 1, sy = corner is 0 or 1 ? -1 : 1;
            if (centres.Length == 4) centres[corner] = new Vector2(cx + sx * ix, cy + sy * iy);
            int t0 = corner * (n + 1);
            for (int i = 0; i <= n; i++)
            {
                var (cs, sn) = table[t0 + i];
                pts[p++] = new Vector2(cx + sx * ix + cs * rad, cy + sy * iy + sn * rad);
            }
        }
        return count;
    }

    private static (float cos, float sin)[] CornerTable(int n)
    {
        lock (CornerTables)
        {
            if (CornerTables.TryGetValue(n, out var t)) return t;
            t = new (float, float)[4 * (n + 1)];
            for (int corner = 0; corner < 4; corner++)
            {
                float start = MathF.PI + corner * MathF.PI / 2;
                for (int i = 0; i <= n; i++)
                {
                    float a = start + i * (MathF.PI / 2) / n;
                    t[corner * (n + 1) + i] = (MathF.Cos(a), MathF.Sin(a));
                }
            }
            CornerTables[n] = t;
            return t;
        }
    }
}
