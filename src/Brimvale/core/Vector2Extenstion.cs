/*
 * Drops one axis of a 3D vector, or scales a 2D point about a centre: (3, 0) about (1, 0) by 2
 * gives (5, 0).
 */
using System.Numerics;

namespace Brimvale;

public static class Vector2Extenstion
{
    public static Vector2 xy(this Vector3 v) => new(v.X, v.Y);

    public static Vector2 xz(this Vector3 v) => new(v.X, v.Z);

    public static Vector2 Scale(this Vector2 vector, Vector2 center, float Multiplier) => (vector - center) * Multiplier + center;
}
