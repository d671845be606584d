using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The numbers of one scripted flight: how long, how high the camera rises, where it ends, and the warp.</summary>
public readonly record struct FlightPlan(
    float Distance,
    Vector2 Direction,
    float Duration,
    float Rise,
    float Peak,
    float ZoomOut,
    float ZoomIn,
    float? WidenedFar,
    bool PlayWarp,
    float TiltIn,
    float TiltOut);

/// <summary>Settings shared by the planar and free-roam fly-to moves.</summary>
public abstract class FlightSettings
{
    public float MaxDuration = 2f;
    public float MinDistanceForMaxDuration = 100f;
    public float MaxDeltaZoom = 20f;
    public float MinDistanceForZoom = 50f;
    public float MinDistanceForMaxDeltaZoom = 100f;
    public bool MatchFinalZoomToMaxZoom;
    public float MinDistanceForAnimation = 100f;
    public bool UseDataDistance;
    public float ZoomOutPercentage = 0.8f;
    public float ZoomInPercentage = 0.8f;
    public WarpEffectChangePosition? animationHandler;

    public void DisableLoadDate() { }

    public void EnableLoadDate() { }

    protected float DurationFor(float d) => Mathf.Lerp(0f, MaxDuration, d / MinDistanceForMaxDuration);

    protected float RiseFor(float d) => d <= MinDistanceForZoom ? 0f : Mathf.Lerp(0f, MaxDeltaZoom, d / MinDistanceForMaxDeltaZoom);

    protected FlightPlan Finish(float d, Vector2 dir, float duration, float rise, float cameraZ, float finalZ, float farLimit, float viewHeight)
    {
        float peak = cameraZ - rise;
        float? widened = peak < -farLimit ? -peak : null;
        bool warp = UseDataDistance ? d >= viewHeight : d >= MinDistanceForAnimation;
        return new FlightPlan(d, dir, duration, rise, peak, -rise, finalZ - peak, widened, warp,
            Mathf.Lerp(0f, duration / 2f, ZoomOutPercentage), Mathf.Lerp(0f, duration / 2f, ZoomInPercentage));
    }

    // The asset outlives scenes: a warp of a scene that has gone is found again in the current one.
    protected void FindWarp()
    {
        if (!animationHandler) animationHandler = Engine.Current.FindObjectOfType<WarpEffectChangePosition>();
    }

    /// <summary>Hands the flight to the current gesture controller with the far limit widened around it.</summary>
    protected static void Fly(FlightPlan plan, Vector3 target, Action? onComplete)
    {
        float? previousFar = null;
        if (plan.WidenedFar is { } far)
        {
            previousFar = CameraLimits.MinZoom;
            CameraLimits.MinZoom = far;
        }
        MoveAndZoom.Instance.Current?.MoveToPosition(target, plan.Duration, plan.ZoomOut, plan.ZoomIn, () =>
        {
            if (previousFar is { } restore) CameraLimits.MinZoom = restore;
            onComplete?.Invoke();
        });
    }

    protected void PlayWarp(FlightPlan plan)
    {
        if (!plan.PlayWarp || !animationHandler) return;
        animationHandler!.StartMoveAnimation(plan.Direction, plan.Duration, plan.TiltIn, plan.TiltOut, true);
    }
}
