using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The gray world's scene objects: the camera rig, the two layers with their loaders, origin and navigation.</summary>
public static class GrayWorldScene
{
    /// <summary>Render layer of the spaces layer's objects: only its own camera sees them.</summary>
    public const int SpacesRenderLayer = 10;

    public static GrayWorldLayersController Build(Engine engine, GrayOSReceiver receiver)
    {
        var camera = CameraRigPlaceholder.CameraObject(engine, new Vector3(0, 0, -30));
        var mainCamera = camera.GetComponent<Camera>()!;
        mainCamera.BackgroundColor = new Color(0.16f, 0.16f, 0.18f);
        mainCamera.CullingMask &= ~(1 << SpacesRenderLayer);
        var owner = camera.AddComponent<BaseCamera>();
        var raycaster = new SceneObject(engine, "RayCastCamera");
        raycaster.Transform.Position = camera.Transform.Position with { X = 0, Y = 0 };
        var rayCamera = raycaster.AddComponent<Camera>();
        rayCamera.FieldOfView = mainCamera.FieldOfView;
        rayCamera.Enabled = false;
        owner.raycasterCamera = rayCamera;
        owner.CenterZoomOnAwake = false;
        owner.LimitRect = new Rect(-1_000_000, -1_000_000, 2_000_000, 2_000_000);
        owner.MinZoom = 600f;
        camera.AddComponent<MoveAndZoomGray>();
        camera.AddComponent<CameraController>();
        CameraRigPlaceholder.Gestures(engine);
        CameraRigPlaceholder.KeepInterfaceDragsOffTheMap(engine);

        var gray = new SceneObject(engine, "GrayWorld");
        gray.AddComponent<MainFloatOrigin>().Limits = new Rect(-2000, -2000, 4000, 4000);
        var poolObject = new SceneObject(engine, "SpacesPool") { Layer = SpacesRenderLayer };
        var pool = poolObject.AddComponent<SpacesPool>();
        Brimvale.TagSystem.SpaceTagsScene.Build(engine, Constants.WorldType.grey);
        pool.layer = SpacesRenderLayer;
        var layers = gray.AddComponent<GrayWorldLayersController>();
        // Fully zoomed in, the spaces layer is opaque and the main one: the near limit is where it becomes so.
        owner.MaxZoom = layers.MaxZoomLevel * GrayWorldLayersController.GetLayerMultiplayer(1);
        var look = camera.AddComponent<PostProcessLayer>();
        look.profile = layers.profile = Look();
        layers.LayersGradinet = Gradients(engine, gray);
        layers.OddLayer.loader = Layer(engine, layers.OddLayer, "OddLayer", 1, 0.02f, mainCamera, pool, layers);
        layers.EvenLayer.loader = Layer(engine, layers.EvenLayer, "EvenLayer", 2, 0.01f, mainCamera, pool, layers);
        gray.AddComponent<GrayWorldCameraZoomController>().layersController = layers;
        receiver.moveToPositionGrey = gray.AddComponent<MoveCameraToPositionGrey>();
        raycaster.AddComponent<RayCastCameraController>().layersController = layers;

        receiver.wrapEffect = SpaceBackdrop.BuildGrayWarp(engine, camera.Transform);
        SpaceBackdrop.BuildGray(engine);
        gray.AddComponent<GrayTagController>();
        var opacity = gray.AddComponent<LayerController>();
        opacity.mainCamera = mainCamera;
        opacity.posLayer = look;
        // No renderer of its own here: the low range only switches the look on, from a height at which the bloom
        // still reads 0 in the spaces layer's frame and that every frame above it stays over.
        opacity.LowLayerControl = new LayerOpacityControl { Start = 0f, MidStart = 0f, MidEnd = 10f, End = 30f };
        return layers;
    }

