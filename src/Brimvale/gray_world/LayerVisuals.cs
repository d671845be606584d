using Brimvale.Platform;
using Brimvale.TagSystem;

namespace Brimvale;

/// <summary>
/// While the odd layer carries the spaces (layer 1): own-space tags and the space effect show as it comes into view
/// and hide as it leaves, and the gray rig's pan multiplier follows.
/// </summary>
public sealed class GrayTagController : Component
{
    private GrayWorldLayersController? layers;

    protected override void Start()
    {
        layers = GrayWorldLayersController.Instance;
        layers.OddLayer.OnLayerExitView += LayerExitedTheView;
        layers.OddLayer.OnLayerEnterView += LayerEnterTheView;
        layers.OddLayer.OnLayerReInitialize += LayerReInitialize;
    }

    protected override void OnDestroy()
    {
        if (layers is null) return;
        layers.OddLayer.OnLayerExitView -= LayerExitedTheView;
        layers.OddLayer.OnLayerEnterView -= LayerEnterTheView;
        layers.OddLayer.OnLayerReInitialize -= LayerReInitialize;
    }

    private bool SpacesLayer => layers?.OddLayer.Index == 1;

    public void LayerExitedTheView()
    {
        if (!SpacesLayer) return;
        if (MoveAndZoomGray.Gray is { } rig) rig.PanMultipier = 0.4f;
        if (BrimvaleSpaceEffectController.IsInitialize) BrimvaleSpaceEffectController.Instance.SetEnabled(false);
        if (SpaceTagManager.IsInitialize) SpaceTagManager.Instance.SetTagState(false);
    }

    public void LayerEnterTheView()
    {
        if (!SpacesLayer) return;
        if (MoveAndZoomGray.Gray is { } rig) rig.PanMultipier = 0.65f;
        if (BrimvaleSpaceEffectController.IsInitialize) BrimvaleSpaceEffectController.Instance.SetEnabled(MainFloatOrigin.CurrentOffset == Vector2d.zero);
        if (SpaceTagManager.IsInitialize) SpaceTagManager.Instance.SetTagState(true);
    }

    public void LayerReInitialize()
    {
        if (!SpaceTagManager.IsInitialize) return;
        if (SpacesLayer) SpaceTagManager.Instance.SetTagState(true);
        else SpaceTagManager.Instance.RemoveAllTags();
    }
}

/// <summary>
/// Three fixed layers faded by the camera's height, and the camera's post-processing switched on from halfway
/// through the low layer's fade-out.
/// </summary>
public sealed class LayerController : Component
{
    [SetInScene] public Camera? mainCamera;
    public LayerOpacityControl LowLayerControl = new();
    public LayerOpacityControl MidLayerControl = new();
    public LayerOpacityControl HighLayerControl = new();
    [SetInScene] public PostProcessLayer? posLayer;

    protected override void Update()
    {
        if (mainCamera is null) return;
        float d = -mainCamera.Transform.Position.Z;
        if (posLayer is not null) posLayer.Enabled = d > LowLayerControl.MidEnd + (LowLayerControl.End - LowLayerControl.MidEnd) * 0.5f;
        LowLayerControl.SetLayerOpacity(d);
        MidLayerControl.SetLayerOpacity(d);
        HighLayerControl.SetLayerOpacity(d);
    }
}

/// <summary>One layer's opacity by camera height: in from <see cref="Start"/>, opaque from <see cref="MidStart"/> to <see cref="MidEnd"/>, gone at <see cref="End"/>.</summary>
public sealed class LayerOpacityControl
{
    public float Start;
    public float MidStart;
    public float MidEnd;
    public float End;
    public MeshRenderer? layerRenderer;

    public void SetLayerOpacity(float cameralevel)
    {
        float opacity = GetOpacitry(cameralevel);
        layerRenderer?.Material?.SetFloat("_Alpha", opacity);
    }

    /// <summary>The opacity at this height; the renderer's object is hidden where the layer is gone.</summary>
    public float GetOpacitry(float cameraLevel)
    {
        var shown = layerRenderer?.SceneObject;
        shown?.SetActive(true);
        if (MidStart < cameraLevel && cameraLevel < MidEnd) return 1f;
        if (cameraLevel <= MidStart)
        {
            if (cameraLevel <= Start) shown?.SetActive(false);
            return Mathf.InverseLerp(Start, MidStart, cameraLevel);
        }
        if (cameraLevel >= End) shown?.SetActive(false);
        return Mathf.InverseLerp(End, MidEnd, cameraLevel);
    }
}
