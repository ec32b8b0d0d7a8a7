namespace Playbox.Platform.Graphics;

/// <summary>
/// Keeps pictures on the GPU at the size they are drawn at on this window. A picture goes up at the smallest step of
/// its own size (1, ¾, ½, ⅜, ¼ … of it) that covers the largest size it is drawn at, goes up again larger when it
/// is drawn larger (the window grew), gets mipmaps only once it is drawn well below that size, and is released
/// when it has not been drawn for a while or when the pictures in memory pass the byte budget (least recently
/// drawn first). Pictures larger than icons are decoded and scaled on a worker thread, so no frame waits for them; a picture that cannot
/// be decoded or uploaded is logged once and reported failed, for the caller to draw a placeholder.
/// </summary>
public sealed class TextureCache
{
    /// <summary>
    /// Pictures with more pixels than this are decoded and scaled on a worker thread (a few milliseconds each, and a
    /// board of them appears at once); they show a frame or two later.
    /// </summary>
    public const int SyncPixelLimit = 256 * 256;
    public const int MinSide = 16;

    private readonly ITextureUploader uploader;
    private readonly Log? log;
    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> scratch = new();
    // Textures replaced during a frame may still be drawn by it, so they are released once it is drawn.
    private readonly List<uint> released = new();
    private long frame;
    private int uploadsThisFrame;

    public TextureCache(ITextureUploader uploader, Log? log, long budgetBytes = 32L << 20)
    {
        this.uploader = uploader;
        this.log = log;
        BudgetBytes = budgetBytes;
    }

    public long BudgetBytes { get; set; }
    /// <summary>Pictures not drawn for this long are released even within the budget.</summary>
    public double UnusedSeconds { get; set; } = 30;
    /// <summary>Uploads one frame may do before the rest wait for the next frame.</summary>
    public int MaxUploadsPerFrame { get; set; } = 6;
    /// <summary>Bytes of the pictures on the GPU now.</summary>
    public long Bytes { get; private set; }
    public int Count => entries.Count(e => e.Value.Id != 0);
    /// <summary>True while a picture waits for scaling or for an upload: the frame must be drawn again.</summary>
    public bool HasPendingWork { get; private set; }

    private sealed class Entry
    {
        public required Texture Texture;
        public uint Id;
        public int Width, Height;
        public float Scale;
        public bool Mipmaps, Failed;
        public long LastFrame;
        public double LastSeconds;
        public float SmallestThisFrame = float.MaxValue;
        public Task<byte[]?>? Scaling;
        public float ScalingTo;
        public long Bytes => (long)Width * Height * 4 * (Mipmaps ? 4 : 3) / 3;
    }

    /// <summary>The uploaded size of a picture (0 × 0 when it is not on the GPU).</summary>
    public (int Width, int Height, bool Mipmaps) UploadedSize(Texture t) =>
        entries.TryGetValue(t, out var e) && e.Id != 0 ? (e.Width, e.Height, e.Mipmaps) : (0, 0, false);

    /// <summary>
    /// The GPU texture to draw <paramref name="t"/> with when the whole picture would cover
    /// <paramref name="drawWidth"/> × <paramref name="drawHeight"/> pixels.
    /// </summary>
    public TextureState Get(Texture t, float drawWidth, float drawHeight, out uint id)
    {
        id = 0;
        if (!entries.TryGetValue(t, out var e))
        {
            e = new Entry { Texture = t };
            entries[t] = e;
        }
        e.LastFrame = frame;
        if (e.Failed) return TextureState.Failed;
        if (t.Width <= 0 || t.Height <= 0) return Fail(e, "it has no pixels");
        float need = Math.Clamp(MathF.Max(drawWidth / t.Width, drawHeight / t.Height), 0, 1);
        e.SmallestThisFrame = MathF.Min(e.SmallestThisFrame, need);
        if (e.Id != 0 && need <= e.Scale * 1.05f) { id = e.Id; return TextureState.Ready; }

        float target = Step(need, t.Width, t.Height);
        if (e.Scaling is { } job)
        {
            if (job.IsCompleted) Finish(e, job.IsCompletedSuccessfully ? job.Result : null, e.ScalingTo);
            else HasPendingWork = true;
        }
        else if (uploadsThisFrame >= MaxUploadsPerFrame) HasPendingWork = true;
        else if ((long)t.Width * t.Height <= SyncPixelLimit) Finish(e, Scaled(t, target), target);
        else
        {
            e.ScalingTo = target;
            e.Scaling = Task.Run(() => Scaled(t, target));
            HasPendingWork = true;
        }
        if (e.Failed) return TextureState.Failed;
        id = e.Id;
        return id != 0 ? TextureState.Ready : TextureState.Pending;
    }

