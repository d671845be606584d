using System.Numerics;
using Brimvale.DataLoader.Utility;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// A square table of resolution × resolution cells centred on a point snapped to the cell lattice. A move by whole
/// cells returns the cells that fall off to this grid's pool, shifts the table and places pooled cells in the
/// emptied slots, activating them nearest to the centre first.
/// </summary>
public abstract class DynamicGrid : IDynamicGrid
{
    /// <summary>cells[i][j]: column i (x), row j (y).</summary>
    protected IDynamicGridCell?[][]? cells;
    protected Vector2 center;
    protected Vector2 oldCenter;
    protected Vector2 size;
    protected (int x, int y) shift;
    protected Rect GridRect;
    protected int resolution;
    protected float cellWidth;
    protected float cellHeight;
    protected bool initialized;

    // Each grid keeps its own free cells, so that no grid can be handed another grid's kind of cell.
    private readonly Stack<IDynamicGridCell> pool = new();
    private IDynamicGridCell?[][] copy = [];
    private readonly List<IDynamicGridCell> placed = new();
    private readonly NearestFirst<IDynamicGridCell> sorter = new();

    protected DynamicGrid(Vector2 center, Vector2 size, int resolution)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        this.size = size;
        this.resolution = resolution;
        GridRect = new Rect(0f, 0f, size.X, size.Y);
        cellWidth = size.X / resolution;
        cellHeight = size.Y / resolution;
        SetPosition(center);
        PrepareRequirements();
    }

    protected abstract void PrepareRequirements();

    protected abstract IDynamicGridCell CreateDynamicCell(Vector2 pos, float cellWidth, float cellHeight);

    public void SetPosition(Vector2 position)
    {
        oldCenter = center;
        center = new Vector2(cellWidth * Mathf.RoundToInt(position.X / cellWidth), cellHeight * Mathf.RoundToInt(position.Y / cellHeight));
        shift = (Mathf.RoundToInt((center.X - oldCenter.X) / cellWidth), Mathf.RoundToInt((center.Y - oldCenter.Y) / cellHeight));
        GridRect.center = center;
        if (center != oldCenter && initialized)
            RecycleCells();
    }

    public void SetSize(Vector2 size) { }

    public void SetResolution(int resolution) { }

    public Rect GetArea() => new(center - size / 2f, size);

    /// <summary>Builds the whole table at the current centre and activates every cell, nearest first.</summary>
    protected void CreateCells()
    {
        if (initialized)
            DisposeCells();
        pool.Clear();

        int n = resolution;
        cells = new IDynamicGridCell?[n][];
        copy = new IDynamicGridCell?[n][];
        for (int i = 0; i < n; i++)
        {
            cells[i] = new IDynamicGridCell?[n];
            copy[i] = new IDynamicGridCell?[n];
            for (int j = 0; j < n; j++)
                cells[i][j] = CreateDynamicCell(FindCellPosition(i, j), cellWidth, cellHeight);
        }

        var all = new List<IDynamicGridCell>(n * n);
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
                all.Add(cells[i][j]!);
        }
        OrderCellsFromCenter(all);
        foreach (var cell in all)
            cell.Activate();
        initialized = true;
    }

    protected virtual void RecycleCells()
    {
        DespawnExcludedCells();
        RearrangeCells();
        RecycleExcludedCells();
    }

    /// <summary>The centre of slot (i, j), half a cell inside the grid's edges.</summary>
    protected Vector2 FindCellPosition(int i, int j) => new(
        center.X - size.X / 2f + (i + 0.5f) * cellWidth,
        center.Y - size.Y / 2f + (j + 0.5f) * cellHeight);

    protected void DespawnCell(int i, int j)
    {
        var cell = cells![i][j];
        if (cell is null)
            return;
        cell.Deactivate();
        pool.Push(cell);
    }

    // A cell leaves exactly when the shift moves its slot off the table; deciding by slot index rather than by
    // testing its position keeps this in step with the rearrangement whatever the rounding of the positions.
    protected void DespawnExcludedCells()
    {
        if (cells is null)
            return;
        for (int i = 0; i < resolution; i++)
        {
            bool columnLeaves = !InTable(i - shift.x);
            for (int j = 0; j < resolution; j++)
            {
                if (columnLeaves || !InTable(j - shift.y))
                    DespawnCell(i, j);
            }
        }
    }

    protected void RearrangeCells()
    {
        if (cells is null)
            return;
        CacheGridCells();
        for (int i = 0; i < resolution; i++)
        {
            for (int j = 0; j < resolution; j++)
            {
                int fromI = i + shift.x, fromJ = j + shift.y;
                cells[i][j] = InTable(fromI) && InTable(fromJ) ? copy[fromI][fromJ] : null;
            }
        }
        foreach (var column in copy)
            Array.Clear(column);
    }

    /// <summary>Fills the empty slots from the pool; the list returned is reused by the next move.</summary>
    protected IReadOnlyList<IDynamicGridCell> RecycleExcludedCells()
    {
        placed.Clear();
        if (cells is null)
            return placed;
        for (int i = 0; i < resolution; i++)
        {
            for (int j = 0; j < resolution; j++)
            {
                if (cells[i][j] is not null)
                    continue;
                var position = FindCellPosition(i, j);
                IDynamicGridCell cell;
                if (pool.TryPop(out var pooled))
                {
                    cell = pooled;
                    cell.SetPosition(position);
                }
                else
                {
                    Log.Warning($"Grid cell pool is empty; making a new cell at {position}");
                    cell = CreateDynamicCell(position, cellWidth, cellHeight);
                }
                cells[i][j] = cell;
                placed.Add(cell);
            }
        }
        OrderCellsFromCenter(placed);
        foreach (var cell in placed)
            cell.Activate();
        return placed;
    }

    /// <summary>Disposes every cell and stops recycling; the table keeps its references.</summary>
    public virtual void Dispose()
    {
        if (initialized)
            DisposeCells();
        initialized = false;
        GC.SuppressFinalize(this);
    }

    public virtual void Draw()
    {
        if (cells is not null && cells.Length == resolution)
        {
            foreach (var column in cells)
            {
                foreach (var cell in column)
                    cell?.Draw();
            }
        }
        DebugShapes.WireRect(GetArea(), new Color(0.5f, 0.5f, 0.5f, 0.5f));
    }

    private void DisposeCells()
    {
        if (cells is null)
            return;
        foreach (var column in cells)
        {
            foreach (var cell in column)
                cell?.Dispose();
        }
    }

    private bool InTable(int index) => index >= 0 && index < resolution;

    private void CacheGridCells()
    {
        for (int i = 0; i < resolution; i++)
            Array.Copy(cells![i], copy[i], resolution);
    }

    private void OrderCellsFromCenter(List<IDynamicGridCell> list) =>
        sorter.Sort(list, center, static c => c.GetPosition());
}
