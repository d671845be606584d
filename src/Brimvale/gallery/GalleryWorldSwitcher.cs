using Brimvale.Platform;

namespace Brimvale;

/// <summary>Into and out of the gallery: the app mode follows.</summary>
public sealed class GalleryWorldSwitcher : Singleton<GalleryWorldSwitcher>
{
    public static bool didUserEnterGallery { get; set; }

    public static event Action? OnEnterGallery;
    public static event Action? OnExitGallery;

    public void OpenGallery()
    {
        didUserEnterGallery = true;
        Enums.CurrentMode = Enums.Mode.Gallery;
        SafeRaise.Each(OnEnterGallery, "GalleryWorldSwitcher OnEnterGallery");
    }

    public void CloseGallery()
    {
        Enums.CurrentMode = Enums.Mode.Normal;
        SafeRaise.Each(OnExitGallery, "GalleryWorldSwitcher OnExitGallery");
    }

    internal static void ResetStatics()
    {
        didUserEnterGallery = false;
        OnEnterGallery = null;
        OnExitGallery = null;
    }
}
