using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Owns the shown gallery and a standby one; host replies and swipes go to the shown one. One pair lives as long as
/// the manager (made at the first opening), so re-enabling it (after the gesture tutorial) keeps the corridor on screen.
/// </summary>
public sealed class GalleriesManager : Component
{
    public GalleryHUDViewModel? galleryHUDViewModel;
    public SceneObject? gestureTutorial;
    public GalleryManager? activeGallery;
    public GalleryManager? disablemanager;
    public Vector3 galleryOpenPosition;

    public event Action? OnGalleryOpen;
    public event Action? OnGalleryClose;

    public GalleryManager? ActiveGallery => activeGallery;

    private void EnsureGalleries()
    {
        activeGallery ??= CreateGallery("Gallery A");
        disablemanager ??= CreateGallery("Gallery B");
    }

    private GalleryManager CreateGallery(string name)
    {
        var root = new SceneObject(Engine, name, Transform);
        var gallery = root.AddComponent<GalleryManager>();
        gallery.GalleryHUDViewModel = galleryHUDViewModel;
        gallery.ParentManager = this;
        return gallery;
    }

    public void OpenGallery(long spaceId, long postId)
    {
        Enabled = true;
        EnsureGalleries();
        galleryHUDViewModel?.SetSpaceInfoVisible(true);
        var cam = Camera.main?.Transform.Position ?? Vector3.Zero;
        galleryOpenPosition = new Vector3(cam.X, cam.Y, 0);
        activeGallery!.OpenGallery(spaceId, postId);
        SafeRaise.Each(OnGalleryOpen, "GalleriesManager OnGalleryOpen");
    }

    public void CloseGallery()
    {
        activeGallery?.ResetPosts();
        SafeRaise.Each(OnGalleryClose, "GalleriesManager OnGalleryClose");
        Enabled = false;
    }

    public void LoadPostsOnActiveGallery(string? postsJson) => activeGallery?.LoadPostsFromJson(postsJson);

    /// <summary>The carousel's middle space, the one the gallery shows.</summary>
    public SpaceEntity? GetCurrentSpace() =>
        Engine.FindObjectOfType<RelatedSpacesManager>()?.MiddleSpace?.spaceModel is { } model
            ? SpaceObjectUtilities.ToSpaceEntity(model, false, false)
            : null;

    public bool IsTutorialOn() => gestureTutorial is not null && gestureTutorial;

    public void OpenCurrentSpaceProfile() => activeGallery?.OpenProfile();
    public void ForceSpaceInfoPanel() { if (activeGallery) activeGallery!.forceSpaceInfo = true; }
    public void SpaceInfoPanelForceStopped() { if (activeGallery) activeGallery!.forceSpaceInfo = false; }
    public void OpenNativeVideoPlayer() => activeGallery?.OpenNativeVideoPlayer();
    public void CloseNativeVideoPlayer() => BridgesHandler.Instance.StopVideo();

    /// <summary>Up is the next post, down the previous one.</summary>
    public void OnVerticalSwipe(bool up)
    {
        if (activeGallery is null) return;
        activeGallery.forceSpaceInfo = false;
        if (up) activeGallery.GoToNextPost();
        else activeGallery.GoToPreviousPost();
    }

    /// <summary>The standby gallery opens the new space at the corridor's entrance and takes over.</summary>
    public void ChangeSpace(long spaceId)
    {
        EnsureGalleries();
        disablemanager!.OpenGallery(spaceId, 0, galleryOpenPosition);
        activeGallery!.ResetPosts();
        disablemanager.Transform.Position = Vector3.Zero;
        if (Camera.main is { } cam) cam.Transform.Position = new Vector3(galleryOpenPosition.X, galleryOpenPosition.Y, 5);
        SwitchManagers();
        BridgesHandler.Instance.StopVideo();
    }

    public void SwitchManagers() => (activeGallery, disablemanager) = (disablemanager, activeGallery);
}
