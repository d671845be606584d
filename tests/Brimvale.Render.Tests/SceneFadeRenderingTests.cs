using System.Diagnostics;
using Brimvale.Platform;

namespace Brimvale.Render.Tests;

/// <summary>A world scene's first frame lies under its fade; a frame after the delay and the fade shows the scene.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneFadeRenderingTests : WindowTest
{
    public SceneFadeRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    [WindowFact]
    public void The_interests_scene_starts_covered_and_is_uncovered_a_second_and_a_half_later()
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_INTERESTS);
        var first = Window.Host.RunFrame(Engine, capture: true)!;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 0.5 + SceneFades.FadeTime + 0.4) Window.Host.RunFrame(Engine);
        // No server here: its overlay would dim the view.
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        var later = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) later.SavePng(path);

        static int Light((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;
        int w = first.Width, h = first.Height;
        // The globe stands in the middle once the camera has flown in.
        foreach (var (x, y) in new[] { (w / 2, h / 2), (w / 2 - 30, h / 2 + 20), (w / 2 + 25, h / 2 - 25) })
        {
            Assert.True(Light(first.GetPixel(x, y)) < 6, $"first frame at ({x}, {y}) shows {first.GetPixel(x, y)}");
            Assert.True(Light(later.GetPixel(x, y)) > 40, $"later frame at ({x}, {y}) shows {later.GetPixel(x, y)}");
        }
    }
}