    private static byte[]? Scaled(Texture t, float scale)
    {
        var px = t.Pixels;
        if (px == null || px.Length < t.Width * t.Height * 4) return null;
        var (w, h) = SizeAt(t, scale);
        var scaled = PictureScaler.Downscale(px, t.Width, t.Height, w, h);
        t.ReleasePixels();
        return scaled;
    }

    private void Finish(Entry e, byte[]? pixels, float scale)
    {
        e.Scaling = null;
        if (pixels == null) { Fail(e, "it could not be decoded"); return; }
        var (w, h) = SizeAt(e.Texture, scale);
        uint id = uploader.Upload(pixels, w, h);
        uploadsThisFrame++;
        if (id == 0) { Fail(e, "the GPU refused it"); return; }
        Drop(e);
        e.Id = id; e.Width = w; e.Height = h; e.Scale = scale; e.Mipmaps = false;
        Bytes += e.Bytes;
    }

    private TextureState Fail(Entry e, string why)
    {
        if (!e.Failed) log?.Warning($"Picture {(e.Texture.Name.Length > 0 ? e.Texture.Name : "(unnamed)")} could not be uploaded: {why}; drawing a placeholder.");
        e.Failed = true;
        Drop(e);
        return TextureState.Failed;
    }

    private void Drop(Entry e)
    {
        if (e.Id == 0) return;
        Bytes -= e.Bytes;
        released.Add(e.Id);
        e.Id = 0;
    }

    private static (int w, int h) SizeAt(Texture t, float scale) =>
        scale >= 1 ? (t.Width, t.Height)
            : (Math.Clamp((int)MathF.Ceiling(t.Width * scale), Math.Min(MinSide, t.Width), t.Width),
               Math.Clamp((int)MathF.Ceiling(t.Height * scale), Math.Min(MinSide, t.Height), t.Height));

    /// <summary>The smallest of 1, ¾, ½, ⅜, ¼, … that is at least <paramref name="need"/>.</summary>
    public static float Step(float need, int width, int height)
    {
        float s = 1;
        float floor = MinSide / (float)Math.Max(1, Math.Max(width, height));
        while (true)
        {
            float next = (s == 1 || IsPowerOfTwo(s)) ? s * 0.75f : s * 2f / 3f;
            if (next < need || next < floor) return s;
            s = next;
        }
    }

    private static bool IsPowerOfTwo(float s) => MathF.Abs(MathF.Log2(s) - MathF.Round(MathF.Log2(s))) < 1e-4f;

    /// <summary>After a frame was drawn: mipmaps for pictures drawn well below their upload, and releases (also of the
    /// uploads that pictures drawn larger replaced during the frame).</summary>
    public void EndFrame(double nowSeconds)
    {
        uploadsThisFrame = 0;
        bool pending = false;
        scratch.Clear();
        foreach (var e in entries.Values)
        {
            if (e.LastFrame == frame)
            {
                e.LastSeconds = nowSeconds;
                if (e.Id != 0 && !e.Mipmaps && e.SmallestThisFrame < e.Scale * 0.6f)
                {
                    Bytes -= e.Bytes;
                    uploader.GenerateMipmaps(e.Id, e.Width, e.Height);
                    e.Mipmaps = true;
                    Bytes += e.Bytes;
                }
            }
            else if (!e.Failed && nowSeconds - e.LastSeconds > UnusedSeconds) scratch.Add(e);
            e.SmallestThisFrame = float.MaxValue;
            // Only a picture on screen waits for its scaling; one no longer drawn is scaled again if it comes back.
            if (e.LastFrame != frame && e.Scaling is { IsCompleted: true }) e.Scaling = null;
            pending |= e.Scaling != null && e.LastFrame == frame;
        }
        foreach (var e in scratch) Remove(e);
        if (Bytes > BudgetBytes)
        {
            scratch.Clear();
            foreach (var e in entries.Values) if (e.LastFrame != frame && e.Id != 0) scratch.Add(e);
            scratch.Sort((a, b) => a.LastFrame.CompareTo(b.LastFrame));
            foreach (var e in scratch)
            {
                if (Bytes <= BudgetBytes) break;
                Remove(e);
            }
        }
        foreach (var id in released) uploader.Release(id);
        released.Clear();
        HasPendingWork = pending;
        frame++;
    }

    private void Remove(Entry e)
    {
        Drop(e);
        if (e.Scaling == null) entries.Remove(e.Texture);
    }

    /// <summary>Releases every picture (the window is closing).</summary>
    public void Clear()
    {
        foreach (var e in entries.Values) Drop(e);
        entries.Clear();
        foreach (var id in released) uploader.Release(id);
        released.Clear();
        Bytes = 0;
    }
}
