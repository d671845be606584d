using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Outline drawing for the loaders' debug views; draws nothing until a renderer sets <see cref="Sink"/>.</summary>
public static class DebugShapes
{
    public interface IShapeSink
    {
        void WireRect(Rect rect, Color color);

        void WireSphere(Vector3 center, float radius, Color color);
    }

    public static IShapeSink? Sink { get; set; }

    public static void WireRect(Rect rect, Color color) => Sink?.WireRect(rect, color);

    public static void WireSphere(Vector3 center, float radius, Color color) => Sink?.WireSphere(center, radius, color);
}
