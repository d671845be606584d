/*
 * Defines the camera mode numbers and a mutable set of pan and zoom tuning values, which Copy
 * overwrites in place.
 */
namespace Brimvale;

/// <summary>Camera modes; also the index into the rig's controller arrays.</summary>
public enum MoveAndZoomType
{
    MoveAndZoom2D = 0,
    MoveAndZoomFreeRoaming = 1,
}

/// <summary>The rig's live tuning, shared by reference with its gesture controllers.</summary>
public sealed class MoveAndZoomSettings
{
    public float PanSensitivity = 0.5f;
    public float SpeedDeacceleration = 0.05f;
    public float ZoomScaleFactor = 1f;
    public float ScaleMinZoomThreshold = 0.005f;
    public float ScaleMaxZoomThreshold = 0.08f;
    public float ScaleMoveSensitivity = 1f;
    public float scaleDeadTime = 0.3f;
    public float ZoomToFactor = 1f;
    public float ZoomButtonFactor = 0.1f;

    /// <summary>
    /// Writes into this instance because controllers hold a reference to it; swapping in another
    /// object would leave them on the old values. A field added to the class must be added here
    /// too, or it silently keeps its former value after a copy.
    /// </summary>
    public void Copy(MoveAndZoomSettings settings)
    {
        PanSensitivity = settings.PanSensitivity;
        SpeedDeacceleration = settings.SpeedDeacceleration;
        ZoomScaleFactor = settings.ZoomScaleFactor;
        ScaleMinZoomThreshold = settings.ScaleMinZoomThreshold;
        ScaleMaxZoomThreshold = settings.ScaleMaxZoomThreshold;
        ScaleMoveSensitivity = settings.ScaleMoveSensitivity;
        scaleDeadTime = settings.scaleDeadTime;
        ZoomToFactor = settings.ZoomToFactor;
        ZoomButtonFactor = settings.ZoomButtonFactor;
    }
}
