namespace Playbox.Scenes;

/// <summary>
/// The width of the game screen's header column and of its board area ("GameScreen"), by the window's shape.
/// Portrait: the house column. Landscape: a board keeps the portrait board's own size and scales, about its middle, to the
/// window's height, so every game's portrait layout stays whole in a short wide canvas. A game whose board sizes itself
/// from its rectangle in both directions (memory) asks for <see cref="Wide"/>: its board uses the height and grows across up
/// to <see cref="BoardAspect"/> times that height, and the header spans it.
/// </summary>
public sealed class BoardFit : Component, ISizeFitter
{
    /// <summary>The widest board in landscape, as a multiple of its height.</summary>
    public const float BoardAspect = 1.6f;
    /// <summary>The board's height in a portrait canvas, which a portrait layout may count on.</summary>
    public const float PortraitBoardHeight = Screen.ReferenceHeight - (Theme.HeaderHeight + 2 * Theme.Margin);

    /// <summary>Taken off each side of the column (the board keeps the margins, the header column does not).</summary>
    public float Inset { get; set; }
    /// <summary>True on the board area itself; false on the header's column.</summary>
    public bool IsBoard { get; set; }
    /// <summary>Landscape: the board grows across the window instead of keeping its portrait size.</summary>
    public bool Wide { get; set; }

    public static float ColumnWidth(bool landscape, bool wide, Vector2 parentSize)
    {
        float portrait = MathF.Min(Theme.ColumnWidth, parentSize.X);
        if (!landscape || !wide) return portrait;
        float boardHeight = parentSize.Y - (Theme.HeaderHeight + 2 * Theme.Margin);
        float widest = MathF.Min(Theme.WideColumnWidth, parentSize.X);
        return Math.Clamp(boardHeight * BoardAspect + 2 * Theme.Margin, portrait, widest);
    }

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        bool landscape = Engine.Screen.Landscape;
        float width = ColumnWidth(landscape, Wide, parentSize) - 2 * Inset;
        if (!IsBoard) { owner.SizeDelta = owner.SizeDelta with { X = width }; return; }
        float room = parentSize.Y - (Theme.HeaderHeight + 2 * Theme.Margin);
        if (!landscape || Wide || room >= PortraitBoardHeight)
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
