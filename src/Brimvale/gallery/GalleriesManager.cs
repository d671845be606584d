using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Owns the shown gallery and a standby one; host replies and swipes go to the shown one. One pair lives as long as
/// the manager (made at the first opening), so re-enabling it (after the gesture tutorial) keeps the corridor on screen.
/// </summary>
public sealed class GalleriesManager : Component
{
    [SetInScene] public GalleryHUDViewModel? galleryHUDViewModel;
    [SetInScene] public SceneObject? gestureTutorial;
    public GalleryManager? activeGallery;
    public GalleryManager? disablemanager;
    public Vector3 galleryOpenPosition;
    public bool horizontalEventRegistered;
    public bool verticalEventRegistered;

    public event Action? OnGalleryOpen;
    public event Action? OnGalleryClose;

    public GalleryManager? ActiveGallery => activeGallery;

    private MoveAndZoom? rig;

    protected override void OnEnable()
    {
        EnsureGalleries();
        EnableVerticalSwiping();
        EnableHorizontalSwiping();
        if (!MoveAndZoom.IsInitialize) return;
        rig = MoveAndZoom.Instance;
        rig.OnStartZooming += ZoomStarted;
        rig.OnMoved += CloseNativeVideoPlayer;
        rig.OnStopedZooming += ZoomStopped;
    }

    protected override void OnDisable()
    {
        DisableVerticalSwiping();
        DisableHorizontalSwiping();
        if (rig is null) return;
        rig.OnStartZooming -= ZoomStarted;
        rig.OnMoved -= CloseNativeVideoPlayer;
        rig.OnStopedZooming -= ZoomStopped;
        rig = null;
    }

    private void ZoomStarted()
    {
        galleryHUDViewModel?.HideReactionPanel();
        CloseNativeVideoPlayer();
        SpaceInfoPanelForceStopped();
    }

    // A zoom carries the camera along the corridor: the post it stops at is framed and in focus as a swipe's would be,
    // so it is seen, and the display shows its text and reactions and acts on the post it shows.
    private void ZoomStopped()
    {
        if (activeGallery?.SettleOnCurrentPost() == true) return;
        OpenNativeVideoPlayer();
    }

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
        galleryHUDViewModel?.ShowSpaceInfoPanel();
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
        RelatedSpacesManager.IsInitialize && RelatedSpacesManager.Instance.GetMiddleSpaceInfo()?.spaceModel is { } model
            ? SpaceObjectUtilities.ToSpaceEntity(model, false, false)
            : null;

    public bool IsTutorialOn() => gestureTutorial is not null && gestureTutorial;

    public void OpenCurrentSpaceProfile() => activeGallery?.OpenProfile();
    public void ForceSpaceInfoPanel() { if (activeGallery) activeGallery!.forceSpaceInfo = true; }
    public void SpaceInfoPanelForceStopped() { if (activeGallery) activeGallery!.forceSpaceInfo = false; }
    public void OpenNativeVideoPlayer() => activeGallery?.OpenNativeVideoPlayer();
    public void CloseNativeVideoPlayer() => BridgesHandler.Instance.StopVideo();

    public void EnableVerticalSwiping()
    {
        if (verticalEventRegistered) return;
        TouchAdapter.OnSwipe += OnVerticalSwipe;
        verticalEventRegistered = true;
    }

    public void DisableVerticalSwiping()
    {
        TouchAdapter.OnSwipe -= OnVerticalSwipe;
        verticalEventRegistered = false;
    }

    public void EnableHorizontalSwiping()
    {
        if (horizontalEventRegistered) return;
        TouchAdapter.OnSwipe += OnHorizontalSwipe;
        horizontalEventRegistered = true;
    }

    public void DisableHorizontalSwiping()
    {
        TouchAdapter.OnSwipe -= OnHorizontalSwipe;
        horizontalEventRegistered = false;
    }

    /// <summary>Up is the next post, down the previous one.</summary>
    public void OnVerticalSwipe(Direction4 direction)
    {
        if (direction is not (Direction4.Up or Direction4.Down) || activeGallery is null) return;
        activeGallery.forceSpaceInfo = false;
        if (direction == Direction4.Up) activeGallery.GoToNextPost();
        else activeGallery.GoToPreviousPost();
    }

