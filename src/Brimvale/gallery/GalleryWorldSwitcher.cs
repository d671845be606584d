using Brimvale.Platform;

namespace Brimvale;

/// <summary>Into and out of the gallery: the app mode follows.</summary>
public sealed class GalleryWorldSwitcher : Component
{
    public static bool didUserEnterGallery { get; set; }

    public static event Action? OnEnterGallery;
    public static event Action? OnExitGallery;

    public void OpenGallery()
    {
        didUserEnterGallery = true;
        Enums.CurrentMode = Enums.Mode.Gallery;
        Raise(OnEnterGallery, "OnEnterGallery");
    }

    public void CloseGallery()
    {
        Enums.CurrentMode = Enums.Mode.Normal;
        Raise(OnExitGallery, "OnExitGallery");
    }

    internal static void ResetStatics()
    {
        didUserEnterGallery = false;
        OnEnterGallery = null;
        OnExitGallery = null;
    }

    private static void Raise(Action? handler, string name)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Log.Error($"GalleryWorldSwitcher {name} event : {e.Message}"); }
    }
}
