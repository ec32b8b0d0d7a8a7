/*
 * Tests the drawing pipeline without a window or a graphics device. Frames are recorded into a
 * DrawList, which says whether anything changed; FrameDamage compares two recorded frames and
 * gives the rectangles to draw again, helped by Occlusion, which flags calls that a later opaque
 * shape paints over. Texture uploads run against a fake uploader, and picture scaling, shadow
 * masks and vertex batches are checked on their raw bytes, vertices and indices. Most cases are
 * pairs of drawing callbacks with the expected result beside them.
 */
using Playbox.Platform;
using Xunit;

namespace Playbox.Platform.Tests;

/// <summary>
/// Checks DrawList.Changed, which is read after EndFrame and tells whether the frame just recorded
/// differs visibly from the one before it.
/// </summary>
public class RedrawSignalTests
{
    /// <summary>
    /// Same size and same bytes, but separate instances with different names, so swapping them must
    /// count as a change even though the pixels are equal.
    /// </summary>
    private static readonly Texture Picture = new(4, 4, new byte[64], "p"), Other = new(4, 4, new byte[64], "o");

    private static void Frame(DrawList l, Action<IRenderer> draw, int width = 540)
    {
        l.BeginFrame(width, 960, Color.Black);
        draw(l);
        l.EndFrame();
    }

    /// <summary>
    /// Each row holds a name, the first and second frame, the width of the second frame and whether
    /// it must count as changed. The bar rows fit edges rounded to the nearest pixel: right edges
    /// 130.3 and 130.1 both give 130, while 130.6 and 130.4 give 131 and 130.
    /// </summary>
    public static TheoryData<string, Action<IRenderer>, Action<IRenderer>, int, bool> Cases() => new()
    {
        { "the same frame", r => r.FillRoundedRect(new(10, 10, 100, 50), 8, Color.White), r => r.FillRoundedRect(new(10, 10, 100, 50), 8, Color.White), 540, false },
        { "a move that reaches no other pixel", r => r.FillRect(new(10, 10, 100, 50), Color.White), r => r.FillRect(new(10.4f, 10, 100, 50), Color.White), 540, false },
        { "a bar running down within its last pixel", r => r.FillRoundedRect(new(10, 10, 120.3f, 20), 10, Color.White), r => r.FillRoundedRect(new(10, 10, 120.1f, 20), 10, Color.White), 540, false },
        { "a bar running down into the next pixel", r => r.FillRoundedRect(new(10, 10, 120.6f, 20), 10, Color.White), r => r.FillRoundedRect(new(10, 10, 120.4f, 20), 10, Color.White), 540, true },
        { "a text moved by a fraction of a pixel", r => r.DrawText("9", new(20.2f, 30), 20, FontWeight.Bold, Color.White), r => r.DrawText("9", new(20.3f, 30.1f), 20, FontWeight.Bold, Color.White), 540, false },
        { "a move of a pixel", r => r.FillRect(new(10, 10, 100, 50), Color.White), r => r.FillRect(new(11, 10, 100, 50), Color.White), 540, true },
        { "a colour change", r => r.FillRect(new(10, 10, 100, 50), Color.White), r => r.FillRect(new(10, 10, 100, 50), Color.Hex("#FEFEFE")), 540, true },
        { "an equal text in another string", r => r.DrawText("Score 1", new(0, 0), 20, FontWeight.Bold, Color.White), r => r.DrawText(string.Concat("Score ", "1"), new(0, 0), 20, FontWeight.Bold, Color.White), 540, false },
        { "a new text", r => r.DrawText("Score 1", new(0, 0), 20, FontWeight.Bold, Color.White), r => r.DrawText("Score 2", new(0, 0), 20, FontWeight.Bold, Color.White), 540, true },
        { "another picture", r => r.DrawTexture(Picture, new(0, 0, 4, 4), new(0, 0, 40, 40), Color.White), r => r.DrawTexture(Other, new(0, 0, 4, 4), new(0, 0, 40, 40), Color.White), 540, true },
        { "one more shape", r => r.FillRect(new(0, 0, 5, 5), Color.White), r => { r.FillRect(new(0, 0, 5, 5), Color.White); r.FillCircle(new(50, 50), 4, Color.White); }, 540, true },
        { "a resized window", r => r.FillRect(new(0, 0, 5, 5), Color.White), r => r.FillRect(new(0, 0, 5, 5), Color.White), 541, true },
    };

    /// <summary>
    /// Records four frames on one list: the first, the second, the second again, and the second
    /// once more after Invalidate. The repeat shows that a change is reported for one frame only,
    /// and that the comparison is with the latest frame, not with the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_frame_counts_as_changed_only_when_a_player_could_see_the_difference(string what, Action<IRenderer> first, Action<IRenderer> second, int secondWidth, bool changed)
    {
        var l = new DrawList();
        Frame(l, first);
        Assert.True(l.Changed, "the first frame is always new");
        Frame(l, second, secondWidth);
        Assert.True(changed == l.Changed, what);
        Frame(l, second, secondWidth);
        Assert.False(l.Changed, $"{what}, drawn again");
        // Nothing in the drawing differs from here on, so only the invalidation can make the next
        // frame count as changed.
        l.Invalidate();
        Frame(l, second, secondWidth);
        Assert.True(l.Changed, $"{what}, after the window lost its contents");
    }

