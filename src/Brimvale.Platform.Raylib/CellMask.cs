namespace Brimvale.Platform.Raylib;

/// <summary>
/// Which square cells of a picture are to be redone: marked by rectangles, widened along one axis at a time as a
/// filter widens what it reads, and handed back as rectangles that do not overlap, so each pixel is redone once.
/// Every cell touched counts whole: the mask only ever holds more than it was given, never less.
/// </summary>
internal sealed class CellMask
{
    private bool[] cells = [], rowsWide = [];
    private int columns, rows, width, height, cell;
    private readonly List<PixelRect> open = new();

    public int Cell => cell;

    /// <summary>An empty mask over a picture of this size.</summary>
    public void Reset(int width, int height, int cell)
    {
        (this.width, this.height, this.cell) = (width, height, cell);
        columns = (width + cell - 1) / cell;
        rows = (height + cell - 1) / cell;
        if (cells.Length < columns * rows) cells = new bool[columns * rows];
        else Array.Clear(cells, 0, columns * rows);
    }

    /// <summary>Marks every cell the rectangle touches, inside the picture.</summary>
    public void Mark(PixelRect r)
    {
        r = r.Within(new PixelRect(0, 0, width, height));
        if (r.IsEmpty) return;
        int x1 = (r.X1 + cell - 1) / cell, y1 = (r.Y1 + cell - 1) / cell;
        for (int y = r.Y0 / cell; y < y1; y++) Array.Fill(cells, true, y * columns + r.X0 / cell, x1 - r.X0 / cell);
    }

    /// <summary>
    /// This mask into <paramref name="to"/> (of the same size), each cell reaching <paramref name="across"/> pixels
    /// further either side along x and <paramref name="down"/> along y.
    /// </summary>
    public void WidenedInto(CellMask to, int across, int down)
    {
        to.Reset(width, height, cell);
        int rx = (across + cell - 1) / cell, ry = (down + cell - 1) / cell;
        // Along each row: a cell is set when a set cell lies within rx of it, looking back and looking ahead.
        for (int y = 0; y < rows; y++)
        {
            int row = y * columns, last = int.MinValue / 2;
            for (int x = 0; x < columns; x++)
            {
                if (cells[row + x]) last = x;
                if (x - last <= rx) to.cells[row + x] = true;
            }
            last = int.MaxValue / 2;
            for (int x = columns - 1; x >= 0; x--)
            {
                if (cells[row + x]) last = x;
                if (last - x <= rx) to.cells[row + x] = true;
            }
        }
        if (ry == 0) return;
        // Then along each column of the widened rows, from a copy so a cell set here does not reach further.
        if (rowsWide.Length < columns * rows) rowsWide = new bool[columns * rows];
        var across0 = rowsWide;
        Array.Copy(to.cells, across0, columns * rows);
        for (int x = 0; x < columns; x++)
        {
            int last = int.MinValue / 2;
            for (int y = 0; y < rows; y++)
            {
                if (across0[y * columns + x]) last = y;
                if (y - last <= ry) to.cells[y * columns + x] = true;
            }
            last = int.MaxValue / 2;
            for (int y = rows - 1; y >= 0; y--)
            {
                if (across0[y * columns + x]) last = y;
                if (last - y <= ry) to.cells[y * columns + x] = true;
            }
        }
    }

    /// <summary>
    /// The marked cells as rectangles in pixels that do not overlap: runs along each row, a run carried down while
    /// the next row has the same run.
    /// </summary>
    public void Rects(List<PixelRect> into)
    {
        into.Clear();
        open.Clear();
        for (int y = 0; y <= rows; y++)
        {
            int kept = 0;
            int x = 0;
            while (y < rows && x < columns)
            {
                if (!cells[y * columns + x]) { x++; continue; }
                int start = x;
                while (x < columns && cells[y * columns + x]) x++;
                // Runs of the row above that this one does not carry on end there.
                while (kept < open.Count && (open[kept].X0 < start || open[kept].X0 == start && open[kept].X1 != x))
                {
                    Close(into, open[kept]);
                    open.RemoveAt(kept);
                }
                if (kept < open.Count && open[kept].X0 == start) open[kept] = open[kept] with { Y1 = y + 1 };
                else open.Insert(kept, new PixelRect(start, y, x, y + 1));
                kept++;
            }
            for (int k = kept; k < open.Count; k++) Close(into, open[k]);
            open.RemoveRange(kept, open.Count - kept);
        }
    }

    private void Close(List<PixelRect> into, PixelRect r) =>
        into.Add(new PixelRect(r.X0 * cell, r.Y0 * cell, Math.Min(width, r.X1 * cell), Math.Min(height, r.Y1 * cell)));
}
