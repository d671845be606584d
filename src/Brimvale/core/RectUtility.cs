/*
 * Pure functions that cut, join, split and scale rectangles, returning new values and leaving
 * their inputs alone. Subtract builds on Intersect and drops empty pieces through AddUnlessEmpty,
 * while Divide checks its count and lets DivideInto recurse.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Rectangle algebra on world-unit rectangles.</summary>
public static class RectUtility
{
    public static bool IsEmpty(Rect rect) => rect.width == 0f || rect.height == 0f;

    /// <summary>The part of <paramref name="a"/> outside <paramref name="b"/>, as left, above, below, right pieces.</summary>
    public static List<Rect> Subtract(Rect a, Rect b)
    {
        // Without overlap the whole of a comes back as the only piece; when b covers a, all four
        // pieces are empty and the list is too.
        if (!a.Overlaps(b))
            return [a];

        var i = Intersect(b, a);
        var result = new List<Rect>(4);
        // Left and right pieces take the full height of a, while above and below only span the
        // overlap's width, so no two pieces overlap. Taking (1, 1, 2, 2) from (0, 0, 4, 4) gives
        // (0, 0, 1, 4), (1, 3, 2, 1), (1, 0, 2, 1) and (3, 0, 1, 4): area 12, which is 16 less 4.
        AddUnlessEmpty(result, new Rect(a.x, a.y, i.x - a.x, a.height));
        AddUnlessEmpty(result, new Rect(i.x, i.yMax, i.width, a.yMax - i.yMax));
        AddUnlessEmpty(result, new Rect(i.x, a.y, i.width, i.yMin - a.yMin));
        AddUnlessEmpty(result, new Rect(i.xMax, a.y, a.xMax - i.xMax, a.height));
        return result;
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float xmin = MathF.Max(a.xMin, b.xMin);
        float xmax = MathF.Min(a.xMax, b.xMax);
        float ymin = MathF.Max(a.yMin, b.yMin);
        float ymax = MathF.Min(a.yMax, b.yMax);
        // The strict comparison makes rectangles that only touch give Rect.zero, which IsEmpty
        // recognises.
        return xmin < xmax && ymin < ymax ? Rect.MinMaxRect(xmin, ymin, xmax, ymax) : Rect.zero;
    }

    /// <summary>
    /// The smallest rectangle around both, gaps included. An empty input still counts: Rect.zero
    /// stretches the result to the origin.
    /// </summary>
    public static Rect Combine(Rect a, Rect b) => Rect.MinMaxRect(
        MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin),
        MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    /// <summary>4^count equal cells; at every level: lower right, lower left, upper left, upper right.</summary>
    public static List<Rect> Divide(Rect rect, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // The shift is 4^count, the exact number of cells, so the list need not grow: count 2
        // reserves 16.
        var result = new List<Rect>(1 << (2 * count));
        DivideInto(rect, count, result);
        return result;
    }

    /// <summary>
    /// Goes depth first, so the cells of one quarter stay together: with count 2 the first four
    /// results all lie in the lower right quarter. Count 0 adds the rectangle itself.
    /// </summary>
    private static void DivideInto(Rect rect, int count, List<Rect> result)
    {
        if (count == 0)
        {
            result.Add(rect);
            return;
        }
        float w = rect.width / 2f, h = rect.height / 2f;
        DivideInto(new Rect(rect.x + w, rect.y, w, h), count - 1, result);
        DivideInto(new Rect(rect.x, rect.y, w, h), count - 1, result);
        DivideInto(new Rect(rect.x, rect.y + h, w, h), count - 1, result);
        DivideInto(new Rect(rect.x + w, rect.y + h, w, h), count - 1, result);
    }

    /// <summary>Scales width and height about the centre.</summary>
    public static Rect Scale(Rect rect, float multiply)
    {
        var center = rect.center;
        // Sized at the origin first, then moved by setting center: (0, 0, 2, 2) times 2 becomes
        // (-1, -1, 4, 4).
        var scaled = new Rect(0f, 0f, rect.width * multiply, rect.height * multiply) { center = center };
        return scaled;
    }

    private static void AddUnlessEmpty(List<Rect> list, Rect rect)
    {
        if (!IsEmpty(rect))
            list.Add(rect);
    }
}
