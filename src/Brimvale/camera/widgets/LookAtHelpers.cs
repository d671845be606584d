using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Turns its object so that its forward axis points at the target, world up as up.</summary>
public sealed class LookAt : Component
{
    public Transform? Target;

    protected override void Update()
    {
        if (Target is not null) Transform.LookAt(Target.Position, Vector3.UnitY);
    }
}

/// <summary>Keeps its object in line with the camera, its forward pointing away from it.</summary>
public sealed class StepsLookAt : Component
{
    private Transform? target;

    protected override void OnEnable() => target = Camera.main?.Transform;

    protected override void Update()
    {
        if (target is null) return;
        var away = Transform.Position - target.Position;
        if (away.LengthSquared() < 1e-12f) return;
        Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(away), target.Up);
    }
}

/// <summary>Turns a little each frame toward a rotation taken from the camera's up and its direction to the camera.</summary>
public sealed class DelayedLookAt : Component
{
    public float speed;
    private Transform? target;

    protected override void Start() => target = Camera.main?.Transform;

    protected override void Update()
    {
        if (target is null) return;
        var q = Rotations.LookRotation(-target.Up, target.Position - Transform.Position);
        float t = Mathf.Clamp01(Time.DeltaTime * speed);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.LocalRotation, q, t));
    }
}
