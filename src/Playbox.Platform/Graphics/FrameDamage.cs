namespace Playbox.Platform.Graphics;

/// <summary>
/// What has to be drawn again for a target that shows one frame to show the next: the rectangles where their calls
/// differ (where a call came, went, moved or changed, in both its old and its new place). A back end then draws
/// every call of the new frame that reaches into those rectangles, under a scissor, and leaves the rest of the
/// target as it is. Calls that an opaque fill of their own frame hides cannot show, so they damage nothing (what
/// hid them damages its own place when it moves). When the damage covers most of the frame, the frame is drawn whole.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>More rectangles than this are merged: each costs a pass over the frame's calls.</summary>
    public const int MaxRects = 6;
    /// <summary>Damage over this share of the window is drawn as one whole frame.</summary>
    public const float FullShare = 0.6f;

    private DrawCommand[] shown = new DrawCommand[256];
    private object?[] shownRefs = new object?[256];
    private bool[] shownHidden = new bool[256];
    private int shownCount, shownWidth, shownHeight;
    private Color shownClear;
    private bool hasShown;
    private readonly List<PixelRect> rects = new();
    private int width, height;

    /// <summary>After <see cref="Compute"/>: the frame must be drawn whole.</summary>
    public bool Full { get; private set; } = true;
    /// <summary>After <see cref="Compute"/>: the rectangles to draw again (none when nothing changed), when not <see cref="Full"/>.</summary>
    public IReadOnlyList<PixelRect> Rects => rects;

    /// <summary>The target no longer shows the remembered frame (it was lost, resized or drawn over).</summary>
    public void Forget() => hasShown = false;

    /// <summary>Compares <paramref name="frame"/> with the frame the target shows; <paramref name="hidden"/> flags its hidden calls.</summary>
    public void Compute(DrawList frame, ReadOnlySpan<bool> hidden)
    {
        rects.Clear();
        width = frame.PixelWidth; height = frame.PixelHeight;
        Full = !hasShown || width != shownWidth || height != shownHeight || !DrawList.Same(frame.ClearColor, shownClear);
        if (Full) return;
        var cmds = frame.Commands;
        int n = cmds.Length, m = shownCount, prefix = 0, suffix = 0;
        while (prefix < n && prefix < m && SameAt(frame, cmds, prefix, prefix)) prefix++;
        while (suffix < n - prefix && suffix < m - prefix && SameAt(frame, cmds, n - 1 - suffix, m - 1 - suffix)) suffix++;
        int newEnd = n - suffix, oldEnd = m - suffix;
        if (newEnd - prefix == oldEnd - prefix)
        {
            // Calls changed in place: only those pairs, unless a clip came or went among them (then what it held moved
            // in or out of clipping, and the whole stretch is drawn again).
            bool clipsMoved = false;
            for (int i = prefix; i < newEnd && !clipsMoved; i++)
                if (!SameAt(frame, cmds, i, i) && (IsClipEdge(cmds[i].Op) || IsClipEdge(shown[i].Op))
                    && !(cmds[i].Op == DrawOp.PushClip && shown[i].Op == DrawOp.PushClip)) clipsMoved = true;
            for (int i = prefix; i < newEnd; i++)
            {
                if (!clipsMoved && SameAt(frame, cmds, i, i)) continue;
                AddNew(frame, cmds, hidden, i);
                AddShown(i);
            }
        }
        else
        {
            for (int i = prefix; i < newEnd; i++) AddNew(frame, cmds, hidden, i);
            for (int i = prefix; i < oldEnd; i++) AddShown(i);
        }
        Settle();
    }

    /// <summary>Adds a place that looks different although its calls did not change (a picture that arrived since).</summary>
    public void Include(RectF bounds)
    {
        if (Full) return;
        Add(bounds);
        Settle();
    }

    private void Settle()
    {
        long area = 0;
        foreach (var r in rects) area += r.Area;
        if (area > FullShare * width * height) { Full = true; rects.Clear(); }
    }

    /// <summary>Keeps <paramref name="frame"/> as the one the target shows now.</summary>
    public void Remember(DrawList frame, ReadOnlySpan<bool> hidden)
    {
        var cmds = frame.Commands;
        if (shown.Length < cmds.Length)
        {
            int size = cmds.Length * 2;
            shown = new DrawCommand[size]; shownRefs = new object?[size]; shownHidden = new bool[size];
        }
        cmds.CopyTo(shown);
        Array.Clear(shownRefs, cmds.Length, Math.Max(0, shownCount - cmds.Length));
        for (int i = 0; i < cmds.Length; i++)
        {
            shownRefs[i] = frame.RefOf(cmds[i]);
            shownHidden[i] = i < hidden.Length && hidden[i];
        }
        shownCount = cmds.Length;
        shownWidth = frame.PixelWidth; shownHeight = frame.PixelHeight; shownClear = frame.ClearColor;
        hasShown = true;
    }

    private static bool IsClipEdge(DrawOp op) => op is DrawOp.PushClip or DrawOp.PopClip;

    private bool SameAt(DrawList frame, ReadOnlySpan<DrawCommand> cmds, int i, int j) =>
        DrawList.Same(cmds[i], frame.RefOf(cmds[i]), shown[j], shownRefs[j]);

    private void AddNew(DrawList frame, ReadOnlySpan<DrawCommand> cmds, ReadOnlySpan<bool> hidden, int i)
    {
        ref readonly var c = ref cmds[i];
        if (c.Op == DrawOp.PopClip || (i < hidden.Length && hidden[i])) return;
        Add(Occlusion.Bounds(c, frame.RefOf(c) as string));
    }

    private void AddShown(int i)
    {
        ref readonly var c = ref shown[i];
        if (c.Op == DrawOp.PopClip || shownHidden[i]) return;
        Add(Occlusion.Bounds(c, shownRefs[i] as string));
    }

    private void Add(RectF bounds)
    {
        var r = PixelRect.Around(bounds, width, height);
        if (r.IsEmpty) return;
        // Whatever touches the new rectangle joins it, until nothing does.
        for (int k = rects.Count - 1; k >= 0; k--)
        {
            if (!rects[k].Touches(r)) continue;
            r = r.Union(rects[k]);
            rects.RemoveAt(k);
            k = rects.Count;
        }
        rects.Add(r);
        while (rects.Count > MaxRects) MergeCheapestPair();
    }

    private void MergeCheapestPair()
    {
        int bi = 0, bj = 1;
        long best = long.MaxValue;
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                long growth = rects[i].Union(rects[j]).Area - rects[i].Area - rects[j].Area;
                if (growth < best) { best = growth; bi = i; bj = j; }
            }
        var merged = rects[bi].Union(rects[bj]);
        rects.RemoveAt(bj);
        rects.RemoveAt(bi);
        // The union may now touch others.
        Add(merged.ToRectF().Inset(1));
    }
}
