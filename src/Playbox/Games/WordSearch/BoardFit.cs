using Playbox.Scenes;

namespace Playbox.Games.WordSearch;

/// <summary>
/// Places the square board under the top row and the word panel under the board: the board as wide as the area,
/// but never so tall that the word panel loses its three rows.
/// </summary>
public sealed class BoardFit : Component, ISizeFitter
{
    public enum Part { Board, Bottom }
    public Part part;

    public static float Side(Vector2 area) =>
        MathF.Max(160, MathF.Min(area.X, area.Y - WordSearchScene.TopRowHeight - 2 * Theme.Step - WordSearchScene.BottomMinHeight));

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        float side = Side(parentSize), top = WordSearchScene.TopRowHeight + Theme.Step;
        if (part == Part.Board)
        {
            owner.Place(new(0.5f, 0), new(0.5f, 0), new(0, top), new(side, side));
            return;
        }
        float y = top + side + Theme.Step;
        Layout.Row(owner, y, MathF.Max(0, parentSize.Y - y));
    }
}
