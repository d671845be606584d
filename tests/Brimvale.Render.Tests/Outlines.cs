using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>Two pictures of one object over black, compared where it shows.</summary>
internal static class Outlines
{
    public static bool Covered(FrameCapture f, int x, int y)
    {
        var p = f.GetPixel(x, y);
        return p.R > 24 || p.G > 24 || p.B > 24;
    }

    /// <summary>Whether a pixel within <paramref name="d"/> of (x, y) is covered (or, with false, uncovered).</summary>
    public static bool Near(FrameCapture f, int x, int y, int d, bool covered)
    {
        for (int j = -d; j <= d; j++)
            for (int i = -d; i <= d; i++)
                if (Covered(f, x + i, y + j) == covered) return true;
        return false;
    }

    /// <summary>The pixels around (cx, cy) one picture covers with none of the other's within a pixel.</summary>
    public static List<string> Apart(FrameCapture a, FrameCapture b, int cx, int cy, int reach, string aName, string bName)
    {
        var apart = new List<string>();
        for (int y = cy - reach; y <= cy + reach; y++)
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                bool inA = Covered(a, x, y), inB = Covered(b, x, y);
                if (inA != inB && !Near(inA ? b : a, x, y, 1, true)) apart.Add($"({x},{y}) {(inA ? aName : bName)} only");
            }
        return apart;
    }
}
