using System.Numerics;

namespace Brimvale.Platform;

/// <summary>A development line: kept until its time runs out, shown only by development views, never by the game view.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, float Until);

public static class DebugDraw
{
    /// <summary>Adds a line for the duration in seconds (0: this frame only).</summary>
    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f) =>
        RenderRegistry.Of(Engine.Current).AddDebugLine(from, to, color, duration);
}
