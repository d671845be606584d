/*
 * Draws a single point with the HeatMap shader on a square quad, once without a margin and once
 * with one, and reads the red channel of the captured frame. The background is black and the blend
 * additive, so red in a sample comes from the glow alone.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>The heat-point material's points on a quad, read back from the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class HeatPointRenderingTests : WindowTest
{
    public HeatPointRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    [Theory]
    [InlineData(0f, 0.75f)]
    // A margin of -0.5 spreads the points' x from -0.5 to 1.5 over the quad: x 0.75 lies at u 0.625.
    [InlineData(-0.5f, 0.625f)]
    public void A_point_glows_where_its_place_and_the_margin_put_it_and_nowhere_else(float margin, float u)
    {
        var o = new SceneObject(Engine, "Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        var camera = o.AddComponent<Camera>();
        camera.BackgroundColor = Color.black;
        var quad = Primitives.CreateObject(Engine, PrimitiveType.Quad);
        quad.Transform.LocalScale = new Vector3(8, 8, 1);
        var material = new Material { Shader = "HeatMap", Lit = false, Blend = BlendMode.Additive };
        material.SetInt("_PointsL", 1);
        material.SetVectorArray("_Points", [new Vector4(0.75f, 0.75f, 0, 0)]);
        material.SetVectorArray("_Properties", [new Vector4(0.1f, 1f, 0, 0)]);
        material.SetFloat("_Margin", margin);
        quad.GetComponent<MeshRenderer>()!.Material = material;

        Window.Host.RunFrame(Engine);
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        // Turns quad coordinates, 0 to 1 from the bottom left, into a place on the 8-unit quad and
        // then a pixel: u 0.625, v 0.75 is world (1, 2).
        int Red(float qu, float qv)
        {
            var p = camera.WorldToScreenPoint(new Vector3((qu - 0.5f) * 8, (qv - 0.5f) * 8, 0));
            return frame.GetPixel((int)p.X, (int)p.Y).R;
        }
        Assert.True(Red(u, 0.75f) > 200, $"the point glows at u {u}: {Red(u, 0.75f)}");
        // The dark places are the point mirrored top to bottom, the point mirrored left to right
        // and the quad's centre, so a flipped axis or a glow spread too wide fails.
        foreach (var (qu, qv) in new[] { (u, 0.25f), (1 - u, 0.75f), (0.5f, 0.5f) })
            Assert.True(Red(qu, qv) < 30, $"no glow at ({qu}, {qv}): {Red(qu, qv)}");
    }
}
