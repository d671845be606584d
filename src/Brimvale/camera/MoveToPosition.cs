/*
 * Runs three scripted camera moves as coroutines: a planar flight, a free-roam flight and a zoom
 * out with fade. Both flights wait 0.2 s, read the camera position only then, let Plan work out
 * distance, duration, rise and end depth with the FlightSettings helpers, and hand the result to
 * Fly and PlayWarp. Rises are subtracted from z, so a larger rise means a more negative z at the
 * peak.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Fly-to of the planar camera: rises on long ways, ends at z = −<see cref="FinalZoom"/> over the target.</summary>
public sealed class MoveToPosition : FlightSettings
{
    public float FinalZoom = 15f;

    public void Initialize()
    {
        // Runs at each Move, so with the flag set FinalZoom follows the current limit and a value
        // assigned by hand is overwritten.
        if (MatchFinalZoomToMaxZoom) FinalZoom = CameraLimits.maxZoom;
        FindWarp();
    }

    public FlightPlan Plan(Vector3 camera, Vector3 target, float farLimit, float viewHeight)
    {
        var flat = new Vector2(target.X - camera.X, target.Y - camera.Y);
        float d = flat.Length();
        // A camera straight over the target has d = 0; dividing would give NaN, so the direction
        // is zero and only depth changes.
        var dir = d > 0f ? flat / d : Vector2.Zero;
        float duration = DurationFor(d);
        float rise = RiseFor(d);
        // The peak may not lie nearer than the end depth. With camera z −5, FinalZoom 15 and rise
        // 4, the peak −9 is above −15, so rise becomes 10.
        if (camera.Z - rise > -FinalZoom) rise = camera.Z + FinalZoom;
        return Finish(d, dir, duration, rise, camera.Z, -FinalZoom, farLimit, viewHeight);
    }

    public IEnumerator Move(Vector3 target, Action? onComplete)
    {
        yield return new WaitForSeconds(0.2f);
        Initialize();
        var plan = Plan(BaseCamera.MainCamera.Transform.Position, target, CameraLimits.minZoom, BaseCamera.CameraRect.height);
        Fly(plan, target, onComplete);
        PlayWarp(plan);
    }
}

/// <summary>Fly-to of the free-roam camera: ends <see cref="ZoomOffset"/> in front of the target.</summary>
public sealed class MoveToPositionFreeRoam : FlightSettings
{
    public float ZoomOffset = 5f;
    public CameraFreeLook? freeLockCamera;

    public void Initialize()
    {
        FindWarp();
        if (!freeLockCamera) freeLockCamera = Engine.Current.FindObjectOfType<CameraFreeLook>();
    }

    /// <summary>None when the target is already there.</summary>
    public FlightPlan? Plan(Vector3 camera, Vector3 target, float farLimit, float viewHeight)
    {
        var v = target - camera;
        float d = v.Length();
        if (d <= 0.01f) return null;
        var dir = v / d;
        float duration = DurationFor(d);
        float rise = RiseFor(d);
        float final = target.Z - ZoomOffset;
        // Same rule as in the planar plan: with target z 0, offset 5, camera z −2 and rise 1, the
        // peak −3 is above −5, so rise becomes 3.
        if (camera.Z - rise > final) rise = camera.Z - final;
        return Finish(d, new Vector2(dir.X, dir.Y), duration, rise, camera.Z, final, farLimit, viewHeight);
    }

    public IEnumerator Move(Vector3 target, Action? onComplete)
    {
        Initialize();
        if (freeLockCamera) freeLockCamera!.CenterTween();
        yield return new WaitForSeconds(0.2f);
        if (Plan(BaseCamera.MainCamera.Transform.Position, target, CameraLimits.minZoom, BaseCamera.CameraRect.height) is not { } plan)
        {
            // No flight starts here, so the callback must be invoked directly or a caller waiting
            // for arrival would never continue.
            onComplete?.Invoke();
            yield break;
        }
        Fly(plan, target with { Z = target.Z - ZoomOffset }, onComplete);
        PlayWarp(plan);
    }
}

/// <summary>A short zoom out with warp and screen fade, played before leaving a world scene.</summary>
public sealed class ZoomOutOfScene
{
    public float Duration = 1f;
    public float DeltaZoom = 10f;
    public WarpEffectChangePosition? animationHandler;

    public void Initialize()
    {
        if (!animationHandler) animationHandler = Engine.Current.FindObjectOfType<WarpEffectChangePosition>();
    }

    public IEnumerator Zoom(Action? onComplete)
    {
        Initialize();
        yield return null;
        if (animationHandler) animationHandler!.StartZoomOutAnimation(DeltaZoom, Duration);
        var fade = ScreenFade.Instance;
        fade.AllowFade = true;
        // Clears only the alpha and keeps the colour, so the fade starts from transparent.
        fade.Color = fade.Color with { a = 0f };
        fade.FadeTime = Duration;
        fade.FadeToColor();
        // Warp, fade and zoom share Duration; completion is reported by the zoom, not by the fade.
        MoveAndZoom.Instance.ZoomTo(BaseCamera.Depth - DeltaZoom, Duration, onComplete);
    }
}
