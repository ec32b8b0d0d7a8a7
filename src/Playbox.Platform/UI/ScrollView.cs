/*
 * Keeps one scroll offset in the content's unscaled units and gives it to layout as a child
 * offset. Wheel, drag and the per-frame update all clamp it to the overflow of the first child.
 */
namespace Playbox.Platform.UI;

/// <summary>
/// A clipped viewport whose first child is the content; the mouse wheel and dragging scroll it vertically.
/// </summary>
public sealed class ScrollView : Component, IClipper, IScrollHandler, IDragHandler, IRaycastTarget
{
    public float ScrollY { get; set; }
    public bool Clips => true;
    public Vector2 ChildOffset => new(0, -ScrollY);
    public bool RaycastTarget => true;
    public float WheelStep { get; set; } = 120;

    public SceneObject? Content => SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;

    /// <summary>
    /// Content 1000 high in a view 400 high gives 600; content that fits, or no content, gives 0.
    /// </summary>
    public float MaxScroll
    {
        get
        {
            var c = Content;
            if (c == null) return 0;
            return MathF.Max(0, c.LayoutRect.Height - SceneObject.LayoutRect.Height);
        }
    }

    public void OnScroll(float delta) => ScrollY = Math.Clamp(ScrollY - delta * WheelStep, 0, MaxScroll);
    /// <summary>
    /// Delta is in canvas units, so it is divided by the view's world scale: at scale 0.5, dragging
    /// up 10 units scrolls 20. A scale of zero or less counts as 1.
    /// </summary>
    public void OnDrag(PointerEvent e)
    {
        float k = SceneObject.worldScaleY <= 0 ? 1 : SceneObject.worldScaleY;
        ScrollY = Math.Clamp(ScrollY - e.Delta.Y / k, 0, MaxScroll);
    }

    /// <summary>
    /// Clamps again because the content or the view may have changed size since the last scroll.
    /// </summary>
    protected internal override void Update() => ScrollY = Math.Clamp(ScrollY, 0, MaxScroll);
}
