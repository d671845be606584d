using System.Numerics;

namespace Brimvale.Platform;

/// <summary>Keeps its rectangle's width at its height times the aspect ratio.</summary>
public sealed class AspectRatioFitter : Component
{
    public float AspectRatio { get; set; } = 1f;

    protected internal override void LateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null || AspectRatio <= 0f) return;
        var size = rect.SizeDelta;
        float width = size.Y * AspectRatio;
        if (width != size.X) rect.SizeDelta = new Vector2(width, size.Y);
    }
}
