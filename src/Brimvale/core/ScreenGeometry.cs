using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Where an interface rectangle's corners fall on screen for a camera.</summary>
public static class RendererExtensions
{
    [ThreadStatic] private static Vector2[]? corners;

    private static Vector2[] Corners(RectTransform rect)
    {
        var c = corners ??= new Vector2[4];
        rect.GetWorldCorners(c);
        return c;
    }

    /// <summary>At least one corner on the screen.</summary>
    public static bool IsVisibleFrom(this RectTransform rect, Camera camera)
    {
        var screen = new Rect(0, 0, camera.Engine.Input.ScreenSize.X, camera.Engine.Input.ScreenSize.Y);
        foreach (var p in Corners(rect))
            if (screen.Contains(p)) return true;
        return false;
    }

    public static bool IsFullyLeftTo(this RectTransform rect, Camera camera, float x)
    {
        foreach (var p in Corners(rect))
            if (p.X >= x) return false;
        return true;
    }

    public static bool IsFullyRightTo(this RectTransform rect, Camera camera, float x)
    {
        foreach (var p in Corners(rect))
            if (p.X <= x) return false;
        return true;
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
