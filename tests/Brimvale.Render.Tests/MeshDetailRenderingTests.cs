/*
 * Draws one cylinder twice in the same pose, first as the engine creates it and then with a mesh
 * of its own, and compares the two captured frames. The first picture may use no more triangles
 * than its data row allows, while the second must use the full 96. Outlines checks the silhouettes
 * to within a pixel, and the loop here averages the colour difference. The triangle count has to
 * be read before more frames are run, since it changes with what was drawn.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>Shapes small on screen are drawn with fewer triangles and look as they do with all of theirs.</summary>
[Collection(WindowCollection.Name)]
public sealed class MeshDetailRenderingTests : WindowTest
{
    private readonly Camera camera;

    public MeshDetailRenderingTests(WindowFixture window)
        : base(window)
    {
        camera = FrontCamera(Color.black);
    }

    private FrameCapture Frames(int n)
    {
        for (int i = 1; i < n; i++) Window.Host.RunFrame(Engine);
        return Window.Host.RunFrame(Engine, capture: true)!;
    }

    public static TheoryData<float, float, float, int> Cylinders => new()
    {
        // pixels across, tilt towards the camera, turn about its axis, most triangles it may be drawn with
        { 6f, 25f, 0f, 32 },
        { 9f, 70f, 10f, 32 },
        { 16f, 35f, 40f, 48 },
        { 20f, -20f, 5f, 48 },
        { 60f, 30f, 0f, 96 },
    };

    [WindowTheory]
    [MemberData(nameof(Cylinders))]
    public void A_cylinder_small_on_screen_has_fewer_sides_and_the_same_outline_and_light(float pixels, float tilt, float turn, int mostTriangles)
    {
        var at = new Vector3(0.2f, -0.1f, 0);
        // Projecting a one-unit step upwards gives the pixels per world unit at this depth, which
        // turns a width in pixels into a scale: at 60 pixels per unit, 6 pixels would need a size
        // of 0.1.
        float perUnit = camera.WorldToScreenPoint(at + Vector3.UnitY).Y - camera.WorldToScreenPoint(at).Y;
        float size = pixels / MathF.Abs(perUnit);
        var o = Primitives.CreateObject(Engine, PrimitiveType.Cylinder);
        o.Transform.Position = at;
        // Short, as the spaces' pillars are, so its caps and sides both show.
        o.Transform.LocalScale = new Vector3(size, size * 0.4f, size);
        o.Transform.EulerAngles = new Vector3(tilt, turn, 0);
        o.GetComponent<MeshRenderer>()!.Material = new Material(new Color(0.7f, 0.75f, 0.95f));

        var coarse = Frames(3);
        Assert.True(Window.Host.MeshTriangles <= mostTriangles, $"{Window.Host.MeshTriangles} triangles, at most {mostTriangles} wanted");
        // A cylinder of its own keeps every side whatever its size.
        o.GetComponent<MeshFilter>()!.Mesh = Primitives.Create(PrimitiveType.Cylinder);
        var fine = Frames(2);
        Assert.Equal(96, Window.Host.MeshTriangles);

        var centre = camera.WorldToScreenPoint(at);
        int cx = (int)centre.X, cy = (int)centre.Y, reach = (int)pixels + 4;
        var outline = Outlines.Apart(coarse, fine, cx, cy, reach, "coarse", "fine");
        long difference = 0;
        int compared = 0, covered = 0;
        for (int y = cy - reach; y <= cy + reach; y++)
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                bool a = Outlines.Covered(coarse, x, y), b = Outlines.Covered(fine, x, y);
                if (b) covered++;
                // Pixels that only one picture covers are left to the outline check, so a slightly
                // moved edge does not count as a colour error.
                if (!a || !b) continue;
                var p = coarse.GetPixel(x, y);
                var q = fine.GetPixel(x, y);
                difference += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                compared++;
            }
        Assert.True(covered >= pixels * pixels / 4, $"only {covered} pixels show the cylinder");
        Assert.True(outline.Count == 0, $"outlines more than a pixel apart: {string.Join(", ", outline.Take(8))}");
        // Three channels are summed per pixel, so 100 pixels each 2 levels off in every channel
        // give 600 / 300 = 2. With nothing compared the mean is NaN, which fails the check below.
        double mean = difference / (3.0 * compared);
        Assert.True(mean <= 4, $"colours differ by {mean:F1} on average");
    }
}
