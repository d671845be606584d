/*
 * Sets up the scene's camera and keeps one current rectangle of what it sees. Zoom events from
 * CameraZoom lead to RefreshField and move events from CameraMove to OnMoved; both end in the
 * static OnCameraRectChange. The static camera properties read through Owner and need OnAwake to
 * have run. Limits are held in the static CameraLimits, filled here from the scene's fields, and
 * loaders reach the rectangle through ICameraRectSource.
 */
using System.Numerics;
using Brimvale.DataLoader;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Owner of a world scene's main camera: creates the move and zoom holders, applies the scene's default limits and
/// keeps the camera rectangle, the area of the target plane that the camera sees.
/// </summary>
public sealed class BaseCamera : Singleton<BaseCamera>, ICameraRectSource
{
    /// <summary>
    /// Zoom limits are distances, and the camera's z lies between -MinZoom and -MaxZoom. With 10
    /// and 3 that is -10 for the widest view and -3 for the closest.
    /// </summary>
    public float MaxZoom = 3f;
    public float MinZoom = 10f;
    public Rect LimitRect = new(-10000, -10000, 20000, 20000);
    public Camera? raycasterCamera;
    public bool CenterZoomOnAwake = true;
    public CameraFreeLook? cameraRotate;
    public InterestsPositionAsset? positionAsset;
    public SpacesTypeController.SpcaesMode currentMode = SpacesTypeController.SpcaesMode.NormalMode;

    internal Camera mainCamera = null!;
    private CameraMove? _baseMove;
    private CameraZoom? _baseZoom;
    /// <summary>
    /// In world units on the target plane. BaseMove reads its size to work out how far the camera
    /// may travel.
    /// </summary>
    internal Rect cameraRect;

    /// <summary>Raised after every change of the camera rectangle.</summary>
    public static event Action? OnCameraRectChange;

    private static BaseCamera Owner
    {
        get
        {
            // An early request is logged and then still goes on to Instance.
            if (!IsInitialize)
                BrimvaleLogger.LogError(Developers.Quennet, Subjects.Camera, "BaseCamera (request for camera the base camera isn't initialize yet)");
            return Instance;
        }
    }

    public static Camera MainCamera => Owner.mainCamera;

    public static Camera RaycastCamera
    {
        get
        {
            var owner = Owner;
            // The pattern rules out a null reference, and the second test is Camera's own
            // conversion to bool. If either fails, the main camera serves for raycasts too.
            return owner.raycasterCamera is { } c && c ? c : owner.mainCamera;
        }
    }

    public static Rect CameraRect => Owner.cameraRect;

    public static float TargetPlaneFromCamera => DistanceToPlane(MainCamera.Transform.Position.Z);

    public static float Depth => MainCamera.Transform.Position.Z;

    /// <summary>
    /// Null until OnAwake has built the holders, despite the non-null type.
    /// </summary>
    public static CameraMove baseMove => Owner._baseMove!;

    public static CameraZoom baseZoom => Owner._baseZoom!;

    public static CameraFreeLook? CameraRotate => Owner.cameraRotate;

    internal static float DistanceToPlane(float z) => MathF.Abs(z - CameraLimits.TargetPlaneZPosition);

    /// <summary>
    /// The target-plane point under a screen point: where the ray through it meets the plane (for a straight camera
    /// the point at the plane's depth). None when the ray runs parallel to the plane or away from it.
    /// </summary>
    public static Vector3? ScreenToTargetPlanePoint(Vector2 point)
    {
        var ray = RaycastCamera.ScreenPointToRay(point);
        if (!ray.Intersect(Ray.PlaneAtZ(CameraLimits.TargetPlaneZPosition), out float distance)) return null;
        var hit = ray.GetPoint(distance);
        // The hit's z is set to the plane's exact value, which removes the rounding of the ray
        // calculation.
        return hit with { Z = CameraLimits.TargetPlaneZPosition };
    }

    public static Vector2 TargetPlanePointToScreen(Vector2 point)
    {
        var s = RaycastCamera.WorldToScreenPoint(new Vector3(point.X, point.Y, CameraLimits.TargetPlaneZPosition));
        return new Vector2(s.X, s.Y);
    }

    public static bool IsOwnerAlive => IsInitialize;

