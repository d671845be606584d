using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The gray world's floating origin: world position = <see cref="Offset"/> + local position.</summary>
public sealed class MainFloatOrigin : Component
{
    public Rect Limits = new(-5000, -5000, 10000, 10000);

    public static Vector2d Offset { get; set; }

    /// <summary>
    /// The local position to use: unchanged inside <see cref="Limits"/>; otherwise the origin moves under it and the
    /// position becomes the local origin.
    /// </summary>
    public Vector2 GetWorldValue(Vector2d position)
    {
        var p = (Vector2)position;
        if (Limits.Contains(p)) return p;
        Offset += position;
        return Vector2.Zero;
    }

    internal static void ResetStatics() => Offset = default;
}
