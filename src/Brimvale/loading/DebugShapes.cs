/*
 * Passes each shape to Sink when one is set and otherwise to the platform's debug drawing. Sink is
 * static and read on every call, so a change affects all callers from their next shape on.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Outline drawing for the loaders' debug views: development lines of the platform unless a <see cref="Sink"/> is set.
/// </summary>
public static class DebugShapes
{
    private const int CircleSegments = 16;

    public interface IShapeSink
    {
        void WireRect(Rect rect, Color color);

        void WireSphere(Vector3 center, float radius, Color color);

        void Line(Vector3 from, Vector3 to, Color color);
    }

    /// <summary>Replaces the development lines; null goes back to them.</summary>
    public static IShapeSink? Sink { get; set; }

    public static void WireRect(Rect rect, Color color)
    {
        if (Sink is not null) Sink.WireRect(rect, color);
        else DebugUtil.DrawRectXY(rect, 0f, color, 0f);
    }

    public static void WireSphere(Vector3 center, float radius, Color color)
    {
        if (Sink is not null) Sink.WireSphere(center, radius, color);
        else
        {
            // One circle in each of the XY, XZ and YZ planes outlines the sphere; a sink receives
            // it as a single shape instead.
            Circle(center, radius * Vector3.UnitX, radius * Vector3.UnitY, color);
            Circle(center, radius * Vector3.UnitX, radius * Vector3.UnitZ, color);
            Circle(center, radius * Vector3.UnitY, radius * Vector3.UnitZ, color);
        }
    }

    public static void Line(Vector3 from, Vector3 to, Color color)
    {
        if (Sink is not null) Sink.Line(from, to, color);
        else DebugDraw.Line(from, to, color);
    }

    /// <summary>
    /// The two axes must be perpendicular and equally long, or the ring becomes an ellipse.
    /// </summary>
    private static void Circle(Vector3 center, Vector3 u, Vector3 v, Color color)
    {
        var previous = center + u;
        // Starts at 1 because center + u is already the first point; step 4 of 16 reaches center +
        // v, and step 16 closes the ring.
        for (int i = 1; i <= CircleSegments; i++)
        {
            float angle = i * MathF.Tau / CircleSegments;
            var next = center + MathF.Cos(angle) * u + MathF.Sin(angle) * v;
            DebugDraw.Line(previous, next, color);
            previous = next;
        }
    }
}