    protected override void OnAwake()
    {
        mainCamera = GetComponent<Camera>() ?? SceneObject.AddComponent<Camera>();
        // The scene's position is read before the zoom holder moves the camera; the else branch
        // needs the old x, y and z.
        var p = Transform.Position;
        _baseMove = new CameraMove(this);
        _baseZoom = new CameraZoom(this);
        SetLimitsToDefault();
        if (CenterZoomOnAwake) _baseZoom.CenterZoom();
        else
        {
            // Depth is set first and x and y second, both from the saved position.
            _baseZoom.SetZoom(p.Z);
            _baseMove.SetPosition(new Vector2(p.X, p.Y));
        }
        cameraRect = mainCamera.GetField(TargetPlaneFromCamera);
        // The handlers are attached after the first placement, so setting up the camera doesn't
        // run them. The rectangle is computed by hand just above for that reason.
        _baseZoom.OnZoomed += OnZoomed;
        _baseZoom.OnReachedMaxZoom += OnReachedMaxZoom;
        _baseMove.OnMove += OnMoved;
    }

    protected override void Start()
    {
        // The saved pose of the last interest is used if the asset, the AppManager and a matching
        // row exist; otherwise the pose from OnAwake stays. It is written to the transform
        // directly, not through the holders.
        if (positionAsset is null || !Singleton<AppManager>.IsInitialize) return;
        if (!positionAsset.data.TryFindPosition((int)AppManager.Instance.DataContainer.LastInterestID, out var row)) return;
        Transform.Position = row.position;
        Transform.EulerAngles = row.rotation;
    }

    public void SetLimitsToDefault()
    {
        CameraLimits.LimitOnTargetPlane = LimitRect;
        // Outside NormalMode the zoom limits keep the values they have; the area is reset in each
        // mode.
        if (currentMode == SpacesTypeController.SpcaesMode.NormalMode)
        {
            CameraLimits.MinZoom = MinZoom;
            CameraLimits.MaxZoom = MaxZoom;
        }
        // Runs last, so whatever it sets stands over the scene's values.
        CameraLimits.UpdateZoomValueFromDeveloperOptions();
    }

    public void UpdateLimits(Rect newLimits)
    {
        // The reset comes first, so that just the area differs from the defaults. In NormalMode
        // this also drops zoom limits that BaseMoveAndZoom.CameraPositionTween has widened.
        SetLimitsToDefault();
        CameraLimits.LimitOnTargetPlane = newLimits;
    }

    public void SpaceTypeModeChanged(SpacesTypeController.SpcaesMode mode) => currentMode = mode;

    private void OnZoomed(MoveAndZoom.ZoomType zoomType, float delta) => RefreshField();

    private void OnReachedMaxZoom(CameraZoom.ClampType clamp) => RefreshField();

    private void RefreshField()
    {
        // Zooming changes the distance to the plane and with it the size of the view, so the whole
        // rectangle is computed anew.
        cameraRect = mainCamera.GetField(TargetPlaneFromCamera);
        TriggerOnCameraRectChange();
    }

    private void OnMoved()
    {
        var p = mainCamera.Transform.Position;
        // A pan shifts the view, so moving the centre is enough and the size stays.
        cameraRect.center = new Vector2(p.X, p.Y);
        TriggerOnCameraRectChange();
    }

    public void TriggerOnCameraRectChange() => CameraEvents.Raise(OnCameraRectChange, "BaseCamera OnCameraRectChange event", platformLog: true);

    protected override void OnEnable() => SpacesTypeController.OnModeChangeStart += SpaceTypeModeChanged;

    protected override void OnDisable()
    {
        // The zoom holder is created after the move holder, so its presence shows that OnAwake got
        // past both. Disabling before that has nothing to detach.
        if (_baseZoom is not null)
        {
            _baseZoom.OnZoomed -= OnZoomed;
            _baseZoom.OnReachedMaxZoom -= OnReachedMaxZoom;
            _baseMove?.Disable();
            _baseZoom.Disable();
        }
        // The event is static and would otherwise keep calling this camera after it is disabled.
        SpacesTypeController.OnModeChangeStart -= SpaceTypeModeChanged;
    }

    // The loaders see the scene's one camera owner; the rectangle and its event are the static ones.
    Rect ICameraRectSource.CameraRect => cameraRect;

    Vector3 ICameraRectSource.CameraPosition => mainCamera.Transform.Position;

    Vector3 ICameraRectSource.CameraForward => mainCamera.Transform.Forward;

    event Action? ICameraRectSource.CameraRectChanged
    {
        add => OnCameraRectChange += value;
        remove => OnCameraRectChange -= value;
    }

    /// <summary>
    /// Static handlers outlive a scene, so they have to be dropped explicitly.
    /// </summary>
    internal static void ResetStatics() => OnCameraRectChange = null;
}
