/*
 * Checks that meshes whose material has no picture take the plain drawing path and look right on
 * it. One test draws three cubes without a picture, gives the same materials a white one, draws
 * again and compares the pixels around each cube. The other loads the spaces scene and looks for
 * plain draws and the exact colour of one grid dot. Both read PlainMeshDraws after running frames,
 * since it tells which path was used.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>Surfaces without a picture are shaded without sampling one, in the colours a white picture gives them.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlainSurfaceRenderingTests : WindowTest
{
    public PlainSurfaceRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    private FrameCapture Frames(int n)
    {
        for (int i = 1; i < n; i++) Window.Host.RunFrame(Engine);
        return Window.Host.RunFrame(Engine, capture: true)!;
    }

    [WindowFact]
    public void Plain_cubes_lit_unlit_and_glowing_look_as_they_do_with_a_white_picture()
    {
        var camera = FrontCamera(Color.black);
        var materials = new[]
        {
            new Material(new Color(0.22f, 0.38f, 0.62f)) { Lit = false },
            new Material(new Color(0.9f, 0.5f, 0.2f)),
            new Material(new Color(0.3f, 0.6f, 0.4f)),
        };
        materials[2].SetColor(Material.EmissionProperty, new Color(0.2f, 0.1f, 0.3f));
        // Emission and its rim make the third cube cover the glowing case; the first is unlit and
        // the second only lit.
        materials[2].SetFloat(Material.EmissionRimProperty, 1.5f);
        var centres = new List<Vector2>();
        for (int i = 0; i < materials.Length; i++)
        {
            var cube = Primitives.CreateObject(Engine, PrimitiveType.Cube);
            cube.Transform.Position = new Vector3(-2.5f + 2.5f * i, 0, 0);
            cube.Transform.EulerAngles = new Vector3(30, 40, 0);
            cube.Transform.LocalScale = new Vector3(1.5f);
            cube.GetComponent<MeshRenderer>()!.Material = materials[i];
            centres.Add(camera.WorldToScreenPoint(cube.Transform.Position).AsVector2());
        }

        var plain = Frames(3);
        // The unlit cube's batch and the lit ones'.
        Assert.Equal(2, Window.Host.PlainMeshDraws);
        var white = Texture2D.FromPixels(Engine, 2, 2, Enumerable.Repeat((byte)255, 16).ToArray())!;
        // The cubes hold these same material objects, so setting the picture here is enough to
        // move them off the plain path.
        foreach (var m in materials) m.MainTexture = white;
        var pictured = Frames(2);
        Assert.Equal(0, Window.Host.PlainMeshDraws);

        var unlit = plain.GetPixel((int)centres[0].X, (int)centres[0].Y);
        // An unlit colour reaches the screen unchanged, as its channels times 255: 0.22 gives 56,
        // 0.38 gives 97 and 0.62 gives 158.
        Assert.Equal((56, 97, 158), (unlit.R, unlit.G, unlit.B));
        int worst = 0, shown = 0;
        foreach (var c in centres)
            for (int y = (int)c.Y - 30; y <= c.Y + 30; y++)
                for (int x = (int)c.X - 30; x <= c.X + 30; x++)
                {
                    var p = plain.GetPixel(x, y);
                    var q = pictured.GetPixel(x, y);
                    if (p.R + p.G + p.B > 30) shown++;
                    // Keeps the largest difference in any single channel, so one bad pixel fails
                    // the test where an average would hide it.
                    worst = Math.Max(worst, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
                }
        // Guards against comparing two empty pictures: of the 3 * 61 * 61 = 11163 pixels visited,
        // more than 4500 must show something brighter than the black background.
        Assert.True(shown > 3 * 1500, $"only {shown} pixels show the cubes");
        Assert.True(worst <= 1, $"colours differ by up to {worst}");
    }

    [WindowFact]
    public void The_spaces_worlds_plain_shapes_and_grid_dots_are_drawn_without_a_picture()
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Uncover();
        for (int i = 0; i < 3; i++) Window.Host.RunFrame(Engine);
        // With the canvases off, the sampled pixel shows the world and not interface drawn over
        // it.
        foreach (var canvas in Engine.FindObjectsOfType<Canvas>()) canvas.SceneObject.SetActive(false);
        var frame = Frames(2);
        // The grid's dots and, in the main view, the spaces' plain marks and accents.
        Assert.True(Window.Host.PlainMeshDraws >= 2, $"{Window.Host.PlainMeshDraws} plain draws");

        var rt = Engine.FindObjectOfType<MeshFXRT>()!;
        var fx = Engine.FindObjectOfType<MeshFX>()!;
        int n = fx.gridInput.resolution;
        // Integer division comes first, so the index is the fifth entry of the middle run of n:
        // for n = 11 it is 5 * 11 + 4 = 59.
        var at = rt.RTCamera!.WorldToScreenPoint(fx.instances[n / 2 * n + 4].Transform.Position);
        var p = frame.GetPixel((int)at.X, (int)at.Y);
        Assert.Equal((56, 97, 158), (p.R, p.G, p.B));
    }
}
