using System.Numerics;

namespace Brimvale.Platform;

/// <summary>A half-line: origin and unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Distance along the ray to the plane; false when the ray runs parallel to it or points away from it.
    /// </summary>
    public bool Intersect(Plane plane, out float distance)
    {
        distance = 0f;
        float facing = Vector3.Dot(plane.Normal, Direction);
        if (MathF.Abs(facing) < 1e-7f) return false;
        float t = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / facing;
        if (t < 0f || float.IsNaN(t) || float.IsInfinity(t)) return false;
        distance = t;
        return true;
    }

    /// <summary>The plane z = <paramref name="z"/>.</summary>
    public static Plane PlaneAtZ(float z) => new(Vector3.UnitZ, -z);

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
