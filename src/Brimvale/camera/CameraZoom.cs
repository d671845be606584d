/*
 * Holds one zoom controller per camera mode, sends zoom calls to the selected one and re-raises
 * its three events as its own. Construction selects the 2D controller. Switching disables and
 * detaches the old controller before it enables and attaches the new one, so listeners stay
 * subscribed here across mode changes.
 */
namespace Brimvale;

/// <summary>Every camera zoom goes through here, to the zoom controller of the current camera mode.</summary>
public sealed class CameraZoom
{
    public enum ClampType
    {
        NoClamp = 0,
        ReachMinZoom = 1,
        ReachMaxZoom = 2,
        ReachBoundLimit = 3,
    }

    private readonly BaseZoom[] controllers;

    public CameraZoom(BaseCamera owner)
    {
        // SwitchZoomType indexes this array with the enum value, so the order must match
        // MoveAndZoomType.
        controllers = new BaseZoom[] { new Zoom2D(owner), new ZoomFreeRoam(owner) };
        SwitchZoomType(MoveAndZoomType.MoveAndZoom2D);
    }

    public event Action<MoveAndZoom.ZoomType, float>? OnZoomed;
    public event Action<ClampType>? OnReachedMaxZoom;
    public event Action? OnStopedZooming;

    public BaseZoom? current { get; private set; }

    public void SwitchZoomType(MoveAndZoomType type)
    {
        if (current is not null) DisableController(current);
        current = controllers[(int)type];
        EnableController(current);
    }

    /// <summary>
    /// Pair each call with DisableController: the handlers are added without removing earlier ones,
    /// so enabling twice in a row would forward every event twice.
    /// </summary>
    public void EnableController(BaseZoom controller)
    {
        controller.Enable();
        controller.OnZoomed += ForwardZoomed;
        controller.OnReachedMaxZoom += ForwardReached;
        controller.OnStopedZooming += ForwardStopped;
    }

    public void DisableController(BaseZoom controller)
    {
        // The controller is disabled while the handlers are still attached, so an event it raises
        // during shutdown is still forwarded.
        controller.Disable();
        controller.OnZoomed -= ForwardZoomed;
        controller.OnReachedMaxZoom -= ForwardReached;
        controller.OnStopedZooming -= ForwardStopped;
    }

    public void Disable()
    {
        if (current is not null) DisableController(current);
    }

    public void Zoom(float delta) => current?.Zoom(delta);

    public void Zoom(float delta, float MaxDistanceFactor, float MinDistanceFactor) => current?.Zoom(delta, MaxDistanceFactor, MinDistanceFactor);

    public void SetZoom(float value) => current?.SetZoom(value);

    public void LinearZoom(float delta) => current?.LinearZoom(delta);

    public void CenterZoom() => current?.CenterZoom();

    public ClampType GetClampType() => current?.GetClampType() ?? ClampType.NoClamp;

    private void ForwardZoomed(MoveAndZoom.ZoomType type, float delta) => CameraEvents.Raise(OnZoomed, type, delta, "CameraZoom OnZoomed event");

    private void ForwardReached(ClampType clamp) => CameraEvents.Raise(OnReachedMaxZoom, clamp, "CameraZoom OnReachedMaxZoom event");

    private void ForwardStopped() => CameraEvents.Raise(OnStopedZooming, "CameraZoom OnStopedZooming event");
}