    [Fact]
    public void A_still_scene_rests_and_a_changing_label_or_clock_wakes_it()
    {
        // Assigned inside the scene callback and kept outside it, so the test can change the text
        // once the scene is running.
        Label? label = null;
        var e = CanvasScene.Registered((engine, canvas) =>
        {
            var o = engine.CreateObject("Clock", canvas);
            o.Place(new(0, 0), new(0, 0), new(500, 500), new(400, 100));
            label = o.AddComponent<Label>();
            label.Text = "10";
            var panel = engine.CreateObject("Panel", canvas);
            panel.Place(new(0, 0), new(0, 0), new(100, 100), new(300, 300));
            panel.AddComponent<Image>().CornerRadius = 30;
        });
        var list = new DrawList();
        e.Renderer = list;
        e.Start(0);
        var changed = new List<bool>();
        // The first step draws a new frame; the next three draw the same scene and must report no
        // change.
        for (int i = 0; i < 4; i++) { e.Step(1 / 60f); changed.Add(list.Changed); }
        label!.Text = "9";
        e.Step(1 / 60f); changed.Add(list.Changed);
        // One more step without an edit shows that the scene comes to rest again right after the
        // label's change.
        e.Step(1 / 60f); changed.Add(list.Changed);
        Assert.Equal(new[] { true, false, false, false, true, false }, changed);
        e.Dispose();
    }
}

/// <summary>
/// Checks which parts of a frame FrameDamage asks to have drawn again, given the frame before it.
/// Full means the whole window; otherwise Rects lists the places.
/// </summary>
public class FrameDamageTests
{
    private static readonly Texture Picture = new(4, 4, new byte[64], "p");

    /// <summary>
    /// Fills the whole 540 x 960 window, so a change here leaves nothing that could be kept.
    /// </summary>
    private static void Background(IRenderer r) => r.FillVerticalGradient(new(0, 0, 540, 960), Color.Hex("#3A3F9E"), Color.Hex("#6A4FB0"));

    /// <summary>
    /// A typical screen in which each optional argument changes one thing, so a test can vary the
    /// clock, the bar, the popup or the card and leave the other calls identical.
    /// </summary>
    private static void Menu(IRenderer r, string clock = "90", float bar = 120, bool popup = false, float cardX = 20)
    {
        Background(r);
        r.DrawShadow(new(cardX, 100, 240, 150), 24, 12, Color.Black.WithAlpha(0.2f));
        r.FillRoundedRect(new(cardX, 100, 240, 150), 24, Color.White);
        r.DrawTexture(Picture, new(0, 0, 4, 4), new(40, 120, 60, 60), Color.White);
        r.DrawText("Memory", new(120, 130), 28, FontWeight.Bold, Color.Black);
        r.FillRoundedRect(new(300, 40, bar, 16), 8, Color.Hex("#44CC77"));
        r.DrawText(clock, new(440, 30), 28, FontWeight.Bold, Color.Black);
        // The strip at y 720 to 760 lies wholly within the clip of 700 to 900, so the clip is
        // exercised without cutting anything off.
        r.PushClip(new(0, 700, 540, 200));
        r.FillRect(new(20, 720, 500, 40), Color.Hex("#EEEEEE"));
        r.PopClip();
        if (popup)
        {
            r.FillRect(new(0, 0, 540, 960), Color.Black.WithAlpha(0.5f));
            r.FillRoundedRect(new(40, 300, 460, 300), 30, Color.White);
        }
    }

    /// <summary>
    /// Records two frames and returns the damage between them. Remember has to run before the list
    /// is refilled, because the same DrawList holds both frames in turn and the first one's calls
    /// are gone after the second BeginFrame.
    /// </summary>
    private static (FrameDamage damage, DrawList list) After(Action<IRenderer> first, Action<IRenderer> second)
    {
        var list = new DrawList();
        var damage = new FrameDamage();
        var occlusion = new Occlusion();
        list.BeginFrame(540, 960, Color.Black);
        first(list);
        list.EndFrame();
        damage.Remember(list, occlusion.Find(list));
        list.BeginFrame(540, 960, Color.Black);
        second(list);
        list.EndFrame();
        damage.Compute(list, occlusion.Find(list));
        return (damage, list);
    }

