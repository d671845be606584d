/*
 * Keeps track of whether the camera is being dragged or zoomed while gestures pass through, so
 * that one kind of gesture can cut off the other. Pan and scale events carry a state that picks a
 * began, executing or ended step, and those steps drive the shared MoveAndZoom instance. The began
 * steps stop the rival gesture before they start their own. Zoom buttons enter through ZoomIn and
 * ZoomOut, while the simulated pinches run the same scale steps from a coroutine. Touch events
 * arrive only between OnEnable and OnDisable, whose subscription lists must match.
 */
using System.Collections;
using System.Numerics;
using Brimvale.DataLoader;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Connects the touch adapter to the camera rig: pans, pinches and double taps become rig gestures, taps and
/// long-tap-downs go to the tap ray caster.
/// </summary>
public sealed class CameraController : Component, IMoveLimitsTarget
{
    public bool isMoving { get; set; }

    /// <summary>
    /// Set by ScaleBegan and OnDoubleTap and cleared here only by ZoomStop. ScaleEnded leaves it
    /// set, so the next PanBegan still calls ZoomStop.
    /// </summary>
    public bool isZooming { get; set; }

    public float Depth => Transform.Position.Z;

    private static MoveAndZoom Rig => MoveAndZoom.Instance;

    protected override void OnEnable()
    {
        TouchAdapter.OnLongTapDown += LongTapDown;
        TouchAdapter.OnTap += Tap;
        TouchAdapter.OnPan += OnPan;
        TouchAdapter.OnScale += OnScale;
        TouchAdapter.OnDoubleTap += OnDoubleTap;
        Rig.Initialize();
    }

    protected override void OnDisable()
    {
        TouchAdapter.OnLongTapDown -= LongTapDown;
        TouchAdapter.OnTap -= Tap;
        TouchAdapter.OnPan -= OnPan;
        TouchAdapter.OnScale -= OnScale;
        TouchAdapter.OnDoubleTap -= OnDoubleTap;
    }

    public void OnPan(Vector2 position, Vector2 delta, float speed, TouchAdapter.State state)
    {
        switch (state)
        {
            case TouchAdapter.State.Begin: PanBegan(position.X, position.Y, delta.X, delta.Y); break;
            case TouchAdapter.State.Excuting: PanExecuting(position.X, position.Y, delta.X, delta.Y); break;
            case TouchAdapter.State.Ended: PanEnded(position.X, position.Y, delta.X, delta.Y, speed); break;
        }
    }

    public void PanBegan(float x, float y, float deltaX, float deltaY)
    {
        if (isZooming) ZoomStop();
        // MoveStop clears isMoving, so it has to run before the flag is set for the new pan.
        MoveStop();
        isMoving = true;
        Rig.MoveBegan(x, y);
    }

    public void PanExecuting(float x, float y, float deltaX, float deltaY)
    {
        // Set again on each step, so a drag that goes on after a MoveStop, such as one from
        // ZoomIn, counts as moving again.
        isMoving = true;
        Rig.MoveExecuting(x, y, deltaX, deltaY);
    }

    public void PanEnded(float x, float y, float deltaX, float deltaY, float speed)
    {
        isMoving = false;
        Rig.MoveEnded(deltaX, deltaY, speed);
    }

    public void OnScale(Vector2 center, float ratio, float distance, TouchAdapter.State state)
    {
        switch (state)
        {
            case TouchAdapter.State.Begin: ScaleBegan(center.X, center.Y, ratio, distance); break;
            case TouchAdapter.State.Excuting: ScaleExecuting(center.X, center.Y, ratio, distance); break;
            case TouchAdapter.State.Ended: ScaleEnded(center.X, center.Y, ratio, distance); break;
        }
    }

    public void ScaleBegan(float x, float y, float multiplier, float distance)
    {
        if (isMoving) MoveStop();
        isZooming = true;
        Rig.ZoomScaleBegan(x, y, multiplier, distance);
    }

    public void ScaleExecuting(float x, float y, float multiplier, float distance) => Rig.ZoomScaleExecuting(x, y, multiplier, distance);

    public void ScaleEnded(float x, float y, float multiplier, float distance)
    {
        // Zero delta and speed end the pan without passing on any motion of the fingers. The
        // repeat after the zoom's end leaves isMoving false even if something set it in between.
        PanEnded(x, y, 0, 0, 0);
        Rig.ZoomScaleEnded(x, y, multiplier, distance);
        PanEnded(x, y, 0, 0, 0);
    }

    public void OnDoubleTap(Vector2 point)
    {
        if (isMoving) MoveStop();
        isZooming = true;
        Rig.ZoomTo(point.X, point.Y);
    }

    public void MoveStop()
    {
        isMoving = false;
        Rig.MoveStop();
    }

    public void ZoomStop()
    {
        isZooming = false;
        Rig.ZoomStop();
    }

    public void ZoomIn()
    {
        if (!Enabled) return;
        if (isMoving) MoveStop();
        if (MoveAndZoom.IsInitialize) Rig.ZoomIn();
    }

    public void ZoomOut()
    {
        if (!Enabled) return;
        if (isMoving) MoveStop();
        if (MoveAndZoom.IsInitialize) Rig.ZoomOut();
    }

    public void Tap(Vector2 screenPos)
    {
        if (TapRayCaster2D.IsInitialize) TapRayCaster2D.Tap(screenPos.X, screenPos.Y);
    }

    public void LongTapDown(Vector2 screenPos)
    {
        if (TapRayCaster2D.IsInitialize) TapRayCaster2D.LongTapDown(screenPos.X, screenPos.Y);
    }

    public void LongTap(Vector2 screenPos) { }

    public void UpdateLimits(float minX, float maxX, float minY, float maxY)
    {
        // A rectangle without width or height is ignored and the former limits stay: minX = maxX =
        // 5 returns here whatever the y values are.
        if (minX == maxX || minY == maxY) return;
        BaseCamera.Instance.UpdateLimits(Rect.MinMaxRect(minX, minY, maxX, maxY));
    }

    public void SimulateZoomIn()
    {
        // Stops a simulated pinch that is still running, so that two never feed the rig at once.
        StopAllCoroutines();
        StartCoroutine(SimulatePinch(2f));
    }

    public void SimulateZoomOut()
    {
        StopAllCoroutines();
        StartCoroutine(SimulatePinch(0f));
    }

    /// <summary>
    /// Plays a one-second pinch whose ratio stays at multiplier throughout; only its centre
    /// travels, from the middle of the screen to the corner at ScreenSize. On a 1000 by 800 screen
    /// it starts at (500, 400) and after 0.25 s is at (625, 500).
    /// </summary>
    private IEnumerator SimulatePinch(float multiplier)
    {
        var screen = Engine.Input.ScreenSize;
        var start = new Vector2((int)screen.X / 2, (int)screen.Y / 2);
        var end = screen;
        float startTime = Engine.Time.Time;
        ScaleBegan(start.X, start.Y, multiplier, 0);
        while (true)
        {
            yield return null;
            float elapsed = Engine.Time.Time - startTime;
            if (elapsed >= 1f)
            {
                // The end is sent at the exact corner, since the last frame rarely lands on one
                // second.
                ScaleEnded(end.X, end.Y, multiplier, 0);
                yield break;
            }
            var p = Vector2.Lerp(start, end, elapsed);
            ScaleExecuting(p.X, p.Y, multiplier, 0);
        }
    }
}
