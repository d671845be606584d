using System.Numerics;

namespace Brimvale.HeatmapShader;

/// <summary>Random points of random size and strength over the middle of the material's square.</summary>
public sealed class Heatmap : HeatPointsCheck
{
    protected override (Vector4 Position, Vector4 Properties) MakePoint() =>
        (new Vector4(Random.Range(0.1f, 0.9f), Random.Range(0.1f, 0.9f), 0f, 0f),
            new Vector4(Random.Range(0f, 0.05f), Random.Range(-0.25f, 1f), 0f, 0f));
}
