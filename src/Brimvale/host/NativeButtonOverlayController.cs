using Brimvale.Platform;

namespace Brimvale;

/// <summary>Keeps the host's new-post button out of the way while a gallery (or the gesture tutorial) is open.</summary>
public sealed class NativeButtonOverlayController : Singleton<NativeButtonOverlayController>
{
    public GalleriesManager? galleriesManager;
    private GalleriesManager? subscribed;

    public void SetButtonActive() => BridgesHandler.Instance.SetNewPostBtnVisibility(true);

    public void SetButtonInactive() => BridgesHandler.Instance.SetNewPostBtnVisibility(false);

    protected override void OnAwake()
    {
        if (!galleriesManager) return;
        subscribed = galleriesManager;
        subscribed!.OnGalleryOpen += SetButtonInactive;
        subscribed.OnGalleryClose += SetButtonActive;
    }

    protected override void OnDestroy()
    {
        if (subscribed is null) return;
        subscribed.OnGalleryOpen -= SetButtonInactive;
        subscribed.OnGalleryClose -= SetButtonActive;
        subscribed = null;
    }
}
