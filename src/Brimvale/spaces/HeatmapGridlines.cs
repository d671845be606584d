/*
 * Draws a square lattice and a field of round dots into the main camera's PostRender geometry on
 * frames where AllowRender is on. LateUpdate snaps the camera's position to the nearest cell
 * corner, so the pattern stands still against the world and moves on by whole cells. LineGrid and
 * Dots then draw around that point, closing each Begin with its own End.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Grid lines and dots over the heat map around the cell under the main camera; drawn only while the heat map
/// renders.
/// </summary>
// After the camera rig has placed the camera for this frame.
[ExecutionOrder(10100)]
public sealed class HeatmapGridlines : Singleton<HeatmapGridlines>
{
    public const float DotRadius = 0.5f;
    private const float Thickening = 0.05f;
    private const float DotStep = 0.5f;
    /// <summary>
    /// About 5.78, so the loop in Dots runs through 0, 0.5 and so on up to 5.5, twelve rim points;
    /// the vertex at angle 0 after it closes the circle.
    /// </summary>
    private const float LastDotAngle = 2 * MathF.PI - 0.5f;

    [SetInScene] public Material? lineMaterial;
    public int gridCount = 5;
    public float cellSize = 1f;

    public bool AllowRender { get; set; }

    protected override void LateUpdate()
    {
        if (!AllowRender || RenderRegistry.Of(Engine).MainCamera is not { } camera) return;
        var eye = camera.Transform.Position;
        // With cellSize 1, an eye at (3.6, -2.3) gives (4, -2). cellSize must not be zero, as it
        // divides here.
        var at = new Vector3(MathF.Round(eye.X / cellSize) * cellSize, MathF.Round(eye.Y / cellSize) * cellSize, 0);
        var draw = camera.PostRender;
        // Fills x, y and z alike, so the two extra lattices are shifted diagonally and in depth,
        // which makes the lines look thicker.
        var thick = new Vector3(Thickening);
        LineGrid(draw, at + thick);
        LineGrid(draw, at);
        LineGrid(draw, at - thick);
        Dots(draw, at);
    }

    private void LineGrid(ImmediateGeometry draw, Vector3 offset)
    {
        float half = gridCount * cellSize;
        draw.Begin(ImmediateMode.Lines, lineMaterial);
        Line(draw, offset + new Vector3(-half, 0, 0), offset + new Vector3(half, 0, 0));
        Line(draw, offset + new Vector3(0, -half, 0), offset + new Vector3(0, half, 0));
        // Starts at 1 because the two centre lines are already drawn. A gridCount of 5 gives 11
        // lines each way.
        for (int i = 1; i <= gridCount; i++)
        {
            float d = i * cellSize;
            Line(draw, offset + new Vector3(d, -half, 0), offset + new Vector3(d, half, 0));
            Line(draw, offset + new Vector3(-d, -half, 0), offset + new Vector3(-d, half, 0));
            Line(draw, offset + new Vector3(-half, d, 0), offset + new Vector3(half, d, 0));
            Line(draw, offset + new Vector3(-half, -d, 0), offset + new Vector3(half, -d, 0));
        }
        draw.End();
    }

    private static void Line(ImmediateGeometry draw, Vector3 from, Vector3 to)
    {
        draw.Vertex(from);
        draw.Vertex(to);
    }

    private void Dots(ImmediateGeometry draw, Vector3 offset)
    {
        // Whole-number division: a gridCount of 5 gives 2, so i and j run from -2 to 1 and 16 dots
        // are drawn.
        int half = gridCount / 2;
        for (int i = -half; i < half; i++)
            for (int j = -half; j < half; j++)
            {
                var centre = offset + new Vector3(i * cellSize, j * cellSize, 0);
                var flat = centre with { Z = 0 };
                draw.Begin(ImmediateMode.TriangleStrip, lineMaterial);
                // Alternating rim and centre vertices turns the strip into a filled disc.
                for (float angle = 0; angle < LastDotAngle; angle += DotStep)
                {
                    draw.Vertex(Rim(centre, angle));
                    draw.Vertex(flat);
                }
                draw.Vertex(Rim(centre, 0));
                draw.End();
            }
    }

    private static Vector3 Rim(Vector3 centre, float angle) =>
        centre + new Vector3(MathF.Cos(angle) * DotRadius, MathF.Sin(angle) * DotRadius, 0);
}
