using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Where a local frame sits in the world, in doubles: world = <see cref="Offset"/> + local. A position that leaves
/// <see cref="Limits"/> is folded into the offset; one whose world position comes back inside unfolds it.
/// </summary>
public sealed class FloatOrigin
{
    public event Action<Vector2>? OnSnapBack;
    public event Action? OnSnapToCenter;

    public Rect Limits = new(-5000, -5000, 10000, 10000);
    public Vector2d Offset;

    /// <summary>The local position to use: unchanged inside the limits, else the origin moves under it.</summary>
    public Vector2 GetWorldValue(Vector2d Position)
    {
        var p = (Vector2)Position;
        if (Limits.Contains(p)) return p;
        Offset += Position;
        TriggerOnSnapToCenter();
        return Vector2.Zero;
    }

    /// <summary>The local position to use: unchanged, or the world position once that lies inside the limits.</summary>
    public Vector2 TryToReset(Vector2 Position)
    {
        var world = Offset + new Vector2d(Position);
        var w = (Vector2)world;
        if (!Limits.Contains(w)) return Position;
        Offset = Vector2d.zero;
        TriggerOnSnapBack(w);
        return w;
    }

    public void Reset() => Offset = Vector2d.zero;

    public void TriggerOnSnapBack(Vector2 newValue) => SafeRaise.Each(OnSnapBack, newValue, "FloatOrigin OnSnapBack");

    public void TriggerOnSnapToCenter() => SafeRaise.Each(OnSnapToCenter, "FloatOrigin OnSnapToCenter");
}
