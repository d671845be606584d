using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The one way into and out of the gallery: the camera rig goes planar with the gallery's limits, the app mode
/// follows, and on exit the camera returns near the space the gallery last showed.
/// </summary>
public sealed class GalleryWorldSwitcher : Singleton<GalleryWorldSwitcher>
{
    public const int galleryGestureMask = 78;

    public float targetPlaneZPosition = 50;
    public float enterBorderlineDepth = -0.5f;
    public Vector2 camLimit = new(80, 80);

    [SetInScene] public GalleriesManager? galleriesManager;
    [SetInScene] public FiltersController? filtersController;
    [SetInScene] public SceneObject? background;
    public SceneObject? frostCanvas;
    [SetInScene] public SceneObject? galleryHUD;
    [SetInScene] public SceneObject? normalHUD;
    public SceneObject? animatedHUD;
    public TouchGesture NormalModeGestureMask = TouchAdapter.DefaultMask;

    public bool galleryOpen;
    public bool isOpeningorClosing;
    public long OpenedSpaceID;
    public Vector3 OpenedCameraPosition;
    public Quaternion OpenedCameraRotation;
    public Rect oldCamLimit;
    /// <summary>The zoom limits before the entry; the scene may set them after this object is made.</summary>
    public float initMinZoom;
    public float initMaxZoom;

    public static bool didUserEnterGallery { get; set; }

    public static event Action? OnEnterGallery;
    public static event Action? OnExitGallery;

    private Color oldBackground = Color.black;
    /// <summary>Whether the world ignored gestures that start over the interface; the exit gives it back.</summary>
    private bool ignoredStartOverGUI = true;
    private float oldPlane;
    /// <summary>The rig's movement before the entry; the exit returns to it.</summary>
    private MoveAndZoomType returnType = MoveAndZoomType.MoveAndZoomFreeRoaming;

    private MoveAndZoom? zoomSource;
    private MoveAndZoom? planeFollower;

    protected override void Start()
    {
        if (TouchAdapter.IsInitialize) NormalModeGestureMask = TouchAdapter.Instance.GetCurrentGesturesMask();
    }

    /// <summary>The entry for taps in the world: it waits until the world holds the space, then opens it.</summary>
    public void OpenGalleryAndZoomIn(long spaceId, long postId) => StartCoroutine(OpenWhenHeld(spaceId, postId));

    private System.Collections.IEnumerator OpenWhenHeld(long spaceId, long postId)
    {
        while (SpacesManager()?.GetSpace(spaceId) is null) yield return null;
        OpenGallery(spaceId, postId);
    }

    private SpacesManger? SpacesManager() => Engine.FindObjectOfType<SpacesGridLoader>()?.GetSpacesManager();

    /// <summary>Pan and pinch slow down near the corridor's entrance and speed up deeper in.</summary>
    protected override void Update()
    {
        if (!galleryOpen || !MoveAndZoom.IsInitialize || Camera.main is not { } cam) return;
        float t = Mathf.Clamp01(Mathf.InverseLerp(0, targetPlaneZPosition, cam.Transform.Position.Z));
        var settings = MoveAndZoom.Instance.Settings;
        settings.PanSensitivity = settings.ScaleMoveSensitivity = 0.05f + (0.5f - 0.05f) * t;
    }

    protected override void OnEnable()
    {
        if (!MoveAndZoom.IsInitialize) return;
        zoomSource = MoveAndZoom.Instance;
        zoomSource.OnZoomed += OnZoomChanges;
    }

    protected override void OnDisable()
    {
        if (zoomSource is not null) zoomSource.OnZoomed -= OnZoomChanges;
        zoomSource = null;
    }

    /// <summary>Zooming in to the near limit opens the gallery; inside it the camera stays at the entrance or beyond.</summary>
    public void OnZoomChanges(MoveAndZoom.ZoomType zoomType, float delta)
    {
        if (Camera.main is not { } cam) return;
        float z = cam.Transform.Position.Z;
        if (!galleryOpen)
        {
            // The entry depth counts from the near limit: this world's camera stops well above its spaces. Buy mode's
            // own zooms end at its near limit too, and the heat map is no place to open a gallery.
            if (zoomType == MoveAndZoom.ZoomType.ZoomIn && Enums.CurrentMode == Enums.Mode.Normal
                && z > CameraLimits.MaxZoomFromTargetPlane + enterBorderlineDepth) OpenGallery();
            return;
        }
        if (zoomType == MoveAndZoom.ZoomType.ZoomOut && !isOpeningorClosing && z < 1)
            cam.Transform.Position = cam.Transform.Position with { Z = 1 };
    }

