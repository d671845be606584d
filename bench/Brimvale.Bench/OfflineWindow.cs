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

    /// <summary>The spaces world in such a window, past its tutorial and fade, for interest 1.</summary>
    public static (HeadlessHost Host, WindowHost Window) OpenSpacesWorld()
    {
        var (host, window) = Open();
        var engine = host.Engine;
        engine.Preferences.SetInt(SpacesPlaceholderInterface.TutorialKey, 0);
        SceneCatalog.Register(engine);
        engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        window.RunFrame(engine);
        foreach (var fade in engine.FindObjectsOfType<ScreenFade>(includeInactive: true)) fade.Color = fade.Color with { a = 0f };
        AppManager.Instance.DataContainer.LastInterestID = 1;
        return (host, window);
    }
}
