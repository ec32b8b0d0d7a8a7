using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Playbox.Platform.Raylib;

/// <summary>What the last presented frame cost.</summary>
public readonly record struct RenderStats(int Vertices, int DrawCalls, int NativeCalls, int Commands);

/// <summary>
/// Draws the engine's immediate-mode calls with raylib, in window render pixels (not raylib's DPI-scaled screen
/// units). A frame is first recorded; <see cref="Present"/> then tessellates it on the managed side into one vertex
/// array and hands that to the GPU in a few calls. The host presents only frames that differ from the one on screen,
/// and of those only the rectangles whose calls changed are drawn again (<see cref="FrameDamage"/>), under a scissor,
/// over what the target kept; the recorded frame itself is always whole. Rounded shapes carry a one-pixel alpha feather, so their edges are smooth without MSAA; soft shadows are
/// nine-slices of a pre-blurred mask made once per radius and blur. Needs an open window; create it after
/// InitWindow and dispose it before CloseWindow.
/// </summary>
public sealed class RaylibRenderer : IRenderer, ITextureUploader, IDisposable
{
    private const int MaxShadowMasks = 48;
    private static readonly Color Placeholder = Color.Hex("#E6E2F5");

    private readonly RaylibTextMeasurer fonts;
    private readonly Log? log;
    private readonly Dictionary<(FontFace face, int size), Font> atlases = new();
    private readonly AtlasJobs rasterising = new();
    // Started before any frame asked for them (the first screen's); they count as on their way once a frame does.
    private readonly AtlasJobs prepared = new();
    private readonly Dictionary<uint, Texture2D> gpuTextures = new();
    private readonly Dictionary<(int radius, int blur, int w, int h), ShadowTexture> shadows = new();
    private readonly DrawList list = new();
    private readonly VertexBatch batch = new();
    private readonly GpuBatch gpu = new();
    private readonly List<RectF> clips = new();
    private readonly Occlusion occlusion = new();
    private long presented;
    private int extraNativeCalls;
    private bool disposed;

    private sealed class ShadowTexture
    {
        public uint Id;
        public int Width, Height, Border;
        public long LastUsed;
    }

    public RaylibRenderer(RaylibTextMeasurer fonts, Log? log = null)
    {
        this.fonts = fonts;
        this.log = log;
        Textures = new TextureCache(this, log);
        batch.Full += b => gpu.Draw(b);
    }

    /// <summary>Pictures on the GPU, at display size.</summary>
    public TextureCache Textures { get; }
    /// <summary>True between BeginFrame and EndFrame.</summary>
    public bool InFrame => list.Recording;
    /// <summary>
    /// Whether the recorded frame must be presented: it looks different, or a picture is still on its way. Never before
    /// a frame was recorded (the first screen may hold its drawing while the window shows its first clear).
    /// </summary>
    public bool FrameChanged => list.PixelWidth > 0 && (list.Changed || Textures.HasPendingWork || rasterising.Count > 0);
    public RenderStats LastStats { get; private set; }
    /// <summary>Pictures uploaded so far.</summary>
    public long PictureUploads { get; private set; }
    /// <summary>Font atlases made so far, as (size, atlas width, atlas height).</summary>
    public IEnumerable<(int Size, int Width, int Height)> Atlases => atlases.Select(a => (a.Key.size, a.Value.Texture.Width, a.Value.Texture.Height));
    /// <summary>Raised right after a frame was drawn into the back buffer (the host takes deferred screenshots here).</summary>
    internal event Action? FrameFlushed;

    /// <summary>Makes the next frame count as changed (the window's contents were lost or the host wants a frame).</summary>
    public void Invalidate()
    {
        list.Invalidate();
        // What the window shows may be lost with it: the next frame is drawn whole.
        damage.Forget();
    }

    // ---- recording