    /// <summary>Without a space the gallery opens at the closest space in view that has a latest post.</summary>
    public void OpenGallery(long? spaceId = null, long? postId = null)
    {
        if (isOpeningorClosing) return;
        long space = spaceId ?? GetClosestSpace()?.uniqueId ?? 0;
        if (space == 0 && spaceId is null) return;
        // Marked before the event, so a subscriber that opens again is ignored rather than recursing.
        isOpeningorClosing = true;
        SafeRaise.Each(OnEnterGallery, "GalleryWorldSwitcher OnEnterGallery");
        OpenedSpaceID = spaceId ?? 0;
        var cam = Camera.main;
        if (cam is not null)
        {
            OpenedCameraPosition = cam.Transform.Position;
            OpenedCameraRotation = cam.Transform.Rotation;
        }
        if (CameraFreeLook.IsInitialize) CameraFreeLook.Instance.Deactivate();
        if (MoveAndZoom.IsInitialize)
        {
            returnType = MoveAndZoom.Instance.Current is MoveAndZoomFreeRoaming ? MoveAndZoomType.MoveAndZoomFreeRoaming : MoveAndZoomType.MoveAndZoom2D;
            MoveAndZoom.Instance.SwitchType(MoveAndZoomType.MoveAndZoom2D);
        }
        filtersController?.ChangeToGalleryMode();
        oldCamLimit = CameraLimits.LimitOnTargetPlane;
        initMinZoom = CameraLimits.MinZoom;
        initMaxZoom = CameraLimits.MaxZoom;
        oldPlane = CameraLimits.TargetPlaneZPosition;
        var at = cam?.Transform.Position ?? Vector3.Zero;
        // The view at the plane is wider than the limit in a landscape window; posts are framed by the camera's centre.
        CameraLimits.KeepCentreInsideNarrowLimit = true;
        CameraLimits.LimitOnTargetPlane = new Rect(at.X - camLimit.X / 2, at.Y - camLimit.Y / 2, camLimit.X, camLimit.Y);
        CameraLimits.MinZoom = targetPlaneZPosition;
        CameraLimits.MaxZoom = NearLimit;
        SetCameraZPlane();
        if (cam is not null)
        {
            oldBackground = cam.BackgroundColor;
            cam.BackgroundColor = new Color(0, 0, 0.1f, 1);
        }
        galleriesManager?.OpenGallery(space, postId ?? 0);
        galleryOpen = true;
        if (MoveAndZoom.IsInitialize)
        {
            MoveAndZoom.Instance.CacheSettings();
            var settings = MoveAndZoom.Instance.Settings;
            (settings.PanSensitivity, settings.ZoomToFactor, settings.ZoomScaleFactor) = (0.3f, 0.2f, 0.8f);
        }
        if (GroupCanvasAlphaFade.IsInitialize) GroupCanvasAlphaFade.Instance.Stop();
        Enums.CurrentMode = Enums.Mode.Gallery;
        background?.SetActive(false);
        if (TouchAdapter.IsInitialize)
        {
            var touch = TouchAdapter.Instance;
            ignoredStartOverGUI = touch.IgnoreStartOverGUI;
            touch.SetGestures((TouchGesture)galleryGestureMask);
            touch.IgnoreStartOverGUI = false;
            touch.DisablePanAndScaleUnltiFingersUp();
        }
        FollowZooms(true);
        BridgesHandler.Instance.GetSpaceInfo(space);
        galleryHUD?.SetActive(true);
        normalHUD?.SetActive(false);
        animatedHUD?.SetActive(false);
        if (MoveAndZoom.IsInitialize)
        {
            MoveAndZoom.Instance.StopZoom();
            MoveAndZoom.Instance.MoveStop();
        }
        didUserEnterGallery = true;
        isOpeningorClosing = false;
    }

    /// <summary>The camera's nearest distance to the target plane while the gallery is shown.</summary>
    private const float NearLimit = 1;

    /// <summary>
    /// The target plane stays ahead of the camera, so it can go back no further than the corridor's entrance, and the
    /// near limit stops the camera where the last held post is framed.
    /// </summary>
    public void SetCameraZPlane()
    {
        // A camera still out in the world (a tap entry) counts as at the entrance: a plane behind depth 50 would put
        // the far limit under the near one, and the rig would then close the near limit down to it.
        float at = Camera.main?.Transform.Position.Z ?? 0, z = MathF.Max(at, 0);
        CameraLimits.TargetPlaneZPosition = z + targetPlaneZPosition;
        CameraLimits.MinZoom = CameraLimits.TargetPlaneZPosition;
        // Past the last post the corridor is empty: the near limit stops where that post is framed.
        if (galleriesManager?.ActiveGallery?.CorridorEnd is { } end)
            CameraLimits.MaxZoom = MathF.Max(NearLimit, CameraLimits.TargetPlaneZPosition - end);
        if (at < z && BaseCamera.IsInitialize) BaseCamera.baseZoom.SetZoom(z);
    }

    /// <summary>While the gallery is open the plane and far limit follow the camera after every zoom.</summary>
    private void FollowZooms(bool on)
    {
        if (planeFollower is not null) planeFollower.OnStopedZooming -= SetCameraZPlane;
        planeFollower = on && MoveAndZoom.IsInitialize ? MoveAndZoom.Instance : null;
        if (planeFollower is not null) planeFollower.OnStopedZooming += SetCameraZPlane;
    }

