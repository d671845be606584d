using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Where a ray from a rectangle's centre leaves the rectangle.</summary>
public static class LineScreenEdgeIntersection
{
    /// <summary>
    /// The edge point on the ray from the centre through <paramref name="pointOnRay"/>. Ties (the exact corner
    /// direction) leave through the top or bottom edge. The centre has no direction and is returned as it is.
    /// </summary>
    public static Vector2 IntersectionWithRayFromCenter(Rect rect, Vector2 pointOnRay)
    {
        var center = rect.center;
        var d = pointOnRay - center;
        if (d == Vector2.Zero) return center;
        // A zero component divides to infinity, so that axis never wins.
        var s = DividedBy(Max(rect) - center, Abs(d));
        if (s.X < s.Y) return new Vector2(d.X > 0 ? rect.xMax : rect.xMin, center.Y + d.Y * s.X);
        return new Vector2(center.X + d.X * s.Y, d.Y > 0 ? rect.yMax : rect.yMin);
    }

    public static Vector2 Abs(Vector2 vector) => Vector2.Abs(vector);

    public static Vector2 DividedBy(Vector2 vector, Vector2 divisor) => new(vector.X / divisor.X, vector.Y / divisor.Y);

    public static Vector2 Max(Rect rect) => new(rect.xMax, rect.yMax);
}