    /// <summary>Left is the next related space, right the previous one.</summary>
    public void OnHorizontalSwipe(Direction4 direction)
    {
        if (direction is not (Direction4.Left or Direction4.Right) || activeGallery is null) return;
        activeGallery.forceSpaceInfo = false;
        if (direction == Direction4.Left) GoToNextSpace();
        else GoToPreviousSpace();
    }

    public void GoToNextSpace() => Sideways(true);

    public void GoToPreviousSpace() => Sideways(false);

    private void Sideways(bool next)
    {
        var related = RelatedSpacesManager.IsInitialize ? RelatedSpacesManager.Instance : null;
        bool moved = related is not null && (next ? related.ShiftRight() : related.ShiftLeft());
        var effect = SwitchEffectBehaviour.IsInitialize ? SwitchEffectBehaviour.Instance : null;
        if (!moved)
        {
            effect?.Stall();
            Camera.main?.Transform.ShakePosition(0.2f, new Vector3(0.5f, 0.5f, 0.5f), 20, 90, true);
            return;
        }
        if (next) effect?.SwitchRight();
        else effect?.SwitchLeft();
        ChangeSpace();
    }

    /// <summary>The standby gallery opens the new middle space at the corridor's entrance and takes over.</summary>
    public void ChangeSpace()
    {
        long spaceId = RelatedSpacesManager.IsInitialize ? RelatedSpacesManager.Instance.GetMiddleSpaceInfo()?.spaceModel?.spaceId ?? 0 : 0;
        ChangeSpace(spaceId);
    }

    public void ChangeSpace(long spaceId)
    {
        EnsureGalleries();
        disablemanager!.OpenGallery(spaceId, 0, galleryOpenPosition);
        activeGallery!.ResetPosts();
        disablemanager.Transform.Position = Vector3.Zero;
        if (BaseCamera.IsInitialize)
        {
            BaseCamera.baseMove.SetPosition(new Vector2(galleryOpenPosition.X, galleryOpenPosition.Y));
            BaseCamera.baseZoom.SetZoom(5);
        }
        else if (Camera.main is { } cam) cam.Transform.Position = new Vector3(galleryOpenPosition.X, galleryOpenPosition.Y, 5);
        SwitchManagers();
        BridgesHandler.Instance.StopVideo();
    }

    public void SwitchManagers() => (activeGallery, disablemanager) = (disablemanager, activeGallery);
}

/// <summary>The gallery's loading indicator.</summary>
public sealed class GalleryLoaderActivator : Singleton<GalleryLoaderActivator>
{
    [SetInScene] public SceneObject? loader;

    public void SetLoaderActive(bool state) => loader?.SetActive(state);
}

/// <summary>Pauses the galleries while the gallery's gesture tutorial is on screen.</summary>
public sealed class GalleryGestureTutorialV2 : Component
{
    [SetInScene] public GestureTutorialV2? gestureTutorial;

    private GestureTutorialV2? subscribed;
    private bool started;

    protected override void Start()
    {
        started = true;
        Subscribe();
    }

    // Hidden with the gallery while the tutorial showed: the tutorial announces itself again when shown.
    protected override void OnEnable()
    {
        if (started) Subscribe();
    }

    private void Subscribe()
    {
        if (subscribed is not null || gestureTutorial is null || !gestureTutorial) return;
        subscribed = gestureTutorial;
        subscribed.OnStart += Pause;
        subscribed.OnClose += Resume;
    }

    protected override void OnDisable()
    {
        if (subscribed is null) return;
        subscribed.OnStart -= Pause;
        subscribed.OnClose -= Resume;
        subscribed = null;
    }

    private void Pause() => SetManager(false);

    private void Resume() => SetManager(true);

    private void SetManager(bool on)
    {
        if (Engine.FindObjectOfType<GalleriesManager>() is { } manager) manager.Enabled = on;
    }
}

/// <summary>A marker the scene holds; it has no behaviour.</summary>
public sealed class GalleryAccessManager : Component;
