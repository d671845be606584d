using Brimvale.Platform;

namespace Brimvale;

/// <summary>The heat map's close control; what closing does is set up with the scene.</summary>
public sealed class HeatmapCloseButton : Component
{
    public event Action? OnCloseEvent;

    public void Close()
    {
        var handler = OnCloseEvent;
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Log.Error($"HeatmapCloseButton OnCloseEvent event : {e.Message}"); }
    }
}