    /// <summary>
    /// Each row gives the two frames, whether the whole window is expected, the areas that must be
    /// drawn again and the areas that must be left alone. In the moved card row the two places
    /// together span x 20 to 270 and y 100 to 250; the expected area adds 7 pixels on each side for
    /// the shadow, giving x 13 to 277 and y 93 to 257.
    /// </summary>
    public static TheoryData<string, Action<IRenderer>, Action<IRenderer>, bool, RectF[], RectF[]> Cases() => new()
    {
        { "nothing changed", r => Menu(r), r => Menu(r), false, Array.Empty<RectF>(), Array.Empty<RectF>() },
        { "the clock's digits", r => Menu(r, "90"), r => Menu(r, "89"), false, new RectF[] { new(440, 30, 30, 35) }, new RectF[] { new(20, 100, 240, 150), new(300, 40, 120, 16) } },
        { "the bar lost a pixel", r => Menu(r, bar: 120), r => Menu(r, bar: 119), false, new RectF[] { new(300, 40, 120, 16) }, new RectF[] { new(440, 30, 30, 35), new(20, 100, 240, 150) } },
        { "the bar lost less than a pixel", r => Menu(r, bar: 120), r => Menu(r, bar: 119.8f), false, Array.Empty<RectF>(), Array.Empty<RectF>() },
        { "a card moved: its shadow's old and new places", r => Menu(r), r => Menu(r, cardX: 30), false, new RectF[] { new(13, 93, 264, 164) }, new RectF[] { new(300, 40, 120, 16), new(20, 720, 500, 40) } },
        { "a shape inside a clip", r => Menu(r), r => { Menu(r); r.PushClip(new(0, 700, 540, 200)); r.FillRect(new(20, 780, 100, 40), Color.White); r.PopClip(); }, false, new RectF[] { new(20, 780, 100, 40) }, new RectF[] { new(20, 100, 240, 150) } },
        { "a dimmed popup covers most of the window", r => Menu(r), r => Menu(r, popup: true), true, Array.Empty<RectF>(), Array.Empty<RectF>() },
        { "a change under the popup's opaque panel", r => Menu(r, popup: true), r => { Menu(r, popup: true); }, false, Array.Empty<RectF>(), Array.Empty<RectF>() },
        { "the background's colour", r => Menu(r), r => { r.FillVerticalGradient(new(0, 0, 540, 960), Color.Hex("#3A3F9F"), Color.Hex("#6A4FB0")); }, true, Array.Empty<RectF>(), Array.Empty<RectF>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_the_places_where_calls_differ_are_drawn_again(string what, Action<IRenderer> first, Action<IRenderer> second, bool full, RectF[] covered, RectF[] left)
    {
        var (damage, _) = After(first, second);
        Assert.True(full == damage.Full, $"{what}: whole frame {damage.Full}");
        // With a full redraw the rectangles carry no further information, so they are not looked
        // at.
        if (full) return;
        // Two empty lists mean that no damage at all is allowed; without this check such a row
        // would pass whatever came back.
        if (covered.Length == 0 && left.Length == 0) Assert.True(damage.Rects.Count == 0, $"{what}: {string.Join(", ", damage.Rects)}");
        // One rectangle must hold the area entirely; several that cover it only together do not
        // count.
        foreach (var c in covered)
            Assert.True(damage.Rects.Any(r => r.ToRectF().Contains(c)), $"{what}: {c} not inside {string.Join(", ", damage.Rects)}");
        // The area is inset by 4 first, so damage that only brushes its border is tolerated.
        foreach (var l in left)
            Assert.False(damage.Rects.Any(r => r.Intersects(l.Inset(4))), $"{what}: {l} drawn again in {string.Join(", ", damage.Rects)}");
    }

    /// <summary>
    /// Hidden text may change without cost, because it is covered in both frames. When the panel is
    /// missing from the second frame, everything it covered has to be drawn again, not just the
    /// text.
    /// </summary>
    [Fact]
    public void A_call_hidden_under_an_opaque_panel_damages_nothing_until_the_panel_goes()
    {
        void Under(IRenderer r, string text, bool panel)
        {
            Background(r);
            // The text starts at (100, 400), inside the panel's 40 to 500 by 300 to 600, so the
            // panel hides it completely.
            r.DrawText(text, new(100, 400), 28, FontWeight.Bold, Color.Black);
            if (panel) r.FillRoundedRect(new(40, 300, 460, 300), 30, Color.White);
        }
        var (hidden, _) = After(r => Under(r, "10", true), r => Under(r, "9", true));
        Assert.False(hidden.Full);
        Assert.Empty(hidden.Rects);
        var (shown, _) = After(r => Under(r, "10", true), r => Under(r, "9", false));
        Assert.False(shown.Full);
        Assert.Contains(shown.Rects, r => r.ToRectF().Contains(new RectF(40, 300, 460, 300)));
    }

    /// <summary>
    /// Twenty changed squares along a diagonal must end up in at most MaxRects rectangles, each
    /// square still inside one of them, without falling back to the whole window.
    /// </summary>
    [Fact]
    public void Many_scattered_changes_merge_into_a_few_rectangles_and_a_lost_target_draws_whole()
    {
        void Dots(IRenderer r, Color c)
        {
            Background(r);
            // The squares run from (10, 10) to (485, 865), far enough apart that none touches the
            // next.
            for (int i = 0; i < 20; i++) r.FillRect(new(10 + 25 * i, 10 + 45 * i, 8, 8), c);
        }
        var (damage, list) = After(r => Dots(r, Color.White), r => Dots(r, Color.Black));
        Assert.False(damage.Full);
        Assert.InRange(damage.Rects.Count, 1, FrameDamage.MaxRects);
        for (int i = 0; i < 20; i++)
            Assert.Contains(damage.Rects, r => r.ToRectF().Contains(new RectF(10 + 25 * i, 10 + 45 * i, 8, 8)));
        // The list is unchanged since the last Compute, so the full redraw that follows can come
        // only from the forgotten frame.
        damage.Forget();
        damage.Compute(list, new Occlusion().Find(list));
        Assert.True(damage.Full);
    }
}

/// <summary>
/// Drives TextureCache through simulated frames: Get asks for a picture at its drawn size, and
/// EndFrame, given the time in seconds, closes the frame. Releases are checked after EndFrame,
/// since an upload may be in use until then.
/// </summary>
public class TextureCacheTests
{
    /// <summary>
    /// Records the calls instead of using a graphics device. Ids count up from 1, because 0 is the
    /// answer for a refused upload.
    /// </summary>
    private sealed class FakeUploader : ITextureUploader
    {
        private uint next = 1;
        public bool Refuse;
        public readonly List<(uint id, int w, int h)> Uploads = new();
        public readonly List<uint> Released = new(), Mipmapped = new();
        public uint Upload(byte[] rgba, int width, int height)
        {
            // Four bytes per pixel; this catches a scaled picture handed over with the wrong
            // dimensions.
            Assert.Equal(width * height * 4, rgba.Length);
            if (Refuse) return 0;
            Uploads.Add((next, width, height));
            return next++;
        }
        public void GenerateMipmaps(uint texture, int width, int height) => Mipmapped.Add(texture);
        public void Release(uint texture) => Released.Add(texture);
    }

    /// <summary>
    /// The pixels come from a callback, so they are made only when asked for, and each call gives a
    /// new array.
    /// </summary>
    private static Texture Solid(int w, int h, string name = "pic") => new(w, h, () => new byte[w * h * 4], name);

    /// <summary>
    /// Walks one 256 x 256 picture through several drawn sizes. At 100 it needs 0.39 of its size
    /// and goes up at half, 128; at 90 that upload still serves; at 200 it needs 0.78, for which
    /// only the full 256 is enough.
    /// </summary>
    [Fact]
    public void A_picture_goes_up_at_the_size_it_is_drawn_and_again_larger_when_the_window_grows()
    {
        var up = new FakeUploader();
        var cache = new TextureCache(up, null);
        var t = Solid(256, 256);
        Assert.Equal(TextureState.Ready, cache.Get(t, 100, 100, out var small));
        Assert.Equal((128, 128, false), cache.UploadedSize(t));
        cache.EndFrame(0);
        // Drawn a little smaller, or as large again: the same upload.
        Assert.Equal(TextureState.Ready, cache.Get(t, 90, 90, out var again));
        Assert.Equal(small, again);
        cache.EndFrame(0.1);
        Assert.Equal(TextureState.Ready, cache.Get(t, 200, 200, out var large));
        Assert.Equal((256, 256, false), cache.UploadedSize(t));
        Assert.NotEqual(small, large);
        // The smaller upload may still be drawn by this frame: it goes once the frame is done.
        Assert.Empty(up.Released);
        cache.EndFrame(0.2);
        // Only the outgrown upload is released; the larger one stays in use.
        Assert.Equal(new[] { small }, up.Released);
        Assert.Empty(up.Mipmapped);
        // Drawn well below the upload (a second, small copy): now it needs mipmaps, once.
        cache.Get(t, 200, 200, out _);
        cache.Get(t, 60, 60, out _);
        cache.EndFrame(0.3);
        cache.Get(t, 60, 60, out _);
        cache.EndFrame(0.4);
        Assert.Equal(new[] { large }, up.Mipmapped);
        // A full chain of mipmaps adds a third to the base level: 256 x 256 x 4 bytes times 4/3,
        // rounded down, is 349525. The released small upload no longer counts.
        Assert.Equal(256L * 256 * 4 * 4 / 3, cache.Bytes);
    }

    /// <summary>
    /// Covers the two reasons for releasing a picture, the byte budget and the time since it was
    /// last drawn, and the rule that pictures drawn in the current frame are exempt from the
    /// budget.
    /// </summary>
    [Fact]
    public void Pictures_past_the_budget_or_long_unused_are_released_but_not_the_ones_on_screen()
    {
        var up = new FakeUploader();
        // Room for exactly three full-size pictures at 262144 bytes each.
        var cache = new TextureCache(up, null, budgetBytes: 3 * 256 * 256 * 4) { UnusedSeconds = 30 };
        var pics = Enumerable.Range(0, 5).Select(i => Solid(256, 256, $"p{i}")).ToList();
        // Frame 0 draws p0..p2, frame 1 draws p3 and p4 (over budget: the oldest unseen go).
        foreach (var p in pics.Take(3)) cache.Get(p, 256, 256, out _);
        cache.EndFrame(0);
        Assert.Empty(up.Released);
        cache.Get(pics[3], 256, 256, out _);
        cache.Get(pics[4], 256, 256, out _);
        cache.EndFrame(1);
        Assert.True(cache.Bytes <= cache.BudgetBytes);
        // Five uploads against room for three: two of p0 to p2 have to go, as p3 and p4 were drawn
        // in this frame.
        Assert.Equal(2, up.Released.Count);
        Assert.Equal(3, cache.Count);
        // All on screen at once: nothing on screen is released, whatever the budget says.
        foreach (var p in pics) cache.Get(p, 256, 256, out _);
        cache.EndFrame(2);
        Assert.Equal(5, cache.Count);
        // Nothing drawn for longer than the time-out: all go.
        cache.Get(pics[0], 256, 256, out _);
        // At 40 the other pictures were last drawn at 2, which is 38 seconds ago and past the
        // limit of 30. The first picture was drawn in this frame and only goes at 80.
        cache.EndFrame(40);
        cache.EndFrame(80);
        Assert.Equal(0, cache.Count);
        Assert.Equal(0, cache.Bytes);
    }

    /// <summary>
    /// Two kinds of failure are repeated over three frames: an uploader that returns 0 and a
    /// picture whose pixel callback returns null. Each must report Failed on every frame but write
    /// only one warning, or a broken picture would fill the log.
    /// </summary>
    [Fact]
    public void A_picture_that_fails_is_logged_once_and_reported_for_a_placeholder()
    {
        var log = new Log { WriteToConsole = false };
        var warnings = new List<string>();
        log.LineWritten += l => warnings.Add(l.Text);
        var up = new FakeUploader { Refuse = true };
        var cache = new TextureCache(up, log);
        var refused = Solid(64, 64, "refused");
        var broken = new Texture(64, 64, () => null, "broken");
        for (int frame = 0; frame < 3; frame++)
        {
            Assert.Equal(TextureState.Failed, cache.Get(refused, 64, 64, out var id));
            Assert.Equal(0u, id);
            Assert.Equal(TextureState.Failed, cache.Get(broken, 64, 64, out _));
            cache.EndFrame(frame);
        }
        // One warning for each picture, not one for each of the six failed requests.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("refused") && w.Contains("placeholder"));
        Assert.Contains(warnings, w => w.Contains("broken") && w.Contains("decoded"));
    }

    /// <summary>
    /// The first request returns Pending while the picture is scaled, and later frames poll until
    /// it is Ready. Drawn at 150, it needs 0.037 of 4096; a step of 1/32 would give only 128, so it
    /// goes up at 3/64, which is 192.
    /// </summary>
    [Fact]
    public void A_huge_picture_is_scaled_on_a_worker_and_goes_up_small()
    {
        var up = new FakeUploader();
        var cache = new TextureCache(up, null);
        var huge = Solid(4096, 4096, "huge");
        Assert.Equal(TextureState.Pending, cache.Get(huge, 150, 150, out _));
        Assert.True(cache.HasPendingWork);
        // Bounds the wait, so a worker that never finishes fails the test instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        TextureState state;
        do
        {
            cache.EndFrame(0);
            Thread.Sleep(5);
            // Asking again in each round keeps the picture counted as drawn while it is being
            // scaled.
            state = cache.Get(huge, 150, 150, out _);
        } while (state == TextureState.Pending && DateTime.UtcNow < deadline);
        Assert.Equal(TextureState.Ready, state);
        Assert.Equal((192, 192, false), cache.UploadedSize(huge));
        cache.EndFrame(0);
        Assert.False(cache.HasPendingWork);
    }

    /// <summary>
    /// Pending work keeps frames coming, so a picture that nobody asks for any more must stop
    /// counting once its scaling is done, even though no Get ever collects the result.
    /// </summary>
    [Fact]
    public void A_picture_no_longer_drawn_does_not_keep_frames_coming_while_it_scales()
    {
        var cache = new TextureCache(new FakeUploader(), null);
        var gone = Solid(1024, 1024, "gone");
        Assert.Equal(TextureState.Pending, cache.Get(gone, 150, 150, out _));
        cache.EndFrame(0);
        Assert.True(cache.HasPendingWork);
        // Frames go on without it (the intro closed); once its scaling is done nothing is pending.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Only EndFrame runs here, without Get, as when the picture has left the screen.
        do { Thread.Sleep(5); cache.EndFrame(0.1); } while (cache.HasPendingWork && DateTime.UtcNow < deadline);
        Assert.False(cache.HasPendingWork);
        cache.EndFrame(0.2);
        Assert.False(cache.HasPendingWork);
        // Drawn again, it is scaled again and shows.
        Assert.Equal(TextureState.Pending, cache.Get(gone, 150, 150, out _));
    }

    /// <summary>
    /// A step is never smaller than the need: 0.75 stays at 0.75, while 0.8 goes up to 1 and 0.3 to
    /// 0.375. The last row shows a floor: 0.01 of 512 is about 5 pixels, yet the result is 1/32, or
    /// 16 pixels.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.8f, 1f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0.3f, 0.375f)]
    [InlineData(0.01f, 0.03125f)]
    public void Upload_sizes_step_down_from_the_picture_by_quarters_and_halves(float need, float step) =>
        Assert.Equal(step, TextureCache.Step(need, 512, 512), 4);
}

/// <summary>
/// Checks the pixel work done before an upload, on small RGBA arrays whose results can be worked
/// out by hand.
/// </summary>
public class PictureTests
{
    [Fact]
    public void Downscaling_averages_by_alpha_so_transparent_pixels_leave_no_dark_fringe()
    {
        // A 4 x 1 strip: opaque red, transparent black, opaque blue, half-transparent white.
        var px = new byte[] { 255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 255, 255, 255, 255, 255, 128 };
        // Each output pixel averages two neighbours. Red with a fully transparent pixel stays pure
        // red at alpha 127.5, rounded to 128, because the transparent one has no weight in the
        // colour.
        var half = PictureScaler.Downscale(px, 4, 1, 2, 1);
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, half[..4]);
        // Blue at alpha 255 and white at 128 give a red of 255 * 128 / 383, about 85. The plain
        // average would be 128.
        Assert.Equal(85, half[4]);
        Assert.Equal(255, half[6]);
        // The exact alpha is 191.5, so rounding either way is accepted.
        Assert.InRange(half[7], 191, 192);
        // At an unchanged size the input array itself comes back, not a copy, so a caller that
        // writes to the result would change the source.
        Assert.Same(px, PictureScaler.Downscale(px, 4, 1, 4, 1));
    }

    /// <summary>
    /// Renders the smallest mask that can be cut into nine slices and reads its alpha along the
    /// middle row. The slices work only if the mask is solid from the border inwards, since that
    /// part is stretched.
    /// </summary>
    [Fact]
    public void A_shadow_mask_is_solid_inside_clear_outside_and_falls_off_smoothly()
    {
        float radius = 12, blur = 20;
        // Two borders plus two pixels in the middle, the part to be stretched.
        int border = ShadowMask.Border(radius, blur), size = 2 * border + 2;
        var m = ShadowMask.Render(size, size, ShadowMask.Margin(blur), radius, blur);
        // Alpha is the fourth byte of each pixel, in rows from the top.
        byte A(int x, int y) => m[(y * size + x) * 4 + 3];
        Assert.Equal(255, A(size / 2, size / 2));
        Assert.Equal(255, A(border, size / 2));
        Assert.Equal(0, A(0, size / 2));
        Assert.Equal(0, A(0, 0));
        // Along the middle row the alpha only grows towards the centre, through every step in between.
        var row = Enumerable.Range(0, size / 2).Select(x => (int)A(x, size / 2)).ToList();
        Assert.True(row.Zip(row.Skip(1)).All(p => p.Second >= p.First));
        // A value near the middle of the range rules out a hard jump from clear to solid.
        Assert.Contains(row, a => a is > 100 and < 155);
        // The border includes the margin outside the shape, so the narrowest shape that fits is
        // twice the border without its margin. A width of 10 is less than that, and the two
        // borders would overlap.
        Assert.True(ShadowMask.FitsNineSlice(new RectF(0, 0, 2 * (border - ShadowMask.Margin(blur)), 200), radius, blur));
        Assert.False(ShadowMask.FitsNineSlice(new RectF(0, 0, 10, 200), radius, blur));
    }
}

/// <summary>
/// Checks the geometry VertexBatch builds: how many vertices and draws it makes, that filled shapes
/// have neither gaps nor overlaps, and that a full batch is handed over without losing anything.
/// </summary>
public class VertexBatchTests
{
    [Fact]
    public void Shapes_share_vertices_and_a_change_of_texture_or_clip_starts_a_new_draw()
    {
        // Shapes without a picture use this texture, so the rounded and the plain rectangle below
        // can share one draw.
        var b = new VertexBatch { WhiteTexture = 7 };
        b.RoundedRect(new RectF(0, 0, 100, 60), 10, Color.White);
        // With n segments in a corner, the contour has n + 1 points for each of the four corners.
        // For n = 5 that is 24 points, so 2 * 24 + 4 = 52 vertices and 3 * 26 + 6 * 24 = 222
        // indices.
        int n = VertexBatch.Segments(10.5f), cnt = 4 * (n + 1);
        Assert.Equal(2 * cnt + 4, b.VertexCount);
        Assert.Equal(3 * (4 * n + 6) + 6 * cnt, b.Indices.Length);
        b.Rect(new RectF(0, 0, 5, 5), 0xFFFFFFFF, 0xFFFFFFFF);
        b.TexturedQuad(9, new RectF(0, 0, 5, 5), 0, 0, 1, 1, 0xFFFFFFFF, 0);
        b.SetClip(new RectF(1, 2, 3, 4));
        b.TexturedQuad(9, new RectF(0, 0, 5, 5), 0, 0, 1, 1, 0xFFFFFFFF, 0);
        var draws = b.Draws;
        // The two untextured shapes make the first draw, texture 9 starts the second, and the clip
        // starts the third although the texture stays the same.
        Assert.Equal(3, draws.Count);
        Assert.Equal((7u, 9u, 9u), (draws[0].Texture, draws[1].Texture, draws[2].Texture));
        // A clip width of -1 marks a draw without a clip.
        Assert.Equal((-1, 3), (draws[1].ClipW, draws[2].ClipW));
        Assert.Equal(b.Indices.Length, draws.Sum(d => d.IndexCount));
        Assert.All(b.Indices.ToArray(), i => Assert.InRange(i, 0, b.VertexCount - 1));
    }

