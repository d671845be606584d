using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brimvale.Platform;

/// <summary>
/// Per-object pointer events over colliders: where no interface element is under a finger, the event system sends
/// its press, drag and release to the object whose collider, on the mask's layers, this camera's ray meets first.
/// </summary>
public sealed class ColliderPointerCaster : Component
{
    private static readonly ConditionalWeakTable<Engine, List<ColliderPointerCaster>> casters = new();

    public Camera? EventCamera;
    public int EventMask = PhysicsWorld.DefaultRaycastLayers;

    protected internal override void OnEnable() => casters.GetOrCreateValue(Engine).Add(this);

    protected internal override void OnDisable()
    {
        if (casters.TryGetValue(Engine, out var list)) list.Remove(this);
    }

    /// <summary>The nearest collider object under the screen point, over every enabled caster.</summary>
    public static SceneObject? HitAt(Engine engine, Vector2 screenPoint)
    {
        if (!casters.TryGetValue(engine, out var list)) return null;
        SceneObject? best = null;
        float nearest = float.PositiveInfinity;
        foreach (var caster in list)
        {
            var camera = caster.EventCamera ?? caster.GetComponent<Camera>();
            if (camera is null || !camera) continue;
            var ray = camera.ScreenPointToRay(screenPoint);
            if (engine.Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, caster.EventMask) && hit.Distance < nearest)
            {
                nearest = hit.Distance;
                best = hit.Collider.SceneObject;
            }
            if (engine.Physics.GetRayIntersection(ray, out var flat, out float d, caster.EventMask) && d < nearest)
            {
                nearest = d;
                best = flat!.SceneObject;
            }
        }
        return best;
    }
}