    /// <summary>The gray world's look: clusters glow once the spaces layer has faded.</summary>
    private static PostProcessProfile Look()
    {
        var profile = new PostProcessProfile();
        var bloom = profile.AddSettings<Bloom>();
        bloom.intensity = 1.6f;
        bloom.threshold = 0.55f;
        bloom.softKnee = 0.6f;
        bloom.diffusion = 5f;
        return profile;
    }

    /// <summary>Each layer's colours, from its coolest heat to its hottest; the first (spaces) is unused.</summary>
    private static readonly Color[] LayerHues =
    {
        new(0.6f, 0.6f, 0.65f), new(0.2f, 0.85f, 1f), new(0.55f, 0.4f, 1f), new(1f, 0.35f, 0.8f),
        new(1f, 0.5f, 0.2f), new(1f, 0.85f, 0.25f), new(0.35f, 1f, 0.5f), new(0.3f, 0.55f, 1f),
    };

    private static Texture?[] Gradients(Engine engine, SceneObject owner)
    {
        const int width = 64;
        var result = new Texture?[LayerHues.Length];
        for (int k = 0; k < LayerHues.Length; k++)
        {
            var hue = LayerHues[k];
            var pixels = new byte[width * 4];
            for (int i = 0; i < width; i++)
            {
                float t = i / (width - 1f);
                // Dim hue, full hue, then toward white where clusters pile up.
                var c = t < 0.45f ? Color.Lerp(hue * 0.35f, hue, t / 0.45f) : Color.Lerp(hue, Color.white, (t - 0.45f) / 0.55f * 0.8f);
                pixels[i * 4] = (byte)(Mathf.Clamp01(c.r) * 255);
                pixels[i * 4 + 1] = (byte)(Mathf.Clamp01(c.g) * 255);
                pixels[i * 4 + 2] = (byte)(Mathf.Clamp01(c.b) * 255);
                pixels[i * 4 + 3] = 255;
            }
            var texture = Texture2D.FromPixels(engine, new DecodedImage(width, 1, pixels), owner);
            if (texture is not null) texture.Name = $"Layer {k + 1} gradient";
            result[k] = texture;
        }
        return result;
    }

    private static GrayWorldLayerLoader Layer(Engine engine, GrayWorldLayersController.GreyWorldLayer layer, string name, int index, float depth,
        Camera mainCamera, SpacesPool pool, GrayWorldLayersController layers)
    {
        var o = new SceneObject(engine, name);
        var eye = new SceneObject(engine, name + "Camera");
        var layerCamera = eye.AddComponent<Camera>();
        layerCamera.FieldOfView = mainCamera.FieldOfView;
        layerCamera.BackgroundColor = Color.clear;
        layerCamera.CullingMask = 1 << SpacesRenderLayer;
        layerCamera.Depth = mainCamera.Depth - 1;
        layerCamera.Enabled = false;
        var blur = eye.AddComponent<BlurEffect>();
        blur.Enabled = false;
        layer.blur = blur;

        // A plane stood up to face the camera: its depth axis carries the view's height.
        var quad = Primitives.CreateObject(engine, PrimitiveType.Plane, name + "Quad");
        quad.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f);
        var cameraLayer = quad.AddComponent<CameraLayer>();
        cameraLayer.camera = mainCamera;
        cameraLayer.Offset = depth;
        cameraLayer.scaleFactor = 0.1f;
        layer.cameraLayer = cameraLayer;

        var loader = o.AddComponent<GrayWorldLayerLoader>();
        loader.layerCamera = layerCamera;
        loader.layerRenderer = quad.GetComponent<MeshRenderer>();
        loader.pool = pool;
        loader.layerIndex = index;
        loader.Debug = LoaderDebugMode.None;
        loader.layerOrigin.Limits = new Rect(-2000, -2000, 4000, 4000);
        loader.layersController = layers;
        var view = o.AddComponent<GrayLayerView>();
        view.loader = loader;
        view.layer = layer;
        return loader;
    }
}
