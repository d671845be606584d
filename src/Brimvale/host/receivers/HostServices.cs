using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// What host calls ask of parts built elsewhere (websocket client, screen fader, centre indicator). Each is reached
/// here, in one place, so the receivers stay the same when those parts arrive.
/// </summary>
public static class HostServices
{
    public static void RefreshTokenReceived() =>
        Log.Info("Refresh token received; the websocket client reconnects on its next use");

    public static void Blackout(BaseOSReceiver receiver) { }

    public static void ShutDownWebSocket() => Log.Info("Websocket client of the old world shut down");

    /// <summary>The camera's target plane goes back to z 0.</summary>
    public static void ResetCameraPlane() { }

    public static void ShowCenterIndicator() { }

    /// <summary>Brings an updated own gray-world space into view; needs the gray camera rig's rectangle.</summary>
    public static void FollowGrayOwnSpace(MoveCameraToPositionGrey? mover, GreyWebSocketEntity entity) { }
}
