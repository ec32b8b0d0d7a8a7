/*
 * Lines up an object's children one after another along a main axis, vertical unless Horizontal is
 * set. Fit can first set the owner's length from its content, and Arrange then places the children
 * within the size it is given. Both take each child's main-axis SizeDelta as its length, and
 * Arrange leaves that length unchanged. ContentLength supplies the total for fitting and for
 * centring, so it must count the same children and gaps that Arrange places.
 */
namespace Playbox.Platform.UI;

/// <summary>Stacks active children top to bottom (or left to right), optionally stretching them across.</summary>
public sealed class ListLayout : Component, ILayoutGroup, ISizeFitter
{
    public bool Horizontal { get; set; }
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    /// <summary>Children take the full cross size.</summary>
    public bool StretchChildren { get; set; } = true;
    /// <summary>The list's own length follows its content (for scroll view content).</summary>
    public bool FitContent { get; set; }
    /// <summary>Centre the children along the main axis when they do not fill it.</summary>
    public bool CenterContent { get; set; }

    /// <summary>
    /// Adds both main-axis paddings, the children's lengths and the gaps between them: three
    /// children of 40 with spacing 10 and padding 5 at each end give 10 + 120 + 20 = 150.
    /// </summary>
    private float ContentLength(SceneObject owner)
    {
        float total = Horizontal ? PaddingLeft + PaddingRight : PaddingTop + PaddingBottom;
        int n = 0;
        foreach (var ch in owner.children)
        {
            if (!ch.ActiveSelf || ch.destroyed) continue;
            total += Horizontal ? ch.SizeDelta.X : ch.SizeDelta.Y;
            n++;
        }
        // The lower bound of 0 keeps an empty list from subtracting a gap; its length is just the
        // padding.
        return total + Math.Max(0, n - 1) * Spacing;
    }

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        if (!FitContent) return;
        float len = ContentLength(owner);
        if (Horizontal)
        {
            // Bringing the two anchors together on this axis stops the owner stretching with its
            // parent, so SizeDelta alone sets the length. The cross axis is left as it was.
            owner.AnchorMax = owner.AnchorMax with { X = owner.AnchorMin.X };
            owner.SizeDelta = owner.SizeDelta with { X = len };
        }
        else
        {
            owner.AnchorMax = owner.AnchorMax with { Y = owner.AnchorMin.Y };
            owner.SizeDelta = owner.SizeDelta with { Y = len };
        }
    }

    public void Arrange(SceneObject owner, Vector2 size)
    {
        float pos = Horizontal ? PaddingLeft : PaddingTop;
        if (CenterContent)
        {
            float len = ContentLength(owner);
            // The length already includes the padding, so the shift is added to the leading
            // padding: 150 of content in 300 moves by 75. Content longer than the list gives a
            // negative shift and starts before the padding.
            pos += ((Horizontal ? size.X : size.Y) - len) / 2;
        }
        foreach (var ch in owner.children)
        {
            if (!ch.ActiveSelf || ch.destroyed) continue;
            if (Horizontal)
            {
                float w = ch.SizeDelta.X;
                // Only the cross size is replaced when stretching; the main-axis size goes back
                // unchanged, so repeated layouts give the same lengths.
                float h = StretchChildren ? size.Y - PaddingTop - PaddingBottom : ch.SizeDelta.Y;
                ch.AnchorMin = Vector2.Zero; ch.AnchorMax = Vector2.Zero; ch.Pivot = new(0.5f, 0.5f);
                ch.SizeDelta = new(w, h);
                // The position is the child's centre, so half its width is added here, while the
                // next child starts after the full width plus spacing. Across, the child sits
                // midway between the paddings, which also centres one that is not stretched.
                ch.AnchoredPosition = new(pos + w / 2, PaddingTop + (size.Y - PaddingTop - PaddingBottom) / 2);
                pos += w + Spacing;
            }
            else
            {
                float h = ch.SizeDelta.Y;
                float w = StretchChildren ? size.X - PaddingLeft - PaddingRight : ch.SizeDelta.X;
                ch.AnchorMin = Vector2.Zero; ch.AnchorMax = Vector2.Zero; ch.Pivot = new(0.5f, 0.5f);
                ch.SizeDelta = new(w, h);
                // Same placement with the axes swapped: with a top padding of 5 and spacing 10,
                // children 40 high get their centres at 25, 75 and 125.
                ch.AnchoredPosition = new(PaddingLeft + (size.X - PaddingLeft - PaddingRight) / 2, pos + h / 2);
                pos += h + Spacing;
            }
        }
    }
}
