namespace Playbox.Scenes;

/// <summary>
/// Places a part of a game's board area by the window's shape: in landscape, the board itself (or, with
/// <see cref="IsSide"/>, the side panel beside it) where <see cref="BoardShape.Split"/> puts it; in portrait as the
/// game's portrait layout placed it. Either placement is complete, so the window may switch shape at any time.
/// </summary>
public sealed class BoardPart : Component, ISizeFitter
{
    public BoardShape Shape { get; set; } = new(1);
    public bool IsSide { get; set; }
    /// <summary>The portrait placement (today's look).</summary>
    public Action<SceneObject>? Portrait { get; set; }
    /// <summary>A landscape placement of its own inside the part's rectangle; null fills the rectangle.</summary>
    public Action<SceneObject, RectF>? Landscape { get; set; }

    public static BoardPart On(SceneObject o, BoardShape shape, Action<SceneObject> portrait, bool side = false, Action<SceneObject, RectF>? landscape = null)
    {
        var part = o.AddComponent<BoardPart>();
        (part.Shape, part.Portrait, part.IsSide, part.Landscape) = (shape, portrait, side, landscape);
        portrait(o);
        return part;
    }

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        if (!Engine.Screen.Landscape) { Portrait?.Invoke(owner); return; }
        var (board, side) = Shape.Split(parentSize);
        var r = IsSide ? side : board;
        if (Landscape != null) { Landscape(owner, r); return; }
        owner.Place(Vector2.Zero, Vector2.Zero, new(r.X, r.Y), new(r.Width, r.Height));
    }
}
