using System.Numerics;

namespace Brimvale.Platform;

/// <summary>
/// A rectangle laid out in its parent's rectangle: the anchors pick a point or an area of the parent (0..1), the size
/// delta adds to the anchored area, and the pivot (0..1 of the own rect) sits at the anchored position from the anchor
/// reference. The object's local scale scales the rect around the pivot.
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

    /// <summary>The rectangle in canvas units, origin at the canvas's bottom-left.</summary>
    public Rect CanvasRect
    {
        get
        {
            if (GetComponent<Canvas>() is { } own) return own.CanvasRect;
            var parentRect = ParentRect();
            var min = parentRect.min + parentRect.size * AnchorMin;
            var max = parentRect.min + parentRect.size * AnchorMax;
            var size = max - min + SizeDelta;
            var pivotPoint = Vector2.Lerp(min, max, Pivot) + AnchoredPosition;
            var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
            size *= scale;
            return new Rect(pivotPoint - size * Pivot, size);
        }
    }

    public Vector2 Size => CanvasRect.size;

    /// <summary>The rectangle in screen pixels, origin bottom-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            float k = Canvas?.ScaleFactor ?? 1f;
            return new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
        }
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    private Rect ParentRect()
    {
        var parent = Transform.Parent;
        if (parent?.SceneObject.GetComponent<RectTransform>() is { } pr) return pr.CanvasRect;
        if (parent?.SceneObject.GetComponent<Canvas>() is { } pc) return pc.CanvasRect;
        var s = Engine.Input.ScreenSize;
        return new Rect(0, 0, s.X, s.Y);
    }
}
