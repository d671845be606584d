using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The gray world's rig facade: the gray components reach their own moves through it.</summary>
public sealed class MoveAndZoomGray : MoveAndZoom
{
    public float PanMultipier = 1f;

    public event Action? OnScaleEnded;

    /// <summary>Pans the camera to the point over the duration, then calls <paramref name="OnComplete"/>.</summary>
    public void Move(Vector2 endvalue, float duration, Action? OnComplete)
    {
        if (Current is not { } controller) return;
        StartCoroutine(controller.MoveTween(endvalue, duration, OnComplete, null));
    }

    // Raised when a pinch or the wheel takes hold: the linear zooms under way give way to the user's.
    private int takenOver;

    /// <summary>
    /// Brings the gray zoom level to the value at an even pace, then calls <paramref name="onComplete"/>; a pinch or
    /// the wheel beginning meanwhile ends it where it is, and it calls <paramref name="onComplete"/> then.
    /// </summary>
    public void ZoomToLinear(float value, float duration, Action? onComplete) => StartCoroutine(LinearZoomLevel(value, duration, onComplete));

    private IEnumerator LinearZoomLevel(float value, float duration, Action? onComplete)
    {
        int asked = takenOver;
        float start = GrayWorldLayersController.zoomLevel;
        for (float t = 0; t < duration; t += Time.DeltaTime)
        {
            GrayWorldLayersController.zoomLevel = Mathf.Lerp(start, value, t / duration);
            yield return null;
            if (asked != takenOver)
            {
                onComplete?.Invoke();
                yield break;
            }
        }
        GrayWorldLayersController.zoomLevel = value;
        onComplete?.Invoke();
    }

    public override void ZoomScaleBegan(float x, float y, float multiplier, float distance)
    {
        takenOver++;
        base.ZoomScaleBegan(x, y, multiplier, distance);
    }

    /// <summary>The pinch that ended last was the wheel's: it has no lift of the fingers, only a rest.</summary>
    public bool WheelEnded { get; private set; }

    /// <summary>The last pinch step brought the camera nearer the plane.</summary>
    public bool ZoomingIn { get; private set; }

    public override void ZoomScaleExecuting(float x, float y, float multiplier, float distance)
    {
        if (multiplier != 1f) ZoomingIn = multiplier > 1f;
        base.ZoomScaleExecuting(x, y, multiplier, distance);
    }

    public override void ZoomScaleEnded(float x, float y, float multiplier, float distance)
    {
        base.ZoomScaleEnded(x, y, multiplier, distance);
        WheelEnded = TouchAdapter.IsInitialize && TouchAdapter.Instance.ScaleByWheel;
        RiseOnScaleEnded();
    }

    public void RiseOnScaleEnded()
    {
        if (OnScaleEnded is null) return;
        try { OnScaleEnded(); }
        catch (Exception e) { Log.Error("error on method subscribe to OnScaleEnd : " + e.Message); }
    }

    /// <summary>The gray facade of the scene, or none (logged) where the facade is another kind.</summary>
    public static MoveAndZoomGray? Gray
    {
        get
        {
            if (IsInitialize && Instance is MoveAndZoomGray gray) return gray;
            Log.Warning("MoveAndZoomGray : the scene's camera rig is not the gray one");
            return null;
        }
    }
}
