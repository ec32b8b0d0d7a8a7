namespace Playbox.Scenes;

/// <summary>
/// The width of the game screen's header column and of its board area. Portrait: the house column. Landscape: the board
/// uses the window's height and grows across up to <see cref="BoardAspect"/> times that height, so a wide window shows a
/// bigger board instead of a narrow strip; every game gets this from the shared screen.
/// </summary>
public sealed class BoardFit : Component, ISizeFitter
{
    /// <summary>The widest board in landscape, as a multiple of its height.</summary>
    public const float BoardAspect = 1.6f;
    /// <summary>Taken off each side of the column (the board keeps the margins, the header column does not).</summary>
    public float Inset { get; set; }

    public static float ColumnWidth(bool landscape, Vector2 parentSize)
    {
        float portrait = MathF.Min(Theme.ColumnWidth, parentSize.X);
        if (!landscape) return portrait;
        float boardHeight = parentSize.Y - (Theme.HeaderHeight + 2 * Theme.Margin);
        float widest = MathF.Min(Theme.WideColumnWidth, parentSize.X);
        return Math.Clamp(boardHeight * BoardAspect + 2 * Theme.Margin, portrait, widest);
    }

    public void Fit(SceneObject owner, Vector2 parentSize) =>
        owner.SizeDelta = owner.SizeDelta with { X = ColumnWidth(Engine.Screen.Landscape, parentSize) - 2 * Inset };
}
