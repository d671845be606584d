/*
 * Draws one glowing point on a wide quad through the PostsHeatGlow shader and judges the captured
 * frame by summed red, green and blue. Each case gives the point in the middle square's
 * coordinates and, as quadX, the same place across the whole quad. Quad positions are projected
 * through the camera to find the pixels to read. The brightness at the point is compared with a
 * spot well above or below it and with the bare background.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>The off-screen tracker's glow program, read back from the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class HeatGlowRenderingTests : WindowTest
{
    public HeatGlowRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    private static int Brightness((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;

    // A quad twice as wide as high whose middle square holds the points: it reaches half a square beyond each side.
    [WindowTheory]
    [InlineData(1f, 0.5f, 1f, 0.75f)]
    [InlineData(0f, 0.5f, 1f, 0.25f)]
    [InlineData(0.5f, 0.9f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f)]
    public void A_point_glows_round_its_place_in_the_middle_square_by_its_strength(float x, float y, float strength, float quadX)
    {
        var camera = new SceneObject(Engine, "Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.05f, 0.05f, 0.05f);
        var quad = Primitives.CreateObject(Engine, PrimitiveType.Quad);
        quad.Transform.LocalScale = new Vector3(8, 4, 1);
        var material = new Material(new Color(1f, 0.6f, 0.2f)) { Shader = "PostsHeatGlow", Blend = BlendMode.Additive, Lit = false };
        // With half a square added on each side, quadX is 0.25 + x / 2: x 1 lands at 0.75 and x 0
        // at 0.25. The height gets no such margin, so y is used as it stands.
        material.SetFloat("_Margin", -0.5f);
        material.SetInt("_PointsL", 2);
        // A second point without strength adds nothing.
        material.SetVectorArray("_Points", [new Vector4(x, y, 0, 0), new Vector4(0.1f, 0.1f, 0, 0)]);
        material.SetVectorArray("_Properties", [new Vector4(0.2f, strength, 0, 0), new Vector4(0.2f, 0f, 0, 0)]);
        quad.GetComponent<MeshRenderer>()!.Material = material;

        for (int i = 1; i < 3; i++) Window.Host.RunFrame(Engine);
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        var cam = camera.GetComponent<Camera>()!;
        int At(float u, float v)
        {
            var p = cam.WorldToScreenPoint(new Vector3((u - 0.5f) * 8f, (v - 0.5f) * 4f, 0));
            return Brightness(frame.GetPixel((int)p.X, (int)p.Y));
        }
        // The away sample keeps the point's column but lies at least 0.4 of the height off: y 0.9
        // is compared with 0.2, y 0.5 with 0.9.
        int centre = At(quadX, y), away = At(quadX, y > 0.5f ? 0.2f : 0.9f), background = Brightness(frame.GetPixel(3, 3));
        if (strength == 0f) Assert.True(centre < background + 10, $"a point without strength glows: {centre} over {background}");
        else Assert.True(centre > background + 150 && away < background + 10, $"glow {centre} at the point, {away} away, {background} behind");
    }
}
