/*
 * Turns world points and bounds into screen or canvas coordinates, and works out from a target's
 * size where a tag sits beside it. Points go through the main camera and then ScreenToCanvas. The
 * tag placement methods measure the target in world units, pixels or canvas units, and Offset then
 * shifts the position by the preset's pivot. Nothing is stored here.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.TagSystem;

/// <summary>Where a tag goes: screen and canvas points of world positions, and the pivot offsets from a target.</summary>
public static class Tagutility
{
    /// <summary>The world point on the canvas, as the main camera shows it (canvas units, origin bottom-left).</summary>
    public static Vector2 GetLocalPositionInCameraSpace(Vector3 position, Canvas canvas, Camera? camera)
    {
        var screen = BaseCamera.MainCamera.WorldToScreenPoint(position);
        return ScreenToCanvas(new Vector2(screen.X, screen.Y), canvas);
    }

    public static Vector2 get2DPosition(Vector3 position, Canvas Canvas) => GetLocalPositionInCameraSpace(position, Canvas, null);

    /// <summary>
    /// Projects the upper-left and lower-right corners at world z 0, then flips y to count from the
    /// top: on a screen 1000 high, corners at y 700 and 600 give y 300 and height 100.
    /// </summary>
    public static Rect BoundsToScreenRect(Bounds bounds)
    {
        var cam = BaseCamera.MainCamera;
        var p1 = cam.WorldToScreenPoint(new Vector3(bounds.Min.X, bounds.Max.Y, 0f));
        var p2 = cam.WorldToScreenPoint(new Vector3(bounds.Max.X, bounds.Min.Y, 0f));
        float h = Engine.Current.Input.ScreenSize.Y;
        return new Rect(p1.X, h - p1.Y, p2.X - p1.X, p1.Y - p2.Y);
    }

    public static Rect BoundsToCanvasRect(Bounds bounds, Canvas canvas, Camera? camera)
    {
        var l1 = GetLocalPositionInCameraSpace(new Vector3(bounds.Min.X, bounds.Max.Y, 0f), canvas, camera);
        var l2 = GetLocalPositionInCameraSpace(new Vector3(bounds.Max.X, bounds.Min.Y, 0f), canvas, camera);
        float h = Engine.Current.Input.ScreenSize.Y;
        return new Rect(l1.X, h - l1.Y, l2.X - l1.X, l1.Y - l2.Y);
    }

    /// <summary>
    /// The size is in world units, so TagOffset counts in world units here too.
    /// </summary>
    public static Vector3 HandleThreeDTagPosition(Taggable taggable, Vector3 position, TagPreset tag)
    {
        var s = taggable.bounds.Size * taggable.transform.LocalScale;
        return Offset(position, s.X, s.Y, tag);
    }

    public static Vector3 HandleTowDTagPosition(Taggable taggable, Vector3 position, TagPreset tag)
    {
        var r = BoundsToScreenRect(ScaledBounds(taggable));
        return Offset(position, r.width, r.height, tag);
    }

    public static Vector3 UpdateTagInsideCameraSpaceCanvas(Taggable taggable, Vector3 position, TagPreset Tag, Canvas canvas, Camera? camera)
    {
        var r = BoundsToCanvasRect(ScaledBounds(taggable), canvas, camera);
        return Offset(position, r.width, r.height, Tag);
    }

    /// <summary>
    /// Only the size is scaled: size 2 at scale 3 becomes 6 around the same centre.
    /// </summary>
    private static Bounds ScaledBounds(Taggable taggable) =>
        new(taggable.bounds.Center, taggable.bounds.Size * taggable.transform.LocalScale);

    /// <summary>
    /// Moves outward by half the target's size plus the offset: Top with height 4 and TagOffset 5
    /// raises y by 7. Center, or a value off the list, leaves the point alone.
    /// </summary>
    private static Vector3 Offset(Vector3 p, float width, float height, TagPreset tag) => tag.TagPivot switch
    {
        TagPivot.Left => p with { X = p.X - width / 2f - tag.TagOffset },
        TagPivot.Right => p with { X = p.X + width / 2f + tag.TagOffset },
        TagPivot.Top => p with { Y = p.Y + height / 2f + tag.TagOffset },
        TagPivot.Bottom => p with { Y = p.Y - height / 2f - tag.TagOffset },
        _ => p,
    };

    /// <summary>
    /// A scale factor of zero or less counts as 1, which avoids dividing by zero; at factor 2,
    /// pixel 300 becomes 150.
    /// </summary>
    private static Vector2 ScreenToCanvas(Vector2 screen, Canvas canvas)
    {
        float k = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        return screen / k;
    }
}
