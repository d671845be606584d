using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The gray world's scene objects: the camera rig, the two layers with their loaders, origin and navigation.</summary>
public static class GrayWorldScene
{
    public static void Build(Engine engine, GrayOSReceiver receiver)
    {
        var camera = CameraRigPlaceholder.CameraObject(engine, new Vector3(0, 0, -30));
        camera.GetComponent<Camera>()!.BackgroundColor = new Color(0.16f, 0.16f, 0.18f);
        var owner = camera.AddComponent<BaseCamera>();
        owner.CenterZoomOnAwake = false;
        owner.LimitRect = new Rect(-1_000_000, -1_000_000, 2_000_000, 2_000_000);
        owner.MaxZoom = 4f;
        owner.MinZoom = 600f;
        camera.AddComponent<MoveAndZoomGray>();
        camera.AddComponent<CameraController>();
        CameraRigPlaceholder.Gestures(engine);

        var gray = new SceneObject(engine, "GrayWorld");
        gray.AddComponent<MainFloatOrigin>().Limits = new Rect(-2000, -2000, 4000, 4000);
        var layers = gray.AddComponent<GrayWorldLayersController>();
        layers.OddLayer.loader = Layer(engine, layers.OddLayer, "OddLayer", 1, 0.02f);
        layers.EvenLayer.loader = Layer(engine, layers.EvenLayer, "EvenLayer", 2, 0.01f);
        gray.AddComponent<GrayWorldCameraZoomController>().layersController = layers;
        receiver.moveToPositionGrey = gray.AddComponent<MoveCameraToPositionGrey>();

        receiver.wrapEffect = SpaceBackdrop.BuildGrayWarp(engine);
    }

    private static GrayWorldLayerLoader Layer(Engine engine, GrayWorldLayersController.GreyWorldLayer layer, string name, int index, float depth)
    {
        var o = new SceneObject(engine, name);
        var loader = o.AddComponent<GrayWorldLayerLoader>();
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
