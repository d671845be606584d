using Brimvale.Platform;

namespace Brimvale.Render.Tests;

/// <summary>The spaces scene's instance grid drawn by its own camera and laid over the view; BRIMVALE_SCREENSHOT keeps the frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class InstanceGridRenderingTests : WindowTest
{
    public InstanceGridRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    [WindowFact]
    public void Dots_of_the_grid_show_over_the_world_where_the_effect_camera_sees_them()
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Uncover();
        for (int i = 0; i < 3; i++) Window.Host.RunFrame(Engine);
        // Only the 3D view is asked about here.
        foreach (var canvas in Engine.FindObjectsOfType<Canvas>()) canvas.SceneObject.SetActive(false);
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) frame.SavePng(path);

        var rt = Engine.FindObjectOfType<MeshFXRT>()!;
        var fx = Engine.FindObjectOfType<MeshFX>()!;
        var screen = Engine.Input.ScreenSize;
        int n = fx.gridInput.resolution;
        // The nearer rows, across the middle: big enough that their centre pixel is the dot's own colour.
        foreach (var (i, j) in new[] { (n / 2, 4), (n / 2 + 3, 5), (n / 2 - 3, 6) })
        {
            var at = rt.RTCamera!.WorldToScreenPoint(fx.instances[i * n + j].Transform.Position);
            Assert.True(at.X > 0 && at.X < screen.X && at.Y > 0 && at.Y < screen.Y / 2, $"dot {i},{j} projects to {at}");
            var p = frame.GetPixel((int)at.X, (int)at.Y);
            Assert.True(p.B > 120 && p.B > p.R + 60 && p.G > p.R + 20, $"dot {i},{j} at {at} shows {p}");
        }
    }
}
