using Brimvale.Platform;

namespace Brimvale;

/// <summary>The heat map's close control; what closing does is set up with the scene.</summary>
public sealed class HeatmapCloseButton : Component
{
    public event Action? OnClose;

    public void Close()
    {
        var handler = OnClose;
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Log.Error($"HeatmapCloseButton OnClose event : {e.Message}"); }
    }
}
