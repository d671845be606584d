/*
 * Records how fast a one-finger drag moves and lets that value fade after release. MoveBegan
 * stores the start point, each MoveExecuting turns the step since the last point into
 * LastRotateAmount, and MoveEnded sets the flag that lets LateTick shrink it. The pinch handlers
 * are empty, while ZoomTo starts two tweens of its own. Touch handlers return early while
 * DisableTouch is set, but LateTick keeps running.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Gestures of the free-roam mode: drags and pinches belong to the free-look component, so here a drag only leaves a
/// fading record and the double tap travels along the view.
/// </summary>
public sealed class MoveAndZoomFreeRoaming(MoveAndZoomSettings settings, Component agent) : BaseMoveAndZoom(settings, agent)
{
    private Vector2 lastRotateAmount;
    private bool rotateIsEnded = true;

    public Vector2 LastRotateAmount => lastRotateAmount;

    public override void MoveBegan(float x, float y)
    {
        if (DisableTouch) return;
        rotateIsEnded = false;
        newPosition = new Vector2(x, y);
    }

    public override void MoveExecuting(float x, float y, float deltaX, float deltaY)
    {
        if (DisableTouch) return;
        var now = new Vector2(x, y);
        // Replaces the previous amount instead of adding to it: a step of 25 units gives 0.5,
        // whatever came before.
        lastRotateAmount = (now - newPosition) / 50f;
        newPosition = now;
    }

    public override void MoveEnded(float x, float y, float speed)
    {
        if (DisableTouch) return;
        rotateIsEnded = true;
    }

    public override void ZoomScaleBegan(float x, float y, float multiplier, float distance) { }

    public override void ZoomScaleExecuting(float x, float y, float multiplier, float distance) { }

    public override void ZoomScaleEnded(float x, float y, float multiplier, float distance) { }

    public override void ZoomTo(float x, float y)
    {
        if (DisableTouch) return;
        StopZoom();
        agent.StartCoroutine(ZoomTween(20f, 1f, null));
        RiseOnStartZooming();
        // Only this tween carries the completion callback; the one above passes null, so
        // completion is reported once.
        agent.StartCoroutine(ZoomTweenDistance(settings.ZoomToFactor, 1f, ZoomAnimationComplete));
    }

    public override void LateTick()
    {
        StepPinchAndGlide();
        if (rotateIsEnded && lastRotateAmount.LengthSquared() > 0f)
        {
            // The fade counts calls, not time: 0.5 takes 59 calls to drop below 0.001. Without the
            // snap to zero below, the length test would stay true long after the value stopped
            // mattering.
            lastRotateAmount *= 0.9f;
            if (MathF.Abs(lastRotateAmount.X) < 0.001f) lastRotateAmount.X = 0f;
            if (MathF.Abs(lastRotateAmount.Y) < 0.001f) lastRotateAmount.Y = 0f;
        }
        RiseCameraPostLateUpdate();
    }
}
