using Brimvale.Platform;

namespace Brimvale;

/// <summary>The gray world's zoom layers; the main layer is the one the camera is in.</summary>
public sealed class GrayWorldLayersController : Component
{
    public sealed class Layer(int index)
    {
        public int Index { get; } = index;
    }

    public Layer? mainLayer;

    public static Layer? MainLayer => Engine.Current.FindObjectOfType<GrayWorldLayersController>()?.mainLayer;
}
