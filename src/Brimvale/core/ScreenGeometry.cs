using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Where interface rectangles fall on screen for a camera, and how much two of them overlap.</summary>
public static class RendererExtensions
{
    [ThreadStatic] private static Vector2[]? corners;

    private static Vector2[] Corners(RectTransform rect)
    {
        var c = corners ??= new Vector2[4];
        rect.GetWorldCorners(c);
        return c;
    }

    /// <summary>How many of the four corners lie on the screen, 0 ≤ x &lt; width and 0 ≤ y &lt; height.</summary>
    public static int CountCornersVisibleFrom(this RectTransform rect, Camera camera)
    {
        var size = camera.Engine.Input.ScreenSize;
        var screen = new Rect(0, 0, size.X, size.Y);
        int count = 0;
        foreach (var p in Corners(rect))
            if (screen.Contains(p)) count++;
        return count;
    }

    public static bool IsVisibleFrom(this RectTransform rect, Camera camera) => rect.CountCornersVisibleFrom(camera) > 0;

    public static bool IsFullyVisibleFrom(this RectTransform rect, Camera camera) => rect.CountCornersVisibleFrom(camera) == 4;

    /// <summary>Every corner left of the screen x <paramref name="yAxis"/>.</summary>
    public static bool IsFullyLeftTo(this RectTransform rect, Camera camera, float yAxis)
    {
        foreach (var p in Corners(rect))
            if (p.X >= yAxis) return false;
        return true;
    }

    /// <summary>Every corner right of the screen x <paramref name="yAxis"/>.</summary>
    public static bool IsFullyRightTo(this RectTransform rect, Camera camera, float yAxis)
    {
        foreach (var p in Corners(rect))
            if (p.X <= yAxis) return false;
        return true;
    }

    /// <summary>
    /// The element's rectangle in screen units: its size with every scale applied, centred where the element is
    /// drawn (its middle, whatever its pivot, so elements with different pivots compare where they show).
    /// </summary>
    public static Rect WorldRect(this RectTransform rect)
    {
        var shown = rect.ScreenRect;
        return new Rect(shown.center - shown.size / 2f, shown.size);
    }

    public static bool Overlaps(this RectTransform a, RectTransform b) => a.WorldRect().Overlaps(b.WorldRect());

    /// <summary>With <paramref name="allowInverse"/>, rectangles of negative width or height count by their extent.</summary>
    public static bool Overlaps(this RectTransform a, RectTransform b, bool allowInverse)
    {
        var ra = a.WorldRect();
        var rb = b.WorldRect();
        if (allowInverse)
        {
            ra = Normalised(ra);
            rb = Normalised(rb);
        }
        return ra.Overlaps(rb);
    }

    private static Rect Normalised(Rect r) => Rect.MinMaxRect(
        MathF.Min(r.xMin, r.xMax), MathF.Min(r.yMin, r.yMax), MathF.Max(r.xMin, r.xMax), MathF.Max(r.yMin, r.yMax));

    /// <summary>The shared area as a percentage of the smaller element's area; 0 when they do not overlap.</summary>
    public static float OverlapPercentage(this RectTransform a, RectTransform b)
    {
        var ra = a.WorldRect();
        var rb = b.WorldRect();
        if (!ra.Overlaps(rb)) return 0f;
        var shared = RectUtility.Intersect(ra, rb);
        float smaller = MathF.Min(ra.width * ra.height, rb.width * rb.height);
        return shared.width * shared.height / smaller * 100f;
    }
}

/// <summary>Canvas positions of world points.</summary>
public static class RrctTransformExtension
{
    /// <summary>The world point's viewport point times the canvas size, less the size times the canvas pivot.</summary>
    public static Vector2 WorldToCanvasPosition(this RectTransform canvas, Camera camera, Vector3 position)
    {
        var screen = camera.WorldToScreenPoint(position);
        var size = camera.Engine.Input.ScreenSize;
        var viewport = new Vector2(screen.X / size.X, screen.Y / size.Y);
        var canvasSize = canvas.Size;
        return viewport * canvasSize - canvasSize * canvas.Pivot;
    }
}

/// <summary>Outlines for the developer's desktop view only.</summary>
public static class GizmoUtil
{
    public static void DrawRectXY(Rect rect, float z)
    {
        if (Engine.Current.Platform != RuntimePlatform.Editor) return;
        DebugUtil.DrawRectXY(rect, z, Color.white, 0f);
    }
}
