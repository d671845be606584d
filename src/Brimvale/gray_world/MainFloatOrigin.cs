using Brimvale.Platform;

namespace Brimvale;

/// <summary>The gray world's floating origin: world positions are drawn relative to its offset.</summary>
public sealed class MainFloatOrigin : Component
{
    public Rect Limits = new(-5000, -5000, 10000, 10000);

    public static Vector2d Offset { get; set; }

    internal static void ResetStatics() => Offset = default;
}
