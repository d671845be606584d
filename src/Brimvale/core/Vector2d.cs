/*
 * An immutable value whose operators return new vectors and compute in double throughout. Single
 * precision enters through the Vector2 constructor and the scalar factors, and returns only
 * through the explicit cast.
 */
using System.Globalization;
using System.Numerics;

namespace Brimvale;

/// <summary>2D vector of doubles for world positions that single precision cannot hold exactly.</summary>
public readonly struct Vector2d : IEquatable<Vector2d>
{
    public readonly double x;
    public readonly double y;

    public Vector2d(double x, double y)
    {
        this.x = x;
        this.y = y;
    }

    public Vector2d(Vector2 v) : this(v.X, v.Y) { }

    public static Vector2d zero => default;

    public static Vector2d operator +(Vector2d a, Vector2d b) => new(a.x + b.x, a.y + b.y);
    public static Vector2d operator -(Vector2d a, Vector2d b) => new(a.x - b.x, a.y - b.y);
    public static Vector2d operator *(Vector2d a, float f) => new(a.x * (double)f, a.y * (double)f);
    public static Vector2d operator /(Vector2d a, float f) => new(a.x / (double)f, a.y / (double)f);

    /// <summary>
    /// Explicit because it can lose digits: 16777217 becomes 16777216 as a float.
    /// </summary>
    public static explicit operator Vector2(Vector2d v) => new((float)v.x, (float)v.y);

    // Exact comparison on purpose: a NaN component is never equal.
    public static bool operator ==(Vector2d a, Vector2d b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2d a, Vector2d b) => !(a == b);

    /// <summary>
    /// Unlike the == operator, double.Equals treats NaN as equal to NaN, so a vector holding NaN
    /// can still be found as a dictionary key.
    /// </summary>
    public bool Equals(Vector2d other) => x.Equals(other.x) && y.Equals(other.y);
    public override bool Equals(object? obj) => obj is Vector2d v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>
    /// The format has no digit before the point, so 0.5 prints as ".50" and 0 as ".00".
    /// </summary>
    public override string ToString() =>
        "( " + x.ToString(".00", CultureInfo.InvariantCulture) + " , " + y.ToString(".00", CultureInfo.InvariantCulture) + " )";
}