    public void BeginFrame(int pixelWidth, int pixelHeight, Color clear) => list.BeginFrame(pixelWidth, pixelHeight, clear);
    public void EndFrame() => list.EndFrame();
    public void FillRect(RectF r, Color c) => list.FillRect(r, c);
    public void FillVerticalGradient(RectF r, Color top, Color bottom) => list.FillVerticalGradient(r, top, bottom);
    public void FillRoundedRect(RectF r, float radius, Color c) => list.FillRoundedRect(r, radius, c);
    public void StrokeRoundedRect(RectF r, float radius, float thickness, Color c) => list.StrokeRoundedRect(r, radius, thickness, c);
    public void DrawShadow(RectF r, float radius, float blur, Color c) => list.DrawShadow(r, radius, blur, c);
    public void DrawTexture(Texture texture, RectF source, RectF dest, Color tint, float rotationDegrees = 0) =>
        list.DrawTexture(texture, source, dest, tint, rotationDegrees);
    public void DrawText(string text, Vector2 topLeft, float pixelSize, FontWeight weight, Color c) =>
        list.DrawText(text, topLeft, pixelSize, weight, c);
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => list.DrawLine(a, b, thickness, c);
    public void FillCircle(Vector2 center, float radius, Color c) => list.FillCircle(center, radius, c);
    public void PushClip(RectF r) => list.PushClip(r);
    public void PopClip() => list.PopClip();

    // ---- presenting

    /// <summary>How frames reach the window; set before the first frame.</summary>
    public RedrawMode Mode { get; set; } = RedrawMode.Regions;
    /// <summary>Whether the back buffer keeps its contents across a swap (found out by the host at start).</summary>
    public bool BackBufferKept { get; set; }
    /// <summary>Draws every frame drawn in regions whole too, off screen, and compares the two (for tests).</summary>
    public bool CheckRegions { get; set; }
    /// <summary>Frames drawn whole and in regions so far, and the pixels the regions covered.</summary>
    public (long Whole, long InRegions, long RegionPixels) Presents => (wholePresents, regionPresents, regionPixels);
    /// <summary>The regions check so far: frames compared, frames that differed, the first difference.</summary>
    public (long Compared, long Differing, string? First) Checked => check == null ? (0, 0, null) : (check.Compared, check.Differing, check.FirstDifference);
    /// <summary>Where frames are drawn, once the first one was: "back buffer", "off-screen target" or "whole frames".</summary>
    public string TargetDescription => target == null ? "" : !target.DrawsRegions ? "whole frames" : target.UsesBackBuffer ? "back buffer" : "off-screen target";

    private RedrawTarget? target;
    private RedrawCheck? check;
    private readonly FrameDamage damage = new();
    private readonly List<RectF> standIns = new(), standInsDrawn = new();
    private Dictionary<Texture, (TextureState, uint, bool Mipmaps)> pictureIds = new(), pictureIdsDrawn = new();
    private long wholePresents, regionPresents, regionPixels;
    private bool fellBackLogged;

