using Playbox.Scenes;

namespace Velmora;

/// <summary>
/// The category cards: two columns in portrait (as built), two rows across a landscape window, each card as wide as the
/// row allows.
/// </summary>
public sealed class CategoryGridFit : Component, ISizeFitter
{
    public float CardHeight = 250;

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        if (owner.GetComponent<GridLayout>() is not { } grid) return;
        int cards = 0;
        foreach (var c in owner.Children) if (c.ActiveSelf && !c.IsDestroyed) cards++;
        int columns = Engine.Screen.Landscape ? Math.Max(4, (cards + 1) / 2) : 2;
        int rows = Math.Max(1, (cards + columns - 1) / columns);
        float width = parentSize.X - 2 * Theme.Margin;
        grid.Columns = columns;
        grid.CellSize = new((width - (columns - 1) * grid.Spacing.X) / columns, CardHeight);
        Layout.Row(owner, 300, rows * CardHeight + (rows - 1) * grid.Spacing.Y, Theme.Margin);
    }
}
