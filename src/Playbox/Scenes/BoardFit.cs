namespace Playbox.Scenes;

/// <summary>
/// The width of the game screen's header column and of its board area ("GameScreen"), by the window's shape.
/// Portrait: the house column. Landscape: a game that gave no <see cref="BoardShape"/> keeps its portrait board, scaled
/// about its middle to the window's height, so its portrait layout stays whole in a short wide canvas. A game that gave
/// one gets the window's height under the header and as much width as its board's aspect and its side panel ask for, up to
/// the window's width; the header spans it.
/// </summary>
public sealed class BoardFit : Component, ISizeFitter
{
    /// <summary>The widest board in landscape, as a multiple of its height, for a board that fills any rectangle.</summary>
    public const float BoardAspect = 1.6f;
    /// <summary>The board's height in a portrait canvas, which a portrait layout may count on.</summary>
    public const float PortraitBoardHeight = Screen.ReferenceHeight - (Theme.HeaderHeight + 2 * Theme.Margin);

    /// <summary>Taken off each side of the column (the board keeps the margins, the header column does not).</summary>
    public float Inset { get; set; }
    /// <summary>True on the board area itself; false on the header's column.</summary>
    public bool IsBoard { get; set; }
    /// <summary>The game's board in landscape; null keeps the portrait board scaled to the height.</summary>
    public BoardShape? Shape { get; set; }

    /// <summary>The height a landscape board gets in a canvas of <paramref name="parentSize"/>.</summary>
    public static float LandscapeBoardHeight(Vector2 parentSize) => parentSize.Y - (Theme.HeaderHeight + 2 * Theme.Margin);

    public static float ColumnWidth(bool landscape, BoardShape? shape, Vector2 parentSize)
    {
        float portrait = MathF.Min(Theme.ColumnWidth, parentSize.X);
        if (!landscape || shape == null) return portrait;
        float widest = MathF.Min(Theme.WideColumnWidth, parentSize.X);
        return Math.Clamp(shape.Width(LandscapeBoardHeight(parentSize)) + 2 * Theme.Margin, portrait, widest);
    }

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        bool landscape = Engine.Screen.Landscape;
        float width = ColumnWidth(landscape, Shape, parentSize) - 2 * Inset;
        if (!IsBoard) { owner.SizeDelta = owner.SizeDelta with { X = width }; return; }
        float room = LandscapeBoardHeight(parentSize);
        if (!landscape || Shape != null || room >= PortraitBoardHeight)
        {
            // Under the header, down to the bottom margin.
            owner.AnchorMin = new(0.5f, 0); owner.AnchorMax = new(0.5f, 1);
            owner.SizeDelta = new(width, -(Theme.HeaderHeight + 2 * Theme.Margin));
            owner.LocalScale = Vector2.One;
            return;
        }
        // The portrait board, whole, scaled into the room under the header.
        float k = MathF.Min(room / PortraitBoardHeight, 1);
        owner.AnchorMin = new(0.5f, 0.5f); owner.AnchorMax = new(0.5f, 0.5f);
        owner.SizeDelta = new(width, PortraitBoardHeight);
        owner.LocalScale = new Vector2(k, k);
    }
}

/// <summary>
/// What a game's board needs of a landscape window: its width as a multiple of its height (<paramref name="Aspect"/>),
/// and the width of the side panel that stands beside it there (word lists, moves, the level).
/// </summary>
public sealed record BoardShape(float Aspect, float SideWidth = 0)
{
    /// <summary>The board area's width for a board <paramref name="height"/> high, the side panel and its gap included.</summary>
    public float Width(float height) => height * Aspect + (SideWidth > 0 ? SideWidth + Theme.Margin : 0);

    /// <summary>
    /// The board's own rectangle inside a landscape board area of <paramref name="area"/>: the largest of its aspect left of
    /// the side panel, centred in what is left; and the side panel's rectangle to its right (empty without one).
    /// </summary>
    public (RectF Board, RectF Side) Split(Vector2 area)
    {
        float side = SideWidth > 0 ? SideWidth + Theme.Margin : 0;
        float w = MathF.Min(area.X - side, area.Y * Aspect), h = w / Aspect;
        float x = (area.X - side - w) / 2, y = (area.Y - h) / 2;
        var board = new RectF(x, y, w, h);
        return (board, SideWidth > 0 ? new RectF(x + w + Theme.Margin, 0, SideWidth, area.Y) : new RectF(0, 0, 0, 0));
    }
}
