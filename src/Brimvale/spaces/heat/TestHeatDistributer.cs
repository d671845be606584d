using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Random points a little right of the view's lower-left corner, each of one size and strength.</summary>
public sealed class TestHeatDistributer : HeatPointsCheck
{
    private Rect view;

    protected override bool Prepare()
    {
        if (RenderRegistry.Of(Engine).MainCamera is not { } camera) return false;
        var (height, width) = HeatPoints.ViewOfPlane(camera);
        view = new Rect(0, 0, width, height);
        return true;
    }

    protected override (Vector4 Position, Vector4 Properties) MakePoint()
    {
        var at = view.NormlizePosition(new Vector2(Random.Range(5f, 10f), Random.Range(-10f, 10f)));
        return (new Vector4(at.X, at.Y, 0f, 0f), new Vector4(0.1f, 1f, 0f, 0f));
    }
}
