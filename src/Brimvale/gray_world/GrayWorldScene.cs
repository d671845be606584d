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
        owner.MaxZoom = 4f;
        owner.MinZoom = 600f;
        camera.AddComponent<MoveAndZoomGray>();
        camera.AddComponent<CameraController>();
        CameraRigPlaceholder.Gestures(engine);

        var gray = new SceneObject(engine, "GrayWorld");
        gray.AddComponent<MainFloatOrigin>().Limits = new Rect(-2000, -2000, 4000, 4000);
        var poolObject = new SceneObject(engine, "SpacesPool") { Layer = SpacesRenderLayer };
        var pool = poolObject.AddComponent<SpacesPool>();
        Brimvale.TagSystem.SpaceTagsScene.Build(engine, Constants.WorldType.grey);
        pool.layer = SpacesRenderLayer;
        var layers = gray.AddComponent<GrayWorldLayersController>();
        layers.OddLayer.loader = Layer(engine, layers.OddLayer, "OddLayer", 1, 0.02f, mainCamera, pool);
        layers.EvenLayer.loader = Layer(engine, layers.EvenLayer, "EvenLayer", 2, 0.01f, mainCamera, pool);
        gray.AddComponent<GrayWorldCameraZoomController>().layersController = layers;
        receiver.moveToPositionGrey = gray.AddComponent<MoveCameraToPositionGrey>();
        raycaster.AddComponent<RayCastCameraController>().layersController = layers;

        receiver.wrapEffect = SpaceBackdrop.BuildGrayWarp(engine);
        return layers;
    }

    private static GrayWorldLayerLoader Layer(Engine engine, GrayWorldLayersController.GreyWorldLayer layer, string name, int index, float depth,
        Camera mainCamera, SpacesPool pool)
    {
        var o = new SceneObject(engine, name);
        var eye = new SceneObject(engine, name + "Camera");
        var layerCamera = eye.AddComponent<Camera>();
        layerCamera.FieldOfView = mainCamera.FieldOfView;
        layerCamera.BackgroundColor = Color.clear;
        layerCamera.CullingMask = 1 << SpacesRenderLayer;
        layerCamera.Depth = mainCamera.Depth - 1;
        layerCamera.Enabled = false;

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
        var view = o.AddComponent<GrayLayerView>();
        view.loader = loader;
        view.layer = layer;
        view.depth = depth;
        return loader;
    }
}
