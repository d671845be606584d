using Brimvale.Platform;

namespace Brimvale;

/// <summary>Owner of the open gallery.</summary>
public sealed class GalleriesManager : Component
{
    public GalleryManager? activeGallery;

    public event Action? OnGalleryOpen;
    public event Action? OnGalleryClose;

    public string? LastPostsJson { get; private set; }

    public void Open(GalleryManager gallery)
    {
        activeGallery = gallery;
        Raise(OnGalleryOpen, "OnGalleryOpen");
    }

    public void Close()
    {
        activeGallery = null;
        Raise(OnGalleryClose, "OnGalleryClose");
    }

    public void LoadPostsOnActiveGallery(string? postsJson)
    {
        if (activeGallery) LastPostsJson = postsJson;
    }

    private static void Raise(Action? handler, string name)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Log.Error($"GalleriesManager {name} event : {e.Message}"); }
    }
}
