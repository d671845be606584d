/*
 * Checks how a tilemap finds cells, colours and bounds using the grid on its parent object. The
 * constructor builds a grid with cells of 20 x 20 and a map below it, so world numbers are cell
 * numbers times 20.
 */
using System.Numerics;

namespace Brimvale.Platform.Tests.Rendering;

public sealed class TilemapTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Tilemap map;

    public TilemapTests()
    {
        var root = new SceneObject(host.Engine, "grid");
        root.AddComponent<GridLayout>().CellSize = new Vector3(20, 20, 0);
        root.Transform.Position = new Vector3(0, 0, 0);
        var child = new SceneObject(host.Engine, "map");
        // The map must hang below the grid object, since the cell size is taken from there.
        child.Transform.SetParent(root.Transform, false);
        map = child.AddComponent<Tilemap>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Cells_come_from_the_parent_grid_and_a_new_tile_keeps_the_cells_colour()
    {
        // Cells round down, not towards zero: -0.5 / 20 gives -1 and 39.9 / 20 gives 1. The centre
        // is half a cell further, at -10 and 30.
        var cell = map.WorldToCell(new Vector3(-0.5f, 39.9f, 0));
        Assert.Equal(new Vector3Int(-1, 1, 0), cell);
        Assert.Equal(new Vector3(-10, 30, 0), map.GetCellCenterWorld(cell));

        // Without flags the tile takes its cell's colour; a tile with the default flags keeps its
        // own.
        map.SetTile(cell, new Tile { Flags = TileFlags.None });
        map.SetColor(cell, Color.red);
        var replacement = new Tile { Flags = TileFlags.None };
        map.SetTile(cell, replacement);
        Assert.Same(replacement, map.GetTile(cell));
        Assert.Equal(Color.red, map.ShownColor(cell));

        // Colouring an empty cell adds no tile.
        map.SetColor(new Vector3Int(5, 5, 0), Color.blue);
        Assert.False(map.HasTile(new Vector3Int(5, 5, 0)));
        Assert.Equal(1, map.TileCount);
    }

    [Fact]
    public void A_locked_tile_shows_its_own_colour()
    {
        var cell = new Vector3Int(0, 0, 0);
        map.SetTile(cell, new Tile { Color = Color.green });
        map.SetColor(cell, Color.red);
        Assert.Equal(Color.green, map.ShownColor(cell));
    }

    [Fact]
    public void Bounds_span_every_tile_and_clearing_empties_the_map()
    {
        map.SetTile(new Vector3Int(-2, 3, 0), new Tile());
        map.SetTile(new Vector3Int(1, -1, 0), new Tile());

        // The pair is the lowest cell and the size, both ends included: 1 - (-2) + 1 = 4 wide and
        // 3 - (-1) + 1 = 5 high.
        Assert.Equal((new Vector3Int(-2, -1, 0), new Vector3Int(4, 5, 1)), map.CellBounds);
        var b = map.WorldBounds;
        Assert.Equal(new Vector3(-40, -20, 0), b.Min);
        Assert.Equal(new Vector3(40, 80, 0), b.Max);

        map.ClearAllTiles();
        Assert.Equal(0, map.TileCount);
        Assert.Null(map.GetTile(new Vector3Int(1, -1, 0)));
    }
}
