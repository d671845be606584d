/*
 * Builds one scene of primitives, a line, 3D text and a screen canvas, runs it in the shared
 * window and judges it by pixels of a captured frame. World objects go into a list with their
 * positions as they are made; after the capture the camera projects each position to the screen,
 * and the pixel there must differ from the background. The button is laid out in screen space, so
 * it is checked by its own rectangle and colour instead. The title, panel and label are drawn but
 * not asserted.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>Every kind of drawable in one view; set BRIMVALE_SCREENSHOT to a path to keep the frame as PNG.</summary>
[Collection(WindowCollection.Name)]
public sealed class DemoSceneTests : WindowTest
{
    /// <summary>
    /// As bytes this is about 26, 31, 41 (0.1 × 255 = 25.5, 0.12 × 255 = 30.6, 0.16 × 255 = 40.8),
    /// the numbers the pixel check below subtracts, so change both together.
    /// </summary>
    private static readonly Color Background = new(0.1f, 0.12f, 0.16f);

    public DemoSceneTests(WindowFixture window)
        : base(window)
    {
    }

    [WindowFact]
    public void Each_kind_of_object_draws_where_the_camera_puts_it()
    {
        var e = Engine;
        var camObject = new SceneObject(e, "Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0, 4, -12);
        camObject.Transform.LookAt(new Vector3(0, 0, 0));
        var camera = camObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;

        var placed = new List<(string Name, Vector3 At)>();
        // Records the position it was given, which is the point sampled later. Callers may turn or
        // scale the returned object about that point, but moving it would leave the check looking
        // at the old place.
        SceneObject Shape(PrimitiveType type, Vector3 at, Color color)
        {
            var o = Primitives.CreateObject(e, type);
            o.Transform.Position = at;
            o.GetComponent<MeshRenderer>()!.Material!.Color = color;
            placed.Add((type.ToString(), at));
            return o;
        }
        var plane = Shape(PrimitiveType.Plane, new Vector3(0, -1, 2), new Color(0.3f, 0.35f, 0.3f));
        plane.Transform.LocalScale = new Vector3(1.2f, 1, 1);
        Shape(PrimitiveType.Cube, new Vector3(-4, 0, 0), Color.red).Transform.EulerAngles = new Vector3(0, 30, 0);
        Shape(PrimitiveType.Sphere, new Vector3(-1.5f, 0, 0), new Color(0.2f, 0.6f, 1f));
        Shape(PrimitiveType.Cylinder, new Vector3(1.5f, 0, 0), new Color(1f, 0.6f, 0.1f)).Transform.LocalScale = new Vector3(1, 0.5f, 1);
        Shape(PrimitiveType.HexagonalPrism, new Vector3(4, 0, 0), new Color(0.7f, 0.3f, 0.9f)).Transform.EulerAngles = new Vector3(-60, 0, 0);

        var line = new SceneObject(e, "Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-5, 2, 3), new Vector3(0, 3, 3), new Vector3(5, 2, 3) });
        line.Width = 0.15f;
        line.StartColor = Color.yellow;
        line.EndColor = new Color(0, 1, 1);
        // The line's middle point, which lies on the drawn bend; a point midway between the two
        // ends would be at height 2, a whole unit below it.
        placed.Add(("Line", new Vector3(0, 3, 3)));

        var title = new SceneObject(e, "Title");
        title.Transform.Position = new Vector3(0, 1.6f, 0);
        // Takes the camera's rotation so that the text stands parallel to the view instead of
        // tilting away from the downward-looking camera.
        title.Transform.Rotation = camObject.Transform.Rotation;
        var mesh = title.AddComponent<TextMesh>();
        mesh.text = "Brimvale <color=#FFD000>3D</color> عربي";
        mesh.FontSize = 48;
        mesh.CharacterSize = 0.15f;

        var canvas = new SceneObject(e, "Canvas").AddComponent<Canvas>();
        var panel = new SceneObject(e, "Panel", canvas.Transform);
        var pr = panel.AddComponent<RectTransform>();
        pr.Anchor = new Vector2(0, 1);
        pr.Pivot = new Vector2(0, 1);
        pr.AnchoredPosition = new Vector2(16, -16);
        pr.SizeDelta = new Vector2(260, 70);
        panel.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var label = new SceneObject(e, "Label", panel.Transform);
        var lr = label.AddComponent<RectTransform>();
        lr.AnchorMin = Vector2.Zero;
        lr.AnchorMax = Vector2.One;
        // With the anchors at opposite corners the size is relative to the parent: 260 - 16 by 70
        // - 12 leaves a label of 244 by 58.
        lr.SizeDelta = new Vector2(-16, -12);
        var text = label.AddComponent<Text>();
        text.text = "<b>Interests</b> <color=#7FD0FF>placeholder</color>\n<size=12>rich text · «مرحبا» → ok</size>";
        text.FontSize = 20;

        var button = new SceneObject(e, "Button", canvas.Transform);
        var br = button.AddComponent<RectTransform>();
        br.Anchor = new Vector2(1, 0);
        br.Pivot = new Vector2(1, 0);
        br.AnchoredPosition = new Vector2(-16, 16);
        br.SizeDelta = new Vector2(120, 40);
        button.AddComponent<Image>().Color = new Color(0.2f, 0.5f, 0.9f);
        button.AddComponent<Button>();
        var caption = new SceneObject(e, "Caption", button.Transform);
        var cr = caption.AddComponent<RectTransform>();
        cr.AnchorMin = Vector2.Zero;
        cr.AnchorMax = Vector2.One;
        cr.SizeDelta = Vector2.Zero;
        var ct = caption.AddComponent<Text>();
        ct.text = "Back";
        ct.FontSize = 18;
        ct.Alignment = TextAnchor.MiddleCenter;

        for (int i = 0; i < 3; i++) Window.Host.RunFrame(e);
        var frame = Window.Host.RunFrame(e, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) frame.SavePng(path);

        foreach (var (name, at) in placed)
        {
            var p = camera.WorldToScreenPoint(at);
            var px = frame.GetPixel((int)p.X, (int)p.Y);
            // Summed distance from the background's bytes. Bare background gives about 0, while
            // pure red gives 229 + 31 + 41 = 301. It proves that something is drawn at the point,
            // not which object it is.
            int diff = Math.Abs(px.R - 26) + Math.Abs(px.G - 31) + Math.Abs(px.B - 41);
            Assert.True(diff > 40, $"{name} at {p} shows {px}");
        }
        var buttonCentre = br.ScreenRect.center;
        // Samples 40 pixels left of the centre to miss the centred caption; in a button 120 wide
        // that is still 20 inside its left edge. The image's colour is about 51, 128, 230 there.
        var bp = frame.GetPixel((int)buttonCentre.X - 40, (int)buttonCentre.Y);
        Assert.True(bp.B > 180 && bp.R < 80, $"button shows {bp}");
    }
}
