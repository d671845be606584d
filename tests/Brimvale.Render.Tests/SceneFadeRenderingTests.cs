/*
 * Checks the fade over a scene's start by comparing two captures: the very first frame must be
 * nearly black at chosen points, and one taken after the fade must show the picture there. One
 * test loads the interests scene from the catalogue; the other builds a faded camera with a second
 * camera below it that draws into a texture. Both run frames until a stopwatch has passed the
 * wait, then capture again.
 */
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
        // The wait is made of 0.5 s for the delay, FadeTime for the fade and 0.4 s to spare, in
        // real time.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 0.5 + SceneFades.FadeTime + 0.4) Window.Host.RunFrame(Engine);
        // No server here: its overlay would dim the view.
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        var later = Window.Host.RunFrame(Engine, capture: true)!;
        // The pattern turns down both a missing and an empty variable, so a picture is saved only
        // when a path is given.
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) later.SavePng(path);

        int w = first.Width, h = first.Height;
        // The globe stands in the middle once the camera has flown in.
        foreach (var (x, y) in new[] { (w / 2, h / 2), (w / 2 - 30, h / 2 + 20), (w / 2 + 25, h / 2 - 25) })
        {
            // Light sums three channels, from 0 to 765, so below 6 means black but for rounding:
            // (1, 1, 2) passes and (2, 2, 2) does not.
            Assert.True(Light(first.GetPixel(x, y)) < 6, $"first frame at ({x}, {y}) shows {first.GetPixel(x, y)}");
            Assert.True(Light(later.GetPixel(x, y)) > 40, $"later frame at ({x}, {y}) shows {later.GetPixel(x, y)}");
        }
    }

    [WindowFact]
    public void A_camera_below_the_faded_one_is_faded_in_its_own_picture_and_both_clear_together()
    {
        // A world's main camera with its fade, looking at a red quad; below it a camera of its own drawing a green quad
        // into a texture, which the interface shows in a corner.
        var main = FrontCamera(new Color(0.1f, 0.1f, 0.3f));
        // The fade is placed on the main camera alone; the inset camera becomes its child below,
        // and the test requires the child's picture to be covered too.
        SceneFades.Place(main.SceneObject);
        Quad("Red", new Color(1f, 0.1f, 0.1f), 0);
        Quad("Green", new Color(0.1f, 1f, 0.1f), InsetLayer);
        // Both quads stand in the same place, so the masks decide which one a camera sees: the
        // main camera loses bit 27 and the inset camera has only that bit. A wrong mask would show
        // the other colour.
        main.CullingMask &= ~(1 << InsetLayer);
        var inset = new SceneObject(Engine, "InsetCamera", main.Transform).AddComponent<Camera>();
        inset.CullingMask = 1 << InsetLayer;
        inset.BackgroundColor = new Color(0.1f, 0.1f, 0.3f);
        inset.TargetTexture = RenderTexture.Create(Engine, 64, 64);
        var canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
        var picture = new SceneObject(Engine, "Inset", canvas.Transform).AddComponent<RawImage>();
        picture.Texture = inset.TargetTexture;
        // Anchored to the top right corner and moved 60 in from both edges, which puts the picture
        // over the point (w - 60, h - 60) sampled below.
        picture.RectTransform.AnchorMin = picture.RectTransform.AnchorMax = new System.Numerics.Vector2(1f, 1f);
        picture.RectTransform.AnchoredPosition = new System.Numerics.Vector2(-60, -60);
        picture.RectTransform.SizeDelta = new System.Numerics.Vector2(100, 100);

        var first = Window.Host.RunFrame(Engine, capture: true)!;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 0.5 + SceneFades.FadeTime + 0.4) Window.Host.RunFrame(Engine);
        var later = Window.Host.RunFrame(Engine, capture: true)!;

        int w = first.Width, h = first.Height;
        var (middle, corner) = ((w / 2, h / 2), (w - 60, h - 60));
        foreach (var (x, y) in new[] { middle, corner })
            Assert.True(Light(first.GetPixel(x, y)) < 6, $"first frame at ({x}, {y}) shows {first.GetPixel(x, y)}");
        Assert.True(later.GetPixel(middle.Item1, middle.Item2).R > 200, $"the main view shows {later.GetPixel(middle.Item1, middle.Item2)}");
        Assert.True(later.GetPixel(corner.Item1, corner.Item2).G > 200, $"the inset shows {later.GetPixel(corner.Item1, corner.Item2)}");
    }

    private const int InsetLayer = 27;

    private static int Light((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;

    private void Quad(string name, Color color, int layer)
    {
        var quad = Primitives.CreateObject(Engine, PrimitiveType.Quad, name);
        quad.Layer = layer;
        quad.Transform.LocalScale = new System.Numerics.Vector3(8, 8, 1);
        // Unlit, so the quad shows its own colour without depending on a light.
        quad.GetComponent<MeshRenderer>()!.Material = new Material(color) { Lit = false };
    }
}
