/*
 * Recomputes the size of the object's RectTransform in LateUpdate to hold a ratio, either from its
 * own height or from the room in its parent.
 */
using System.Numerics;

namespace Brimvale.Platform;

public enum AspectMode
{
    /// <summary>The width follows the height.</summary>
    HeightControlsWidth,
    /// <summary>The largest rectangle of the ratio inside the parent, centred in it.</summary>
    FitInParent,
}

/// <summary>Keeps its rectangle at a width over height.</summary>
public sealed class AspectRatioFitter : Component
{
    public float AspectRatio { get; set; } = 1f;
    public AspectMode Mode { get; set; }

    protected internal override void LateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null || AspectRatio <= 0f) return;
        if (Mode == AspectMode.FitInParent)
        {
            Fit(rect);
            return;
        }
        var size = rect.SizeDelta;
        float width = size.Y * AspectRatio;
        // Written only on a difference, so a width that already fits causes no assignment.
        if (width != size.X) rect.SizeDelta = new Vector2(width, size.Y);
    }

    private void Fit(RectTransform rect)
    {
        if (Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } parent) return;
        var room = parent.LayoutRect.size;
        // Also keeps the division by room.Y below away from zero.
        if (room.X <= 0f || room.Y <= 0f) return;
        // The tighter side decides. In a 200 by 100 parent, ratio 1 gives 100 by 100 (height
        // limits) and ratio 4 gives 200 by 50 (width limits).
        var size = room.X / room.Y > AspectRatio ? new Vector2(room.Y * AspectRatio, room.Y) : new Vector2(room.X, room.X / AspectRatio);
        rect.Anchor = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        if (rect.SizeDelta != size) rect.SizeDelta = size;
    }
}
