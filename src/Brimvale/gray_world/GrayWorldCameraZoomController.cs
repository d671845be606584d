using Brimvale.Platform;

namespace Brimvale;

/// <summary>The snap zoom: a zoom is asked to finish inside a layer's opaque range rather than in a cross-fade.</summary>
public sealed class GrayWorldCameraZoomController : Component
{
    public float zoomDuration = 0.4f;
    public float extraZoomPercentage = 0.05f;
    public GrayWorldLayersController? layersController;
    public ZoomController[] zoomControllers = Array.Empty<ZoomController>();

    protected override void OnEnable()
    {
        var layers = layersController ??= GrayWorldLayersController.Instance;
        GrayWorldLayersController.zoomLevel = 30f;
        ZoomController.zoomDuration = zoomDuration;
        ZoomController.extraZoomPercentage = extraZoomPercentage;
        zoomControllers = new[] { new ZoomController(layers.OddLayer), new ZoomController(layers.EvenLayer) };
        foreach (var z in zoomControllers) z.Enable();
    }

    protected override void OnDisable()
    {
        foreach (var z in zoomControllers) z.Disable();
    }

    public sealed class ZoomController(GrayWorldLayersController.GreyWorldLayer layer)
    {
        public static float zoomDuration = 0.4f;
        public static float extraZoomPercentage = 0.05f;
        public static bool zooming;

        public GrayWorldLayersController.GreyWorldLayer layer { get; } = layer;

        public static float zoomLevel => GrayWorldLayersController.zoomLevel;

        internal static void ResetStatics()
        {
            zoomDuration = 0.4f;
            extraZoomPercentage = 0.05f;
            zooming = false;
        }

        public void Enable()
        {
            if (MoveAndZoom.IsInitialize && MoveAndZoom.Instance is MoveAndZoomGray gray) gray.OnScaleEnded += OnScaleEnd;
            layer.OnLayerEnterView += OnEnterView;
        }

        public void Disable() => layer.OnLayerEnterView -= OnEnterView;

        public void OnEnterView()
        {
            if (layer.Index > GrayWorldLayersController.MaxLayers || zooming) return;
            if (!MoveAndZoom.IsInitialize || MoveAndZoom.Instance.GetGesture() == TouchGesture.Scale) return;
            float z = zoomLevel;
            // A layer that appears already opaque (the camera was put inside its range) needs no snap; a snap to
            // level 0 would dive to the near limit.
            if (z >= layer.MaxZoomFade && z <= layer.MinZoomFade) return;
            zooming = true;
            float target = z > layer.MinZoomFade ? layer.MinZoomFade - (layer.MinZoom - layer.MinZoomFade) * extraZoomPercentage
                : layer.MaxZoomFade + (layer.MaxZoomFade - layer.MaxZoom) * extraZoomPercentage;
            Snap(target);
        }

        public void OnScaleEnd()
        {
            float state = layer.LayerState;
            if (state <= 0f || state >= 1f) return;
            zooming = true;
            float target;
            bool farSide = zoomLevel > layer.MinZoomFade;
            // Fingers lift where the user chose: the nearer side. A wheel at rest has gone as far as one notch
            // takes it, so it carries on the way it turned; else a slow wheel is pulled back at every notch.
            bool keep = state > 0.5f;
            if (MoveAndZoom.Instance is MoveAndZoomGray { WheelEnded: true } wheel) keep = farSide == wheel.ZoomingIn;
            if (farSide)
            {
                float span = layer.MinZoom - layer.MinZoomFade;
                target = keep ? layer.MinZoomFade - span * extraZoomPercentage : layer.MinZoom + span * extraZoomPercentage;
            }
            else
            {
                float span = layer.MaxZoomFade - layer.MaxZoom;
                target = keep ? layer.MaxZoomFade + span * extraZoomPercentage : layer.MaxZoom - span * extraZoomPercentage;
            }
            Snap(target);
        }

        private static void Snap(float target)
        {
            if (MoveAndZoom.Instance is MoveAndZoomGray gray) gray.ZoomToLinear(target, zoomDuration, () => zooming = false);
            else zooming = false;
        }
    }
}
