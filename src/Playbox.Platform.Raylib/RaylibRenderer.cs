using Raylib_cs;
using NVec = System.Numerics.Vector2;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Playbox.Platform.Raylib;

/// <summary>
/// Draws the engine's immediate-mode calls with raylib, in window render pixels (not raylib's DPI-scaled
/// screen units). Rounded shapes carry a one-pixel alpha feather, so their edges are smooth with or without MSAA.
/// Needs an open window; create it after InitWindow and dispose it before CloseWindow.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Atlas sizes the fonts are rasterised at; text uses the smallest one not below the asked size.</summary>
    private static readonly int[] AtlasSizes = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 200 };
    private const int ShadowRings = 8;

    private readonly RaylibTextMeasurer fonts;
    private readonly Dictionary<(FontFace face, int size), Font> atlases = new();
    private readonly List<GpuTexture> uploaded = new();
    private readonly List<RectF> clips = new();
    private NVec[] ptsA = new NVec[64], ptsB = new NVec[64];
    private int frameWidth = 1, frameHeight = 1;
    private bool disposed;

    public RaylibRenderer(RaylibTextMeasurer fonts) => this.fonts = fonts;

    /// <summary>True between BeginFrame and EndFrame.</summary>
    public bool InFrame { get; private set; }
    /// <summary>Raised right after EndFrame flushed the frame (the host takes deferred screenshots here).</summary>
    internal event Action? FrameFlushed;

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public RaylibRenderer? Owner;
    }

    public void BeginFrame(int pixelWidth, int pixelHeight, Color clear)
    {
        frameWidth = Math.Max(1, pixelWidth);
        frameHeight = Math.Max(1, pixelHeight);
        InFrame = true;
        clips.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        // raylib scales its modelview by the DPI factor; the engine already works in render pixels.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Our own geometry is wound either way.
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.Alpha);
        RL.ClearBackground(clear.ToRaylib());
    }

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        if (clips.Count > 0) { clips.Clear(); Rlgl.DisableScissorTest(); }
        RL.EndBlendMode();
        InFrame = false;
        FrameFlushed?.Invoke();
    }

    // ---- rectangles

    public void FillRect(RectF r, Color c)
    {
        if (c.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        RL.DrawRectangleRec(r.ToRaylib(), c.ToRaylib());
    }

    public void FillVerticalGradient(RectF r, Color top, Color bottom)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var t = top.ToRaylib();
        var b = bottom.ToRaylib();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0);
        Vertex(new NVec(r.X, r.Y), t);
        Vertex(new NVec(r.X, r.Bottom), b);
        Vertex(new NVec(r.Right, r.Bottom), b);
        Vertex(new NVec(r.Right, r.Y), t);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void FillRoundedRect(RectF r, float radius, Color c)
    {
        if (c.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        radius = MathF.Min(MathF.Max(radius, 0), MathF.Min(r.Width, r.Height) / 2);
        var col = c.ToRaylib();
        int n = Segments(radius + 0.5f);
        // Solid core half a pixel inside the edge, then a feather out to half a pixel outside.
        int cnt = Contour(ref ptsA, r, radius, -0.5f, n);
        Contour(ref ptsB, r, radius, 0.5f, n);
        BeginTriangles();
        Fan(ptsA, cnt, r.Center.ToNumerics(), col);
        Ring(ptsA, col, ptsB, col with { A = 0 }, cnt);
        Rlgl.End();
    }

    public void StrokeRoundedRect(RectF r, float radius, float thickness, Color c)
    {
        if (c.A <= 0 || thickness <= 0 || r.Width <= 0 || r.Height <= 0) return;
        radius = MathF.Min(MathF.Max(radius, 0), MathF.Min(r.Width, r.Height) / 2);
        thickness = MathF.Min(thickness, MathF.Min(r.Width, r.Height) / 2);
        // Hairlines keep one pixel of geometry and fade instead.
        if (thickness < 1) { c = c.WithAlpha(c.A * thickness); thickness = 1; }
        var col = c.ToRaylib();
        var clear = col with { A = 0 };
        int n = Segments(radius + 0.5f);
        // The stroke lies inside the rectangle: its outer edge is the fill's edge.
        int cnt = Contour(ref ptsA, r, radius, 0.5f, n);
        Contour(ref ptsB, r, radius, -0.5f, n);
        BeginTriangles();
        Ring(ptsB, col, ptsA, clear, cnt);
        if (thickness > 1)
        {
            Contour(ref ptsA, r, radius, 0.5f - thickness, n);
            Ring(ptsA, col, ptsB, col, cnt);
        }
        else Array.Copy(ptsB, ptsA, cnt);
        Contour(ref ptsB, r, radius, -0.5f - thickness, n);
        Ring(ptsA, col, ptsB, clear, cnt);
        Rlgl.End();
    }

    public void DrawShadow(RectF r, float radius, float blur, Color c)
    {
        if (c.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        if (blur < 1) { FillRoundedRect(r, radius, c); return; }
        radius = MathF.Max(radius, 0);
        // Rings from half the blur inside the edge to half outside; alpha follows a smoothstep, which is close
        // to a blurred edge and has no visible steps because colours are interpolated across each ring.
        float half = blur / 2;
        int n = Segments(radius + half);
        var col = c.ToRaylib();
        int cnt = Contour(ref ptsA, r, radius, -half, n);
        BeginTriangles();
        Fan(ptsA, cnt, r.Center.ToNumerics(), col);
        var inner = col;
        for (int k = 1; k <= ShadowRings; k++)
        {
            float t = k / (float)ShadowRings;
            float s = t * t * (3 - 2 * t);
            var outer = col with { A = (byte)MathF.Round(col.A * (1 - s)) };
            Contour(ref ptsB, r, radius, -half + blur * t, n);
            Ring(ptsA, inner, ptsB, outer, cnt);
            (ptsA, ptsB) = (ptsB, ptsA);
            inner = outer;
        }
        Rlgl.End();
    }

    public void FillCircle(Vector2 center, float radius, Color c)
    {
        if (radius <= 0) return;
        FillRoundedRect(new RectF(center.X - radius, center.Y - radius, radius * 2, radius * 2), radius, c);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c)
    {
        if (c.A <= 0 || thickness <= 0) return;
        float dx = b.X - a.X, dy = b.Y - a.Y, len = MathF.Sqrt(dx * dx + dy * dy);
        if (len < 0.01f) return;
        if (thickness < 1) { c = c.WithAlpha(c.A * thickness); thickness = 1; }
        // A butt-capped bar with the same feathered edge as the rounded shapes (no MSAA needed).
        var local = new RectF(-len / 2, -thickness / 2, len, thickness);
        int cnt = Contour(ref ptsA, local, 0, -0.5f, 1);
        Contour(ref ptsB, local, 0, 0.5f, 1);
        float ux = dx / len, uy = dy / len, mx = (a.X + b.X) / 2, my = (a.Y + b.Y) / 2;
        for (int i = 0; i < cnt; i++)
        {
            ptsA[i] = new NVec(mx + ptsA[i].X * ux - ptsA[i].Y * uy, my + ptsA[i].X * uy + ptsA[i].Y * ux);
            ptsB[i] = new NVec(mx + ptsB[i].X * ux - ptsB[i].Y * uy, my + ptsB[i].X * uy + ptsB[i].Y * ux);
        }
        var col = c.ToRaylib();
        BeginTriangles();
        Fan(ptsA, cnt, new NVec(mx, my), col);
        Ring(ptsA, col, ptsB, col with { A = 0 }, cnt);
        Rlgl.End();
    }

    // ---- pictures

    public void DrawTexture(Texture texture, RectF source, RectF dest, Color tint, float rotationDegrees = 0)
    {
        if (tint.A <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        if (!TryGetTexture(texture, out var tex)) return;
        var center = dest.Center;
        // Rotates clockwise (Y down) about the centre of the destination.
        RL.DrawTexturePro(tex, source.ToRaylib(),
            new Rectangle(center.X, center.Y, dest.Width, dest.Height),
            new NVec(dest.Width / 2, dest.Height / 2), rotationDegrees, tint.ToRaylib());
    }

    private bool TryGetTexture(Texture texture, out Texture2D tex)
    {
        if (texture.Handle is GpuTexture g && g.Owner == this) { tex = g.Texture; return true; }
        tex = default;
        if (texture.Pixels == null || texture.Width <= 0 || texture.Height <= 0 ||
            texture.Pixels.Length < texture.Width * texture.Height * 4) return false;
        var pixels = TextureBleed.FillTransparent(texture.Pixels, texture.Width, texture.Height);
        Texture2D t;
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var img = new Raylib_cs.Image
                {
                    Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                t = RL.LoadTextureFromImage(img);
            }
            if (t.Id == 0) return false;
            RL.GenTextureMipmaps(&t);
        }
        tex = t;
        RL.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        var gpu = new GpuTexture { Texture = tex, Owner = this };
        texture.Handle = gpu;
        texture.ReleasePixels();
        uploaded.Add(gpu);
        return true;
    }

    // ---- text

    public void DrawText(string text, Vector2 topLeft, float pixelSize, FontWeight weight, Color c)
    {
        if (string.IsNullOrEmpty(text) || c.A <= 0 || pixelSize <= 0.5f) return;
        var face = fonts.Face(weight);
        if (face == null) return;
        var font = Atlas(face, pixelSize);
        if (font.Texture.Id == 0) return;
        float k = pixelSize / font.BaseSize;
        float pad = font.GlyphPadding;
        float invW = 1f / font.Texture.Width, invH = 1f / font.Texture.Height;
        var col = c.ToRaylib();
        // Capitals are centred in the 1.25-em line box the UI lays out; the baseline snaps to a pixel.
        float baseline = MathF.Round(topLeft.Y + pixelSize * (0.625f - face.CapCenter + face.Baseline));
        float emTop = baseline - face.Baseline * pixelSize;
        float x = topLeft.X;
        var span = text.AsSpan();
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Normal3f(0, 0, 1);
        unsafe
        {
            for (int i = 0; i < span.Length; i++)
            {
                int cp = FontFace.NextCodepoint(span, ref i);
                if (cp == '\n')
                {
                    x = topLeft.X;
                    emTop += pixelSize * 1.25f;
                    continue;
                }
                if (cp == '\r') continue;
                int gi = face.GlyphIndex(cp);
                if (gi >= 0 && gi < font.GlyphCount && cp != ' ')
                {
                    var rec = font.Recs[gi];
                    var g = font.Glyphs[gi];
                    if (rec.Width > 0 && rec.Height > 0)
                    {
                        float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2 * pad, sh = rec.Height + 2 * pad;
                        float x0 = x + (g.OffsetX - pad) * k, y0 = emTop + (g.OffsetY - pad) * k;
                        float x1 = x0 + sw * k, y1 = y0 + sh * k;
                        float u0 = sx * invW, v0 = sy * invH, u1 = (sx + sw) * invW, v1 = (sy + sh) * invH;
                        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
                    }
                }
                x += face.Advance(cp) * pixelSize;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Font Atlas(FontFace face, float pixelSize)
    {
        if (face.Path == null) return RL.GetFontDefault();
        int size = AtlasSizes[^1];
        foreach (var s in AtlasSizes) if (s >= pixelSize - 0.01f) { size = s; break; }
        if (atlases.TryGetValue((face, size), out var font)) return font;
        font = RL.LoadFontEx(face.Path, size, face.Codepoints, face.Codepoints.Length);
        if (font.Texture.Id != 0 && font.Texture.Id != RL.GetFontDefault().Texture.Id)
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlases[(face, size)] = font;
        return font;
    }

    // ---- clipping

    public void PushClip(RectF r)
    {
        if (clips.Count > 0) r = r.Intersect(clips[^1]);
        clips.Add(r);
        ApplyClip();
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        ApplyClip();
    }

    private void ApplyClip()
    {
        Rlgl.DrawRenderBatchActive();
        if (clips.Count == 0) { Rlgl.DisableScissorTest(); return; }
        var r = clips[^1];
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        Rlgl.EnableScissorTest();
        // GL scissor counts from the bottom of the framebuffer, in framebuffer (= render) pixels.
        Rlgl.Scissor(x0, frameHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ---- geometry

    private static int Segments(float radius) =>
        radius <= 0.5f ? 1 : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius) * 2.5f), 2, 48);

    /// <summary>
    /// Points of a rounded rectangle grown by <paramref name="offset"/> (negative shrinks), with the corner radius
    /// grown by the same amount; always 4·(n+1) points, so contours of one shape can be stitched into rings.
    /// </summary>
    private static int Contour(ref NVec[] pts, RectF r, float radius, float offset, int n)
    {
        int count = 4 * (n + 1);
        if (pts.Length < count) pts = new NVec[count * 2];
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        float hw = MathF.Max(0, r.Width / 2 + offset), hh = MathF.Max(0, r.Height / 2 + offset);
        float rad = Math.Clamp(radius + offset, 0, MathF.Min(hw, hh));
        float ix = hw - rad, iy = hh - rad;
        int p = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners clockwise on screen from the top left; angles measured with Y down.
            float sx = corner is 0 or 3 ? -1 : 1, sy = corner is 0 or 1 ? -1 : 1;
            float start = MathF.PI + corner * MathF.PI / 2;
            for (int i = 0; i <= n; i++)
            {
                float a = start + i * (MathF.PI / 2) / n;
                pts[p++] = new NVec(cx + sx * ix + MathF.Cos(a) * rad, cy + sy * iy + MathF.Sin(a) * rad);
            }
        }
        return count;
    }

    private static void BeginTriangles()
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
    }

    private static void Vertex(NVec p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void Fan(NVec[] pts, int count, NVec center, RColor c)
    {
        for (int i = 0; i < count; i++)
        {
            Vertex(center, c);
            Vertex(pts[i], c);
            Vertex(pts[(i + 1) % count], c);
        }
    }

    private static void Ring(NVec[] inner, RColor ci, NVec[] outer, RColor co, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            Vertex(inner[i], ci); Vertex(outer[i], co); Vertex(outer[j], co);
            Vertex(inner[i], ci); Vertex(outer[j], co); Vertex(inner[j], ci);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!RL.IsWindowReady()) return;
        uint defaultFont = RL.GetFontDefault().Texture.Id;
        foreach (var f in atlases.Values)
            if (f.Texture.Id != 0 && f.Texture.Id != defaultFont) RL.UnloadFont(f);
        atlases.Clear();
        foreach (var g in uploaded)
        {
            RL.UnloadTexture(g.Texture);
            g.Owner = null;
        }
        uploaded.Clear();
    }
}
