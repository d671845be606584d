using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Shows one layer's quad while the layer is in view: the spaces layer's camera picture fades with the layer's
/// opacity; a cluster layer's heat map reads the opacity itself.
/// </summary>
public sealed class GrayLayerView : Component
{
    public GrayWorldLayerLoader? loader;
    public GrayWorldLayersController.GreyWorldLayer? layer;

    protected override void LateUpdate()
    {
        if (loader?.layerRenderer is not { } quad || layer is null) return;
        float alpha = layer.Opacity;
        var main = layer.cameraLayer?.camera;
        // A blur or the main view's bloom works on the layer's picture, so those keep it.
        bool onScreen = main is not null && loader.spacesMode && alpha >= 1f && loader.layerCamera is { IsActiveAndEnabled: true }
            && layer.blur is not { IsActive: true } && main.GetComponent<PostProcessLayer>()?.ActiveBloom is null;
        if (main is not null) loader.DrawOnScreen(onScreen, main);
        quad.Enabled = alpha > 0f && !onScreen;
        if (loader.spacesMode && quad.Material is { } picture) picture.Color = new Color(1f, 1f, 1f, alpha);
    }
}
