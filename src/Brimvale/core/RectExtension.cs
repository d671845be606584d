using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

public static class RectExtension
{
    /// <summary>Per axis the position as a 0..1 fraction of the rectangle; 0 on a zero-sized axis.</summary>
    public static Vector2 NormlizePosition(this Rect rect, Vector2 position) => new(
        Mathf.InverseLerp(rect.xMin, rect.xMax, position.X),
        Mathf.InverseLerp(rect.yMin, rect.yMax, position.Y));

    public static Vector2 Clamp(this Rect rect, Vector2 point) => new(
        Mathf.Clamp(point.X, rect.xMin, rect.xMax),
        Mathf.Clamp(point.Y, rect.yMin, rect.yMax));

    public static Vector2 RectSpaceToWorld(this Rect rect, float x, float y) =>
        new(rect.xMin + rect.width * x, rect.yMin + rect.height * y);

    /// <summary>Rectangles that only share an edge do not intersect.</summary>
    public static bool IsIntersect(this Rect rect, Rect other) =>
        !((rect.xMin >= other.xMax && rect.xMax >= other.xMax)
          || (rect.xMin <= other.xMin && rect.xMax <= other.xMin)
          || (rect.yMin >= other.yMax && rect.yMax >= other.yMax)
          || (rect.yMin <= other.yMin && rect.yMax <= other.yMin));

    /// <summary>Top left, top right, bottom left, bottom right.</summary>
    public static Vector2[] GetCorners(this Rect rect) =>
    [
        new(rect.xMin, rect.yMax), new(rect.xMax, rect.yMax),
        new(rect.xMin, rect.yMin), new(rect.xMax, rect.yMin),
    ];

    /// <summary>Scales about the origin (0, 0).</summary>
    public static Rect OriginScale(this Rect rect, float value) =>
        Rect.MinMaxRect(rect.xMin * value, rect.yMin * value, rect.xMax * value, rect.yMax * value);
}