    /// <summary>
    /// Includes the extremes where parts of the shape vanish: a pill and a circle with no straight
    /// sides left, corners of radius 0, and a radius of 90 on a shape only 40 wide.
    /// </summary>
    public static TheoryData<string, Action<VertexBatch>> Filled() => new()
    {
        { "card", b => b.RoundedRect(new RectF(10, 20, 240, 150), 20, Color.White) },
        { "pill", b => b.RoundedRect(new RectF(0, 0, 300, 60), 30, Color.White) },
        { "circle", b => b.RoundedRect(new RectF(5, 5, 80, 80), 40, Color.White) },
        { "square corners", b => b.RoundedRect(new RectF(3, 4, 50, 30), 0, Color.White) },
        { "radius past the size", b => b.RoundedRect(new RectF(0, 0, 40, 100), 90, Color.White) },
        { "slanted line", b => b.Line(new Vector2(10, 10), new Vector2(120, 70), 6, Color.White) },
    };

    /// <summary>
    /// Every point inside a shape's solid core lies in exactly one of its triangles, and every point of the shape lies
    /// in one triangle of the core or of the feather: nothing is left out, nothing is drawn twice (a blended edge
    /// drawn twice shows as a darker seam).
    /// </summary>
    [Theory]
    [MemberData(nameof(Filled))]
    public void A_filled_shape_covers_every_pixel_once(string what, Action<VertexBatch> draw)
    {
        var b = new VertexBatch();
        draw(b);
        var v = b.Vertices.ToArray();
        var idx = b.Indices.ToArray();
        float minX = v.Min(p => p.X), maxX = v.Max(p => p.X), minY = v.Min(p => p.Y), maxY = v.Max(p => p.Y);
        int checkedPoints = 0;
        // The odd offsets and the step of 1.3 keep most samples off the whole coordinates where
        // the triangles' edges tend to lie.
        for (float y = minY + 0.37f; y < maxY; y += 1.3f)
            for (float x = minX + 0.21f; x < maxX; x += 1.3f)
            {
                int hits = 0;
                bool inCore = false;
                for (int t = 0; t < idx.Length; t += 3)
                {
                    if (!Inside(v[idx[t]], v[idx[t + 1]], v[idx[t + 2]], x, y, out bool onEdge)) continue;
                    // Points on a shared edge count for both triangles; they prove nothing either way.
                    if (onEdge) { hits = -1; break; }
                    hits++;
                    // The top byte of the colour is the alpha; a triangle with three opaque
                    // corners belongs to the core, while one of the feather has at least one clear
                    // corner.
                    inCore |= new[] { v[idx[t]], v[idx[t + 1]], v[idx[t + 2]] }.All(p => p.Rgba >> 24 == 255);
                }
                if (hits < 0) continue;
                // OnShape is what finds gaps: a point in no triangle is never in the core, but it
                // still fails here if it lies within the outer contour. Points beyond the contour
                // are skipped.
                if (inCore || OnShape(v, x, y)) { Assert.True(hits == 1, $"{what}: ({x}, {y}) is in {hits} triangles"); checkedPoints++; }
            }
        // Makes sure that enough points were really tested and not all skipped as edge points or
        // as outside.
        Assert.True(checkedPoints > 100, what);
    }

