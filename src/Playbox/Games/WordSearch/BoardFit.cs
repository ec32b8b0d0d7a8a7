using Playbox.Scenes;

namespace Playbox.Games.WordSearch;

/// <summary>
/// Places the square board under the top row and the word panel under the board (portrait): the board as wide as the
/// area, but never so tall that the word panel loses its three rows. In landscape the word panel stands beside the board,
/// with the level and the hint and undo buttons over it, and the board takes the whole height.
/// </summary>
public sealed class BoardFit : Component, ISizeFitter
{
    public enum Part { Board, Bottom, Level, Undo, Hint }
    public Part part;

    /// <summary>The word panel's width beside a landscape board.</summary>
    public const float PanelWidth = 880;
    /// <summary>The landscape board area: a square board as high as the area, and the panel.</summary>
    public static readonly BoardShape Landscape = new(1, PanelWidth);

    public static float Side(Vector2 area) =>
        MathF.Max(160, MathF.Min(area.X, area.Y - WordSearchScene.TopRowHeight - 2 * Theme.Step - WordSearchScene.BottomMinHeight));

    public static float LandscapeSide(Vector2 area) => MathF.Max(160, MathF.Min(area.Y, area.X - PanelWidth - Theme.Margin));

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        float top = WordSearchScene.TopRowHeight + Theme.Step;
        if (Engine.Screen.Landscape)
        {
            float s = LandscapeSide(parentSize), x = s + Theme.Margin, w = MathF.Max(0, parentSize.X - x);
            float row = WordSearchScene.TopRowHeight, undo = WordSearchScene.UndoWidth, hint = WordSearchScene.HintWidth;
            switch (part)
            {
                case Part.Board: owner.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(s, s)); break;
                case Part.Bottom: owner.Place(Vector2.Zero, Vector2.Zero, new(x, top), new(w, MathF.Max(0, s - top))); break;
                case Part.Level: owner.Place(Vector2.Zero, Vector2.Zero, new(x, 0), new(MathF.Max(0, w - undo - hint - 2 * Theme.Step), row)); break;
                case Part.Undo: owner.Place(Vector2.Zero, Vector2.Zero, new(x + w - undo, 0), new(undo, row)); break;
                case Part.Hint: owner.Place(Vector2.Zero, Vector2.Zero, new(x + w - undo - Theme.Step - hint, 0), new(hint, row)); break;
            }
            return;
        }
        float side = Side(parentSize);
        if (part == Part.Level)
        {
            Layout.Row(owner, 0, WordSearchScene.TopRowHeight);
            owner.SizeDelta = new(-WordSearchScene.UndoWidth - WordSearchScene.HintWidth - 2 * Theme.Step, WordSearchScene.TopRowHeight);
            owner.Pivot = new(0, 0);
            return;
        }
        if (part == Part.Undo)
        {
            owner.Place(new(1, 0), new(1, 0), Vector2.Zero, new(WordSearchScene.UndoWidth, WordSearchScene.TopRowHeight));
            return;
        }
        if (part == Part.Hint)
        {
            owner.Place(new(1, 0), new(1, 0), new(-WordSearchScene.UndoWidth - Theme.Step, 0), new(WordSearchScene.HintWidth, WordSearchScene.TopRowHeight));
            return;
        }
        if (part == Part.Board)
        {
            owner.Place(new(0.5f, 0), new(0.5f, 0), new(0, top), new(side, side));
            return;
        }
        float y = top + side + Theme.Step;
        Layout.Row(owner, y, MathF.Max(0, parentSize.Y - y));
    }
}
