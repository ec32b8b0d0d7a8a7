using System.Collections;

namespace Playbox.Scenes;

/// <summary>Fills its grid layout with x·y copies of a cell, one after another over <see cref="effectTime"/> seconds.</summary>
public sealed class Grid : Component
{
    public Template? cell;
    public int x = 1, y = 1;
    public float effectTime;
    public bool square = true;
    public GridLayout? grid;
    public SceneObject? rect;

    protected override void Start()
    {
        grid ??= GetComponent<GridLayout>();
        rect ??= SceneObject;
        if (grid == null || cell == null || x <= 0 || y <= 0) return;
        var size = rect.LayoutRect.Size;
        float w = CellSide(size.X, grid.Spacing.X, grid.PaddingLeft, grid.PaddingRight, x);
        float h = square ? w : size.Y / y - grid.Spacing.Y * (y - 1) / y - (grid.PaddingBottom + grid.PaddingTop) / y;
        grid.CellSize = new Vector2(w, h);
        StartCoroutine(Fill());
    }

    /// <summary>Side of a square cell when <paramref name="x"/> cells and their spacing fill the width.</summary>
    public static float CellSide(float width, float spacingX, float paddingLeft, float paddingRight, int x) =>
        width / x - spacingX * (x - 1) / x - (paddingLeft + paddingRight) / x;

    private IEnumerator Fill()
    {
        int n = x * y;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) yield return Wait.Seconds(effectTime / n);
            Engine.Instantiate(cell!, SceneObject);
        }
    }
}
