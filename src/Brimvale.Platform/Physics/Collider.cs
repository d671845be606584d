/*
 * Tests rays against boxes, spheres and flat quads. Enabling a collider registers it with its
 * engine's physics world and disabling removes it; in between, the world calls Raycast with a unit
 * direction and compares the returned distances. Boxes and quads carry the ray into local space
 * and bring the normal back, while spheres are solved in world space. In both cases the ray
 * parameter t is a world distance, so hits of different shapes can be sorted together.
 */
using System.Numerics;

namespace Brimvale.Platform;

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    /// <summary>
    /// Valid on a hit filled by a successful cast; a default hit has a null collider and this would
    /// throw.
    /// </summary>
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>A 3D shape that casts can hit, in its object's local space (position, rotation and lossy scale apply).</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>
    /// Sealed together with OnDisable, so a shape cannot override the registration and drop out of
    /// step with the world's list.
    /// </summary>
    protected internal sealed override void OnEnable() => Engine.Physics.Add(this);
    protected internal sealed override void OnDisable() => Engine.Physics.Remove(this);

    /// <summary>Nearest entry of a ray with a unit direction; a ray that starts inside the shape does not hit it.</summary>
    internal abstract bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit);

    /// <summary>
    /// The local direction is deliberately not normalised, which keeps t the same in both spaces.
    /// At scale 2 a unit direction becomes 0.5 long, so a point 3 world units away is 1.5 local
    /// units away and t is still 3.
    /// </summary>
    private protected void ToLocal(Vector3 origin, Vector3 direction, out Vector3 localOrigin, out Vector3 localDirection)
    {
        var inverse = Transform.WorldToLocalMatrix;
        localOrigin = Vector3.Transform(origin, inverse);
        localDirection = Vector3.TransformNormal(direction, inverse);
    }

    /// <summary>
    /// Normals transform by the transposed inverse; under uneven scale the plain matrix would tilt
    /// them off the surface.
    /// </summary>
    private protected Vector3 WorldNormal(Vector3 localNormal) =>
        Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(Transform.WorldToLocalMatrix)));

    private protected bool Hit(Vector3 origin, Vector3 direction, float t, Vector3 normal, out RaycastHit hit)
    {
        hit = new RaycastHit { Collider = this, Point = origin + direction * t, Normal = normal, Distance = t };
        return true;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>
    /// Intersects the ray's intervals between the three pairs of faces; the ray enters the box at
    /// the latest of the entries. For a unit box at the origin and a ray from (0, 0, -5) along +z,
    /// x and y set no limit, z gives 4.5 to 5.5, and the hit is at 4.5 with normal -z.
    /// </summary>
    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        ToLocal(origin, direction, out var o, out var d);
        var min = Center - Size * 0.5f;
        var max = Center + Size * 0.5f;
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        var normal = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis];
            // A ray parallel to these faces would divide by zero; it either misses outright or is
            // not limited by this axis.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < min[axis] || oa > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - oa) / da;
            float t2 = (max[axis] - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter)
            {
                enter = t1;
                normal = Vector3.Zero;
                // The face entered last supplies the normal, pointing against the ray on that
                // axis.
                normal[axis] = da > 0f ? -1f : 1f;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        // A negative entry means that the ray starts inside the box or has it behind.
        if (enter < 0f || enter > maxDistance) return false;
        return Hit(origin, direction, enter, WorldNormal(normal), out hit);
    }
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    /// <summary>Spheres stay round: the largest axis of the lossy scale sizes them.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>
    /// Solves |m + t * direction|² = r², which is t² + 2bt + k = 0 because the direction is a unit
    /// vector. From 5 units away towards radius 1: b = -5, k = 24, disc = 1, so t = 4.
    /// </summary>
    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        float r = WorldRadius;
        var m = origin - c;
        float b = Vector3.Dot(m, direction);
        float k = Vector3.Dot(m, m) - r * r;
        // k is at most 0 when the origin is inside or on the sphere; a positive b below means the
        // ray is heading away. Past both tests the smaller root is in front of the origin.
        if (k <= 0f) return false;
        if (b > 0f) return false;
        float disc = b * b - k;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        var point = origin + direction * t;
        return Hit(origin, direction, t, Vector3.Normalize(point - c), out hit);
    }
}

/// <summary>A flat rectangle in the local x-y plane (a quad), hit from either side.</summary>
public sealed class QuadCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        ToLocal(origin, direction, out var o, out var d);
        // A ray parallel to the plane has no single crossing point, so it counts as a miss.
        if (MathF.Abs(d.Z) < 1e-12f) return false;
        float t = (Center.Z - o.Z) / d.Z;
        if (t < 0f || t > maxDistance) return false;
        var p = o + d * t;
        if (MathF.Abs(p.X - Center.X) > Size.X * 0.5f || MathF.Abs(p.Y - Center.Y) > Size.Y * 0.5f) return false;
        var normal = WorldNormal(-Vector3.UnitZ);
        // Turns the normal towards the side the ray came from, so both faces report one that
        // opposes the ray.
        if (Vector3.Dot(normal, direction) > 0f) normal = -normal;
        return Hit(origin, direction, t, normal, out hit);
    }
}
