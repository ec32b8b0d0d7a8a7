/*
 * Walks the scene trees to place objects, draw them and route input. Layout writes the world
 * rectangles that Draw and HitTest read, so it must run before them after a change. DispatchInput
 * finds the object under the pointer, then handles hover, wheel, press, drag and release, and last
 * the keyboard. The pressed, dragged and selected objects are remembered between frames, so a
 * release or key reaches the control that began the action.
 */
namespace Playbox.Platform.UI;

/// <summary>Layout, drawing, hit testing, pointer events and keyboard focus for every canvas.</summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private SceneObject? hovered;
    /// <summary>
    /// The object whose handler took the press, which may be an ancestor of the object that was
    /// hit.
    /// </summary>
    private SceneObject? pressed;
    private SceneObject? dragging;
    /// <summary>
    /// The control that refused the press because it takes no input; releasing over it raises
    /// OnDisabledClick.
    /// </summary>
    private Selectable? disabledPressed;
    private bool dragStarted;
    private Vector2 pressPosition;
    private readonly List<(SceneObject obj, RectF clip)> hitList = new(256);

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>The control with keyboard focus.</summary>
    public Selectable? Selected { get; private set; }
    /// <summary>What reads typed letters as moves (a word game); null when nothing does.</summary>
    public ILetterKeys? LetterKeysOwner { get; set; }
    /// <summary>True while typed letters belong to a focused text field or to <see cref="LetterKeysOwner"/>, so letter keys are no shortcuts.</summary>
    public bool TakesTyping => Selected is TextInput { IsFocused: true } || LetterKeysOwner?.TakesLetters == true;
    /// <summary>
    /// The raw hit object, which need not be the one carrying the control.
    /// </summary>
    public SceneObject? Hovered => hovered;
    /// <summary>
    /// Counts the IDrawable calls of the last Draw, not the renderer's own operations.
    /// </summary>
    public int DrawCalls { get; private set; }
    /// <summary>Raised whenever a button fires (sound hooks, analytics, tests).</summary>
    public Action<Button>? Clicked { get; set; }
    /// <summary>The focus ring shows once the keyboard was used to move focus, and hides on a click.</summary>
    public bool ShowFocus { get; set; }
    /// <summary>How much a control's picture darkens under the pointer.</summary>
    public float HoverDarken { get; set; } = 0.06f;
    /// <summary>The keyboard focus ring's look.</summary>
    public FocusRing FocusRing { get; set; } = FocusRing.Default;
    /// <summary>The smallest text on screen in pixels; labels grow to it in small windows.</summary>
    public float MinTextPixels { get; set; }
    /// <summary>False while a game plays with the arrow keys; Tab still moves focus. Back to true with each scene.</summary>
    public bool ArrowKeysMoveFocus { get; set; } = true;

    /// <summary>
    /// Selected changes before the callbacks run, so OnDeselect already sees the new selection.
    /// Selecting the same control again calls nothing.
    /// </summary>
    public void SetSelected(Selectable? s)
    {
        if (Selected == s) return;
        var old = Selected;
        Selected = s;
        old?.OnDeselect();
        s?.OnSelect();
    }

    internal void OnSceneChanged()
    {
        // Dropping these keeps later pointer events from reaching objects of the old scene.
        hovered = pressed = dragging = null;
        disabledPressed = null;
        ArrowKeysMoveFocus = true;
        // A surviving control keeps its focus; a destroyed one is dropped without OnDeselect.
        if (Selected != null && Selected.SceneObject.IsDestroyed) Selected = null;
    }

    // ---- layout

    public void Layout()
    {
        var size = engine.Screen.CanvasSize;
        var root = new RectF(0, 0, size.X, size.Y);
        foreach (var r in engine.Scenes.Persistent.roots) LayoutTree(r, root.Size, 1, 1, 0, 0);
        if (engine.Scenes.ActiveScene != null)
            foreach (var r in engine.Scenes.ActiveScene.roots) LayoutTree(r, root.Size, 1, 1, 0, 0);
    }

    /// <summary>
    /// The parent size is unscaled, while psx, psy and ptx, pty carry the accumulated scale and the
    /// world origin. Size fitters run before the size is computed, so a size they set counts in
    /// this same pass.
    /// </summary>
    private static void LayoutTree(SceneObject o, Vector2 parentSize, float psx, float psy, float ptx, float pty)
    {
        // Skipped branches keep the rectangles of their last layout.
        if (!o.ActiveSelf || o.destroyed) return;
        foreach (var c in o.components)
            if (c is ISizeFitter f && c.Enabled) f.Fit(o, parentSize);
        // Anchors are fractions of the parent and SizeDelta adds to the span between them. In a
        // parent 400 wide, anchors 0 and 1, SizeDelta -40 and pivot 0.5 give width 360, pivot
        // point 200 and left edge 20.
        float ax0 = o.AnchorMin.X * parentSize.X, ay0 = o.AnchorMin.Y * parentSize.Y;
        float ax1 = o.AnchorMax.X * parentSize.X, ay1 = o.AnchorMax.Y * parentSize.Y;
        float w = ax1 - ax0 + o.SizeDelta.X, h = ay1 - ay0 + o.SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * o.Pivot.X + o.AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * o.Pivot.Y + o.AnchoredPosition.Y;
        o.LayoutRect = new RectF(px - w * o.Pivot.X, py - h * o.Pivot.Y, w, h);
        float kx = o.LocalScale.X, ky = o.LocalScale.Y;
        float sx = psx * kx, sy = psy * ky;
        // Scaling holds the pivot point still: in that example a scale of 0.5 moves the left edge
        // to 110 and shrinks the width to 180, leaving the centre at 200.
        float tx = (px - o.Pivot.X * w * kx) * psx + ptx;
        float ty = (py - o.Pivot.Y * h * ky) * psy + pty;
        o.worldScaleX = sx; o.worldScaleY = sy; o.worldOffsetX = tx; o.worldOffsetY = ty;
        o.WorldRect = new RectF(tx, ty, w * sx, h * sy);
        var own = new Vector2(w, h);
        Vector2 childOffset = Vector2.Zero;
        foreach (var c in o.components)
        {
            if (!c.Enabled) continue;
            // Groups arrange children once this object's size is known and before the children are
            // laid out below.
            if (c is ILayoutGroup g) g.Arrange(o, own);
            if (c is IClipper clip) childOffset += clip.ChildOffset;
        }
        // The offset moves only the children, and is scaled like them: a scroll of 50 at scale 0.5
        // lifts them 25 units.
        tx += childOffset.X * sx; ty += childOffset.Y * sy;
        foreach (var ch in o.children) LayoutTree(ch, own, sx, sy, tx, ty);
    }

    // ---- drawing

    public void Draw(IRenderer r)
    {
        var screen = engine.Screen;
        var ctx = new UiDrawContext(r, screen.CanvasToPixels, engine.TextMeasurer, MinTextPixels);
        r.BeginFrame(screen.Width, screen.Height, Color.Hex("#3A3F9E"));
        DrawCalls = 0;
        // Drawing never changes the tree, so the lists are walked as they are.
        if (engine.Scenes.ActiveScene is { } active)
            for (int i = 0; i < active.roots.Count; i++) DrawTree(ctx, active.roots[i], 1f);
        // Persistent objects are drawn after the scene and so cover it; HitTest visits the trees
        // in the same order.
        var persistent = engine.Scenes.Persistent.roots;
        for (int i = 0; i < persistent.Count; i++) DrawTree(ctx, persistent[i], 1f);
        // All clips are popped by now, so these draws are not cut off. A queued draw must not call
        // DrawOnTop itself, because changing the list during this loop throws.
        foreach (var draw in ctx.later) draw(ctx);
        r.EndFrame();
    }

    private void DrawTree(UiDrawContext ctx, SceneObject o, float alpha)
    {
        if (!o.ActiveSelf || o.destroyed) return;
        bool clipped = false;
        foreach (var c in o.components)
        {
            if (!c.Enabled) continue;
            // A separate first pass, so a group fades all drawables on its object whatever their
            // order. Nested groups multiply: 0.5 inside 0.5 gives 0.25.
            if (c is CanvasGroup g) alpha *= g.Alpha;
        }
        if (alpha <= 0.001f) return;
        foreach (var c in o.components)
        {
            if (!c.Enabled) continue;
            if (c is IDrawable d) { d.Draw(ctx, o.WorldRect, alpha); DrawCalls++; }
            // At most one clip is pushed per object, matching the single pop below. Drawables
            // listed before the clipper on this object are not clipped by it.
            if (c is IClipper clip && clip.Clips && !clipped) { ctx.Renderer.PushClip(ctx.ToPixels(o.WorldRect)); clipped = true; }
        }
        for (int i = 0; i < o.children.Count; i++) DrawTree(ctx, o.children[i], alpha);
        if (clipped) ctx.Renderer.PopClip();
    }

    // ---- hit testing

    /// <summary>The top-most object under a canvas point that takes pointer input, or null.</summary>
    public SceneObject? HitTest(Vector2 canvasPoint)
    {
        SceneObject? best = null;
        if (engine.Scenes.ActiveScene != null)
            foreach (var root in engine.Scenes.ActiveScene.roots) HitTree(root, canvasPoint, ref best, true);
        foreach (var root in engine.Scenes.Persistent.roots) HitTree(root, canvasPoint, ref best, true);
        return best;
    }

    /// <summary>
    /// Visits objects in drawing order and lets each later match replace `best`, so the top-most
    /// one wins. Controls that take no input can still be hit; the callers sort that out.
    /// </summary>
    private static bool HitTree(SceneObject o, Vector2 p, ref SceneObject? best, bool inClip)
    {
        if (!o.ActiveSelf || o.destroyed) return false;
        bool clips = false;
        foreach (var c in o.components)
        {
            if (!c.Enabled) continue;
            // Such a group takes its whole branch out of hit testing, so the pointer reaches what
            // lies behind.
            if (c is CanvasGroup g && (!g.BlocksRaycasts || g.Alpha <= 0.001f)) return false;
            if (c is IClipper cl && cl.Clips) clips = true;
        }
        bool inside = o.WorldRect.Contains(p);
        if (inClip && inside)
            foreach (var c in o.components)
                if (c.Enabled && c is IRaycastTarget rt && rt.RaycastTarget) { best = o; break; }
        // Children may be hit outside their parent's rectangle unless the parent clips; then a
        // point outside it rules out the whole branch.
        bool childClip = inClip && (!clips || inside);
        foreach (var ch in o.children) HitTree(ch, p, ref best, childClip);
        return true;
    }

    /// <summary>
    /// Searches from the object upwards for the nearest enabled component that implements T.
    /// </summary>
    private static T? Handler<T>(SceneObject? o) where T : class
    {
        for (var x = o; x != null; x = x.Parent)
        {
            if (!x.ActiveInHierarchy) return null;
            foreach (var c in x.components)
            {
                if (c is not T t || !c.Enabled || c.removed) continue;
                // A disabled control ends the search instead of passing the event up. Dragging a
                // disabled Slider inside a ScrollView therefore does not scroll, while a disabled
                // Toggle, which has no drag handler, lets the drag through.
                if (c is Selectable s && !s.IsInteractable()) return null;
                return t;
            }
        }
        return null;
    }

    /// <summary>The control under the pointer that would take the click but does not take input now.</summary>
    private static Selectable? DisabledSelectable(SceneObject? o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            if (!x.ActiveInHierarchy) return null;
            // The nearest enabled Selectable decides; if it takes input, nothing is reported.
            foreach (var c in x.components)
                if (c is Selectable s && c.Enabled && !c.removed) return s.IsInteractable() ? null : s;
        }
        return null;
    }

    /// <summary>
    /// Gives the object that carries the handler, so press and release over different children of
    /// one control compare as equal.
    /// </summary>
    private static SceneObject? HandlerObject<T>(SceneObject? o) where T : class =>
        (Handler<T>(o) as Component)?.SceneObject;

    // ---- input

    internal void DispatchInput()
    {
        var input = engine.Input;
        var p = input.MouseCanvasPosition;
        var state = engine.InputState;
        // Without a mouse nothing is hit, so a hovered control gets its exit event.
        var hit = state.MousePresent ? HitTest(p) : null;
        // PressPosition is still that of the previous press here, which is why the press below
        // sends a corrected copy.
        var ev = new PointerEvent { Position = p, Delta = state.MouseDelta * engine.Screen.PixelsToCanvas, PressPosition = pressPosition, Target = hit };

        if (hit != hovered)
        {
            var oldEnter = hovered;
            // Stored before the callbacks, so they read the new hover. Moving between two children
            // of one control sends it an exit, then an enter.
            hovered = hit;
            Handler<IPointerExitHandler>(oldEnter)?.OnPointerExit(ev);
            Handler<IPointerEnterHandler>(hit)?.OnPointerEnter(ev);
        }

        if (input.MouseWheel != 0) Handler<IScrollHandler>(hit)?.OnScroll(input.MouseWheel);

        if (input.GetMouseButtonDown(0))
        {
            pressPosition = p;
            ShowFocus = false;
            // A press handler is preferred; a control with only a click handler can still be
            // pressed.
            pressed = HandlerObject<IPointerDownHandler>(hit) ?? HandlerObject<IPointerClickHandler>(hit);
            var sel = (pressed ?? hit)?.GetComponentInParent<Selectable>();
            // Pressing empty space or a disabled control clears the selection, which also ends a
            // text edit.
            SetSelected(sel != null && sel.IsInteractable() ? sel : null);
            if (pressed != null) Handler<IPointerDownHandler>(pressed)?.OnPointerDown(ev with { PressPosition = p });
            // Looked up separately from the press, so a Toggle inside a ScrollView can be pressed
            // while the view is the one that drags.
            dragging = HandlerObject<IDragHandler>(hit);
            dragStarted = false;
            disabledPressed = pressed == null ? DisabledSelectable(hit) : null;
        }
        else if (input.GetMouseButton(0) && dragging != null)
        {
            // A drag begins beyond 12 canvas units from the press point, measured in a straight
            // line, so small jitter still counts as a click.
            if (!dragStarted && Vector2.Distance(p, pressPosition) > 12)
            {
                dragStarted = true;
                Handler<IBeginDragHandler>(dragging)?.OnBeginDrag(ev);
            }
            if (dragStarted) Handler<IDragHandler>(dragging)?.OnDrag(ev);
        }

        // Not an else branch, so a press and release within one frame are both handled.
        if (input.GetMouseButtonUp(0))
        {
            if (pressed != null && !pressed.IsDestroyed)
            {
                // The release goes to the pressed control wherever the pointer is now, so it can
                // drop its held state.
                Handler<IPointerUpHandler>(pressed)?.OnPointerUp(ev);
                var clickTarget = HandlerObject<IPointerClickHandler>(hit);
                // A click needs the release on the same control and no drag by another object.
                // Pressing a Toggle and dragging its ScrollView 30 units sends the release but no
                // click.
                if (clickTarget == pressed && !(dragStarted && dragging != pressed))
                    Handler<IPointerClickHandler>(pressed)?.OnPointerClick(ev);
            }
            if (dragging != null && dragStarted && !dragging.IsDestroyed) Handler<IEndDragHandler>(dragging)?.OnEndDrag(ev);
            // The control must still be under the pointer and still be disabled.
            if (disabledPressed != null && disabledPressed == DisabledSelectable(hit)) disabledPressed.OnDisabledClick.Invoke();
            pressed = null; dragging = null; dragStarted = false; disabledPressed = null;
        }

        // Keyboard: Tab and arrows move focus, Submit presses the focused control.
        if (Selected != null && (Selected.SceneObject.IsDestroyed || !Selected.IsActiveAndEnabled)) Selected = null;
        // A text field being edited takes the whole keyboard. Returning here keeps the Enter or
        // Tab that ends the edit from also submitting or moving focus in the same frame.
        if (Selected is TextInput ti && ti.IsFocused) { ti.HandleKeys(input); return; }
        bool arrows = ArrowKeysMoveFocus;
        if (input.GetKeyDown(Key.Tab) || (arrows && (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right))))
            ShowFocus = true;
        // With several arrows down in one frame a single direction counts, in the order left,
        // right, up, down.
        var (dx, dy) = input.GetKeyDown(Key.Left) ? (-1, 0) : input.GetKeyDown(Key.Right) ? (1, 0)
            : input.GetKeyDown(Key.Up) ? (0, -1) : input.GetKeyDown(Key.Down) ? (0, 1) : (0, 0);
        // Tab comes before arrows, and a control's own Navigate before the general order; its null
        // result leaves the focus where it is.
        if (input.GetKeyDown(Key.Tab)) MoveFocus(input.ShiftHeld ? -1 : 1);
        else if (arrows && (dx, dy) != (0, 0) && Selected?.Navigate is { } navigate) { if (navigate(dx, dy) is { } to) SetSelected(to); }
        else if (arrows && (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right))) MoveFocus(1, spatial: Selected != null);
        else if (arrows && (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left))) MoveFocus(-1, spatial: Selected != null);
        // Checked after the focus moves, so the newly selected control gets the submit.
        if (input.GetButtonDown("Submit") && Selected != null && Selected.IsInteractable() && (Selected.SubmitOnEnter || input.GetKeyDown(Key.Space)))
            Selected.OnSubmit();
    }

    private void MoveFocus(int dir, bool spatial = false)
    {
        // The list is rebuilt on each move, in reading order. Tops are rounded to rows of 40
        // units: Y 85 and 95 share row 2 and sort by X, while 105 falls in row 3.
        var all = engine.AllObjects()
            .Where(o => o.ActiveInHierarchy)
            .SelectMany(o => o.GetComponents<Selectable>())
            .Where(s => s.IsActiveAndEnabled && s.IsInteractable() && !IsBlocked(s.SceneObject))
            .OrderBy(s => MathF.Round(s.SceneObject.WorldRect.Y / 40f)).ThenBy(s => s.SceneObject.WorldRect.X)
            .ToList();
        if (all.Count == 0) return;
        // The index is also -1 when the selected control is disabled or covered, so focus restarts
        // from an end.
        int i = Selected == null ? -1 : all.IndexOf(Selected);
        _ = spatial;
        // Wraps at both ends: with five controls, 4 plus 1 gives 0 and 0 minus 1 gives 4. Without
        // a start, forward takes the first and backward the last.
        int next = i < 0 ? (dir > 0 ? 0 : all.Count - 1) : (i + dir + all.Count) % all.Count;
        SetSelected(all[next]);
    }

    /// <summary>True when a canvas group above the object blocks input, or a popup covers it.</summary>
    private bool IsBlocked(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            foreach (var g in x.GetComponents<CanvasGroup>())
                if (g.Enabled && (!g.BlocksRaycasts || !g.Interactable)) return true;
        // Only the centre is tested, using the rectangles of the last layout; a control covered
        // just at its edge can still take focus.
        var center = o.WorldRect.Center;
        var top = HitTest(center);
        // No hit at all does not count as covered, so a control scrolled out of its clip stays
        // reachable if nothing else is hit there.
        return top != null && !IsSelfOrRelated(top, o);
    }

    /// <summary>
    /// Ancestors and descendants count as related, so a control's own child picture lying over its
    /// centre does not block it.
    /// </summary>
    private static bool IsSelfOrRelated(SceneObject a, SceneObject b)
    {
        for (var x = a; x != null; x = x.Parent) if (x == b) return true;
        for (var x = b; x != null; x = x.Parent) if (x == a) return true;
        return false;
    }
}
