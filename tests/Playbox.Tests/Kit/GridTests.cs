/*
 * Checks the cell size formula on its own, then steps an engine to see that the grid adds its
 * cells over time instead of all at once.
 */
using Playbox.Scenes;
using Xunit;

namespace Playbox.Tests.Kit;

public sealed class GridTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { LogToConsole = false });

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Four cells have three gaps: (1000 - 30 - 10 - 3 × 20) / 4 = 225. A single cell has none and
    /// takes the full 300.
    /// </summary>
    [Theory]
    // (width, spacing, padding left, padding right, cells across, side)
    [InlineData(1000f, 0f, 0f, 0f, 4, 250f)]
    [InlineData(1000f, 20f, 0f, 0f, 4, 235f)]
    [InlineData(1000f, 20f, 30f, 10f, 4, 225f)]
    [InlineData(300f, 10f, 0f, 0f, 1, 300f)]
    public void Cells_and_their_spacing_fill_the_width(float width, float spacing, float left, float right, int x, float side) =>
        Assert.Equal(side, Grid.CellSide(width, spacing, left, right, x), 3);

    [Fact]
    public void The_grid_deals_every_cell_one_after_another_over_its_effect_time()
    {
        var board = engine.CreateObject("Board");
        board.AddComponent<GridLayout>();
        var grid = board.AddComponent<Grid>();
        grid.cell = new Template("Cell", (e, parent) => e.CreateObject("Cell", parent));
        (grid.x, grid.y, grid.effectTime) = (3, 2, 0.6f);

        engine.Step(1 / 60f);
        Assert.Equal(1, board.ChildCount);
        // Six cells over 0.6 s is about one every six frames. After 19 frames some but not all are
        // there, so a range is checked.
        for (int i = 0; i < 18; i++) engine.Step(1 / 60f);
        Assert.InRange(board.ChildCount, 2, 5);
        for (int i = 0; i < 60; i++) engine.Step(1 / 60f);
        Assert.Equal(6, board.ChildCount);
    }
}
