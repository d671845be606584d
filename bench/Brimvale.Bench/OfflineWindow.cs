using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Bench;

/// <summary>A 1280x720 window over a host with no token, so a world opens no connection while it is measured.</summary>
internal static class OfflineWindow
{
    private sealed class OfflineBridge : IOSBridge;

    public static (HeadlessHost Host, WindowHost Window) Open()
    {
        var host = new HeadlessHost();
        BridgesHandler.Install(new OfflineBridge());
        var window = new WindowHost(new WindowOptions { Width = 1280, Height = 720 });
        window.Open(host.Engine);
        return (host, window);
    }
}
