/*
 * Overlap tests and circle casts for circles, boxes and tile maps on the world x-y plane.
 * Colliders join the engine's physics world while enabled, and the world calls them with a unit
 * direction and non-negative radius and distance. A collider tested against another hands its own
 * world shape to the other's OverlapCircle or OverlapBox, so no shape needs to know the other's
 * type. Boxes and tile maps share the rectangle arithmetic in Shapes2D, a tile map applying it
 * cell by cell. Touching edges count as overlap throughout.
 */
using System.Numerics;

namespace Brimvale.Platform;

public struct RaycastHit2D
{
    public Collider2D Collider;
    /// <summary>Contact point on the collider.</summary>
    public Vector2 Point;
    /// <summary>
    /// Unit vector from the contact point towards the circle's centre, or the reverse of the cast
    /// direction where the two coincide.
    /// </summary>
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
    /// <summary>
    /// In local units: circles and boxes pass it through the transform, so it turns and scales with
    /// the object. Tile maps do not use it.
    /// </summary>
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; }

    protected internal sealed override void OnEnable() => Engine.Physics.Add(this);
    protected internal sealed override void OnDisable() => Engine.Physics.Remove(this);

    /// <summary>
    /// A radius of 0 makes this a point test, which the world's point and ray queries rely on.
    /// </summary>
    internal abstract bool OverlapCircle(Vector2 center, float radius);
    /// <summary>Whether the shape touches an axis-aligned rectangle of the plane.</summary>
    internal abstract bool OverlapBox(Rect box);
    /// <summary>Whether the shape touches another; kinds that are neither circles, boxes nor tile maps touch nothing.</summary>
    internal virtual bool Overlaps(Collider2D other) => false;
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

    /// <summary>
    /// The larger of the x and y scales keeps the circle round: radius 0.5 at scale (2, -3) gives
    /// 1.5.
    /// </summary>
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

    internal override bool OverlapBox(Rect box)
    {
        var c = WorldCenter;
        // Nearest point of the box to the centre, or the centre itself when inside. Math.Clamp
        // throws if a minimum exceeds its maximum, so the box must not have a negative size.
        var nearest = new Vector2(Math.Clamp(c.X, box.xMin, box.xMax), Math.Clamp(c.Y, box.yMin, box.yMax));
        float r = WorldRadius;
        return Vector2.DistanceSquared(nearest, c) <= r * r;
    }

    internal override bool Overlaps(Collider2D other) => other.OverlapCircle(WorldCenter, WorldRadius);

    /// <summary>
    /// Treats the moving circle as a point and grows this one by its radius. With own radius 1,
    /// cast radius 0.5 and a start 5 units to the left moving right, r is 1.5 and t is 5 - 1.5 =
    /// 3.5; the centroid stops at x = -1.5 and the contact point is at x = -1, relative to this
    /// circle's centre.
    /// </summary>
    internal override bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, out RaycastHit2D hit)
    {
        hit = default;
        var c = WorldCenter;
        float own = WorldRadius;
        float r = own + radius;
        var m = origin - c;
        float k = Vector2.Dot(m, m) - r * r;
        float t;
        // Already overlapping: contact is at the start, whatever the direction.
        if (k <= 0f) t = 0f;
        else
        {
            float b = Vector2.Dot(m, direction);
            // Moving away from the centre while outside can never bring contact.
            if (b > 0f) return false;
            float disc = b * b - k;
            if (disc < 0f) return false;
            t = -b - MathF.Sqrt(disc);
            if (t > distance) return false;
        }
        var centroid = origin + direction * t;
        var offset = centroid - c;
        // With coinciding centres there is no offset to normalise, so the normal falls back to
        // facing against the motion.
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

/// <summary>An axis-aligned rectangle of the plane, sized by the object's scale; rotation is not taken.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>
    /// Centred on the transformed offset. The absolute values keep a mirrored object's size
    /// positive, as the clamps in the overlap tests require: size (1, 2) at scale (-3, 1) gives 3
    /// by 2.
    /// </summary>
    public Rect WorldRect
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0f));
            var s = Transform.LossyScale;
            var size = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y));
            return new Rect(new Vector2(p.X, p.Y) - size / 2f, size);
        }
    }

    internal override bool OverlapCircle(Vector2 center, float radius) => Shapes2D.CircleTouchesBox(center, radius, WorldRect);

    internal override bool OverlapBox(Rect box) => Shapes2D.BoxesTouch(WorldRect, box);

    internal override bool Overlaps(Collider2D other) => other.OverlapBox(WorldRect);

    internal override bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, out RaycastHit2D hit) =>
        Shapes2D.CastAtBox(this, WorldRect, origin, radius, direction, distance, out hit);
}

/// <summary>The cells of the tile map on its object whose tiles take a collider, each a box of the grid's cell size.</summary>
public sealed class TilemapCollider2D : Collider2D
{
    private Tilemap? map;

    /// <summary>
    /// Keeps the looked-up map and searches again when it is null or tests false; the result is
    /// null if the object has none.
    /// </summary>
    private Tilemap? Map => map is not null && map ? map : map = GetComponent<Tilemap>();

