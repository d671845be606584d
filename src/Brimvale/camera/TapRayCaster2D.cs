using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Routes a tap to the scene objects under it: a 3D ray first, else the 2D colliders at the tap's point of the
/// target plane; hits are ordered by collider kind and each hit object's trigger is asked in turn.
/// </summary>
public sealed class TapRayCaster2D : Singleton<TapRayCaster2D>
{
    public const float PlaneProbeRadius = 0.01f;

    public float scale = 1f;

    public static void Tap(float x, float y) => Instance.ExecuteTap(x, y, false);

    /// <summary>Long-tap-downs cast like taps, with the long-tap flag, so receivers' long-tap events are reached.</summary>
    public static void LongTapDown(float x, float y) => Instance.ExecuteTap(x, y, true);

    public void ExecuteTap(float x, float y, bool isLongTap)
    {
        var p = new Vector2(x, y);
        if (!Enabled || Engine.Fingers.IsOverInterface(p)) return;
        var screen = Engine.Input.ScreenSize;
        var c = new Vector2((int)screen.X / 2, (int)screen.Y / 2);
        p = c + (p - c) * scale;

        var ray = BaseCamera.MainCamera.ScreenPointToRay(p);
        var hits = Engine.Physics.RaycastAll(ray.Origin, ray.Direction);
        if (hits.Length > 0)
        {
            var sorted = Sort3D(hits.Select(h => h.Collider));
            var first = hits[0].Point;
            Notify(sorted, new AllCollidersPointerEventData
            {
                Position = new Vector2(first.X, first.Y),
                AllCollidersList = sorted,
                OtherCollidersTapped = sorted.Length > 1,
            }, isLongTap);
            return;
        }
        if (BaseCamera.ScreenToTargetPlanePoint(p) is not { } onPlane) return;
        var point = new Vector2(onPlane.X, onPlane.Y);
        // What lies at the tapped point of the plane, not what a sweep upward would meet.
        var found = Engine.Physics.OverlapCircleAll(point, PlaneProbeRadius);
        if (found.Length == 0) return;
        var sorted2D = Sort2D(found);
        Notify(sorted2D, new AllCollidersPointerEventData { Position = point, OtherCollidersTapped = sorted2D.Length > 1 }, isLongTap);
    }

    /// <summary>Other kinds first, then spheres, then boxes; the cast's order within each group.</summary>
    public static Collider[] Sort3D(IEnumerable<Collider> colliders) => colliders.OrderBy(Rank3D).ToArray();

    /// <summary>Other kinds first, then circles, then tile maps, then boxes; the cast's order within each group.</summary>
    public static Collider2D[] Sort2D(IEnumerable<Collider2D> colliders) => colliders.OrderBy(Rank2D).ToArray();

    private static int Rank3D(Collider c)
    {
        var t = c.GetType();
        return t == typeof(BoxCollider) ? 2 : t == typeof(SphereCollider) ? 1 : 0;
    }

    private static int Rank2D(Collider2D c)
    {
        var t = c.GetType();
        return t == typeof(BoxCollider2D) ? 3 : t == typeof(TilemapCollider2D) ? 2 : t == typeof(CircleCollider2D) ? 1 : 0;
    }

    private static void Notify(IEnumerable<Component> colliders, AllCollidersPointerEventData record, bool isLongTap)
    {
        foreach (var collider in colliders)
        {
            var trigger = collider.GetComponentInParent<TouchEventTrigger>();
            if (trigger is null) continue;
            if (isLongTap) trigger.OnLongTap(record);
            else trigger.OnPointerClick(record);
        }
    }
}
