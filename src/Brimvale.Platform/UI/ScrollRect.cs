using System.Numerics;

namespace Brimvale.Platform;

/// <summary>
/// Scrolls its content along the allowed axes by drags, and glides on after the finger lifts. The content stays
/// within the viewport: it never leaves a gap at either end. Items under it may hand their drags over.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content { get; set; }
    /// <summary>The window onto the content; its own rectangle when none is set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the glide's speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per second of the glide.</summary>
    public Vector2 Velocity { get; set; }
    public bool Dragging { get; private set; }

    public void OnBeginDrag(PointerEventData eventData)
    {
        Dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Dragging || Content is null) return;
        var moved = Move(eventData.Delta / PixelsPerUnit());
        float dt = Engine.Time.UnscaledDeltaTime;
        if (dt > 0f) Velocity = Vector2.Lerp(Velocity, moved / dt, MathF.Min(1f, dt * 10f));
    }

    public void OnEndDrag(PointerEventData eventData) => Dragging = false;

    protected internal override void Update()
    {
        if (Dragging || Velocity == Vector2.Zero) return;
        if (!Inertia)
        {
            Velocity = Vector2.Zero;
            return;
        }
        float dt = Engine.Time.UnscaledDeltaTime;
        var moved = Move(Velocity * dt);
        var v = Velocity * MathF.Pow(DecelerationRate, dt);
        // Stopped by an end, or too slow to see.
        if (Horizontal && moved.X == 0f) v.X = 0f;
        if (Vertical && moved.Y == 0f) v.Y = 0f;
        Velocity = v.LengthSquared() < 1f ? Vector2.Zero : v;
    }

    /// <summary>Moves the content by up to this much, in canvas units; returns how far it went.</summary>
    public Vector2 Move(Vector2 delta)
    {
        if (Content is null) return Vector2.Zero;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        var view = (Viewport ?? GetComponent<RectTransform>())?.CanvasRect ?? default;
        var before = Content.AnchoredPosition;
        var rect = Content.CanvasRect;
        var scale = Content.CanvasScale;
        var size = Content.GetComponent<LayoutGroup>() is { } layout ? layout.ContentSize * scale : rect.size;
        float x = Horizontal ? Clamp(rect.xMin + delta.X, view.xMin, view.xMax, size.X) - rect.xMin : 0f;
        // Content runs down from its top edge, which may rise until its bottom meets the view's bottom.
        float y = Vertical ? Math.Clamp(rect.yMax + delta.Y, view.yMax, MathF.Max(view.yMax, view.yMin + size.Y)) - rect.yMax : 0f;
        // The anchored position counts in the parent's units, which the rects above may scale.
        var own = new Vector2(Content.Transform.LocalScale.X, Content.Transform.LocalScale.Y);
        var parent = scale / own;
        Content.AnchoredPosition = before + new Vector2(parent.X != 0f ? x / parent.X : 0f, parent.Y != 0f ? y / parent.Y : 0f);
        return new Vector2(x, y);
    }

    // The content's leading edge may go from the view's start back to where its far end meets the view's end.
    private static float Clamp(float start, float viewStart, float viewEnd, float length) =>
        Math.Clamp(start, MathF.Min(viewStart, viewEnd - length), viewStart);

    private float PixelsPerUnit() => Content?.PixelsPerUnit ?? 1f;
}

/// <summary>Shows the graphics under its object only inside its rectangle, and takes no hits for them outside it.</summary>
public sealed class RectMask2D : Component
{
    /// <summary>The nearest enabled mask above or on the object, or none.</summary>
    public static RectMask2D? Of(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RectMask2D m && m.IsActiveAndEnabled) return m;
        }
        return null;
    }

    public Rect ScreenRect => GetComponent<RectTransform>()?.ScreenRect ?? default;

    /// <summary>Whether a screen point on this object's graphics may take a hit.</summary>
    public static bool Shows(SceneObject o, Vector2 screenPoint) => Of(o) is not { } mask || mask.ScreenRect.Contains(screenPoint);
}
