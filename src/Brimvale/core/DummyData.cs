using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>One generated item of the loader prototypes' dummy data.</summary>
public sealed class DummyData(Vector2 position, float size, float wight, Color color)
{
    public Vector2 position = position;
    public float size = size;
    public float wight = wight;
    public Color color = color;

    public void DrawGizmo() => DebugShapes.WireSphere(new Vector3(position, 0f), size / 2f, color);
}