    /// <summary>
    /// Call after checking that Map is not null. The cell's world position serves as the minimum
    /// corner, and without a layout cells count as 1 by 1.
    /// </summary>
    private Rect CellRect(Vector3Int cell)
    {
        var m = Map!;
        var size = m.Layout?.CellSize ?? Vector3.One;
        var corner = m.CellToWorld(cell);
        return new Rect(corner.X, corner.Y, size.X, size.Y);
    }

    /// <summary>
    /// Stops at the first cell that touches; no map means no contact.
    /// </summary>
    private bool AnyCell(Func<Rect, bool> touches)
    {
        if (Map is not { } m) return false;
        foreach (var cell in m.UsedCells)
        {
            // Skips cells with no tile as well as tiles whose collider type is None.
            if (m.GetTile(cell) is not { ColliderType: not TileColliderType.None }) continue;
            if (touches(CellRect(cell))) return true;
        }
        return false;
    }

    internal override bool OverlapCircle(Vector2 center, float radius) => AnyCell(r => Shapes2D.CircleTouchesBox(center, radius, r));

    internal override bool OverlapBox(Rect box) => AnyCell(r => Shapes2D.BoxesTouch(r, box));

    /// <summary>
    /// Offers one cell box at a time to the other collider. If that is a tile map too, it loops
    /// over its own cells for each, so the cost grows with the product of both counts.
    /// </summary>
    internal override bool Overlaps(Collider2D other) => AnyCell(other.OverlapBox);

    internal override bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, out RaycastHit2D hit)
    {
        hit = default;
        bool found = false;
        if (Map is not { } m) return false;
        foreach (var cell in m.UsedCells)
        {
            if (m.GetTile(cell) is not { ColliderType: not TileColliderType.None }) continue;
            // Goes through all the cells, since their order says nothing about distance; on a tie
            // the earlier cell stays.
            if (Shapes2D.CastAtBox(this, CellRect(cell), origin, radius, direction, distance, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }
}

/// <summary>
/// Rectangle tests in world units; the boxes passed in must have non-negative sizes.
/// </summary>
internal static class Shapes2D
{
    public static bool CircleTouchesBox(Vector2 c, float radius, Rect box)
    {
        var nearest = new Vector2(Math.Clamp(c.X, box.xMin, box.xMax), Math.Clamp(c.Y, box.yMin, box.yMax));
        return Vector2.DistanceSquared(nearest, c) <= radius * radius;
    }

    /// <summary>
    /// Closed intervals, unlike Rect.Overlaps: boxes spanning 0..1 and 1..2 on x touch here.
    /// </summary>
    public static bool BoxesTouch(Rect a, Rect b) => a.xMin <= b.xMax && b.xMin <= a.xMax && a.yMin <= b.yMax && b.yMin <= a.yMax;

    // The circle's centre against the box grown by the radius: corners count as square, near enough for taps.
    public static bool CastAtBox(Collider2D collider, Rect box, Vector2 origin, float radius, Vector2 direction, float distance, out RaycastHit2D hit)
    {
        hit = default;
        var grown = new Rect(box.xMin - radius, box.yMin - radius, box.width + 2 * radius, box.height + 2 * radius);
        // Starting t0 at 0 makes an initial overlap hit at distance 0 and rejects boxes behind the
        // start. For a box 0..1 on both axes, radius 0.5 and a start at (-3, 0.5) moving right, x
        // gives 2.5 to 4.5, so the centroid is (-0.5, 0.5), the point (0, 0.5) and the normal (-1,
        // 0).
        float t0 = 0f, t1 = float.PositiveInfinity;
        if (!Slab(origin.X, direction.X, grown.xMin, grown.xMax, ref t0, ref t1)) return false;
        if (!Slab(origin.Y, direction.Y, grown.yMin, grown.yMax, ref t0, ref t1)) return false;
        if (t0 > distance) return false;
        var centroid = origin + direction * t0;
        var point = new Vector2(Math.Clamp(centroid.X, box.xMin, box.xMax), Math.Clamp(centroid.Y, box.yMin, box.yMax));
        var normal = centroid - point;
        // A centre inside the original box clamps to itself and leaves a zero vector, which cannot
        // be normalised.
        normal = normal.LengthSquared() > 1e-12f ? Vector2.Normalize(normal) : -direction;
        hit = new RaycastHit2D
        {
            Collider = collider,
            Point = point,
            Normal = normal,
            Distance = t0,
            Fraction = float.IsPositiveInfinity(distance) || distance <= 0f ? 0f : t0 / distance,
            Centroid = centroid,
        };
        return true;
    }

    /// <summary>
    /// Narrows t0..t1 to the part of the cast inside one axis's range and returns false once
    /// nothing remains. The same pair must pass through both axis calls, because contact needs both
    /// ranges at the same moment.
    /// </summary>
    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        // With no motion on this axis the range is either met for the whole cast or not at all, so
        // t0 and t1 stay as they are.
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        // Moving in the negative direction meets the maximum first, so the two crossings are put
        // in order.
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
