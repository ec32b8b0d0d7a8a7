/*
 * Audits one frame and returns its faults as readable lines, with an empty list meaning none were
 * found. The text check replays the draw commands in painting order, keeping a stack of clips and
 * a list of the fills painted so far, and judges each text by size, contrast and position in
 * window pixels. The control check walks the scene objects instead, works in canvas units, and
 * uses the UI's own hit test to decide what a pointer reaches. Callers must let the layout settle
 * first, since nothing here advances time.
 */
using Playbox.Platform;
using Playbox.Platform.Graphics;
using Playbox.Scenes;

namespace Playbox.Tests.Desktop;

/// <summary>
/// Checks a settled frame as the player sees it: the texts taken from the whole drawn frame (whatever widget drew them),
/// and the controls a pointer can reach.
/// </summary>
public static class FrameAudit
{
    /// <summary>Every text the frame draws: at least the smallest on-screen size and inside the window (or its clip).</summary>
    public static List<string> Texts(Engine e)
    {
        var faults = new List<string>();
        var list = new DrawList();
        e.Ui.Draw(list);
        float w = e.Screen.Width, h = e.Screen.Height;
        var window = new RectF(0, 0, w, h);
        var clips = new Stack<RectF>();
        var commands = list.Commands;
        // Kept in painting order, so a later entry lies over an earlier one. Under relies on this.
        var fills = new List<(RectF rect, Color top, Color bottom)>();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Op)
            {
                // A nested clip is cut down to the one around it, so the top of the stack is the
                // area really visible.
                case DrawOp.PushClip: clips.Push(clips.Count == 0 ? c.Rect : Intersect(clips.Peek(), c.Rect)); continue;
                case DrawOp.PopClip: if (clips.Count > 0) clips.Pop(); continue;
                case DrawOp.Text: break;
                // A plain fill is stored as a gradient with two equal ends, so At can treat both
                // kinds alike.
                case DrawOp.Rect or DrawOp.RoundedRect: fills.Add((c.Rect, c.C1, c.C1)); continue;
                case DrawOp.Gradient: fills.Add((c.Rect, c.C1, c.C2)); continue;
                default: continue;
            }
            // Text this faint is taken as not shown, for example while it fades.
            if (c.C1.A < 0.05f) continue;
            string text = list.TextOf(c);
            var size = e.TextMeasurer.Measure(text, c.A, c.Weight);
            var box = new RectF(c.Rect.X, c.Rect.Y, size.X, c.A * 1.25f);
            if (clips.Count > 0)
            {
                // From here on only the visible part is judged, so text cut by its clip is not
                // reported as leaving the window.
                box = Intersect(box, clips.Peek());
                // Scrolled out of its view: not on screen.
                if (box.Width <= 0.5f || box.Height <= 0.5f) continue;
            }
            string where = $"text \"{text}\" at {c.Rect.X:0},{c.Rect.Y:0}";
            if (c.A < Theme.MinTextPixels - 0.01f) faults.Add($"{where}: {c.A:0.0} px");
            // Light text on a colour: it must read against what is painted under its middle.
            var colour = c.C1;
            // Contrast is checked only for light, mostly opaque text on a coloured fill. Dark
            // text, and text on white, grey or black, passes without a ratio.
            if (Luminance(colour) > 0.5f && c.C1.A > 0.5f && Under(fills, box.Center) is { } under && Colourful(under))
            {
                // Translucent text is mixed with its background first, because the mixed colour is
                // what the player sees.
                var seen = Blend(colour, under);
                float ratio = Theme.Contrast(seen, under);
                if (ratio < Theme.MinContrast - 0.05f) faults.Add($"{where}: {colour} on {under} reads at {ratio:0.00}:1");
            }
            if (box.X < window.X - 1 || box.Y < window.Y - 1 || box.Right > window.Right + 1 || box.Bottom > window.Bottom + 1)
                faults.Add($"{where}: {box.Width:0}x{box.Height:0} runs out of the {w:0}x{h:0} window");
        }
        return faults;
    }

    /// <summary>
    /// Relative luminance from linear channel values. A grey of 0.5 gives about 0.21 and is not
    /// light; a grey must exceed roughly 0.74 to pass 0.5.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>A coloured fill, not a white, grey or black one.</summary>
    private static bool Colourful(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.2f;

    /// <summary>
    /// Treats the lower colour as opaque, so the result has alpha 1. White at alpha 0.5 over black
    /// gives 0.5 in each channel.
    /// </summary>
    private static Color Blend(Color over, Color under) =>
        new(under.R + (over.R - under.R) * over.A, under.G + (over.G - under.G) * over.A, under.B + (over.B - under.B) * over.A, 1);

    /// <summary>The colour painted at <paramref name="p"/> so far: the last opaque fill there and the translucent ones over it.</summary>
    private static Color? Under(List<(RectF rect, Color top, Color bottom)> fills, Vector2 p)
    {
        // Searches from the top down for the last nearly opaque fill, since whatever lies beneath
        // it cannot show through.
        int first = -1;
        for (int i = fills.Count - 1; i >= 0; i--)
            if (fills[i].rect.Contains(p) && At(fills[i], p).A >= 0.99f) { first = i; break; }
        // With no opaque fill at this point the background is unknown, and the caller then leaves
        // out the contrast check.
        if (first < 0) return null;
        var c = At(fills[first], p);
        for (int i = first + 1; i < fills.Count; i++)
            if (fills[i].rect.Contains(p)) c = Blend(At(fills[i], p), c);
        return c;
    }

    private static Color At((RectF rect, Color top, Color bottom) f, Vector2 p)
    {
        // How far down the fill the point lies: at Y 125 in a fill from 100 with height 50 it is
        // 0.5. A fill without height uses its top colour, which avoids a division by zero.
        float t = f.rect.Height <= 0 ? 0 : Math.Clamp((p.Y - f.rect.Y) / f.rect.Height, 0, 1);
        return new Color(f.top.R + (f.bottom.R - f.top.R) * t, f.top.G + (f.bottom.G - f.top.G) * t,
            f.top.B + (f.bottom.B - f.top.B) * t, f.top.A + (f.bottom.A - f.top.A) * t);
    }

    /// <summary>
    /// The controls on show: each inside the window or inside a scroll view that is, and no two that a pointer reaches
    /// (the topmost at their middle) overlapping.
    /// </summary>
    public static List<string> Controls(Engine e)
    {
        var faults = new List<string>();
        var canvas = e.Screen.CanvasSize;
        var reachable = new List<SceneObject>();
        foreach (var o in e.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.GetComponent<Selectable>() is not { Enabled: true, Interactable: true } || Hidden(o)) continue;
            var r = o.WorldRect;
            if (r.Width < 1 || r.Height < 1) continue;
            var scroll = ScrollViewOf(o);
            // A control in a scroll view may rightly lie off screen, so the view's own rectangle
            // must be inside the canvas in its place.
            var outer = scroll?.SceneObject.WorldRect ?? r;
            if (!Inside(outer, canvas))
                faults.Add($"control {o.Path}: {Show(outer)} {(scroll == null ? "" : "(its scroll view) ")}outside the {canvas.X:0}x{canvas.Y:0} canvas");
            if (scroll != null && !Inside(r, canvas) && !Scrolls(scroll, o))
                faults.Add($"control {o.Path}: {Show(r)} beyond what its scroll view can reach");
            // The probe is moved inside the scroll view, so that a control partly scrolled out is
            // tested where the view can show it.
            var hit = e.Ui.HitTest(Clamp(r.Center, outer));
            // The hit may be a child of the control, such as its label. A control covered by
            // something else at that point is left out of the overlap check.
            if (hit != null && (hit == o || IsUnder(hit, o))) reachable.Add(o);
        }
        for (int i = 0; i < reachable.Count; i++)
            for (int j = i + 1; j < reachable.Count; j++)
            {
                SceneObject a = reachable[i], b = reachable[j];
                // A control nested in another lies on top of it by design, so that pair is no
                // fault.
                if (IsUnder(a, b) || IsUnder(b, a)) continue;
                var both = Intersect(a.WorldRect, b.WorldRect);
                if (both.Width > 2 && both.Height > 2) faults.Add($"controls {a.Path} and {b.Path} overlap by {both.Width:0}x{both.Height:0}");
            }
        return faults;
    }

    /// <summary>Some scroll of the view, from its top to <see cref="ScrollView.MaxScroll"/>, shows the whole control.</summary>
    private static bool Scrolls(ScrollView view, SceneObject o)
    {
        var v = view.SceneObject.WorldRect;
        var r = o.WorldRect;
        // Where the control's top would be with the view scrolled to zero. Scrolling by at least
        // "least" brings its bottom into view, and by at most "most" keeps its top there. For a
        // view from 100 to 500 and a control of height 50 at 700, least is 250: a MaxScroll of 300
        // reaches it, 200 does not.
        float top = r.Y + view.ScrollY;
        float least = MathF.Max(0, top + r.Height - v.Bottom), most = MathF.Min(view.MaxScroll, top - v.Y);
        return least <= most + 1;
    }

    /// <summary>
    /// Finds the nearest enabled scroll view, beginning at the parent, so a control is not taken
    /// for its own view.
    /// </summary>
    private static ScrollView? ScrollViewOf(SceneObject o)
    {
        for (var x = o.Parent; x != null; x = x.Parent)
            if (x.GetComponent<ScrollView>() is { Enabled: true } s) return s;
        return null;
    }

    /// <summary>
    /// One enabled group at almost zero alpha, on the object or on any ancestor, is enough to hide
    /// it.
    /// </summary>
    private static bool Hidden(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            foreach (var g in x.GetComponents<CanvasGroup>())
                if (g.Enabled && g.Alpha <= 0.01f) return true;
        return false;
    }

    /// <summary>
    /// Strictly below: an object is not under itself, which is why callers compare for equality
    /// separately.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var x = o.Parent; x != null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    private static bool Inside(RectF r, Vector2 canvas) => r.X >= -1 && r.Y >= -1 && r.Right <= canvas.X + 1 && r.Bottom <= canvas.Y + 1;

    private static Vector2 Clamp(Vector2 p, RectF r) => new(Math.Clamp(p.X, r.X + 1, r.Right - 1), Math.Clamp(p.Y, r.Y + 1, r.Bottom - 1));

    private static string Show(RectF r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    /// <summary>
    /// Rectangles that do not meet give a width or height of zero, never a negative one, so callers
    /// can test the size directly.
    /// </summary>
    private static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y));
    }
}
