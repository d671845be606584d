using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// What host calls ask of parts built elsewhere (screen fader, centre indicator, gray camera). Each is reached
/// here, in one place, so the receivers stay the same when those parts arrive.
/// </summary>
public static class HostServices
{
    public static void RefreshTokenReceived()
    {
        var client = WebsocketHelper.Instatnce;
        if (client.State == WebSocketState.Closed) client.TryConnect();
    }

    public static void Blackout(BaseOSReceiver receiver) => receiver.Engine.FindObjectOfType<UIFader>()?.Blackout();

    /// <summary>The camera's target plane goes back to z 0.</summary>
    public static void ResetCameraPlane() { }

    public static void ShowCenterIndicator() { }

    /// <summary>Brings an updated own gray-world space into view; needs the gray camera rig's rectangle.</summary>
    public static void FollowGrayOwnSpace(MoveCameraToPositionGrey? mover, GreyWebSocketEntity entity) { }
}
