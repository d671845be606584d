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
        quad.Enabled = alpha > 0f;
        if (loader.spacesMode && quad.Material is { } picture) picture.Color = new Color(1f, 1f, 1f, alpha);
    }
}
