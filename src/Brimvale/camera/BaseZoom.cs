using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Zooms the camera between the far and near limits, keeps the clamp state at a bound and keeps the far limit
/// from showing more than the limit rectangle's height.
/// </summary>
public abstract class BaseZoom
{
    protected readonly BaseCamera owner;
    protected CameraZoom.ClampType clampType = CameraZoom.ClampType.NoClamp;
    protected bool isMaxZoomReached;

    protected BaseZoom(BaseCamera owner) => this.owner = owner;

    public event Action<MoveAndZoom.ZoomType, float>? OnZoomed;
    public event Action<CameraZoom.ClampType>? OnReachedMaxZoom;
#pragma warning disable CS0067 // declared and forwarded; nothing here raises it
    public event Action? OnStopedZooming;
#pragma warning restore CS0067

    protected Transform Camera => owner.mainCamera.Transform;

    protected float Z => Camera.Position.Z;

    protected static float Near => CameraLimits.MaxZoomFromTargetPlane;

    protected static float Far => CameraLimits.MinZoomFromTargetPlane;

    public virtual CameraZoom.ClampType GetClampType() => clampType;

    public virtual void Zoom(float delta) => zoom(Z + BaseCamera.DistanceToPlane(Z) * delta, delta);

    public virtual void Zoom(float delta, float MaxDistanceFactor, float MinDistanceFactor) =>
        zoom(Z + ScaledStep(delta, MaxDistanceFactor, MinDistanceFactor), delta);

    /// <summary>A button step in world units: larger toward the far limit, twice the near one's there.</summary>
    protected float ScaledStep(float delta, float MaxDistanceFactor, float MinDistanceFactor)
    {
        float t = Mathf.InverseLerp(Near, Far, Z);
        return (MaxDistanceFactor - MinDistanceFactor) * (t + MinDistanceFactor) * delta;
    }

    public virtual void SetZoom(float value) => zoom(value, value - Z);

    public virtual void LinearZoom(float delta) => zoom(Z + delta, delta);

    public virtual void CenterZoom() => SetZoom((CameraLimits.MinZoomFromTargetPlane - CameraLimits.MaxZoomFromTargetPlane) * 0.5f);

    protected virtual void zoom(float newCameraZPosition, float deltaTranstion)
    {
        var p = Camera.Position;
        float z = ClampPositionZ(newCameraZPosition);
        Camera.Position = p with { Z = z };
        UpdateClampType();
        if (z != p.Z || clampType == CameraZoom.ClampType.NoClamp)
            TriggerOnZoomed(deltaTranstion > 0 ? MoveAndZoom.ZoomType.ZoomIn : MoveAndZoom.ZoomType.ZoomOut, deltaTranstion);
    }

    public virtual float ClampPositionZ(float zPosition) => Mathf.Clamp(zPosition, Far, Near);

    public virtual void ClampCameraPosition()
    {
        float z = Z;
        float clamped = ClampPositionZ(z);
        if (clamped != z) SetZoom(clamped);
    }

    public virtual void UpdateClampType()
    {
        float z = Z;
        CameraZoom.ClampType candidate;
        if (z <= Far) candidate = CameraZoom.ClampType.ReachMaxZoom;
        else if (z >= Near) candidate = CameraZoom.ClampType.ReachMinZoom;
        else
        {
            clampType = CameraZoom.ClampType.NoClamp;
            return;
        }
        if (clampType == candidate) return;
        // A jump from one bound straight to the other is a new arrival and is reported as one.
        bool jumped = clampType != CameraZoom.ClampType.NoClamp;
        clampType = candidate;
        if (jumped) isMaxZoomReached = false;
        TriggerOnReachedMaxZoom();
    }

    public virtual void ClampMaxZoomToLimit()
    {
        var cam = owner.mainCamera;
        var limit = CameraLimits.LimitOnTargetPlane;
        var field = cam.GetField(MathF.Abs(CameraLimits.TargetPlaneZPosition + CameraLimits.minZoom));
        if (field.height > limit.height) CameraLimits.MinZoom = cam.GetZoom(limit);
        if (CameraLimits.maxZoom > CameraLimits.minZoom) CameraLimits.MaxZoom = CameraLimits.minZoom;
        ClampCameraPosition();
    }

    public void Enable()
    {
        CameraLimits.OnMoveLimitChange += ClampMaxZoomToLimit;
        CameraLimits.OnZoomLimitChange += ClampMaxZoomToLimit;
    }

    public void Disable()
    {
        CameraLimits.OnMoveLimitChange -= ClampMaxZoomToLimit;
        CameraLimits.OnZoomLimitChange -= ClampMaxZoomToLimit;
    }

    public void TriggerOnZoomed(MoveAndZoom.ZoomType zoomType, float delta)
    {
        if (OnZoomed is null) return;
        isMaxZoomReached = false;
        CameraEvents.Raise(OnZoomed, zoomType, delta, "BaseZoom OnZoomed event");
    }

    public void TriggerOnReachedMaxZoom()
    {
        if (isMaxZoomReached) return;
        isMaxZoomReached = true;
        triggerOnReachedMaxZoom();
    }

    protected void triggerOnReachedMaxZoom() => CameraEvents.Raise(OnReachedMaxZoom, clampType, "BaseZoom OnReachedMaxZoom event");
}

public sealed class Zoom2D(BaseCamera owner) : BaseZoom(owner);

/// <summary>Zooms along the camera's view direction in world units; only z is held inside the limits.</summary>
public sealed class ZoomFreeRoam(BaseCamera owner) : BaseZoom(owner)
{
    public override void Zoom(float delta) => zoom(delta, delta);

    // The button's factor is a share of the zoom range per second, as in the planar mode; taken as world units it
    // would travel a tenth of a unit a second.
    public override void Zoom(float delta, float MaxDistanceFactor, float MinDistanceFactor) =>
        zoom(ScaledStep(delta, MaxDistanceFactor, MinDistanceFactor), delta);

    public override void LinearZoom(float delta) => zoom(delta, delta);

    public override void SetZoom(float value)
    {
        float d = value - Z;
        zoom(d, d);
    }

    protected override void zoom(float depthDelta, float deltaTranstion)
    {
        var p = Camera.Position + Camera.Forward * depthDelta;
        float z = ClampPositionZ(p.Z);
        Camera.Position = p with { Z = z };
        UpdateClampType();
        if (z == depthDelta && clampType != CameraZoom.ClampType.NoClamp) return;
        TriggerOnZoomed(deltaTranstion > 0 ? MoveAndZoom.ZoomType.ZoomIn : MoveAndZoom.ZoomType.ZoomOut, deltaTranstion);
    }
}
