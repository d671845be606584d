/*
 * Drives the two gray layers from the main camera's depth. Each zoom event reaches OnCameraZoom,
 * which picks an odd and an even index, gives them to the layers, updates their fades, then sets
 * MainLayer and the bloom. When a layer re-initialises, UpdateCameraMainIndex may move the camera
 * into another layer's frame through SetCameraIndex. The static MainCameraIndex names that frame;
 * zoomLevel, position and the loaders' multipliers all depend on it, so it must change together
 * with the camera and the main origin.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Turns the camera's depth into the gray world's zoom level, hands the odd and the even layer the numbers that level
/// calls for, cross-fades them, names the main layer and keeps the main camera in the lower layer's frame.
/// </summary>
public sealed partial class GrayWorldLayersController : Singleton<GrayWorldLayersController>
{
    /// <summary>
    /// Entry i is the step from layer i-1 to layer i, so entry 1 is neutral. This table scales
    /// positions and load areas; the next one scales zoom levels.
    /// </summary>
    public static readonly int[] LoadMultiplier = { 6, 1, 6, 6, 6, 6, 6, 6, 6, 6 };
    public static readonly int[] ZoomMultiplier = { 10, 1, 10, 10, 10, 10, 10, 10, 10, 10 };
    public static readonly int MaxLayers = 8;
    public static int MainCameraIndex = 1;

    [SetInScene] public PostProcessProfile? profile;
    [SetInScene] public Texture?[] LayersGradinet = Array.Empty<Texture?>();
    public float ClusterSizeMultiplier = 2f;
    public float MinZoomLevel = 35f;
    public float MaxZoomLevel = 5f;
    public GreyWorldLayer OddLayer = new();
    public GreyWorldLayer EvenLayer = new();
    /// <summary>
    /// The layer whose state is exactly 1, or null during a cross-fade, so readers must check it.
    /// </summary>
    public GreyWorldLayer? MainLayer;
    /// <summary>The profile's bloom, whose intensity follows the zoom level; none without a profile or bloom.</summary>
    public Bloom? bloom;
    /// <summary>The bloom intensity the profile had at start.</summary>
    public float maxBloom;
    public MoveAndZoom.ZoomType zoomType;

    public static float ZoomConvergeMultiplayer => GetLayerMultiplayer(MainCameraIndex);

    /// <summary>
    /// Camera height expressed in layer 1's units: depth -5 in layer 2's frame reads as 50. The
    /// setter inverts this, so it depends on the current MainCameraIndex.
    /// </summary>
    public static float zoomLevel
    {
        get => -BaseCamera.MainCamera.Transform.Position.Z * ZoomConvergeMultiplayer;
        set => BaseCamera.baseZoom.SetZoom(-value / ZoomConvergeMultiplayer);
    }

    public static Vector2d position
    {
        get
        {
            var p = BaseCamera.MainCamera.Transform.Position;
            var offset = MainFloatOrigin.IsInitialize ? MainFloatOrigin.Instance.Offset : Vector2d.zero;
            return (new Vector2d(p.X, p.Y) + offset) * ZoomConvergeMultiplayer;
        }
    }

    /// <summary>
    /// Product of the zoom steps from layer 1 up: 1 for layer 1, 100 for layer 3. Layer 0 is a
    /// special case, 0.1.
    /// </summary>
    public static float GetLayerMultiplayer(int layerIndex)
    {
        if (layerIndex == 0) return 1f / ZoomMultiplier[0];
        float m = 1f;
        for (int i = 1; i <= layerIndex; i++) m *= ZoomMultiplier[i];
        return m;
    }

    /// <summary>
    /// Multiplies the steps between two layers. In the load table 1 to 3 gives 36, 3 to 1 gives
    /// 1/36, and equal indices give 1.
    /// </summary>
    public static float GetMultiplierBetweenLayers(int srcIndex, int dstIndex, bool zoom)
    {
        var table = zoom ? ZoomMultiplier : LoadMultiplier;
        float m = 1f;
        if (dstIndex > srcIndex)
            for (int i = srcIndex + 1; i <= dstIndex; i++) m *= table[i];
        else if (dstIndex < srcIndex)
        {
            for (int i = dstIndex + 1; i <= srcIndex; i++) m *= table[i];
            m = 1f / m;
        }
        return m;
    }

    /// <summary>
    /// A static outlives the scene's objects, so a new world would otherwise start in the last
    /// one's frame.
    /// </summary>
    internal static void ResetStatics() => MainCameraIndex = 1;

    protected override void Start()
    {
        if (profile is not null && profile.TryGetSettings(out Bloom found))
        {
            bloom = found;
            maxBloom = found.intensity;
        }
        InitializeLayer(OddLayer);
        InitializeLayer(EvenLayer);
        OddLayer.OnLayerReInitialize += UpdateCameraMainIndex;
        EvenLayer.OnLayerReInitialize += UpdateCameraMainIndex;
        // Run once by hand so indices, fades and bloom are set before the first zoom event.
        OnCameraZoom(MoveAndZoom.ZoomType.ZoomIn, 0);
        BaseCamera.baseZoom.OnZoomed += OnCameraZoom;
    }

    protected override void OnDestroy()
    {
        // The camera may be torn down first, and then there is nothing to unsubscribe from.
        if (BaseCamera.IsOwnerAlive) BaseCamera.baseZoom.OnZoomed -= OnCameraZoom;
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown("UpArrow")) GrayWebSocketEntityDataSource.Instance.DebugRequest = true;
        if (Engine.Input.GetKeyDown("DownArrow")) GrayWebSocketEntityDataSource.Instance.DebugRequest = false;
    }

    public void InitializeLayer(GreyWorldLayer layer)
    {
        layer.Intialize(MinZoomLevel, MaxZoomLevel);
        if (layer.loader is not { } loader) return;
        loader.layersGradinet = LayersGradinet;
        loader.ClusterSizeMultiplier = ClusterSizeMultiplier;
    }

    public void OnCameraZoom(MoveAndZoom.ZoomType zoomType, float delta)
    {
        // Stored first, because GetLayerIndex reads it to choose the hidden layer.
        this.zoomType = zoomType;
        GetLayerIndex(out int odd, out int even);
        OddLayer.SetLoaderIndex(odd, false);
        EvenLayer.SetLoaderIndex(even, false);
        // The level is read again for each call, since choosing the indices may have moved the
        // camera.
        OddLayer.UpdatelayerState(zoomLevel, false);
        EvenLayer.UpdatelayerState(zoomLevel, false);
        MainLayer = OddLayer.LayerState == 1f ? OddLayer : EvenLayer.LayerState == 1f ? EvenLayer : null;
        SetBloom();
    }

    public void GetLayerIndex(out int OddIndex, out int EvenIndex)
    {
        OddIndex = 0;
        EvenIndex = 0;
        float z = zoomLevel;
        for (int k = 1; k <= MaxLayers; k++)
        {
            // A band includes its lower bound and excludes its upper one. Where neighbouring bands
            // overlap, one odd and one even layer are found; 0 means none.
            if (!(GreyWorldLayer.GetLayerMaxZoom(k) <= z && z < GreyWorldLayer.GetLayerMinZoom(k))) continue;
            if (k % 2 == 1) OddIndex = k;
            else EvenIndex = k;
        }
        try
        {
            float top = GreyWorldLayer.GetLayerMinFadeZoom(MaxLayers);
            // Beyond the top layer's limit the camera is pulled back to 100 below it and the top
            // layer is chosen directly, here 8, the even one.
            if (z >= top)
            {
                zoomLevel = top - 100f;
                if (MaxLayers % 2 == 1) OddIndex = MaxLayers;
                else EvenIndex = MaxLayers;
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
        if (OddIndex == 0) OddIndex = GetIndexForOtherLayer(EvenIndex, zoomType);
        if (EvenIndex == 0) EvenIndex = GetIndexForOtherLayer(OddIndex, zoomType);
    }

    /// <summary>The layer to have ready beside the one in view: the next one up past the threshold, else the one below.</summary>
    public int GetIndexForOtherLayer(int layerIndex, MoveAndZoom.ZoomType zoom)
    {
        // Position within the band, 0 at its near end and 1 at its far end. At 0.4 in layer 3,
        // zooming in prepares layer 2 and any other zoom type layer 4.
        float t = Mathf.InverseLerp(GreyWorldLayer.GetLayerMaxZoom(layerIndex), GreyWorldLayer.GetLayerMinZoom(layerIndex), zoomLevel);
        float threshold = zoom == MoveAndZoom.ZoomType.ZoomIn ? 0.5f : 0.3f;
        int result = t > threshold ? layerIndex + 1 : layerIndex - 1;
        // Above layer 8 there is nothing, so 9 becomes 7; subtracting 2 keeps the odd or even side
        // right.
        return result > MaxLayers ? result - 2 : result;
    }

    public void UpdateCameraMainIndex()
    {
        int v = Math.Min(OddLayer.Index, EvenLayer.Index);
        // An index of 0 stands for no layer below, and the camera then keeps its frame.
        if (v != 0) SetCameraIndex(v);
    }

    /// <summary>Moves the main camera into another layer's frame; camera, origin and layer cameras scale alike.</summary>
    public void SetCameraIndex(int newValue)
    {
        newValue = Math.Max(newValue, 1);
        if (newValue == MainCameraIndex) return;
        // Going from frame 1 to 2 gives 1/6: position, origin offset and depth all shrink by it,
        // so the same place stays in view.
        float r = 1f / GetMultiplierBetweenLayers(MainCameraIndex, newValue, false);
        var rect = BaseCamera.CameraRect;
        var scaled = Rect.MinMaxRect(rect.xMin * r, rect.yMin * r, rect.xMax * r, rect.yMax * r);
        MainCameraIndex = newValue;
        if (MainFloatOrigin.IsInitialize) MainFloatOrigin.Instance.Offset *= r;
        // The loaders are off while index, origin and camera disagree, so they do not load from a
        // half-changed frame.
        SetLoadersState(false);
        BaseCamera.baseMove.SetPosition(scaled.center);
        BaseCamera.baseZoom.SetZoom(r * BaseCamera.MainCamera.Transform.Position.Z);
        SetLoadersState(true);
    }

    public void SetLoadersState(bool active)
    {
        if (OddLayer.loader is { } odd) odd.Enable = active;
        if (EvenLayer.loader is { } even) even.Enable = active;
    }

    /// <summary>After a jump: layers 1 and 2 in place, the camera in layer 1's frame at zoom level 30.</summary>
    public void ResetLoaders()
    {
        var snap = FindObjectOfType<GrayWorldCameraZoomController>();
        if (snap is not null) snap.Enabled = false;
        OddLayer.SetLoaderIndex(1, true);
        EvenLayer.SetLoaderIndex(2, true);
        // Set before zoomLevel, whose setter divides by this layer's multiplier; in frame 1, level
        // 30 puts the camera at depth -30.
        MainCameraIndex = 1;
        zoomLevel = 30f;
        OddLayer.UpdatelayerState(zoomLevel, true);
        EvenLayer.UpdatelayerState(zoomLevel, true);
        OddLayer.loader?.Reload();
        if (snap is not null) snap.Enabled = true;
    }

    /// <summary>No bloom while single spaces are fully shown; it rises over layer 1's fade-out and stays above.</summary>
    public void SetBloom()
    {
        if (bloom is null) return;
        float z = zoomLevel;
        if (z > 0 && z < 35f) bloom.intensity = 0f;
        else if (z >= 35f && z < 50f) bloom.intensity = maxBloom * (z - 35f) / 15f;
        else bloom.intensity = maxBloom;
    }
}
