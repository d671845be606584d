/*
 * Gestures, tweens and stops all go to one current gesture controller, whose events are raised
 * again here so that listeners survive a mode change. Initialize builds a controller per mode and
 * selects the starting one; until then the forwarding calls do nothing. SwitchType moves the zoom
 * holder, the move holder and the gesture controller to the same mode together. BaseCamera's two
 * holders must exist before Initialize runs, because the switch calls them directly.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The camera rig's single entry point: hands gestures to the gesture controller of the current mode, re-raises its
/// events, and runs its per-frame step after all other per-frame work.
/// </summary>
[ExecutionOrder(10000)]
public class MoveAndZoom : Singleton<MoveAndZoom>
{
    public enum ZoomType
    {
        ZoomIn = 0,
        ZoomOut = 1,
        InRange = 2,
    }

    /// <summary>
    /// Initialize reads this as the starting mode. SwitchType does not write to it, so it does not
    /// track later switches.
    /// </summary>
    public MoveAndZoomType Mode = MoveAndZoomType.MoveAndZoom2D;
    public MoveAndZoomSettings Settings = new();
    private BaseMoveAndZoom? current;
    private BaseMoveAndZoom[] controllers = Array.Empty<BaseMoveAndZoom>();
    /// <summary>
    /// Null until CacheSettings first runs, which is how RestoreSettings knows there is nothing to
    /// restore.
    /// </summary>
    private MoveAndZoomSettings? cacheSettings;

    public event Action? OnMoved;
    public event Action? OnStopedZooming;
    public event Action? OnStartZooming;
    public event Action<ZoomType, float>? OnZoomed;
    public event Action<CameraZoom.ClampType>? OnReachedMaxZoom;
    public event Action? CameraPostLateUpdate;

    public BaseMoveAndZoom? Current => current;

    // ------------------------------------------------------------ gesture entry points

    public virtual void MoveBegan(float x, float y) => current?.MoveBegan(x, y);

    /// <summary>
    /// For callers that know only the pointer position; the deltas are passed as zero.
    /// </summary>
    public virtual void MoveExecuting(float x, float y) => current?.MoveExecuting(x, y, 0, 0);

    public virtual void MoveExecuting(float x, float y, float deltaX, float deltaY) => current?.MoveExecuting(x, y, deltaX, deltaY);

    public virtual void MoveEnded(float x, float y, float speed) => current?.MoveEnded(x, y, speed);

    public virtual void ZoomTo(float x, float y) => current?.ZoomTo(x, y);

    public virtual void ZoomScaleBegan(float x, float y, float multiplier, float distance) => current?.ZoomScaleBegan(x, y, multiplier, distance);

    public virtual void ZoomScaleExecuting(float x, float y, float multiplier, float distance) => current?.ZoomScaleExecuting(x, y, multiplier, distance);

    public virtual void ZoomScaleEnded(float x, float y, float multiplier, float distance) => current?.ZoomScaleEnded(x, y, multiplier, distance);

    public virtual void ZoomIn() => current?.ZoomIn();

    public virtual void ZoomOut() => current?.ZoomOut();

    public virtual void ZoomTo(float value, float duration, Action? onComplete) => current?.ZoomTo(value, duration, onComplete);

    // ------------------------------------------------------------ other operations

    public void Initialize()
    {
        // Both controllers receive the same Settings object, and RestoreSettings copies values
        // into it rather than replacing it. The order must match MoveAndZoomType, whose value is
        // the index.
        controllers = new BaseMoveAndZoom[] { new MoveAndZoom2D(Settings, this), new MoveAndZoomFreeRoaming(Settings, this) };
        SwitchType(Mode);
    }

    public void SwitchType(MoveAndZoomType type)
    {
        // Before Initialize this leaves the zoom and move holders untouched as well.
        if (controllers.Length == 0) return;
        // The holders switch first, so they are already in the new mode when the gesture
        // controller is enabled.
        BaseCamera.baseZoom.SwitchZoomType(type);
        BaseCamera.baseMove.SwitchMoveType(type);
        SwitchController(controllers[(int)type]);
    }

    public void CacheSettings()
    {
        cacheSettings ??= new MoveAndZoomSettings();
        // Copying into a separate object lets later edits to Settings be undone. A second call
        // overwrites the first snapshot.
        cacheSettings.Copy(Settings);
    }

    public void RestoreSettings()
    {
        // The snapshot is kept, so it can be restored more than once.
        if (cacheSettings is not null) Settings.Copy(cacheSettings);
    }

    public void MoveToPosition(Vector3 targetPosition, float duration, float deltaZoomOut, float deltaZoomIn, Action? OnComplete) =>
        current?.MoveToPosition(targetPosition, duration, deltaZoomOut, deltaZoomIn, OnComplete);

    public void CameraPositionTween(Vector3 newPosition, float duration, Action? onComplete) => current?.CameraPositionTween(newPosition, duration, onComplete);

    public void StopZoom() => current?.StopZoom();

    public void ZoomStop() => current?.ZoomStop();

    public void MoveStop() => current?.MoveStop();

    public TouchGesture GetGesture() => current?.GetGesture() ?? 0;

    public void SetTouchEnabled() => current?.SetTouchEnabled();

    public void SetTouchDisabled() => current?.SetTouchDisabled();

    private void SwitchController(BaseMoveAndZoom controller)
    {
        // Selecting the mode already in use also passes through here, so its handlers come off and
        // go on again instead of doubling.
        if (current is not null) DisableController(current);
        current = controller;
        EnableController(controller);
    }

    private void EnableController(BaseMoveAndZoom controller)
    {
        // Handlers are attached before Enable, so an event raised while enabling reaches
        // listeners.
        controller.OnMoved += RiseOnMoved;
        controller.OnStopedZooming += RiseStoppedZooming;
        controller.OnStartZooming += RiseOnStartZooming;
        controller.OnZoomed += RiseOnZoomed;
        controller.OnReachedMaxZoom += RiseOnReachedMaxZoom;
        controller.CameraPostLateUpdate += RiseCameraPostLateUpdate;
        controller.Enable();
    }

    private void DisableController(BaseMoveAndZoom controller)
    {
        // Handlers come off before Disable, so events raised during shutdown are not passed on,
        // the reverse of the order in CameraZoom.
        controller.OnMoved -= RiseOnMoved;
        controller.OnStopedZooming -= RiseStoppedZooming;
        controller.OnStartZooming -= RiseOnStartZooming;
        controller.OnZoomed -= RiseOnZoomed;
        controller.OnReachedMaxZoom -= RiseOnReachedMaxZoom;
        controller.CameraPostLateUpdate -= RiseCameraPostLateUpdate;
        controller.Disable();
    }

    private void RiseOnMoved() => CameraEvents.Raise(OnMoved, "MoveAndZoom OnMoved event");

    private void RiseStoppedZooming() => CameraEvents.Raise(OnStopedZooming, "MoveAndZoom OnStopedZooming event");

    private void RiseOnStartZooming() => CameraEvents.Raise(OnStartZooming, "MoveAndZoom OnStartZooming event");

    private void RiseOnZoomed(ZoomType type, float delta) => CameraEvents.Raise(OnZoomed, type, delta, "MoveAndZoom OnZoomed event");

    private void RiseOnReachedMaxZoom(CameraZoom.ClampType clamp) => CameraEvents.Raise(OnReachedMaxZoom, clamp, "MoveAndZoom OnReachedMaxZoom event");

    private void RiseCameraPostLateUpdate() => CameraEvents.Raise(CameraPostLateUpdate, "MoveAndZoom CameraPostLateUpdate event");

    protected override void LateUpdate() => current?.LateTick();

    protected override void OnDisable()
    {
        // The controller is detached but stays current; a later SwitchType attaches one again.
        if (current is not null) DisableController(current);
    }
}
