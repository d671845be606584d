/*
 * Hides the host's new-post button when the tutorial starts or a gallery opens and shows it again
 * on the matching close event. OnAwake subscribes to whichever of the two sources is set, and
 * OnDestroy takes the same handlers off again.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Keeps the host's new-post button out of the way while a gallery (or the gesture tutorial) is open.</summary>
public sealed class NativeButtonOverlayController : Singleton<NativeButtonOverlayController>
{
    public GestureTutorialV2? gestureTutorial;
    public GalleriesManager? galleriesManager;
    /// <summary>
    /// Remembers the object that was subscribed to, so that OnDestroy detaches from that one even
    /// if the public field has been changed since.
    /// </summary>
    private GestureTutorialV2? subscribedTutorial;
    private GalleriesManager? subscribed;

    public void SetButtonActive() => BridgesHandler.Instance.SetNewPostBtnVisibility(true);

    public void SetButtonInactive() => BridgesHandler.Instance.SetNewPostBtnVisibility(false);

    protected override void OnAwake()
    {
        if (gestureTutorial)
        {
            subscribedTutorial = gestureTutorial;
            subscribedTutorial!.OnStart += SetButtonInactive;
            subscribedTutorial.OnClose += SetButtonActive;
        }
        if (!galleriesManager) return;
        subscribed = galleriesManager;
        subscribed!.OnGalleryOpen += SetButtonInactive;
        subscribed.OnGalleryClose += SetButtonActive;
    }

    protected override void OnDestroy()
    {
        // A plain reference test, unlike the truth test in OnAwake: only whether a subscription
        // was made counts here.
        if (subscribedTutorial is not null)
        {
            subscribedTutorial.OnStart -= SetButtonInactive;
            subscribedTutorial.OnClose -= SetButtonActive;
            subscribedTutorial = null;
        }
        if (subscribed is null) return;
        subscribed.OnGalleryOpen -= SetButtonInactive;
        subscribed.OnGalleryClose -= SetButtonActive;
        subscribed = null;
    }
}
