using System.Numerics;

namespace Brimvale.Platform;

[Flags]
public enum TileFlags
{
    None = 0,
    /// <summary>The tile's own colour wins over the map's colour of its cell.</summary>
    LockColor = 1,
}

public enum TileColliderType { None = 0, Sprite = 1, Grid = 2 }

/// <summary>What one cell of a <see cref="Tilemap"/> shows; one tile may sit in many cells.</summary>
public class Tile
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.white;
    public TileFlags Flags { get; set; } = TileFlags.LockColor;
    public TileColliderType ColliderType { get; set; } = TileColliderType.Sprite;
}

/// <summary>
/// Tiles on the cells of the <see cref="GridLayout"/> on this object or a parent, each drawn as a quad filling its
/// cell, tinted by the map's colour of that cell unless the tile locks its own.
/// </summary>
public sealed class Tilemap : Renderer
{
    private readonly Dictionary<Vector3Int, Cell> cells = new();
    private GridLayout? layout;

    public override int RenderQueue => Material.TransparentQueue;

    public GridLayout? Layout => layout is not null && layout ? layout : layout = FindLayout();

    public int TileCount => cells.Count;

    /// <summary>Goes up with every change of the map's tiles or their colours, and at <see cref="RefreshAllTiles"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Cells holding a tile, in no set order.</summary>
    public IEnumerable<Vector3Int> UsedCells => cells.Keys;

    /// <summary>Fills the list with the cells holding a tile, without the garbage of walking <see cref="UsedCells"/>.</summary>
    public void GetUsedCells(List<Vector3Int> into)
    {
        into.Clear();
        foreach (var cell in cells.Keys) into.Add(cell);
    }

    /// <summary>The smallest block of cells holding every tile: its minimum cell and its size in cells.</summary>
    public (Vector3Int Min, Vector3Int Size) CellBounds
    {
        get
        {
            if (cells.Count == 0) return (default, default);
            int x0 = int.MaxValue, y0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue, z1 = int.MinValue;
            foreach (var c in cells.Keys)
            {
                x0 = Math.Min(x0, c.X); y0 = Math.Min(y0, c.Y); z0 = Math.Min(z0, c.Z);
                x1 = Math.Max(x1, c.X); y1 = Math.Max(y1, c.Y); z1 = Math.Max(z1, c.Z);
            }
            return (new Vector3Int(x0, y0, z0), new Vector3Int(x1 - x0 + 1, y1 - y0 + 1, z1 - z0 + 1));
        }
    }

    public void SetTile(Vector3Int cell, Tile? tile)
    {
        Version++;
        if (tile is null) { cells.Remove(cell); return; }
        cells[cell] = new Cell(tile, cells.TryGetValue(cell, out var old) ? old.Color : Color.white);
    }

    public Tile? GetTile(Vector3Int cell) => cells.TryGetValue(cell, out var c) ? c.Tile : null;

    public T? GetTile<T>(Vector3Int cell) where T : Tile => GetTile(cell) as T;

    public bool HasTile(Vector3Int cell) => cells.ContainsKey(cell);

    /// <summary>Sets the map's colour of a cell that holds a tile; an empty cell keeps none.</summary>
    public void SetColor(Vector3Int cell, Color color)
    {
        if (!cells.TryGetValue(cell, out var c)) return;
        cells[cell] = c with { Color = color };
        Version++;
    }

    public Color GetColor(Vector3Int cell) => cells.TryGetValue(cell, out var c) ? c.Color : Color.white;

    /// <summary>The colour the cell is drawn with.</summary>
    public Color ShownColor(Vector3Int cell) => cells.TryGetValue(cell, out var c)
        ? (c.Tile.Flags & TileFlags.LockColor) != 0 ? c.Tile.Color : c.Color
        : Color.clear;

    public void ClearAllTiles()
    {
        cells.Clear();
        Version++;
    }

    /// <summary>Says a batch of changes is complete; a tile changed in place (its colour, picture or flags) shows from here on.</summary>
    public void RefreshAllTiles() => Version++;

    public Vector3Int WorldToCell(Vector3 world) => Layout?.WorldToCell(world) ?? default;

    public Vector3 CellToWorld(Vector3Int cell) => Layout?.CellToWorld(cell) ?? Vector3.Zero;

    public Vector3 GetCellCenterWorld(Vector3Int cell)
    {
        var size = Layout?.CellSize ?? Vector3.One;
        var local = Layout is { } l ? l.Transform.InverseTransformPoint(l.CellToWorld(cell)) : Vector3.Zero;
        var centre = local + size / 2;
        return Layout is { } g ? g.Transform.TransformPoint(centre) : centre;
    }

    /// <summary>The quad of a cell in world space, corners in order around it.</summary>
    public (Vector3 A, Vector3 B, Vector3 C, Vector3 D) CellQuad(Vector3Int cell)
    {
        var size = Layout?.CellSize ?? Vector3.One;
        var a = CellToWorld(cell);
        var b = CellToWorld(cell with { Y = cell.Y + 1 });
        var c = CellToWorld(new Vector3Int(cell.X + 1, cell.Y + 1, cell.Z));
        var d = CellToWorld(cell with { X = cell.X + 1 });
        // A zero cell size on an axis keeps every cell at index 0 there; the quad still spans one cell.
        if (size.Y == 0) { b = a; c = d; }
        return (a, b, c, d);
    }

    public override Bounds WorldBounds
    {
        get
        {
            if (cells.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var (min, size) = CellBounds;
            var lo = CellToWorld(min);
            var hi = CellToWorld(new Vector3Int(min.X + size.X, min.Y + size.Y, min.Z));
            var b = new Bounds((lo + hi) / 2, Vector3.Zero);
            b.Encapsulate(lo);
            b.Encapsulate(hi);
            return b;
        }
    }

    protected override Bounds LocalBounds => default;

    private GridLayout? FindLayout()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<GridLayout>() is { } g) return g;
        return null;
    }

    private readonly record struct Cell(Tile Tile, Color Color);
}