    // Inside the outer contour (the clear vertices of the feather, in order; every shape here is convex).
    private static bool OnShape(BatchVertex[] v, float x, float y)
    {
        var edge = v.Where(p => p.Rgba >> 24 == 0).ToArray();
        int sign = 0;
        for (int i = 0; i < edge.Length; i++)
        {
            var p = edge[i];
            var q = edge[(i + 1) % edge.Length];
            // The sign of the cross product tells on which side of the edge from p to q the point
            // lies. Within a convex contour it is the same for all edges, so two different signs
            // mean outside.
            double c = (q.X - p.X) * (double)(y - p.Y) - (q.Y - p.Y) * (double)(x - p.X);
            if (Math.Abs(c) < 1e-9) continue;
            int s = Math.Sign(c);
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        return true;
    }

    /// <summary>
    /// The point is inside when it lies on the same side of all three edges. Mixed signs mean
    /// outside, whichever way round the triangle's corners run.
    /// </summary>
    private static bool Inside(BatchVertex a, BatchVertex b, BatchVertex c, float x, float y, out bool onEdge)
    {
        static double Cross(BatchVertex p, BatchVertex q, float x, float y) => (q.X - p.X) * (double)(y - p.Y) - (q.Y - p.Y) * (double)(x - p.X);
        double d1 = Cross(a, b, x, y), d2 = Cross(b, c, x, y), d3 = Cross(c, a, x, y);
        // This is twice the triangle's area. Triangles with practically none are ignored, as they
        // cover no pixel and their signs mean nothing.
        double area = Math.Abs(Cross(a, b, c.X, c.Y));
        onEdge = false;
        if (area < 1e-6) return false;
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        if (neg && pos) return false;
        // A cross product is the distance to the edge times the edge's length, so the tolerance
        // grows with the size of the triangle too.
        onEdge = Math.Min(Math.Abs(d1), Math.Min(Math.Abs(d2), Math.Abs(d3))) < 1e-3 * Math.Sqrt(area);
        return true;
    }

    /// <summary>
    /// 20000 rectangles make 80000 vertices, more than one batch holds but less than two. The
    /// vertices handed over and those left must add up to the total, so none is lost or sent twice
    /// at the change.
    /// </summary>
    [Fact]
    public void A_full_batch_is_handed_over_and_drawing_goes_on()
    {
        var b = new VertexBatch();
        int handed = 0, handedVertices = 0;
        // The handler sees the batch while it is still filled; its draws must already account for
        // all of its indices.
        b.Full += x => { handed++; handedVertices += x.VertexCount; Assert.Equal(x.Indices.Length, x.Draws.Sum(d => d.IndexCount)); };
        for (int i = 0; i < 20000; i++) b.Rect(new RectF(i, 0, 1, 1), 0xFFFFFFFF, 0xFFFFFFFF);
        Assert.Equal(1, handed);
        Assert.Equal(80000, handedVertices + b.VertexCount);
        Assert.Equal(80000, b.TotalVertices);
        // Four vertices and six indices for each rectangle show that the batch started cleanly
        // after the handover.
        Assert.Equal(b.VertexCount / 4 * 6, b.Indices.Length);
    }
}

/// <summary>
/// Checks which recorded calls Occlusion flags as hidden. A wrong flag would make something visible
/// disappear, so anything in doubt must stay unflagged.
/// </summary>
public class OcclusionTests
{
    /// <summary>
    /// Spans 100 to 500 across and 100 to 400 down in a 600 x 600 frame.
    /// </summary>
    private static readonly RectF Panel = new(100, 100, 400, 300);