    /// <summary>Draws the last recorded frame into the back buffer: only what changed since the last one, where it can.</summary>
    public void Present()
    {
        PackRasterisedAtlases();
        int w = list.PixelWidth, h = list.PixelHeight;
        gpu.ResetCounters();
        batch.ResetStats();
        batch.Clear();
        batch.WhiteTexture = Rlgl.GetTextureIdDefault();
        extraNativeCalls = 5;
        target ??= new RedrawTarget(Mode, BackBufferKept);
        if (CheckRegions && target.DrawsRegions) check ??= new RedrawCheck();
        bool kept = target.Begin(w, h);
        var hidden = occlusion.Find(list);
        var cmds = list.Commands;
        var bounds = occlusion.LastBounds;

        if (!kept || !target.DrawsRegions) damage.Forget();
        if (target.FellBack && !fellBackLogged)
        {
            fellBackLogged = true;
            log?.Warning("The back buffer came back without the last frame; drawing changed regions into an off-screen target from now on.");
        }
        damage.Compute(list, hidden);
        // Pictures that went up or changed since the last frame (a new upload, mipmaps made after it was drawn), and
        // text drawn with a stand-in atlas then, look different although their calls did not change. Every call of
        // the frame is asked first: a later, larger call of one picture can replace the upload the earlier ones draw.
        (pictureIds, pictureIdsDrawn) = (pictureIdsDrawn, pictureIds);
        pictureIds.Clear();
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Op != DrawOp.Texture) continue;
            var tex = list.TextureOf(c);
            float sw = MathF.Max(c.Source.Width, 1e-3f), sh = MathF.Max(c.Source.Height, 1e-3f);
            // Asked for every picture in the frame, drawn now or not: they stay uploaded while they are in use.
            var state = Textures.Get(tex, c.Rect.Width * tex.Width / sw, c.Rect.Height * tex.Height / sh, out uint id);
            pictureIds[tex] = (state, id, Textures.UploadedSize(tex).Mipmaps);
        }
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Op != DrawOp.Texture || hidden[i]) continue;
            var tex = list.TextureOf(c);
            if (!pictureIdsDrawn.TryGetValue(tex, out var was) || was != pictureIds[tex]) damage.Include(bounds[i]);
        }
        foreach (var r in standInsDrawn) damage.Include(r);
        standIns.Clear();

        if (damage.Full)
        {
            DrawPass(cmds, hidden, w, h, null);
            wholePresents++;
        }
        else
        {
            foreach (var r in damage.Rects)
            {
                DrawPass(cmds, hidden, w, h, r);
                regionPixels += r.Area;
            }
            if (damage.Rects.Count > 0) regionPresents++;
        }
        standInsDrawn.Clear();
        standInsDrawn.AddRange(standIns);
        RL.EndBlendMode();
        if (check != null && !damage.Full && damage.Rects.Count > 0)
        {
            check.Regions = string.Join(", ", damage.Rects.Select(r => $"[{r.X}, {r.Y}, {r.Width} x {r.Height}]"));
            check.Begin(w, h);
            DrawPass(cmds, hidden, w, h, null);
            RL.EndBlendMode();
            check.End(w, h, presented, log);
        }
        target.End(w, h);
        damage.Remember(list, hidden);
        extraNativeCalls += 1;
        Textures.EndFrame(RL.GetTime());
        presented++;
        LastStats = new RenderStats((int)batch.TotalVertices, gpu.DrawCalls, gpu.NativeCalls + extraNativeCalls, cmds.Length);
        FrameFlushed?.Invoke();
    }

    /// <summary>Draws the frame's calls, all of them or those reaching into <paramref name="area"/> (under a scissor there).</summary>
    private void DrawPass(ReadOnlySpan<DrawCommand> cmds, ReadOnlySpan<bool> hidden, int w, int h, PixelRect? area)
    {
        var bounds = occlusion.LastBounds;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        // Our own geometry is wound either way.
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.Alpha);
        gpu.FrameHeight = h;
        gpu.Projection = Raymath.MatrixOrtho(0, w, h, 0, -1, 1);
        clips.Clear();
        if (area is { } a) clips.Add(a.ToRectF());
        batch.SetClip(clips.Count > 0 ? clips[^1] : null);
        int start = OpaqueBackground(cmds, w, h, area);
        for (int i = start; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            switch (c.Op)
            {
                case DrawOp.PushClip:
                    clips.Add(clips.Count > 0 ? c.Rect.Intersect(clips[^1]) : c.Rect);
                    batch.SetClip(clips[^1]);
                    continue;
                case DrawOp.PopClip:
                    if (clips.Count > (area == null ? 0 : 1)) clips.RemoveAt(clips.Count - 1);
                    batch.SetClip(clips.Count > 0 ? clips[^1] : null);
                    continue;
            }
            if (hidden[i] || (area is { } r && !r.Intersects(bounds[i]))) continue;
            switch (c.Op)
            {
                case DrawOp.Rect:
                    { uint col = VertexBatch.Pack(c.C1); batch.Rect(c.Rect, col, col); }
                    break;
                case DrawOp.Gradient:
                    batch.Rect(c.Rect, VertexBatch.Pack(c.C1), VertexBatch.Pack(c.C2));
                    break;
                case DrawOp.RoundedRect:
                    batch.RoundedRect(c.Rect, c.A, c.C1);
                    break;
                case DrawOp.Stroke:
                    batch.Stroke(c.Rect, c.A, c.B, c.C1);
                    break;
                case DrawOp.Shadow:
                    Shadow(c, i + 1 < cmds.Length ? cmds[i + 1] : default);
                    break;
                case DrawOp.Line:
                    batch.Line(c.Rect.Min, new Vector2(c.Rect.Right, c.Rect.Bottom), c.A, c.C1);
                    break;
                case DrawOp.Texture:
                    Picture(list.TextureOf(c), c.Source, c.Rect, c.C1, c.B);
                    break;
                case DrawOp.Text:
                    if (!Text(list.TextOf(c), c.Rect.Min, c.A, c.Weight, c.C1)) standIns.Add(bounds[i]);
                    break;
            }
        }
        gpu.Draw(batch);
        batch.Clear();
        batch.SetClip(null);
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Draws one pixel in each way a frame draws (opaque, blended, a picture, a glyph atlas) into the back buffer, not
    /// shown: a software driver compiles its shaders on a state's first draw, tens of milliseconds the first frame
    /// would otherwise wait. The next frame is drawn whole over it.
    /// </summary>
    public unsafe void WarmUp()
    {
        int w = Math.Max(1, RL.GetRenderWidth()), h = Math.Max(1, RL.GetRenderHeight());
        byte* rgba = stackalloc byte[16];
        byte* gray = stackalloc byte[4];
        for (int i = 0; i < 16; i++) rgba[i] = 255;
        for (int i = 0; i < 4; i++) gray[i] = 255;
        uint picture = UploadRaw(rgba, 2, 2);
        var coverage = RL.LoadTextureFromImage(new Raylib_cs.Image { Data = gray, Width = 2, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
        if (coverage.Id != 0)
        {
            if (CoverageTexture.Available) CoverageTexture.Apply(coverage.Id);
            RL.SetTextureFilter(coverage, TextureFilter.Bilinear);
        }
        batch.WhiteTexture = Rlgl.GetTextureIdDefault();
        gpu.FrameHeight = h;
        gpu.Projection = Raymath.MatrixOrtho(0, w, h, 0, -1, 1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var px = new RectF(0, h - 1, 1, 1);
        uint white = VertexBatch.Pack(Color.White);
        batch.Clear();
        batch.Rect(px, white, white);
        Rlgl.DisableColorBlend();
        gpu.Draw(batch);
        batch.Clear();
        Rlgl.EnableColorBlend();
        RL.BeginBlendMode(BlendMode.Alpha);
        batch.Rect(px, white, white);
        if (picture != 0) batch.TexturedQuad(picture, px, 0, 0, 1, 1, white, 0);
        if (coverage.Id != 0) batch.TexturedQuad(coverage.Id, px, 0, 0, 1, 1, white, 0);
        gpu.Draw(batch);
        batch.Clear();
        RL.EndBlendMode();
        Release(picture);
        if (coverage.Id != 0) RL.UnloadTexture(coverage);
    }

    /// <summary>
    /// Puts the frame last drawn into the back buffer again without drawing anything (a swap then shows it once more):
    /// raylib reports no exposure, so a window that rests is shown again now and then in case something covered it.
    /// False when the target keeps nothing to show.
    /// </summary>
    public bool ShowAgain()
    {
        if (target == null || !target.DrawsRegions || presented == 0) return false;
        target.ShowAgain(list.PixelWidth, list.PixelHeight);
        return true;
    }

    /// <summary>
    /// Presents the recorded frame until nothing is on its way any more (atlases rasterising, pictures scaling), at
    /// most for <paramref name="timeout"/>: a screenshot shows the frame as it settles, not its first draft.
    /// </summary>
    public void PresentSettled(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        Present();
        while ((rasterising.Count > 0 || Textures.HasPendingWork) && DateTime.UtcNow < until)
        {
            if (rasterising.Count > 0) Task.WaitAll(rasterising.Values.ToArray(), until - DateTime.UtcNow);
            else Thread.Sleep(5);
            Present();
        }
    }

    /// <summary>
    /// Draws the opaque flat fills a frame starts with (its background) without blending, which the software
    /// rasteriser does for much less per pixel, and clears the frame (or <paramref name="area"/>) only when they leave
    /// some of it uncovered. Returns the first command still to draw.
    /// </summary>
    private int OpaqueBackground(ReadOnlySpan<DrawCommand> cmds, int w, int h, PixelRect? area)
    {
        int n = 0;
        while (n < cmds.Length && cmds[n].Op is DrawOp.Rect or DrawOp.Gradient && cmds[n].C1.A >= 1
               && (cmds[n].Op == DrawOp.Rect || cmds[n].C2.A >= 1)) n++;
        bool covered = n > 0 && cmds[0].Rect.X <= 0 && cmds[0].Rect.Y <= 0 && cmds[0].Rect.Right >= w && cmds[0].Rect.Bottom >= h;
        if (!covered)
        {
            if (area is { } a)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(a.X, h - a.Y - a.Height, a.Width, a.Height);
            }
            RL.ClearBackground(list.ClearColor.ToRaylib());
            Rlgl.DisableScissorTest();
        }
        if (n == 0) return 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref cmds[i];
            if (area is { } r && !r.Intersects(c.Rect)) continue;
            uint top = VertexBatch.Pack(c.C1);
            batch.Rect(c.Rect, top, c.Op == DrawOp.Gradient ? VertexBatch.Pack(c.C2) : top);
        }
        Rlgl.DisableColorBlend();
        gpu.Draw(batch);
        batch.Clear();
        Rlgl.EnableColorBlend();
        extraNativeCalls += 2;
        return n;
    }

    // ---- shadows

    private void Shadow(in DrawCommand c, in DrawCommand next)
    {
        var r = c.Rect;
        float blur = c.B, radius = MathF.Max(c.A, 0);
        if (blur < 1) { batch.RoundedRect(r, radius, c.C1); return; }
        // Masks are made for whole pixels of radius and blur; the rectangle is stretched by the nine-slice.
        int qr = (int)MathF.Round(radius), qb = (int)MathF.Round(blur);
        float margin = ShadowMask.Margin(qb);
        var outer = new RectF(r.X - margin, r.Y - margin, r.Width + 2 * margin, r.Height + 2 * margin);
        bool nine = ShadowMask.FitsNineSlice(r, qr, qb);
        var key = nine ? (qr, qb, 0, 0) : (qr, qb, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        var mask = ShadowTextureFor(key, margin);
        if (mask == null) { batch.RoundedRect(r, radius, c.C1); return; }
        if (!nine)
        {
            batch.TexturedQuad(mask.Id, outer, 0, 0, 1, 1, VertexBatch.Pack(c.C1), 0);
            return;
        }
        // The middle of the mask is solid; when an opaque card is drawn over it next, it is not drawn at all.
        var centre = outer.Inset(mask.Border);
        bool hidden = next.Op is DrawOp.RoundedRect or DrawOp.Rect && next.C1.A >= 0.999f
            && next.Rect.Inset(0.5f + (next.Op == DrawOp.RoundedRect ? next.A * 0.3f : 0)).Contains(centre);
        batch.NineSlice(mask.Id, outer, mask.Border, mask.Width, c.C1, hidden);
    }

    private ShadowTexture? ShadowTextureFor((int radius, int blur, int w, int h) key, float margin)
    {
        if (shadows.TryGetValue(key, out var s)) { s.LastUsed = presented; return s; }
        int border = ShadowMask.Border(key.radius, key.blur);
        int tw, th;
        if (key.w == 0) tw = th = 2 * border + 2;
        else { tw = key.w + (int)MathF.Ceiling(2 * margin); th = key.h + (int)MathF.Ceiling(2 * margin); }
        var px = ShadowMask.Render(tw, th, key.w == 0 ? margin : (tw - key.w) / 2f, key.radius, key.blur);
        uint id = UploadRaw(px, tw, th);
        if (id == 0) return null;
        if (shadows.Count >= MaxShadowMasks)
        {
            var oldest = shadows.MinBy(kv => kv.Value.LastUsed);
            Release(oldest.Value.Id);
            shadows.Remove(oldest.Key);
        }
        s = new ShadowTexture { Id = id, Width = tw, Height = th, Border = border, LastUsed = presented };
        shadows[key] = s;
        return s;
    }

    // ---- pictures

    /// <summary>Draws a picture as it stood when the frame began (every pass of a frame alike).</summary>
    private void Picture(Texture texture, RectF source, RectF dest, Color tint, float rotation)
    {
        var (state, id, _) = pictureIds.GetValueOrDefault(texture, (TextureState.Pending, 0u, false));
        if (state == TextureState.Failed)
        {
            batch.RoundedRect(dest, MathF.Min(dest.Width, dest.Height) * 0.12f, Placeholder.WithAlpha(Placeholder.A * tint.A));
            return;
        }
        if (state != TextureState.Ready) return;
        float iw = 1f / MathF.Max(1, texture.Width), ih = 1f / MathF.Max(1, texture.Height);
        float u0 = source.X * iw, v0 = source.Y * ih, u1 = source.Right * iw, v1 = source.Bottom * ih;
        // A part of a picture (a puzzle piece, a sheet cell) keeps half a texel inside its edges, so filtering does
        // not pull in a line of the neighbouring part.
        if (u0 > 0 || v0 > 0 || u1 < 1 || v1 < 1)
        {
            var (uw, uh, _) = Textures.UploadedSize(texture);
            float hu = 0.5f / MathF.Max(1, uw), hv = 0.5f / MathF.Max(1, uh);
            if (u0 > 0) u0 += hu;
            if (v0 > 0) v0 += hv;
            if (u1 < 1) u1 -= hu;
            if (v1 < 1) v1 -= hv;
        }
        batch.TexturedQuad(id, dest, u0, v0, u1, v1, VertexBatch.Pack(tint), rotation);
    }

    unsafe uint ITextureUploader.Upload(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return 0;
        PictureUploads++;
        byte* filled = TextureBleed.FillTransparent(rgba, width, height);
        if (filled == null) return UploadRaw(rgba, width, height);
        try { return UploadRaw(filled, width, height); }
        finally { System.Runtime.InteropServices.NativeMemory.Free(filled); }
    }

    private unsafe uint UploadRaw(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return 0;
        fixed (byte* p = rgba) return UploadRaw(p, width, height);
    }

    private unsafe uint UploadRaw(byte* rgba, int width, int height)
    {
        var img = new Raylib_cs.Image
        {
            Data = rgba, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var t = RL.LoadTextureFromImage(img);
        if (t.Id == 0) return 0;
        RL.SetTextureFilter(t, TextureFilter.Bilinear);
        RL.SetTextureWrap(t, TextureWrap.Clamp);
        extraNativeCalls += 3;
        gpuTextures[t.Id] = t;
        return t.Id;
    }

    unsafe void ITextureUploader.GenerateMipmaps(uint texture, int width, int height)
    {
        if (!gpuTextures.TryGetValue(texture, out var t)) return;
        RL.GenTextureMipmaps(&t);
        RL.SetTextureFilter(t, t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        extraNativeCalls += 2;
        gpuTextures[texture] = t;
    }

    public void Release(uint texture)
    {
        if (!gpuTextures.Remove(texture, out var t)) return;
        if (RL.IsWindowReady()) RL.UnloadTexture(t);
    }

    // ---- text

    /// <summary>Draws a text; false when its own atlas is not ready yet and a stand-in (or nothing) was drawn.</summary>
    private unsafe bool Text(string text, Vector2 topLeft, float pixelSize, FontWeight weight, Color c)
    {
        var face = fonts.Face(weight);
        if (face == null) return true;
        bool found = TryAtlas(face, pixelSize, out var font, out bool settled);
        if (!found) return settled;
        float k = pixelSize / font.BaseSize;
        // The atlas keeps at least one clear texel around a glyph, which is all bilinear filtering reads; more would
        // only be blended over (neighbouring glyphs' quads would overlap for nothing).
        float pad = MathF.Min(font.GlyphPadding, 1);
        float invW = 1f / font.Texture.Width, invH = 1f / font.Texture.Height;
        uint col = VertexBatch.Pack(c);
        // Capitals are centred in the 1.25-em line box the UI lays out; the baseline snaps to a pixel.
        float baseline = MathF.Round(topLeft.Y + pixelSize * (0.625f - face.CapCenter + face.Baseline));
        float emTop = baseline - face.Baseline * pixelSize;
        float x = topLeft.X;
        var span = text.AsSpan();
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
                    batch.TexturedQuad(font.Texture.Id, new RectF(x0, y0, sw * k, sh * k),
                        sx * invW, sy * invH, (sx + sw) * invW, (sy + sh) * invH, col, 0);
                }
            }
            x += face.Advance(cp) * pixelSize;
        }
        return settled;
    }

    /// <summary>
    /// The atlas for text of this size. A size not seen yet is rasterised on a worker (several milliseconds a size);
    /// meanwhile the nearest atlas of the face stands in, or the text waits a frame, and the frame is drawn again
    /// once the atlas is packed and uploaded here. <paramref name="settled"/> is false while a stand-in is used.
    /// </summary>
    private unsafe bool TryAtlas(FontFace face, float pixelSize, out Font font, out bool settled)
    {
        font = default;
        settled = true;
        if (face.Path == null || face.Data == null) { font = RL.GetFontDefault(); return true; }
        int size = AtlasSizes.For(pixelSize);
        if (atlases.TryGetValue((face, size), out font)) return font.Texture.Id != 0;
        AskAtlas(face, size);
        // A finished atlas goes up at the start of the next frame, not half-way through this one: every pass of a
        // frame draws its text alike.
        settled = false;
        int best = int.MaxValue;
        foreach (var ((f, s), ready) in atlases)
            if (f == face && ready.Texture.Id != 0 && Math.Abs(s - size) < best) { best = Math.Abs(s - size); font = ready; }
        return best != int.MaxValue;
    }

    /// <summary>Takes over atlases rasterising since before the renderer existed (the first screen's, started with the window).</summary>
    internal void Adopt(AtlasJobs jobs)
    {
        foreach (var (key, job) in jobs)
            if (!atlases.ContainsKey(key) && !rasterising.ContainsKey(key)) prepared.TryAdd(key, job);
    }

    /// <summary>The atlas a frame needs and does not have: prepared already, or started now.</summary>
    private Task<RasterisedAtlas?> AskAtlas(FontFace face, int size)
    {
        if (rasterising.TryGetValue((face, size), out var job)) return job;
        if (prepared.Remove((face, size), out job)) return rasterising[(face, size)] = job;
        rasterising.Start(face, size);
        return rasterising[(face, size)];
    }

    /// <summary>Atlases whose glyphs are ready go up, drawn this frame or not, so no finished job keeps frames coming.</summary>
    private unsafe void PackRasterisedAtlases()
    {
        if (rasterising.Count == 0) return;
        foreach (var (key, job) in rasterising.Where(j => j.Value.IsCompleted).ToList())
        {
            rasterising.Remove(key);
            atlases[key] = Pack(job.IsCompletedSuccessfully ? job.Result : null, key.face, key.size);
        }
    }

    /// <summary>Glyphs rasterised and packed into an atlas image on a worker, waiting to be uploaded.</summary>
    internal sealed class RasterisedAtlas
    {
        public IntPtr Glyphs, Recs, Pixels;
        public int Width, Height, Padding;
        public PixelFormat Format;
    }

    /// <summary>Rasterises the glyphs and packs them into an atlas image: CPU work only, so it runs on a worker.</summary>
    internal static unsafe RasterisedAtlas? Rasterise(FontFace face, int size)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = face.Data)
        fixed (int* cps = face.Codepoints)
            glyphs = RL.LoadFontData(data, face.Data!.Length, size, cps, face.Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        int count = face.Codepoints.Length;
        // One clear texel around a glyph is all that text reads (bilinear filtering at its edges); rows are a font
        // size apart, so a glyph taller than the size gets the room it needs as padding.
        int tallest = 0;
        for (int i = 0; i < count; i++) tallest = Math.Max(tallest, glyphs[i].Image.Height);
        int padding = AtlasPadding(tallest, size);
        Rectangle* recs;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, count, size, padding, 0);
        for (int i = 0; i < count; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha && CoverageTexture.Available)
        {
            // raylib's atlas is white with the coverage as alpha: only the alpha is kept, in place.
            byte* px = (byte*)atlas.Data;
            int n = atlas.Width * atlas.Height;
            for (int i = 0; i < n; i++) px[i] = px[2 * i + 1];
            atlas.Format = PixelFormat.UncompressedGrayscale;
        }
        return new RasterisedAtlas
        {
            Glyphs = (IntPtr)glyphs, Recs = (IntPtr)recs, Pixels = (IntPtr)atlas.Data,
            Width = atlas.Width, Height = atlas.Height, Padding = padding, Format = atlas.Format,
        };
    }

    /// <summary>Padding that leaves at least two clear texels between glyphs, across and between rows.</summary>
    internal static int AtlasPadding(int tallestGlyph, int size) => Math.Max(1, (tallestGlyph + 2 - size + 1) / 2);

    /// <summary>Uploads a rasterised atlas (on the GL thread).</summary>
    private static unsafe Font Pack(RasterisedAtlas? r, FontFace face, int size)
    {
        if (r == null) return default;
        var image = new Raylib_cs.Image { Data = (void*)r.Pixels, Width = r.Width, Height = r.Height, Mipmaps = 1, Format = r.Format };
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        var font = new Font
        {
            BaseSize = size, GlyphCount = face.Codepoints.Length, GlyphPadding = r.Padding, Texture = texture,
            Recs = (Rectangle*)r.Recs, Glyphs = (GlyphInfo*)r.Glyphs,
        };
        if (texture.Id == 0) return font;
        if (r.Format == PixelFormat.UncompressedGrayscale) CoverageTexture.Apply(texture.Id);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!RL.IsWindowReady()) return;
        unsafe
        {
            foreach (var ((face, _), job) in rasterising.Concat(prepared))
                if (job.Wait(TimeSpan.FromSeconds(5)) && job.Result is { } r)
                {
                    RL.UnloadFontData((GlyphInfo*)r.Glyphs, face.Codepoints.Length);
                    RL.MemFree((void*)r.Recs);
                    RL.MemFree((void*)r.Pixels);
                }
        }
        rasterising.Clear();
        prepared.Clear();
        uint defaultFont = RL.GetFontDefault().Texture.Id;
        foreach (var f in atlases.Values)
            if (f.Texture.Id != 0 && f.Texture.Id != defaultFont) RL.UnloadFont(f);
        atlases.Clear();
        Textures.Clear();
        foreach (var s in shadows.Values) Release(s.Id);
        shadows.Clear();
        foreach (var t in gpuTextures.Values) RL.UnloadTexture(t);
        gpuTextures.Clear();
        gpu.Dispose();
        target?.Dispose();
    }
}
