using System.Numerics;

namespace Brimvale.Platform;

/// <summary>
/// A rectangle laid out in its parent's rectangle: the anchors pick a point or an area of the parent (0..1), the size
/// delta adds to the anchored area, and the pivot (0..1 of the own rect) sits at the anchored position from the anchor
/// reference. The object's local scale scales the rect, and everything laid out in it, around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Same anchor for both corners.</summary>
    public Vector2 Anchor { set { AnchorMin = value; AnchorMax = value; } }

    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>
    /// The rectangle in canvas units, origin at the canvas's bottom-left: its layout, scaled about its pivot by its own
    /// scale and then by each rect above it about that one's pivot, so a scaled panel takes its contents along.
    /// </summary>
    public Rect CanvasRect
    {
        get
        {
            if (GetComponent<Canvas>() is { } own) return own.CanvasRect;
            var r = LayoutRect;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rect = t.SceneObject.GetComponent<RectTransform>();
                if (rect is null || t.SceneObject.GetComponent<Canvas>() is not null) break;
                var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
                if (scale == Vector2.One) continue;
                var pivot = rect == this ? r.min + r.size * Pivot : rect.LayoutPivot;
                r = new Rect(pivot + (r.min - pivot) * scale, r.size * scale);
            }
            return r;
        }
    }

    /// <summary>The rectangle as laid out in its parent's unscaled layout, before any scale; children lay out in it.</summary>
    public Rect LayoutRect
    {
        get
        {
            if (GetComponent<Canvas>() is { } own) return own.CanvasRect;
            var parentRect = ParentRect();
            var min = parentRect.min + parentRect.size * AnchorMin;
            var max = parentRect.min + parentRect.size * AnchorMax;
            var size = max - min + SizeDelta;
            var pivotPoint = Vector2.Lerp(min, max, Pivot) + AnchoredPosition;
            return new Rect(pivotPoint - size * Pivot, size);
        }
    }

    private Vector2 LayoutPivot
    {
        get
        {
            var r = LayoutRect;
            return r.min + r.size * Pivot;
        }
    }

    /// <summary>How much the rectangle is scaled in its canvas: its own scale times that of every rect above it.</summary>
    public Vector2 CanvasScale
    {
        get
        {
            var k = Vector2.One;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<RectTransform>() is null || t.SceneObject.GetComponent<Canvas>() is not null) break;
                k *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
            }
            return k;
        }
    }

    public Vector2 Size => CanvasRect.size;

    /// <summary>The rectangle in screen pixels, origin bottom-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            var canvas = Canvas;
            float k = canvas?.ScaleFactor ?? 1f;
            if (canvas is not null && canvas.PerspectiveFieldOfView > 0f)
            {
                float f = canvas.PerspectiveScale(DepthIn(canvas));
                var centre = canvas.CanvasRect.center;
                r = new Rect(centre + (r.min - centre) * f, r.size * f);
            }
            return new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
        }
    }

    /// <summary>How far behind its canvas's plane the rectangle stands: the local z of it and its parents.</summary>
    public float DepthIn(Canvas canvas)
    {
        float z = 0f;
        for (var t = Transform; t is not null && t != canvas.Transform; t = t.Parent) z += t.LocalPosition.Z;
        return z;
    }

    /// <summary>Screen pixels per canvas unit where the rectangle stands, perspective included.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var canvas = Canvas;
            if (canvas is null) return 1f;
            float k = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
            return canvas.PerspectiveFieldOfView > 0f ? k * canvas.PerspectiveScale(DepthIn(canvas)) : k;
        }
    }

    /// <summary>
    /// The four corners in screen pixels (bottom-left, top-left, top-right, bottom-right), turned about the pivot by
    /// the object's rotation about z.
    /// </summary>
    public void GetWorldCorners(Vector2[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = ScreenRect;
        corners[0] = new Vector2(r.xMin, r.yMin);
        corners[1] = new Vector2(r.xMin, r.yMax);
        corners[2] = new Vector2(r.xMax, r.yMax);
        corners[3] = new Vector2(r.xMax, r.yMin);
        var pivot = r.min + r.size * Pivot;
        if (TurnedAboutVertical() is { } turned)
        {
            float k = turned.HorizontalScale();
            var tr = turned.ScreenRect;
            float about = tr.xMin + tr.width * turned.Pivot.X;
            for (int i = 0; i < 4; i++) corners[i] = corners[i] with { X = about + (corners[i].X - about) * k };
        }
        float angle = ZAngle;
        if (angle == 0f) return;
        float c = MathF.Cos(angle * Mathf.Deg2Rad), s = MathF.Sin(angle * Mathf.Deg2Rad);
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - pivot;
            corners[i] = pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
    }

    /// <summary>This rectangle or the nearest one above it that is turned about the vertical axis; none when none is.</summary>
    private RectTransform? TurnedAboutVertical()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null) return null;
            if (MathF.Abs(t.LocalRotation.Y) >= 1e-6f) return t.SceneObject.GetComponent<RectTransform>();
        }
        return null;
    }

    /// <summary>
    /// How wide the rectangle shows after its own turn about the vertical axis (1 unturned); 0 once it has turned its
    /// back. Children of a turned rectangle narrow with it.
    /// </summary>
    public float HorizontalScale()
    {
        var rotation = Transform.LocalRotation;
        if (MathF.Abs(rotation.Y) < 1e-6f) return TurnedAboutVertical() is { } turned && turned != this ? turned.HorizontalScale() : 1f;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (forward.Z <= 0f && up.Y > 0f) return 0f;
        return MathF.Min(1f, MathF.Sqrt(right.X * right.X + right.Y * right.Y));
    }

    /// <summary>The world rotation about z, degrees counter-clockwise on screen.</summary>
    public float ZAngle => Rotations.ToEuler(Transform.Rotation).Z;

    public bool ContainsScreenPoint(Vector2 screen)
    {
        float k = HorizontalScale();
        if (k <= 0f) return false;
        if (ZAngle == 0f && k >= 0.9999f) return ScreenRect.Contains(screen);
        var corners = new Vector2[4];
        GetWorldCorners(corners);
        return InQuad(corners, screen);
    }

    private static bool InQuad(Vector2[] q, Vector2 p)
    {
        bool? sign = null;
        for (int i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) % 4];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross == 0f) continue;
            bool s = cross > 0f;
            if (sign is null) sign = s;
            else if (sign != s) return false;
        }
        return true;
    }

    private Rect ParentRect()
    {
        var parent = Transform.Parent;
        if (parent?.SceneObject.GetComponent<RectTransform>() is { } pr) return pr.LayoutRect;
        if (parent?.SceneObject.GetComponent<Canvas>() is { } pc) return pc.CanvasRect;
        var s = Engine.Input.ScreenSize;
        return new Rect(0, 0, s.X, s.Y);
    }
}