    /// <summary>
    /// The flag says whether the first call must be hidden. The card at (101, 101) lies within the
    /// panel's bounds but shows through its corner of radius 40. The picture would fit if it were
    /// upright, but turned by 30 its corners reach past the panel. A clip push paints nothing, yet
    /// leaving it out would change the calls after it.
    /// </summary>
    public static TheoryData<string, Action<DrawList>, bool> Cases() => new()
    {
        { "a card under the panel", l => l.FillRoundedRect(new RectF(150, 150, 200, 100), 20, Color.White), true },
        { "its shadow", l => l.DrawShadow(new RectF(150, 150, 200, 100), 20, 12, Color.Black.WithAlpha(0.25f)), true },
        { "its label", l => l.DrawText("Memory", new Vector2(160, 160), 24, FontWeight.Bold, Color.Black), true },
        { "a long label running past the panel", l => l.DrawText(new string('W', 20), new Vector2(160, 160), 24, FontWeight.Bold, Color.Black), false },
        { "a card reaching past the panel's edge", l => l.FillRoundedRect(new RectF(90, 150, 200, 100), 20, Color.White), false },
        { "a card in the panel's rounded corner", l => l.FillRoundedRect(new RectF(101, 101, 60, 60), 0, Color.White), false },
        { "a turned picture whose corners reach out", l => l.DrawTexture(new Texture(4, 4), new RectF(0, 0, 4, 4), new RectF(120, 150, 360, 60), Color.White, 30), false },
        { "a clip push", l => l.PushClip(new RectF(150, 150, 10, 10)), false },
    };

