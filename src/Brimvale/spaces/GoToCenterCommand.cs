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
        BaseCamera.baseZoom.SetZoom(CameraLimits.CentreViewZoom);
        TypeController?.SwitchToNormalMode();
        Finish();
    }

    // Flown as the Centre button flies in normal mode, to where the centre is seen from: the planar flight ends at its
    // final depth, past this world's near limit, where the rig's zoom opens the gallery of the space in the middle.
    private void FlyToCentre() =>
        RunOnApp(AppManager.Instance.spaceFreeRoamMoveEffect.Move(new Vector3(0f, 0f, CameraLimits.CentreViewZoom), Finish));
}
