using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Render.Tests;

/// <summary>The spaces scene's zoom slider and minimap drawn where they are anchored; BRIMVALE_SCREENSHOT keeps the frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class SpacesInterfaceRenderingTests : WindowTest
{

    public SpacesInterfaceRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    // Depths of spaces sent at 0 and at 450.
    [WindowTheory]
    [InlineData(-150f)]
    [InlineData(-600f)]
    public void Zoom_slider_and_minimap_picture_show_at_their_anchors(float depth)
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Uncover();
        // No server answers here: one blue body stands where spaces stand, off the plane beyond the map camera.
        var body = Primitives.CreateObject(Engine, PrimitiveType.Sphere, "Marker");
        body.Transform.Position = new Vector3(20, 0, depth);
        body.Transform.LocalScale = new Vector3(3, 3, 3);
        body.GetComponent<MeshRenderer>()!.Material!.Color = new Color(0.2f, 0.6f, 1f);
        // Well within the second before the slider starts to fade out.
        for (int i = 0; i < 4; i++) Window.Host.RunFrame(Engine);
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) frame.SavePng(path);
        var screen = Engine.Input.ScreenSize;

        var slider = Engine.FindObjectOfType<ZoomSlider>()!.GetComponent<Slider>()!;
        var track = slider.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(track.xMax > screen.X - 60 && track.center.Y > screen.Y / 2, $"slider at {track}");
        float fillTop = track.yMin + track.height * slider.NormalizedValue;
        Assert.InRange(slider.NormalizedValue, 0.1f, 0.9f);
        var fill = frame.GetPixel((int)track.center.X, (int)(track.yMin + (fillTop - track.yMin) / 2));
        Assert.True(fill.B > 200 && fill.G > 140 && fill.R < 120, $"slider fill shows {fill}");
        var empty = frame.GetPixel((int)track.center.X, (int)(fillTop + (track.yMax - fillTop) / 2));
        Assert.True(Math.Abs(empty.B - fill.B) > 40 || Math.Abs(empty.R - fill.R) > 40, $"slider above its value shows {empty}");

        var map = Engine.FindObjectOfType<MapController>()!;
        var image = map.mapImage!.RectTransform.ScreenRect;
        Assert.True(image.xMax > screen.X - 40 && image.yMax > screen.Y - 40, $"minimap at {image}");
        Assert.Equal(image.width * screen.Y / screen.X, image.height, 0.5f);
        // The blue body stands at (20, 0); between it and the brand space's glow round the middle lies bare grid.
        Vector2 OnMap(Vector3 world)
        {
            var v = map.mapCamera!.WorldToViewportPoint(world);
            return new Vector2(image.xMin + v.X * image.width, image.yMin + v.Y * image.height);
        }
        var sphere = OnMap(new Vector3(20, 0, depth));
        var gap = OnMap(new Vector3(16, 0, 0));
        Assert.True(image.Contains(sphere) && image.Contains(gap), $"{sphere} and {gap} lie outside the map {image}");
        var s = frame.GetPixel((int)sphere.X, (int)sphere.Y);
        var g = frame.GetPixel((int)gap.X, (int)gap.Y);
        Assert.True(s.B > 120 && s.B > s.R + 40, $"minimap sphere shows {s}");
        Assert.True(g.B < 90 && g.G < 90 && g.G >= g.R, $"minimap grid shows {g}");
    }
}
