using System.Numerics;

namespace Brimvale.Platform;

/// <summary>A whole-number cell index of a <see cref="GridLayout"/>.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z);

/// <summary>
/// A regular grid of cells in its object's local space; cell (0, 0, 0) starts at the object's origin. An axis whose
/// cell size is 0 has only cell 0.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector3 CellSize { get; set; } = new(1f, 1f, 0f);

    /// <summary>The cell that holds the world point; a point on a cell's lower edge belongs to that cell.</summary>
    public Vector3Int WorldToCell(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return new Vector3Int(Index(local.X, CellSize.X), Index(local.Y, CellSize.Y), Index(local.Z, CellSize.Z));
    }

    /// <summary>The world position of the cell's minimum corner.</summary>
    public Vector3 CellToWorld(Vector3Int cell) =>
        Transform.TransformPoint(new Vector3(cell.X * CellSize.X, cell.Y * CellSize.Y, cell.Z * CellSize.Z));

    private static int Index(float coordinate, float size) => size == 0f ? 0 : (int)MathF.Floor(coordinate / size);
}
