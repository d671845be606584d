/*
 * Checks the grid's conversions between world points and cells, with the origin at (10, 20) and
 * cells of 4 by 5.
 */
using System.Numerics;

namespace Brimvale.Platform.Tests;

public sealed class GridLayoutTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GridLayout grid;

    public GridLayoutTests()
    {
        grid = new SceneObject(host.Engine, "grid").AddComponent<GridLayout>();
        grid.Transform.Position = new Vector3(10, 20, 0);
        grid.CellSize = new Vector3(4, 5, 0);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Cells are rounded down, not towards zero: x = 9.99 lies just left of the origin and gives
    /// -1, and x = -2 gives -12 / 4 = -3. The cell depth is zero, and z = 7 must still give cell 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 0, 0)]
    [InlineData(13.99f, 24.99f, 0, 0)]
    [InlineData(14f, 25f, 1, 1)]
    [InlineData(9.99f, 19.99f, -1, -1)]
    [InlineData(-2f, 45f, -3, 5)]
    public void World_points_fall_in_the_cell_below_them(float x, float y, int cx, int cy) =>
        Assert.Equal(new Vector3Int(cx, cy, 0), grid.WorldToCell(new Vector3(x, y, 7)));

    [Fact]
    public void A_cell_maps_back_to_its_minimum_corner()
    {
        Assert.Equal(new Vector3(-2, 45, 0), grid.CellToWorld(new Vector3Int(-3, 5, 0)));
        var corner = grid.CellToWorld(grid.WorldToCell(new Vector3(17.5f, 21f, 0)));
        Assert.Equal(new Vector3(14, 20, 0), corner);
    }
}
