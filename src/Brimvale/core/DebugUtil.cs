using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

public static class DebugUtil
{
    /// <summary>The outline of the rect in the plane at depth z, for development views only.</summary>
    public static void DrawRectXY(Rect rect, float z, Color color, float duration)
    {
        var a = new Vector3(rect.xMin, rect.yMin, z);
        var b = new Vector3(rect.xMin, rect.yMax, z);
        var c = new Vector3(rect.xMax, rect.yMax, z);
        var d = new Vector3(rect.xMax, rect.yMin, z);
        DebugDraw.Line(a, b, color, duration);
        DebugDraw.Line(b, c, color, duration);
        DebugDraw.Line(c, d, color, duration);
        DebugDraw.Line(d, a, color, duration);
    }
}
