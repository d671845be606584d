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

    public GalleriesManager? galleriesManager;
    public FiltersController? filtersController;
    public SceneObject? background;
    public SceneObject? galleryHUD;
    public SceneObject? normalHUD;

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
    private float oldPlane;
    /// <summary>The rig's movement before the entry; the exit returns to it.</summary>
    private MoveAndZoomType returnType = MoveAndZoomType.MoveAndZoomFreeRoaming;

    private MoveAndZoom? zoomSource;
    private MoveAndZoom? planeFollower;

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

    /// <summary>Zooming in past the entry depth opens the gallery; inside it the camera stays at the entrance or beyond.</summary>
    public void OnZoomChanges(MoveAndZoom.ZoomType zoomType, float delta)
    {
        if (Camera.main is not { } cam) return;
        float z = cam.Transform.Position.Z;
        if (!galleryOpen)
        {
            if (zoomType == MoveAndZoom.ZoomType.ZoomIn && z > enterBorderlineDepth) OpenGallery();
            return;
        }
        if (zoomType == MoveAndZoom.ZoomType.ZoomOut && !isOpeningorClosing && z < 1)
            cam.Transform.Position = cam.Transform.Position with { Z = 1 };
    }

    /// <summary>Without a space the gallery opens at the closest space in view that has a latest post.</summary>
    public void OpenGallery(long? spaceId = null, long? postId = null)
    {
        if (isOpeningorClosing) return;
        long space = spaceId ?? GetClosestSpace()?.SpaceEntity?.uniqueId ?? 0;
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
        CameraLimits.LimitOnTargetPlane = new Rect(at.X - camLimit.X / 2, at.Y - camLimit.Y / 2, camLimit.X, camLimit.Y);
        CameraLimits.MinZoom = targetPlaneZPosition;
        CameraLimits.MaxZoom = 1;
        SetCameraZPlane();
        if (cam is not null)
        {
            oldBackground = cam.BackgroundColor;
            cam.BackgroundColor = new Color(0, 0, 0.1f, 1);
        }
        galleriesManager?.OpenGallery(space, postId ?? 0);
        galleryOpen = true;
        if (MoveAndZoom.IsInitialize) MoveAndZoom.Instance.CacheSettings();
        Enums.CurrentMode = Enums.Mode.Gallery;
        FollowZooms(true);
        background?.SetActive(false);
        BridgesHandler.Instance.GetSpaceInfo(space);
        galleryHUD?.SetActive(true);
        normalHUD?.SetActive(false);
        if (MoveAndZoom.IsInitialize)
        {
            MoveAndZoom.Instance.StopZoom();
            MoveAndZoom.Instance.MoveStop();
        }
        didUserEnterGallery = true;
        isOpeningorClosing = false;
    }

    /// <summary>The target plane stays ahead of the camera, so it can go back no further than the corridor's entrance.</summary>
    public void SetCameraZPlane()
    {
        // A camera still out in the world (a tap entry) counts as at the entrance: a plane behind depth 50 would put
        // the far limit under the near one, and the rig would then close the near limit down to it.
        float at = Camera.main?.Transform.Position.Z ?? 0, z = MathF.Max(at, 0);
        CameraLimits.TargetPlaneZPosition = z + targetPlaneZPosition;
        CameraLimits.MinZoom = CameraLimits.TargetPlaneZPosition;
        if (at < z && BaseCamera.IsInitialize) BaseCamera.baseZoom.SetZoom(z);
    }

    /// <summary>While the gallery is open the plane and far limit follow the camera after every zoom.</summary>
    private void FollowZooms(bool on)
    {
        if (planeFollower is not null) planeFollower.OnStopedZooming -= SetCameraZPlane;
        planeFollower = on && MoveAndZoom.IsInitialize ? MoveAndZoom.Instance : null;
        if (planeFollower is not null) planeFollower.OnStopedZooming += SetCameraZPlane;
    }

    public void CloseGallery()
    {
        if (isOpeningorClosing) return;
        isOpeningorClosing = true;
        SafeRaise.Each(OnExitGallery, "GalleryWorldSwitcher OnExitGallery");
        if (CameraFreeLook.IsInitialize) CameraFreeLook.Instance.Activate();
        FollowZooms(false);
        if (MoveAndZoom.IsInitialize)
        {
            MoveAndZoom.Instance.SwitchType(returnType);
            MoveAndZoom.Instance.SetTouchEnabled();
        }
        // The move limit first: changing it lets the rig fit the zoom limits to it.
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
        galleryHUD?.SetActive(false);
        normalHUD?.SetActive(true);
        filtersController?.changeToNormalMode(0);
        isOpeningorClosing = false;
    }

    /// <summary>Back to the entry pose on the space entered, else 10 units before the space last shown.</summary>
    private void ReturnCamera(Camera cam)
    {
        var space = galleriesManager?.GetCurrentSpace();
        if (space is null && OpenedSpaceID == 0)
        {
            Log.Info("can't get the middle space : the carousel holds no space");
            return;
        }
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
        if (MoveAndZoom.IsInitialize) MoveAndZoom.Instance.StopZoom();
    }

    /// <summary>The nearest space in view, on the plane, that has a latest post.</summary>
    public SpaceObject? GetClosestSpace()
    {
        var cam = Camera.main?.Transform.Position ?? Vector3.Zero;
        SpaceObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var space in Engine.FindObjectsOfType<SpaceObject>())
        {
            if (space.SpaceEntity?.lastPostInfo is null) continue;
            var p = space.Transform.Position;
            float d = Vector2.Distance(new Vector2(cam.X, cam.Y), new Vector2(p.X, p.Y));
            if (d < bestDistance) (best, bestDistance) = (space, d);
        }
        return best;
    }

    internal static void ResetStatics()
    {
        didUserEnterGallery = false;
        OnEnterGallery = null;
        OnExitGallery = null;
    }
}
