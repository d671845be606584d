namespace Brimvale.SampleServer.World;

/// <summary>Axis-aligned rectangle of world units; bounds are inclusive.</summary>
public readonly record struct WorldRect(double XMin, double YMin, double XMax, double YMax)
{
    public static WorldRect AroundCenter(double x, double y, double r) => FromCorners(x - r, y - r, x + r, y + r);

    /// <summary>Accepts the corners in any order (clients send top as the larger y).</summary>
    public static WorldRect FromCorners(double x1, double y1, double x2, double y2) =>
        new(Math.Min(x1, x2), Math.Min(y1, y2), Math.Max(x1, x2), Math.Max(y1, y2));

    public double Width => XMax - XMin;

    public double Height => YMax - YMin;

    public bool Contains(double x, double y) => x >= XMin && x <= XMax && y >= YMin && y <= YMax;
}
