namespace Brimvale.Platform.Raylib;

/// <summary>A rectangle of whole screen pixels, from the bottom-left: columns X0..X1-1, rows Y0..Y1-1.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

    /// <summary>The part of it inside <paramref name="to"/>.</summary>
    public PixelRect Within(PixelRect to) => new(Math.Max(X0, to.X0), Math.Max(Y0, to.Y0), Math.Min(X1, to.X1), Math.Min(Y1, to.Y1));

    /// <summary>The rectangle around both; an empty one adds nothing.</summary>
    public PixelRect Union(PixelRect other) => IsEmpty ? other : other.IsEmpty ? this
        : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
}

/// <summary>
/// The screen pixels the frame's interface paints over outright, whatever is under them: opaque panels of the
/// canvases, which draw after every camera. A view drawn to the screen may leave them out.
/// </summary>
internal sealed class ScreenCovers
{
    // Each part is one more draw; smaller covers save less than it costs.
    private const int MinArea = 64 * 64;
    // More pieces than this cost more draws than the pixels they save.
    private const int MaxParts = 24;

    private readonly List<PixelRect> covers = new();
    private readonly List<int> edges = new();
    private readonly List<(int X0, int X1)> spans = new();
    private readonly List<PixelRect> open = new();

    public int Count => covers.Count;

    public void Clear() => covers.Clear();

    /// <summary>
    /// A panel drawn over the screen at <paramref name="r"/> (screen pixels, from the bottom-left). Its own are the
    /// pixels wholly inside it: their centres lie inside by half a pixel, so rounding cannot leave one undrawn.
    /// </summary>
    public void Add(Rect r)
    {
        var inner = new PixelRect((int)MathF.Ceiling(r.xMin), (int)MathF.Ceiling(r.yMin), (int)MathF.Floor(r.xMax), (int)MathF.Floor(r.yMax));
        if (!inner.IsEmpty && (long)(inner.X1 - inner.X0) * (inner.Y1 - inner.Y0) >= MinArea) covers.Add(inner);
    }

    /// <summary>
    /// The parts of <paramref name="area"/> no cover hides, into <paramref name="parts"/>: bands between the covers'
    /// edges, runs of one band and the next with the same columns joined. None when all of it is hidden; the area
    /// whole when nothing of it is, or when it would take too many parts.
    /// </summary>
    public void Uncovered(PixelRect area, List<PixelRect> parts)
    {
        parts.Clear();
        edges.Clear();
        edges.Add(area.Y0);
        edges.Add(area.Y1);
        foreach (var c in covers)
        {
            if (!Overlaps(c, area)) continue;
            edges.Add(Math.Max(c.Y0, area.Y0));
            edges.Add(Math.Min(c.Y1, area.Y1));
        }
        if (edges.Count == 2)
        {
            parts.Add(area);
            return;
        }
        edges.Sort();
        open.Clear();
        for (int e = 0; e + 1 < edges.Count; e++)
        {
            int y0 = edges[e], y1 = edges[e + 1];
            if (y1 <= y0) continue;
            // The covers across this band, left to right, and the columns between them.
            spans.Clear();
            foreach (var c in covers)
                if (c.Y0 <= y0 && c.Y1 >= y1 && c.X0 < area.X1 && c.X1 > area.X0) spans.Add((Math.Max(c.X0, area.X0), Math.Min(c.X1, area.X1)));
            spans.Sort();
            int x = area.X0;
            foreach (var (s0, s1) in spans)
            {
                if (s0 > x) Extend(x, s0, y0, y1, parts);
                x = Math.Max(x, s1);
            }
            if (x < area.X1) Extend(x, area.X1, y0, y1, parts);
            if (parts.Count + open.Count > MaxParts)
            {
                parts.Clear();
                parts.Add(area);
                return;
            }
        }
        parts.AddRange(open);
    }

    // Columns x0..x1 of the band y0..y1: the part of the band before with the same columns grows into it.
    private void Extend(int x0, int x1, int y0, int y1, List<PixelRect> parts)
    {
        for (int i = 0; i < open.Count; i++)
        {
            var o = open[i];
            if (o.X0 == x0 && o.X1 == x1 && o.Y1 == y0)
            {
                open[i] = o with { Y1 = y1 };
                return;
            }
        }
        // Parts the bands no longer reach are done.
        for (int i = open.Count - 1; i >= 0; i--)
            if (open[i].Y1 < y0)
            {
                parts.Add(open[i]);
                open.RemoveAt(i);
            }
        open.Add(new PixelRect(x0, y0, x1, y1));
    }

    private static bool Overlaps(PixelRect a, PixelRect b) => a.X0 < b.X1 && a.X1 > b.X0 && a.Y0 < b.Y1 && a.Y1 > b.Y0;
}
