using Playbox.Scenes;

namespace Playbox.Shell;

/// <summary>
/// The menu's game cards for any number of games: a scroll view whose content is the card grid. Columns and rows
/// come from the count and the room; a card never shrinks below the size its texts need, and where the window is too
/// small for every card at that size the grid scrolls. Up to six games lay out as they always have.
/// </summary>
public sealed class GameCardGrid : Component, ILayoutGroup
{
    /// <summary>Room round the cards inside the clipped view, so their shadows and the menu's pulse are not cut.</summary>
    public const float Pad = 24;
    public const int ClassicCount = 6;
    /// <summary>A portrait card as six games have it, the least a card that wraps its title needs, and a short card (no blurb).</summary>
    public const float PortraitHeight = 300, ShortHeight = 219;
    /// <summary>The least a landscape card needs for its picture, title, blurb and best-score pill, and the least width for its title.</summary>
    public const float WideHeight = 570, WideWidth = 280;

    public int Count;
    private float gap = Theme.Step;

    /// <summary>Cards in portrait are short (title and pill beside the picture, no blurb) when more than six games share the column.</summary>
    public static bool ShortCards(int count) => count > ClassicCount;

    public void Arrange(SceneObject owner, Vector2 size)
    {
        if (owner.ChildCount == 0 || owner.GetChild(0).GetComponent<GridLayout>() is not { } grid) return;
        var content = owner.GetChild(0);
        float w = size.X - 2 * Pad, h = size.Y - 2 * Pad;
        var (cols, cell) = Cells(ByShape.Of(Engine.Screen), Count, w, h, gap);
        int rows = (Count + cols - 1) / Math.Max(1, cols);
        float full = rows * cell.Y + Math.Max(0, rows - 1) * gap + 2 * Pad;
        grid.FitCells = false;
        grid.Columns = cols;
        grid.CellSize = cell;
        grid.Spacing = new(gap, gap);
        grid.PaddingLeft = grid.PaddingRight = grid.PaddingTop = grid.PaddingBottom = Pad;
        content.AnchorMin = new(0, 0); content.AnchorMax = new(1, 0); content.Pivot = new(0.5f, 0.5f);
        content.SizeDelta = new(0, full);
        content.AnchoredPosition = new(0, full / 2);
    }

    /// <summary>Columns and card size for <paramref name="count"/> cards in a <paramref name="w"/> × <paramref name="h"/> area.</summary>
    public static (int cols, Vector2 cell) Cells(ByShape.Shape shape, int count, float w, float h, float gap)
    {
        count = Math.Max(1, count);
        if (shape != ByShape.Shape.Landscape)
        {
            const int cols = 2;
            int rows = (count + cols - 1) / cols;
            float least = shape == ByShape.Shape.Compact || !ShortCards(count) ? PortraitHeight : ShortHeight;
            float fill = (h - (rows - 1) * gap) / rows;
            // Six or fewer keep the classic card; more share the height down to the least, then scroll.
            float cardH = ShortCards(count) ? Math.Clamp(fill, least, PortraitHeight) : Math.Min(fill, PortraitHeight);
            return (cols, new((w - gap) / cols, cardH));
        }
        if (count <= ClassicCount)
        {
            int rows = (count + 2) / 3;
            return (3, new((w - 2 * gap) / 3, (h - (rows - 1) * gap) / rows));
        }
        // The fewest columns that give every card its least size; failing that, as many as fit across, and scroll.
        for (int cols = 3; cols <= count; cols++)
        {
            int rows = (count + cols - 1) / cols;
            var cell = new Vector2((w - (cols - 1) * gap) / cols, (h - (rows - 1) * gap) / rows);
            if (cell.X >= WideWidth && cell.Y >= WideHeight) return (cols, cell);
            if (cell.X < WideWidth) break;
        }
        int across = Math.Clamp((int)((w + gap) / (WideWidth + gap)), 1, 3);
        return (across, new((w - (across - 1) * gap) / across, WideHeight));
    }

    /// <summary>The bar at the view's right edge that shows a grid taller than the window has more cards below.</summary>
    public SceneObject? scrollBar;
    public const float BarWidth = 16;

    /// <summary>A card that gets the keyboard focus is scrolled into view; the bar follows the scroll.</summary>
    protected override void Update()
    {
        if (SceneObject.GetComponent<ScrollView>() is not { } view) return;
        ShowBar(view);
        if (view.MaxScroll <= 0) return;
        if (Engine.Ui.Selected is not Component { SceneObject: var focused } || !IsCard(focused)) return;
        var card = focused.LayoutRect;
        float top = card.Y - view.ScrollY, bottom = card.Bottom - view.ScrollY, height = SceneObject.LayoutRect.Height;
        if (top < 0) view.ScrollY = Math.Max(0, view.ScrollY + top);
        else if (bottom > height) view.ScrollY = Math.Min(view.MaxScroll, view.ScrollY + bottom - height);
    }

    private void ShowBar(ScrollView view)
    {
        if (scrollBar == null) return;
        bool shown = view.MaxScroll > 0.5f;
        if (scrollBar.ActiveSelf != shown) scrollBar.SetActive(shown);
        if (!shown) return;
        float height = SceneObject.LayoutRect.Height, inner = height - 2 * Pad, full = height + view.MaxScroll;
        float thumb = MathF.Max(4 * BarWidth, inner * height / full);
        // The view offsets every child by its scroll, so the bar adds it back to stay put.
        float y = view.ScrollY + Pad + (inner - thumb) * view.ScrollY / view.MaxScroll;
        scrollBar.Place(new(1, 0), new(1, 0), new(-(Pad - BarWidth) / 2, y), new(BarWidth, thumb));
        scrollBar.IgnoreLayout = true;
    }

    private bool IsCard(SceneObject o) => SceneObject.ChildCount > 0 && o.Parent == SceneObject.GetChild(0);
}
