using System.Globalization;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Flies the camera to the centre (0, 0) of an interest's spaces world.</summary>
public sealed class GoToCenterCommand(string command, CommandBuffer.Channel channel, CommandBuffer.Priority priority)
    : SpacesArrivalCommand(command, channel, priority)
{
    public int interesetID { get; private set; }

    protected override long TargetInterestId => interesetID;

    // The host's ids may be wider than 32 bits; the low bits name the interest, as on the globe.
    protected override void ReadCommand() =>
        interesetID = (int)long.Parse(command, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    protected override void FromSpacesWorld()
    {
        if (!IsCurrentInterest(interesetID))
        {
            LeaveSpacesWorld();
            return;
        }
        if (InBuyMode && TypeController is { } controller) controller.SwitchToNormalMode(FlyToCentre);
        else FlyToCentre();
    }

    protected override void Arrived()
    {
        BaseCamera.baseMove.SetPosition(Vector2.Zero);
        BaseCamera.baseZoom.SetZoom(ArrivalZoom);
        TypeController?.SwitchToNormalMode();
        Finish();
    }

    /// <summary>
    /// Half the zoom range, as a depth; where that lies nearer than the near limit (whose zoom opens the gallery), the
    /// middle of the range, so the centre is seen rather than a gallery.
    /// </summary>
    public static float ArrivalZoom => -CameraLimits.ZCenter < CameraLimits.maxZoom
        ? -(CameraLimits.maxZoom + CameraLimits.minZoom) * 0.5f
        : CameraLimits.ZCenter;

    private void FlyToCentre() => RunOnApp(AppManager.Instance.spaecsNormalMoveEffect.Move(Vector3.Zero, Finish));
}
