using Playbox.Scenes;

namespace Playbox.Games.WordSearch;

/// <summary>
/// Places the square board under the top row and the word panel under the board (portrait): the board as wide as the
/// area, but never so tall that the word panel loses its three rows. In landscape the word panel stands beside the board,
/// as tall as it, and the board takes the height under the top row.
/// </summary>
public sealed class BoardFit : Component, ISizeFitter
{
    public enum Part { Board, Bottom }
    public Part part;

    /// <summary>The word panel's width beside a landscape board.</summary>
    public const float PanelWidth = 760;
    /// <summary>The landscape board area: a square board (a little narrower than the area is high, for the top row) and the panel.</summary>
    public static readonly BoardShape Landscape = new(0.88f, PanelWidth, MinCell: 100);

    public static float Side(Vector2 area) =>
        MathF.Max(160, MathF.Min(area.X, area.Y - WordSearchScene.TopRowHeight - 2 * Theme.Step - WordSearchScene.BottomMinHeight));

    public static float LandscapeSide(Vector2 area) =>
        MathF.Max(160, MathF.Min(area.Y - WordSearchScene.TopRowHeight - Theme.Step, area.X - PanelWidth - Theme.Margin));

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        float top = WordSearchScene.TopRowHeight + Theme.Step;
        if (Engine.Screen.Landscape)
        {
            float s = LandscapeSide(parentSize);
            if (part == Part.Board) owner.Place(Vector2.Zero, Vector2.Zero, new(0, top), new(s, s));
            else owner.Place(Vector2.Zero, Vector2.Zero, new(s + Theme.Margin, top), new(MathF.Max(0, parentSize.X - s - Theme.Margin), s));
            return;
        }
        float side = Side(parentSize);
        if (part == Part.Board)
        {
            owner.Place(new(0.5f, 0), new(0.5f, 0), new(0, top), new(side, side));
            return;
        }
        float y = top + side + Theme.Step;
        Layout.Row(owner, y, MathF.Max(0, parentSize.Y - y));
    }
}