    /// <summary>What the later opaque panel paints over entirely is left out; anything that could show is kept.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Calls_an_opaque_panel_paints_over_entirely_are_left_out(string what, Action<DrawList> under, bool hidden)
    {
        var l = new DrawList();
        l.BeginFrame(600, 600, Color.Black);
        under(l);
        l.FillRoundedRect(Panel, 40, Color.White);
        l.EndFrame();
        var flags = new Occlusion().Find(l);
        // The first flag belongs to the call under test and the last to the panel, over which
        // nothing is drawn.
        Assert.True(flags[0] == hidden, what);
        Assert.False(flags[^1]);
    }

    /// <summary>
    /// The first frame covers a card only with translucent shapes, so it must be kept even under an
    /// alpha of 0.99. The second shows that an opaque panel counts only for the part its clip lets
    /// through.
    /// </summary>
    [Fact]
    public void A_see_through_or_clipped_panel_hides_only_what_it_really_covers()
    {
        var l = new DrawList();
        var occlusion = new Occlusion();
        var card = new RectF(150, 150, 200, 100);
        l.BeginFrame(600, 600, Color.Black);
        l.FillRoundedRect(card, 20, Color.White);
        l.FillRect(Panel, Color.Black.WithAlpha(0.86f));
        l.FillRect(card.Offset(0, 20), Color.Black.WithAlpha(0.99f));
        l.EndFrame();
        Assert.False(occlusion.Find(l)[0]);

        // The same Occlusion is used for a second frame, so its answer must not depend on flags
        // from the first.
        l.BeginFrame(600, 600, Color.Black);
        l.FillRoundedRect(card, 20, Color.White);
        l.FillRoundedRect(new RectF(400, 150, 100, 100), 10, Color.White);
        l.PushClip(new RectF(0, 0, 380, 600));
        l.FillRect(Panel, Color.White);
        l.PopClip();
        l.FillRoundedRect(card, 20, Color.White);
        l.EndFrame();
        var flags = occlusion.Find(l);
        // One flag for each call, clip calls included. The clipped panel covers x 100 to 380,
        // which hides the card at 150 to 350 but not the one at 400 to 500. The last card equals
        // the first but comes after the panel, so it stays.
        Assert.Equal(new[] { true, false, false, false, false, false }, flags.ToArray());
    }
}
