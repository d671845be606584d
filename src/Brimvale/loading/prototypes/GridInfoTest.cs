/*
 * Each frame the rectangle is centred on the main camera and its two corners are snapped to grid
 * cells; Draw outlines the camera rectangle in red and the covered cells in green.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.DataLoader.Utility;

/// <summary>Finds the cells of its object's grid layout that a camera-sized rectangle covers.</summary>
public class GridInfoTest : Component, IDrawable
{
    public GridLayout? grid;
    public Rect camRect = new(0, 0, 100, 100);
    public Rect IntersectedCells;

    protected override void Awake() => grid = GetComponent<GridLayout>();

    protected override void Update()
    {
        var camera = Camera.main;
        if (grid is null || camera is null) return;
        var position = camera.Transform.Position;
        camRect.center = new Vector2(position.X, position.Y);
        var c1 = grid.CellToWorld(grid.WorldToCell(new Vector3(camRect.min, 0f)));
        // Adding one cell size takes in the last cell as well; without it, two corners in the same
        // cell would give a rectangle of zero size.
        var c2 = grid.CellToWorld(grid.WorldToCell(new Vector3(camRect.max, 0f))) + grid.CellSize;
        IntersectedCells = Rect.MinMaxRect(c1.X, c1.Y, c2.X, c2.Y);
    }

    public void Draw()
    {
        DebugShapes.WireRect(camRect, Color.red);
        DebugShapes.WireRect(IntersectedCells, Color.green);
    }
}
