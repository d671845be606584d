using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The minimap's interface: the map camera draws into a texture shown on the map image, which turns with the
/// camera's heading; the map hides while the gallery is open.
/// </summary>
public sealed class MapController : Component
{
    public const float GalleryFade = 0.3f;
    public const float MapRefreshInterval = 0.2f;
    public static readonly RenderTextureFormat TextureFormat = new(DepthBits: 8, Filter: FilterMode.Point, AntiAliasing: 4);

    public Camera? mapCamera;
    public RawImage? mapImage;
    public CanvasGroup? canvasGroup;
    private Camera? mainCamera;
    private bool subscribed;

    protected override void Start()
    {
        mainCamera = BaseCamera.MainCamera;
        var screen = Engine.Input.ScreenSize;
        int width = (int)screen.X / 4, height = (int)screen.Y / 4;
        var texture = RenderTexture.Create(Engine, width, height, TextureFormat, SceneObject);
        if (texture is not null) texture.Name = "Minimap";
        if (mapCamera is not null)
        {
            mapCamera.TargetTexture = texture;
            // The map's picture changes little from frame to frame: drawn again when its camera moves, else five times a second.
            mapCamera.RefreshInterval = MapRefreshInterval;
        }
        if (mapImage is not null)
        {
            mapImage.Texture = texture;
            var rect = mapImage.RectTransform;
            if (screen.X > 0) rect.SizeDelta = rect.SizeDelta with { Y = rect.SizeDelta.Y * screen.Y / screen.X };
        }
        GalleryWorldSwitcher.OnEnterGallery += OnEnterGallery;
        GalleryWorldSwitcher.OnExitGallery += OnExitGallery;
        subscribed = true;
    }

    // The gallery's events are static: a map gone with its scene must not hear them.
    protected override void OnDestroy()
    {
        if (!subscribed) return;
        GalleryWorldSwitcher.OnEnterGallery -= OnEnterGallery;
        GalleryWorldSwitcher.OnExitGallery -= OnExitGallery;
        subscribed = false;
    }

    private void OnEnterGallery()
    {
        if (canvasGroup is null || !canvasGroup) return;
        var group = canvasGroup;
        group.TweenAlpha(0f, GalleryFade).OnComplete(() =>
        {
            if (group) group.SceneObject.SetActive(false);
        });
    }

    private void OnExitGallery()
    {
        if (canvasGroup is null || !canvasGroup) return;
        canvasGroup.SceneObject.SetActive(true);
        canvasGroup.TweenAlpha(1f, GalleryFade);
    }

    protected override void LateUpdate()
    {
        if (mapImage is null || !mapImage || mainCamera is null || !mainCamera) return;
        float heading = Rotations.ToEuler(mainCamera.Transform.Rotation).Y;
        mapImage.Transform.Rotation = Rotations.Euler(0f, 0f, heading);
    }
}

/// <summary>
/// The map camera: above the main camera, turned so that the main camera's viewing direction points up, zoomed
/// out as the main camera leaves the plane, with a grid plane snapped under it.
/// </summary>
public sealed class MinimapCameraController : Component
{
    public const float Height = -100f;

    public Transform? GridPlane;
    private float horizontalStep;
    private Camera? myCam;
    private Transform? mainCam;
    private Vector3 lastUp = Vector3.UnitY;

    protected override void Start()
    {
        mainCam = BaseCamera.MainCamera.Transform;
        myCam = GetComponent<Camera>();
        if (GridPlane is not null) horizontalStep = GridPlane.LocalScale.X * 5f;
    }

    protected override void Update()
    {
        if (mainCam is null || !mainCam.SceneObject) return;
        var main = mainCam.Position;
        Transform.Position = new Vector3(main.X, main.Y, Height);
        Transform.Rotation = Rotations.LookRotation(Vector3.UnitZ, Up());
        if (myCam is not null) myCam.OrthographicSize = Mathf.Lerp(25f, 50f, Mathf.InverseLerp(0f, -1000f, main.Z));
        if (GridPlane is not null && horizontalStep != 0f)
            GridPlane.Position = new Vector3(Snap(main.X), Snap(main.Y), 0f);
    }

    // Looking straight along the depth axis leaves no heading: the map then turns as the screen does (the main
    // camera's own up), so a view set straight again, as buy mode sets it, is not mapped at the last heading.
    private Vector3 Up()
    {
        var up = BaseCamera.CameraRotate is { } look && look ? look.GetTopDownAngle() : CameraFreeLook.TopDownAngle(BaseCamera.MainCamera);
        if (!Usable(up) && mainCam is not null) up = mainCam.Up with { Z = 0f };
        if (Usable(up)) lastUp = Vector3.Normalize(up);
        return lastUp;
    }

    private static bool Usable(Vector3 up) => up.LengthSquared() > 1e-8f && float.IsFinite(up.X) && float.IsFinite(up.Y);

    private float Snap(float v) => horizontalStep * Mathf.RoundToInt(v / horizontalStep);
}
