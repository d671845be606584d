using System.Numerics;

namespace Brimvale.Platform;

/// <summary>The enabled colliders of one engine and the casts against them.</summary>
public sealed class PhysicsWorld
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly List<Collider> colliders = new();
    private readonly List<Collider2D> colliders2D = new();
    private readonly List<RaycastHit> hits = new();
    private readonly List<RaycastHit2D> hits2D = new();

    internal PhysicsWorld() { }

    /// <summary>Whether casts see trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => colliders.Count;
    public int Collider2DCount => colliders2D.Count;

    internal void Add(Collider c) => colliders.Add(c);
    internal void Remove(Collider c) => colliders.Remove(c);
    internal void Add(Collider2D c) => colliders2D.Add(c);
    internal void Remove(Collider2D c) => colliders2D.Remove(c);

    private bool Accepts(Component c, bool isTrigger, int layerMask) =>
        !c.destroyed && (layerMask & (1 << c.SceneObject.Layer)) != 0 && (QueriesHitTriggers || !isTrigger);

    /// <summary>Every hit along the ray, nearest first (ties keep registration order).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hits.Clear();
        if (!Normalize(ref direction)) return Array.Empty<RaycastHit>();
        foreach (var c in colliders)
            if (Accepts(c, c.IsTrigger, layerMask) && c.Raycast(origin, direction, maxDistance, out var hit))
                InsertSorted(hits, hit, hit.Distance, static h => h.Distance);
        return hits.ToArray();
    }

    /// <summary>The nearest hit along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit nearest, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        nearest = default;
        if (!Normalize(ref direction)) return false;
        bool found = false;
        foreach (var c in colliders)
        {
            if (!Accepts(c, c.IsTrigger, layerMask) || !c.Raycast(origin, direction, maxDistance, out var hit)) continue;
            if (found && hit.Distance >= nearest.Distance) continue;
            nearest = hit;
            found = true;
        }
        return found;
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) => OverlapCircleAll(point, 0f, layerMask);

    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = DefaultRaycastLayers)
    {
        var found = new List<Collider2D>();
        foreach (var c in colliders2D)
            if (Accepts(c, c.IsTrigger, layerMask) && c.OverlapCircle(center, MathF.Max(0f, radius))) found.Add(c);
        return found.ToArray();
    }

    /// <summary>
    /// How many enabled colliders on the mask's layers touch the given one, written into the buffer (at most its
    /// length); the collider itself does not count. Allocates nothing.
    /// </summary>
    public int OverlapCollider(Collider2D collider, int layerMask, Collider2D[] results)
    {
        int n = 0;
        foreach (var c in colliders2D)
        {
            if (n == results.Length) break;
            if (ReferenceEquals(c, collider) || !Accepts(c, c.IsTrigger, layerMask)) continue;
            if (collider.Overlaps(c)) results[n++] = c;
        }
        return n;
    }

    /// <summary>
    /// The colliders a 3D ray meets, each where the ray crosses the plane of its own depth, nearest first; the
    /// per-object pointer events of the interface use it for colliders drawn in perspective.
    /// </summary>
    public Collider2D[] GetRayIntersectionAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var found = new List<(Collider2D Collider, float Distance)>();
        foreach (var c in colliders2D)
        {
            if (!Accepts(c, c.IsTrigger, layerMask)) continue;
            if (!ray.Intersect(Ray.PlaneAtZ(c.Transform.Position.Z), out float t) || t > maxDistance) continue;
            var p = ray.GetPoint(t);
            if (c.OverlapCircle(new Vector2(p.X, p.Y), 0f)) found.Add((c, t));
        }
        return found.OrderBy(f => f.Distance).Select(f => f.Collider).ToArray();
    }

    /// <summary>The nearest collider a 3D ray meets where it crosses that collider's depth; allocates nothing.</summary>
    public bool GetRayIntersection(Ray ray, out Collider2D? nearest, out float distance, int layerMask = DefaultRaycastLayers)
    {
        nearest = null;
        distance = float.PositiveInfinity;
        foreach (var c in colliders2D)
        {
            if (!Accepts(c, c.IsTrigger, layerMask)) continue;
            if (!ray.Intersect(Ray.PlaneAtZ(c.Transform.Position.Z), out float t) || t >= distance) continue;
            var p = ray.GetPoint(t);
            if (!c.OverlapCircle(new Vector2(p.X, p.Y), 0f)) continue;
            nearest = c;
            distance = t;
        }
        return nearest is not null;
    }

    /// <summary>Every collider the moving circle touches within the distance, nearest first; overlaps at the start come at 0.</summary>
    public RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hits2D.Clear();
        if (direction.LengthSquared() < 1e-12f) return Array.Empty<RaycastHit2D>();
        direction = Vector2.Normalize(direction);
        foreach (var c in colliders2D)
            if (Accepts(c, c.IsTrigger, layerMask) && c.CircleCast(origin, MathF.Max(0f, radius), direction, MathF.Max(0f, distance), out var hit))
                InsertSorted(hits2D, hit, hit.Distance, static h => h.Distance);
        return hits2D.ToArray();
    }

    private static bool Normalize(ref Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        return true;
    }

    // Stable: an equal distance goes after those already there.
    private static void InsertSorted<T>(List<T> list, T item, float distance, Func<T, float> key)
    {
        int i = list.Count;
        while (i > 0 && key(list[i - 1]) > distance) i--;
        list.Insert(i, item);
    }
}

/// <summary>Static view of the current engine's 3D casts.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;
    public const int AllLayers = PhysicsWorld.AllLayers;

    private static PhysicsWorld W => Engine.Current.Physics;

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.RaycastAll(origin, direction, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask);
}

/// <summary>Static view of the current engine's casts on the target plane.</summary>
public static class Physics2D
{
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;

    private static PhysicsWorld W => Engine.Current.Physics;

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) => W.OverlapPointAll(point, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = DefaultRaycastLayers) =>
        W.OverlapCircleAll(center, radius, layerMask);

    public static RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.CircleCastAll(origin, radius, direction, distance, layerMask);
}
