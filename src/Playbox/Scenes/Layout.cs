namespace Playbox.Scenes;

/// <summary>
/// The layout vocabulary of the scene builders: rows measured from the top or the bottom of the parent,
/// stacks with spacing, and horizontal icon rows. Positions are in canvas units, y growing downwards.
/// </summary>
public static class Layout
{
    /// <summary>Places <paramref name="o"/> across its parent's width (less <paramref name="inset"/> each side), <paramref name="top"/> below the parent's top.</summary>
    public static SceneObject Row(SceneObject o, float top, float height, float inset = 0)
    {
        o.AnchorMin = new(0, 0); o.AnchorMax = new(1, 0); o.Pivot = new(0.5f, 0);
        o.SizeDelta = new(-2 * inset, height); o.AnchoredPosition = new(0, top);
        return o;
    }

    /// <summary>Like <see cref="Row(SceneObject, float, float, float)"/> with different insets on the left and the right.</summary>
    public static SceneObject Row(SceneObject o, float top, float height, float left, float right)
    {
        Row(o, top, height);
        o.SizeDelta = new(-(left + right), height); o.AnchoredPosition = new((left - right) / 2, top);
        return o;
    }

    /// <summary>Across the parent's width (less <paramref name="inset"/> each side), its top edge <paramref name="top"/> below the parent's middle (negative: above).</summary>
    public static SceneObject RowFromMiddle(SceneObject o, float top, float height, float inset = 0)
    {
        o.AnchorMin = new(0, 0.5f); o.AnchorMax = new(1, 0.5f); o.Pivot = new(0.5f, 0);
        o.SizeDelta = new(-2 * inset, height); o.AnchoredPosition = new(0, top);
        return o;
    }

    /// <summary>Across the parent's width (less <paramref name="inset"/> each side), centred vertically.</summary>
    public static SceneObject MiddleRow(SceneObject o, float height, float inset = 0)
    {
        RowFromMiddle(o, -height / 2, height, inset);
        return o;
    }

    /// <summary>
    /// Places rows one under the other from <paramref name="top"/>, <paramref name="spacing"/> apart, each
    /// <see cref="Theme.ButtonHeight"/> high (a window's buttons); returns the y just below the last.
    /// </summary>
    public static float RowsDown(float top, float spacing, float inset, params SceneObject[] rows)
    {
        float y = top;
        foreach (var o in rows)
        {
            Row(o, y, Theme.ButtonHeight, inset);
            y += Theme.ButtonHeight + spacing;
        }
        return y - spacing;
    }

    /// <summary>Places <paramref name="o"/> across its parent's width (less <paramref name="inset"/> each side), its bottom edge <paramref name="bottom"/> above the parent's bottom.</summary>
    public static SceneObject RowFromBottom(SceneObject o, float bottom, float height, float inset = 0)
    {
        o.AnchorMin = new(0, 1); o.AnchorMax = new(1, 1); o.Pivot = new(0.5f, 1);
        o.SizeDelta = new(-2 * inset, height); o.AnchoredPosition = new(0, -bottom);
        return o;
    }

    /// <summary>Centres <paramref name="o"/> horizontally with the given size, <paramref name="top"/> below the parent's top.</summary>
    public static SceneObject CentredFromTop(SceneObject o, float top, float width, float height) =>
        o.Place(new(0.5f, 0), new(0.5f, 0), new(0, top), new(width, height));

    /// <summary>Centres <paramref name="o"/> horizontally with the given size, its bottom edge <paramref name="bottom"/> above the parent's bottom.</summary>
    public static SceneObject CentredFromBottom(SceneObject o, float bottom, float width, float height) =>
        o.Place(new(0.5f, 1), new(0.5f, 1), new(0, -bottom), new(width, height));

    /// <summary>
    /// Makes <paramref name="o"/> a vertical stack: its children, each keeping its own height, one under the other
    /// with <paramref name="spacing"/> between them, filling the stack's width.
    /// </summary>
    public static ListLayout Stack(SceneObject o, float spacing = Theme.Step, bool centre = false)
    {
        var list = o.GetComponent<ListLayout>() ?? o.AddComponent<ListLayout>();
        list.Spacing = spacing; list.CenterContent = centre;
        return list;
    }

    /// <summary>
    /// A horizontal row of square icon buttons <paramref name="size"/> high whose right edge sits at
    /// (<paramref name="right"/>, <paramref name="top"/>) from the parent's top right corner; it grows to the left
    /// as buttons are added, so modules append to it instead of computing their own x.
    /// </summary>
    public static SceneObject IconRow(Engine e, string name, SceneObject parent, float right, float top, float size = Theme.IconButtonSize)
    {
        var row = e.CreateObject(name, parent);
        row.Place(new(1, 0), new(1, 0), new(-right, top), new(0, size));
        var list = row.AddComponent<ListLayout>();
        list.Horizontal = true; list.Spacing = Theme.Step; list.FitContent = true;
        return row;
    }
}
