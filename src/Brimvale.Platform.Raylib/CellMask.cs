namespace Brimvale.Platform.Raylib;

/// <summary>
/// Which square cells of a picture are to be redone: marked by rectangles, widened along one axis at a time as a
/// filter widens what it reads, and handed back as rectangles that do not overlap, so each pixel is redone once.
/// Every cell touched counts whole: the mask only ever holds more than it was given, never less. Work goes no
/// further than the box around the marked cells.
/// </summary>
internal sealed class CellMask
{
    private bool[] cells = [], rowsWide = [];
    private int columns, rows, width, height, cell;
    // The cells marked lie inside these, in cells (ends excluded).
    private int x0, y0, x1, y1;
    private readonly List<PixelRect> open = new();

    /// <summary>An empty mask over a picture of this size.</summary>
    public void Reset(int width, int height, int cell)
    {
        if ((width, height, cell) != (this.width, this.height, this.cell) || cells.Length < columns * rows)
        {
            (this.width, this.height, this.cell) = (width, height, cell);
            columns = (width + cell - 1) / cell;
            rows = (height + cell - 1) / cell;
            if (cells.Length < columns * rows) cells = new bool[columns * rows];
            else Array.Clear(cells, 0, columns * rows);
        }
        else
            for (int y = y0; y < y1; y++) Array.Clear(cells, y * columns + x0, x1 - x0);
        (x0, y0, x1, y1) = (columns, rows, 0, 0);
    }

    /// <summary>Marks every cell the rectangle touches, inside the picture.</summary>
    public void Mark(PixelRect r)
    {
        r = r.Within(new PixelRect(0, 0, width, height));
        if (r.IsEmpty) return;
        int cx0 = r.X0 / cell, cy0 = r.Y0 / cell, cx1 = (r.X1 + cell - 1) / cell, cy1 = (r.Y1 + cell - 1) / cell;
        for (int y = cy0; y < cy1; y++) Array.Fill(cells, true, y * columns + cx0, cx1 - cx0);
        Grow(cx0, cy0, cx1, cy1);
    }

    private void Grow(int cx0, int cy0, int cx1, int cy1) =>
        (x0, y0, x1, y1) = (Math.Min(x0, cx0), Math.Min(y0, cy0), Math.Max(x1, cx1), Math.Max(y1, cy1));

    /// <summary>
    /// This mask into <paramref name="to"/>, each cell reaching <paramref name="across"/> pixels further either side
    /// along x and <paramref name="down"/> along y.
    /// </summary>
    public void WidenedInto(CellMask to, int across, int down)
    {
        to.Reset(width, height, cell);
        if (x1 <= x0) return;
        int rx = (across + cell - 1) / cell, ry = (down + cell - 1) / cell;
        int wx0 = Math.Max(0, x0 - rx), wx1 = Math.Min(columns, x1 + rx);
        int wy0 = Math.Max(0, y0 - ry), wy1 = Math.Min(rows, y1 + ry);
        to.Grow(wx0, wy0, wx1, wy1);
        // Along each row: a cell is set when a set cell lies within rx of it, looking back and looking ahead.
        for (int y = y0; y < y1; y++)
        {
            int row = y * columns, last = int.MinValue / 2;
            for (int x = wx0; x < wx1; x++)
            {
                if (cells[row + x]) last = x;
                if (x - last <= rx) to.cells[row + x] = true;
            }
            last = int.MaxValue / 2;
            for (int x = wx1 - 1; x >= wx0; x--)
            {
                if (cells[row + x]) last = x;
                if (last - x <= rx) to.cells[row + x] = true;
            }
        }
        if (ry == 0) return;
        // Then along each column of the widened rows, from a copy so a cell set here does not reach further.
        if (rowsWide.Length < columns * rows) rowsWide = new bool[columns * rows];
        for (int y = y0; y < y1; y++) Array.Copy(to.cells, y * columns + wx0, rowsWide, y * columns + wx0, wx1 - wx0);
        for (int x = wx0; x < wx1; x++)
        {
            int last = int.MinValue / 2;
            for (int y = wy0; y < wy1; y++)
            {
                if (y >= y0 && y < y1 && rowsWide[y * columns + x]) last = y;
                if (y - last <= ry) to.cells[y * columns + x] = true;
            }
            last = int.MaxValue / 2;
            for (int y = wy1 - 1; y >= wy0; y--)
            {
                if (y >= y0 && y < y1 && rowsWide[y * columns + x]) last = y;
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
        for (int y = y0; y <= y1 && x0 < x1; y++)
        {
            int kept = 0;
            int x = x0;
            while (y < y1 && x < x1)
            {
                if (!cells[y * columns + x]) { x++; continue; }
                int start = x;
                while (x < x1 && cells[y * columns + x]) x++;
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
