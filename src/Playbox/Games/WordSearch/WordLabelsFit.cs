/*
 * Recomputes the cell width every frame, so it follows the panel: 620 wide with spacing 20 gives
 * two cells of 300.
 */
namespace Playbox.Games.WordSearch;

/// <summary>Two columns of word labels across the panel.</summary>
public sealed class WordLabelsFit : Component
{
    private GridLayout? grid;

    protected override void Update()
    {
        grid ??= GetComponent<GridLayout>();
        if (grid == null) return;
        float w = SceneObject.LayoutRect.Width;
        grid.CellSize = new((w - grid.Spacing.X) / 2, WordSearchScene.WordRowHeight);
    }
}
