using System.Numerics;

namespace Brimvale.Platform;

public struct RaycastHit2D
{
    public Collider2D Collider;
    /// <summary>Contact point on the collider.</summary>
    public Vector2 Point;
    public Vector2 Normal;
    public float Distance;
    /// <summary>Distance over the cast's length (0 for an endless cast).</summary>
    public float Fraction;
    /// <summary>Centre of the cast shape at contact.</summary>
    public Vector2 Centroid;

    public readonly Transform Transform => Collider.Transform;
}

/// <summary>A shape on the target plane: the x-y plane of world space; z is ignored.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; }

    protected internal sealed override void OnEnable() => Engine.Physics.Add(this);
    protected internal sealed override void OnDisable() => Engine.Physics.Remove(this);

    internal abstract bool OverlapCircle(Vector2 center, float radius);
    /// <summary>A cast that starts overlapping hits at distance 0.</summary>
    internal abstract bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, out RaycastHit2D hit);
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override bool OverlapCircle(Vector2 center, float radius)
    {
        float r = WorldRadius + radius;
        return Vector2.DistanceSquared(center, WorldCenter) <= r * r;
    }

    internal override bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, out RaycastHit2D hit)
    {
        hit = default;
        var c = WorldCenter;
        float own = WorldRadius;
        float r = own + radius;
        var m = origin - c;
        float k = Vector2.Dot(m, m) - r * r;
        float t;
        if (k <= 0f) t = 0f;
        else
        {
            float b = Vector2.Dot(m, direction);
            if (b > 0f) return false;
            float disc = b * b - k;
            if (disc < 0f) return false;
            t = -b - MathF.Sqrt(disc);
            if (t > distance) return false;
        }
        var centroid = origin + direction * t;
        var offset = centroid - c;
        var normal = offset.LengthSquared() > 1e-12f ? Vector2.Normalize(offset) : -direction;
        hit = new RaycastHit2D
        {
            Collider = this,
            Point = c + normal * own,
            Normal = normal,
            Distance = t,
            Fraction = float.IsPositiveInfinity(distance) || distance <= 0f ? 0f : t / distance,
            Centroid = centroid,
        };
        return true;
    }
}
