/*
 * Translates touch gestures, buttons and scripted flights into calls on BaseCamera's move and zoom
 * holders, and passes the holders' events on as its own. Gesture methods mostly record state;
 * LateTick then applies the pan and its glide each frame. Scripted motion runs as coroutines on
 * the agent, where MoveTween sets positions and the zoom tweens hand out eased steps. Enable must
 * run after the camera owner has awoken, and Disable detaches again. DisableTouch, isZooming and
 * speed are shared by all these paths.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Turns the rig's gestures into camera motion: pan with a slowing glide, capped pinch steps, the double-tap fly-in,
/// the zoom buttons, and scripted zooms and flights as timed routines. Every change goes through the holders.
/// </summary>
public abstract class BaseMoveAndZoom
{
    protected readonly MoveAndZoomSettings settings;
    protected readonly Component agent;

    protected bool isZooming;
    protected bool scaling;
    protected float scaleDeadTimeCounter;
    protected Vector2 previousPosition;
    protected Vector2 newPosition;
    /// <summary>
    /// In target-plane units, unlike the two positions above, which are screen points. It is kept
    /// between frames, and that is what makes the glide possible.
    /// </summary>
    protected Vector2 positionDifference;
    /// <summary>
    /// Factor on positionDifference in each LateTick; zero holds the camera still without
    /// forgetting the last step.
    /// </summary>
    protected float speed = 1f;
    /// <summary>
    /// Set when the finger lifts; from then on StepPinchAndGlide lowers the speed.
    /// </summary>
    protected bool isEnded;
    // Set while a routine of ours holds the touch lock; whoever stops the routine must not leave touch off.
    private bool lockHeldByRoutine;

    protected BaseMoveAndZoom(MoveAndZoomSettings settings, Component agent)
    {
        this.settings = settings;
        this.agent = agent;
    }

    public event Action? OnMoved;
    public event Action? OnStopedZooming;
    public event Action? OnStartZooming;
    public event Action<MoveAndZoom.ZoomType, float>? OnZoomed;
    public event Action<CameraZoom.ClampType>? OnReachedMaxZoom;
    public event Action? CameraPostLateUpdate;

    /// <summary>
    /// Blocks gestures, the double tap and the buttons. The scripted methods and LateTick don't
    /// check it.
    /// </summary>
    public bool DisableTouch { get; protected set; }

    public TouchGesture CurrentGesture { get; protected set; }

    public bool IsZooming => isZooming;

    public float Speed => speed;

    public Vector2 PositionDifference => positionDifference;

    protected static Transform Camera => BaseCamera.MainCamera.Transform;

    protected static Vector2 CameraXY
    {
        get
        {
            var p = Camera.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected float Now => agent.Engine.Time.Time;

    protected float DeltaTime => agent.Engine.Time.DeltaTime;

    // ------------------------------------------------------------ connection

    public virtual void Enable()
    {
        // Each call adds the handlers again, so it has to be paired with Disable or events would
        // be passed on twice.
        BaseCamera.baseZoom.OnZoomed += RiseOnZoomed;
        BaseCamera.baseZoom.OnReachedMaxZoom += RiseOnReachedMaxZoom;
        BaseCamera.baseZoom.OnStopedZooming += RiseStoppedZooming;
        BaseCamera.baseMove.OnMove += RiseOnMoved;
        GetZoomScaleFactor();
    }

    public virtual void Disable()
    {
        // The lock is released before the owner check, so touch comes back even if the camera is
        // already gone. Beyond the check, the accessors need a live owner.
        if (lockHeldByRoutine) SetTouchEnabled();
        if (!BaseCamera.IsOwnerAlive) return;
        BaseCamera.baseZoom.OnZoomed -= RiseOnZoomed;
        BaseCamera.baseZoom.OnReachedMaxZoom -= RiseOnReachedMaxZoom;
        BaseCamera.baseZoom.OnStopedZooming -= RiseStoppedZooming;
        BaseCamera.baseMove.OnMove -= RiseOnMoved;
    }

    public void GetZoomScaleFactor()
    {
        float option = ScenesHandler.getCurrentSceneName() == Constants.SCENE_INTERESTS
            ? Preferences.GetInterestsZoomSpeed()
            : Preferences.getSpacesZoomSpeed();
        // Zero or a negative preference leaves the factor in the settings as it is.
        if (option > 0) settings.ZoomScaleFactor = option;
    }

    // ------------------------------------------------------------ raisers

    public void RiseOnZoomed(MoveAndZoom.ZoomType type, float delta)
    {
        isZooming = true;
        CameraEvents.Raise(OnZoomed, type, delta, "BaseMoveAndZoom OnZoomed event");
    }

    public void RiseOnReachedMaxZoom(CameraZoom.ClampType clamp) =>
        CameraEvents.Raise(OnReachedMaxZoom, clamp, "BaseMoveAndZoom OnReachedMaxZoom event");

    public void RiseStoppedZooming()
    {
        // Several paths report the end of one zoom; StopZoom alone gets here twice. The flag lets
        // the first through and keeps listeners from hearing it again.
        if (!isZooming) return;
        isZooming = false;
        CameraEvents.Raise(OnStopedZooming, "BaseMoveAndZoom OnStopedZooming event");
    }

    public void RiseOnStartZooming()
    {
        isZooming = true;
        CameraEvents.Raise(OnStartZooming, "BaseMoveAndZoom OnStartZooming event");
    }

    public void RiseOnMoved() => CameraEvents.Raise(OnMoved, "BaseMoveAndZoom OnMoved event");

    public void RiseCameraPostLateUpdate() => CameraEvents.Raise(CameraPostLateUpdate, "BaseMoveAndZoom CameraPostLateUpdate event");

    public void ZoomAnimationComplete() => RiseStoppedZooming();

    // ------------------------------------------------------------ simple operations

    public virtual void StopZoom()
    {
        RiseStoppedZooming();
        // Stops each coroutine of the agent, and with them the completion callbacks that would
        // have unlocked touch.
        agent.StopAllCoroutines();
        // Must come before ZoomScaleEnded, which returns early while touch is disabled. A lock set
        // from outside through SetTouchDisabled stays in place.
        if (lockHeldByRoutine) SetTouchEnabled();
        ZoomScaleEnded(0, 0, 0, 0);
    }

    public virtual void ZoomStop() => RiseStoppedZooming();

    public virtual void MoveStop()
    {
        isEnded = false;
        speed = 0;
        positionDifference = Vector2.Zero;
    }

    public virtual TouchGesture GetGesture() => CurrentGesture;

    public virtual void SetTouchEnabled()
    {
        // Clears the routine's claim too, so a later StopZoom doesn't undo a lock that someone
        // else sets in the meantime.
        DisableTouch = false;
        lockHeldByRoutine = false;
    }

    public virtual void SetTouchDisabled() => DisableTouch = true;

    private void LockForRoutine()
    {
        SetTouchDisabled();
        lockHeldByRoutine = true;
    }

    // ------------------------------------------------------------ pan

    public virtual void MoveBegan(float x, float y)
    {
        if (DisableTouch) return;
        isEnded = false;
        speed = settings.PanSensitivity;
        CurrentGesture = TouchGesture.Pan;
        // Becomes the previous point of the first MoveExecuting, so the pan starts without a jump.
        newPosition = new Vector2(x, y);
    }

    public virtual void MoveExecuting(float x, float y, float deltaX, float deltaY)
    {
        if (DisableTouch) return;
        previousPosition = newPosition;
        newPosition = new Vector2(x, y);
        // A finger held still gives speed 0, so the camera rests although LateTick runs on.
        speed = (newPosition - previousPosition).Length() < 0.00001f ? 0f : settings.PanSensitivity;
        var from = BaseCamera.ScreenToTargetPlanePoint(previousPosition);
        var to = BaseCamera.ScreenToTargetPlanePoint(newPosition);
        // Old minus new, so the plane follows the finger: from x = 3 to x = 5 the camera goes 2 to
        // the left. If either ray misses the plane, there is no step.
        positionDifference = from is { } a && to is { } b ? new Vector2(a.X - b.X, a.Y - b.Y) : Vector2.Zero;
    }

    public virtual void MoveEnded(float x, float y, float speed)
    {
        if (DisableTouch) return;
        // A release speed of up to 2 is used directly as the glide's starting factor; a faster one
        // is replaced by PanSensitivity.
        this.speed = speed > 2f ? settings.PanSensitivity : speed;
        isEnded = true;
        CurrentGesture = TouchGesture.None;
    }

    public virtual void LateTick()
    {
        // Motion comes first, so listeners of the late-update event see the camera where this
        // frame leaves it.
        StepPinchAndGlide();
        RiseCameraPostLateUpdate();
    }

    /// <summary>The pinch dead time and the pan glide of one frame.</summary>
    protected void StepPinchAndGlide()
    {
        if (scaling)
        {
            scaleDeadTimeCounter += DeltaTime;
            // Reports the zoom as stopped when no pinch step has come for the dead time, even with
            // the fingers still down. The next zoom event sets the flag again.
            if (scaleDeadTimeCounter >= settings.scaleDeadTime) RiseStoppedZooming();
        }
        if (positionDifference.LengthSquared() > 0f)
        {
            BaseCamera.baseMove.Move(positionDifference * speed);
            if (isEnded)
            {
                // The speed falls evenly: a glide that starts at PanSensitivity lasts about 1 /
                // SpeedDeacceleration seconds, so half a second for a value of 2.
                if (speed > 0) speed -= settings.SpeedDeacceleration * settings.PanSensitivity * DeltaTime;
                else MoveStop();
            }
        }
    }

    // ------------------------------------------------------------ pinch

    public virtual void ZoomScaleBegan(float x, float y, float multiplier, float distance)
    {
        if (DisableTouch) return;
        CurrentGesture = TouchGesture.Scale;
        newPosition = new Vector2(x, y);
        speed = settings.ScaleMoveSensitivity;
        scaling = true;
        RiseOnStartZooming();
    }

    public virtual void ZoomScaleExecuting(float x, float y, float multiplier, float distance)
    {
        if (DisableTouch) return;
        float f = settings.ZoomScaleFactor;
        // The factor counts twice, here and in the Zoom call. A multiplier of 1.1 with factor 2
        // gives m = 0.2 and a zoom of 0.4; a maximum threshold of 0.15 would cap m and make that
        // 0.3.
        float m = (multiplier - 1f) * f;
        if (MathF.Abs(m) <= settings.ScaleMinZoomThreshold) m = 0f;
        else if (MathF.Abs(m) > settings.ScaleMaxZoomThreshold) m = settings.ScaleMaxZoomThreshold * Mathf.Sign(m * f);
        previousPosition = newPosition;
        newPosition = new Vector2(x, y);
        BaseCamera.baseZoom.Zoom(m * f);
        // Handlers run by the zoom may have switched touch off since the first check; the dead
        // time is restarted just if they haven't.
        if (!DisableTouch) scaleDeadTimeCounter = 0f;
    }

    public virtual void ZoomScaleEnded(float x, float y, float multiplier, float distance)
    {
        if (DisableTouch) return;
        speed = 0f;
        scaling = false;
        CurrentGesture = TouchGesture.None;
        ZoomStop();
    }

    // ------------------------------------------------------------ double tap and buttons

    public virtual void ZoomTo(float x, float y)
    {
        if (DisableTouch) return;
        // Ends earlier routines first, so two flights don't pull at the camera together.
        StopZoom();
        // Worked out before the camera starts to move, since the same screen point means another
        // place afterwards. If the ray misses the plane, the flight zooms in where it is.
        var target = BaseCamera.ScreenToTargetPlanePoint(new Vector2(x, y)) is { } hit ? new Vector2(hit.X, hit.Y) : CameraXY;
        // The pan and the zoom run side by side for one second; the zoom's completion reports the
        // end.
        agent.StartCoroutine(MoveTween(target, 1f, null, null));
        RiseOnStartZooming();
        agent.StartCoroutine(ZoomTweenDistance(settings.ZoomToFactor, 1f, ZoomAnimationComplete));
    }

    public virtual void ZoomIn()
    {
        if (DisableTouch) return;
        // Scaled by the frame time, so a button that calls this each frame zooms at an even rate.
        BaseCamera.baseZoom.Zoom(settings.ZoomButtonFactor * DeltaTime, CameraLimits.minZoom, 1f);
    }

    public virtual void ZoomOut()
    {
        if (DisableTouch) return;
        BaseCamera.baseZoom.Zoom(-settings.ZoomButtonFactor * DeltaTime, CameraLimits.minZoom, 1f);
        BaseCamera.baseMove.Move(ZoomOutDelta(settings.ZoomButtonFactor));
    }

    public Vector2 ZoomOutDelta(float deltaZoom)
    {
        // Each touched edge adds a push towards its own side, widened by the aspect in x. With d =
        // 2 and aspect 1.5, touching the left edge alone gives (-3, 0); touching left and right
        // cancels out.
        float d = MathF.Abs(deltaZoom);
        var result = Vector2.Zero;
        var view = BaseCamera.CameraRect;
        var limit = CameraLimits.LimitOnTargetPlane;
        float aspect = BaseCamera.MainCamera.Aspect;
        if (view.xMin <= limit.xMin) result += new Vector2(-d * aspect, 0);
        if (view.xMax >= limit.xMax) result += new Vector2(d * aspect, 0);
        if (view.yMin <= limit.yMin) result += new Vector2(0, -d);
        if (view.yMax >= limit.yMax) result += new Vector2(0, d);
        return result;
    }

    // ------------------------------------------------------------ scripted

    public virtual void ZoomTo(float value, float duration, Action? onComplete)
    {
        StopZoom();
        MoveStop();
        // The lock has to follow StopZoom, which would release it again.
        LockForRoutine();
        RiseOnStartZooming();
        // The value is an absolute camera z and the tween wants a difference: from -8 to -5 is +3.
        agent.StartCoroutine(ZoomTween(value - Camera.Position.Z, duration, () =>
        {
            // Touch is unlocked before the caller's callback, so a new flight started there keeps
            // its own lock.
            SetTouchEnabled();
            RiseStoppedZooming();
            onComplete?.Invoke();
        }));
    }

    public virtual void MoveToPosition(Vector3 targetPosition, float duration, float deltaZoomOut, float deltaZoomIn, Action? OnComplete)
    {
        StopZoom();
        MoveStop();
        // The target's z isn't used; depth changes just by the two zoom deltas.
        var target = new Vector2(targetPosition.X, targetPosition.Y);
        // Without zooms this is one locked pan, and its end finishes the whole flight.
        if (deltaZoomOut == 0 && deltaZoomIn == 0)
        {
            LockForRoutine();
            agent.StartCoroutine(MoveTween(target, duration, () =>
            {
                RiseStoppedZooming();
                SetTouchEnabled();
                OnComplete?.Invoke();
            }, null));
            return;
        }
        // With zooms the pan spans the full duration and its halfway callback starts the zoom-in.
        // For 2 seconds the zoom-out fills the first and the zoom-in the second. OnComplete hangs
        // on the zoom-in, not on the pan.
        agent.StartCoroutine(MoveTween(target, duration, null, () =>
        {
            RiseOnStartZooming();
            agent.StartCoroutine(ZoomTween(deltaZoomIn, duration / 2f, () =>
            {
                RiseStoppedZooming();
                SetTouchEnabled();
                OnComplete?.Invoke();
            }));
        }));
        RiseOnStartZooming();
        agent.StartCoroutine(ZoomTween(deltaZoomOut, duration / 2f, () =>
        {
            // Touch is locked once the zoom-out ends and unlocked when the zoom-in completes.
            LockForRoutine();
            RiseStoppedZooming();
        }));
    }

    public virtual void CameraPositionTween(Vector3 newPosition, float duration, Action? onComplete)
    {
        // Widens the limits so that the target depth can be reached: with MaxZoom 3 and a target z
        // of -2, MaxZoom becomes 2. The wider limit remains after the flight, until BaseCamera
        // resets it.
        if (newPosition.Z > -CameraLimits.maxZoom) CameraLimits.MaxZoom = -newPosition.Z;
        if (newPosition.Z < -CameraLimits.minZoom) CameraLimits.MinZoom = -newPosition.Z;
        RiseOnStartZooming();
        agent.StartCoroutine(ZoomTween(newPosition.Z - Camera.Position.Z, duration, null));
        // Both routines last equally long, and the caller's callback hangs on the pan.
        agent.StartCoroutine(MoveTween(new Vector2(newPosition.X, newPosition.Y), duration, onComplete, null));
    }

    // ------------------------------------------------------------ routines

    /// <summary>Ease-out u(2 − u) of the unclamped fraction; a zero duration counts as done.</summary>
    protected static float Ease(float elapsed, float duration) =>
        duration > 0f ? TweenUtil.QuadraticEasingOut(elapsed, duration) : 1f;

    public virtual IEnumerator MoveTween(Vector2 endValue, float duration, Action? OnComplete, Action? OnHalfWay)
    {
        // A floating origin may fold its frame under the camera on the way: the flight is kept in the world's
        // coordinates and placed through the frame of the moment, or each fold would be flown once more.
        var frame = MainFloatOrigin.CurrentOffset;
        // With camera x at 10 and a frame offset of 1000, the flight starts at 1010. If the offset
        // becomes 1010 on the way, that same point is placed at 0.
        var start = new Vector2d(CameraXY) + frame;
        var way = new Vector2d(endValue) + frame - start;
        float startTime = Now;
        bool halfway = false;
        // Even a zero duration passes the first test, so the routine waits at least one frame
        // before it completes.
        while (Now <= startTime + duration)
        {
            yield return null;
            float elapsed = Now - startTime;
            BaseCamera.baseMove.SetPosition((Vector2)(start + way * Mathf.Clamp01(Ease(elapsed, duration)) - MainFloatOrigin.CurrentOffset));
            // The duration is tested first to avoid a division by zero. The last pass lies beyond
            // the middle, so OnHalfWay comes before OnComplete even when one long frame skips most
            // of the flight.
            if (!halfway && (duration <= 0f || elapsed / duration >= 0.5f))
            {
                OnHalfWay?.Invoke();
                halfway = true;
            }
        }
        // The last frame usually overshoots the duration, and the easing falls again past its end:
        // a fraction of 1.2 gives 1.2 * 0.8 = 0.96. This line puts the camera on the exact target.
        BaseCamera.baseMove.SetPosition((Vector2)(start + way - MainFloatOrigin.CurrentOffset));
        OnComplete?.Invoke();
    }

    public virtual IEnumerator ZoomTween(float deltaZoom, float duration, Action? OnComplete)
    {
        // Read before the first step, because the steps change the depth it is based on.
        float endValue = Camera.Position.Z + deltaZoom;
        yield return EasedSteps(deltaZoom, duration, BaseCamera.baseZoom.LinearZoom);
        // The eased steps can end short of the total, so the depth is set outright at the end.
        BaseCamera.baseZoom.SetZoom(endValue);
        OnComplete?.Invoke();
    }

    /// <summary>
    /// Unlike ZoomTween it fixes no end depth; the result is whatever the Zoom calls add up to.
    /// </summary>
    public virtual IEnumerator ZoomTweenDistance(float deltaZoom, float duration, Action? OnComplete)
    {
        yield return EasedSteps(deltaZoom, duration, BaseCamera.baseZoom.Zoom);
        OnComplete?.Invoke();
    }

    /// <summary>Hands out the eased share of the total each frame, until the duration has passed.</summary>
    private IEnumerator EasedSteps(float total, float duration, Action<float> step)
    {
        float startTime = Now;
        float previous = 0f, v = 0f;
        while (Now <= startTime + duration)
        {
            // Remembering the share already given turns the running total into steps. For a total
            // of 4 with frames at half and full time, v is 3 and then 4, so the steps are 3 and 1.
            previous = v;
            yield return null;
            v = Mathf.Lerp(0f, total, Ease(Now - startTime, duration));
            step(v - previous);
        }
    }
}

/// <summary>The planar gesture controller: the base behaviour unchanged.</summary>
public sealed class MoveAndZoom2D(MoveAndZoomSettings settings, Component agent) : BaseMoveAndZoom(settings, agent);
