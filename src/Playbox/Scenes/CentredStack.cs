namespace Playbox.Scenes;

/// <summary>
/// Stacks some of its descendants (each in a full-height parent, such as a column) one under another, centred in its
/// height as one block, so a screen's free space splits evenly above and below whatever shape the window has. A list
/// counts with the height of what it holds, and an empty one takes no room.
/// </summary>
public sealed class CentredStack : Component, ISizeFitter
{
    private readonly List<(SceneObject item, float gapBefore)> items = new();

    public CentredStack Add(SceneObject item, float gapBefore = Theme.Margin)
    {
        items.Add((item, gapBefore));
        return this;
    }

    public static float HeightOf(SceneObject o)
    {
        var list = o.GetComponent<ListLayout>();
        if (list == null || list.Horizontal) return o.SizeDelta.Y;
        float h = 0; int n = 0;
        foreach (var ch in o.Children)
            if (ch.ActiveSelf && !ch.IsDestroyed) { h += ch.SizeDelta.Y; n++; }
        return h + Math.Max(0, n - 1) * list.Spacing;
    }

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        float total = 0;
        bool first = true;
        foreach (var (item, gap) in items)
        {
            float h = HeightOf(item);
            if (h <= 0 || !item.ActiveSelf) continue;
            total += h + (first ? 0 : gap);
            first = false;
        }
        float y = MathF.Max(0, (parentSize.Y - total) / 2);
        first = true;
        foreach (var (item, gap) in items)
        {
            float h = HeightOf(item);
            if (h <= 0 || !item.ActiveSelf) continue;
            if (!first) y += gap;
            first = false;
            item.Place(new(0.5f, 0), new(0.5f, 0), new(0, y), new(item.SizeDelta.X, h));
            y += h;
        }
    }
}
