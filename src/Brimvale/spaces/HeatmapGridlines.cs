using Brimvale.Platform;

namespace Brimvale;

/// <summary>Grid lines over the heat map; drawn only while the heat map renders.</summary>
public sealed class HeatmapGridlines : Singleton<HeatmapGridlines>
{
    public Material? lineMaterial;
    public int gridCount = 5;
    public float cellSize = 1f;

    public bool AllowRender { get; set; }
}
