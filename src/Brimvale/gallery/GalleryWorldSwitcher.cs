using Brimvale.Platform;

namespace Brimvale;

/// <summary>Enters and leaves the gallery: the app mode follows, and the static events tell the world's widgets.</summary>
public sealed class GalleryWorldSwitcher : Singleton<GalleryWorldSwitcher>
{
    private static event Action? onEnterGallery;
    private static event Action? onExitGallery;

    public static bool didUserEnterGallery;

    public static event Action? OnEnterGallery
    {
        add => onEnterGallery += value;
        remove => onEnterGallery -= value;
    }

    public static event Action? OnExitGallery
    {
        add => onExitGallery += value;
        remove => onExitGallery -= value;
    }

    internal static void ResetStatics()
    {
        onEnterGallery = null;
        onExitGallery = null;
        didUserEnterGallery = false;
    }

    public void OpenGallery()
    {
        didUserEnterGallery = true;
        Raise(onEnterGallery, nameof(OnEnterGallery));
        Enums.CurrentMode = Enums.Mode.Gallery;
    }

    public void CloseGallery()
    {
        Enums.CurrentMode = Enums.Mode.Normal;
        Raise(onExitGallery, nameof(OnExitGallery));
    }

    private static void Raise(Action? handler, string what)
    {
        if (handler is null) return;
        foreach (var h in handler.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Error($"GalleryWorldSwitcher {what} event : {e.Message}"); }
        }
    }
}