    /// <summary>Closes the gallery when one is open, so a move of the world starts from the world.</summary>
    public static void CloseIfOpen()
    {
        if (Enums.CurrentMode == Enums.Mode.Gallery && IsInitialize) Instance.CloseGallery();
    }

    public void CloseGallery()
    {
        if (isOpeningorClosing) return;
        isOpeningorClosing = true;
        SafeRaise.Each(OnExitGallery, "GalleryWorldSwitcher OnExitGallery");
        if (CameraFreeLook.IsInitialize) CameraFreeLook.Instance.Activate();
        FollowZooms(false);
        if (GalleryLoaderActivator.IsInitialize) GalleryLoaderActivator.Instance.SetLoaderActive(false);
        if (MoveAndZoom.IsInitialize)
        {
            MoveAndZoom.Instance.SwitchType(returnType);
            MoveAndZoom.Instance.SetTouchEnabled();
        }
        // The move limit first: changing it lets the rig fit the zoom limits to it.
        CameraLimits.KeepCentreInsideNarrowLimit = false;
        CameraLimits.LimitOnTargetPlane = oldCamLimit;
        CameraLimits.TargetPlaneZPosition = oldPlane;
        CameraLimits.MinZoom = initMinZoom;
        CameraLimits.MaxZoom = initMaxZoom;
        if (Camera.main is { } cam)
        {
            cam.BackgroundColor = oldBackground;
            ReturnCamera(cam);
        }
        galleriesManager?.CloseGallery();
        galleryOpen = false;
        if (MoveAndZoom.IsInitialize) MoveAndZoom.Instance.RestoreSettings();
        Enums.CurrentMode = Enums.Mode.Normal;
        background?.SetActive(true);
        frostCanvas?.SetActive(false);
        if (TouchAdapter.IsInitialize)
        {
            TouchAdapter.Instance.SetGestures(NormalModeGestureMask);
            TouchAdapter.Instance.IgnoreStartOverGUI = ignoredStartOverGUI;
        }
        if (RelatedSpacesManager.IsInitialize) RelatedSpacesManager.Instance.ResetList();
        galleryHUD?.SetActive(false);
        normalHUD?.SetActive(true);
        animatedHUD?.SetActive(true);
        filtersController?.changeToNormalMode(0);
        isOpeningorClosing = false;
    }

    /// <summary>Back to the entry pose on the space entered, else 10 units before the space last shown.</summary>
    private void ReturnCamera(Camera cam)
    {
        var space = galleriesManager?.GetCurrentSpace();
        if (space is null && OpenedSpaceID == 0) Log.Info("can't get the middle space : the carousel holds no space");
        else
        {
            if (space is not null && Engine.FindObjectOfType<StandaloneSpacesLoader>() is { } standalone) standalone.CreateSpace(space);
            if (space is null || space.uniqueId == OpenedSpaceID)
            {
                cam.Transform.Position = OpenedCameraPosition;
                cam.Transform.Rotation = OpenedCameraRotation;
            }
            else
            {
                cam.Transform.Position = SpaceObjectUtilities.GetEntityPosition(space) + new Vector3(0, 0, -10);
                if (CameraFreeLook.IsInitialize) CameraFreeLook.Instance.Center();
            }
        }
        KeepBeforeEntryDepth(cam);
        if (MoveAndZoom.IsInitialize) MoveAndZoom.Instance.StopZoom();
    }

    /// <summary>
    /// This world's near limit holds the camera above its spaces, and a zoom step at the limit moves nothing, so no
    /// zoom in could open the gallery again from there: a camera left at the entry depth or nearer goes 10 units back.
    /// </summary>
    private void KeepBeforeEntryDepth(Camera cam)
    {
        float entry = CameraLimits.MaxZoomFromTargetPlane + enterBorderlineDepth;
        var p = cam.Transform.Position;
        if (p.Z >= entry) cam.Transform.Position = p with { Z = entry - 10 };
    }

    /// <summary>The nearest space in view, on the plane, that has a latest post.</summary>
    public SpaceEntity? GetClosestSpace()
    {
        var cam = Camera.main?.Transform.Position ?? Vector3.Zero;
        SpaceEntity? best = null;
        float bestDistance = float.MaxValue;
        foreach (var space in SpacesManager()?.GetSpacesInView() ?? [])
        {
            if (space.lastPostInfo is null) continue;
            float d = GetSpaceDistanceFromCamera(space, cam);
            if (d < bestDistance) (best, bestDistance) = (space, d);
        }
        return best;
    }

    public float GetSpaceDistanceFromCamera(SpaceEntity space) => GetSpaceDistanceFromCamera(space, Camera.main?.Transform.Position ?? Vector3.Zero);

    private static float GetSpaceDistanceFromCamera(SpaceEntity space, Vector3 cam)
    {
        var p = SpaceObjectUtilities.GetEntityPosition(space);
        return Vector2.Distance(new Vector2(cam.X, cam.Y), new Vector2(p.X, p.Y));
    }

    internal static void ResetStatics()
    {
        didUserEnterGallery = false;
        OnEnterGallery = null;
        OnExitGallery = null;
    }
}
