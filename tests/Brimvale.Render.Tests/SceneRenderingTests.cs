/*
 * Draws small scenes in a real window and checks the colours of single pixels in the captured
 * frame. Each test makes a camera with a known background, adds cubes, tiles or interface elements
 * to the engine, runs a few frames through `Frames`, and reads the last one back. Where to look
 * comes either from the camera's `WorldToScreenPoint` or from the layout numbers given to a rect.
 * Both count pixels from the bottom left, as `GetPixel` does. Objects must be set up before
 * `Frames` is called, since the capture holds only what that last frame drew.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

[Collection(WindowCollection.Name)]
public sealed partial class SceneRenderingTests : WindowTest
{
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f);

    public SceneRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    private Camera MakeCamera() => FrontCamera(Background);

    /// <summary>
    /// A side of 3 puts the faces 1.5 from `at`, so a cube at the origin has its front face at z =
    /// -1.5, the depth the tests probe. The renderer is returned so that a caller can still change
    /// material, scale or layer before the first frame.
    /// </summary>
    private MeshRenderer MakeCube(Vector3 at, Color color)
    {
        var cube = Primitives.CreateObject(Engine, PrimitiveType.Cube);
        cube.Transform.Position = at;
        cube.Transform.LocalScale = new Vector3(3, 3, 3);
        var r = cube.GetComponent<MeshRenderer>()!;
        r.Material!.Color = color;
        return r;
    }

    private Image MakeImage(Canvas canvas, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var o = new SceneObject(Engine, "Image", canvas.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.Anchor = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Runs n - 1 frames without a capture and then one with it, so `Frames(3)` draws three and
    /// returns the third. Even n = 1 draws one.
    /// </summary>
    private FrameCapture Frames(int n)
    {
        for (int i = 1; i < n; i++) Window.Host.RunFrame(Engine);
        return Window.Host.RunFrame(Engine, capture: true)!;
    }

    /// <summary>
    /// The tolerance is in steps of 0 to 255 and alpha is not compared. A background red of 0.1
    /// gives 25.5, so 19.5 to 31.5 passes.
    /// </summary>
    private static void AssertNear((byte R, byte G, byte B, byte A) actual, Color expected, int tolerance = 6)
    {
        Assert.InRange(actual.R, expected.r * 255 - tolerance, expected.r * 255 + tolerance);
        Assert.InRange(actual.G, expected.g * 255 - tolerance, expected.g * 255 + tolerance);
        Assert.InRange(actual.B, expected.b * 255 - tolerance, expected.b * 255 + tolerance);
    }

    [WindowFact]
    public void A_camera_clearing_depth_only_draws_over_the_view_before_it_its_own_objects_hiding_one_another()
    {
        var main = MakeCamera();
        const int own = 5;
        // Taking layer 5 out of the main mask and giving the second camera that layer alone means
        // each cube is drawn by just one of the two views.
        main.CullingMask &= ~(1 << own);
        MakeCube(Vector3.Zero, Color.red);
        var eye = new SceneObject(Engine, "Over");
        eye.Transform.Position = new Vector3(100, 0, -10);
        var over = eye.AddComponent<Camera>();
        // Clearing depth but not colour keeps the main view's picture while forgetting how near
        // its cubes were; otherwise the red cube could hide the blue one.
        over.ClearFlags = CameraClearFlags.Depth;
        over.Depth = 1;
        over.CullingMask = 1 << own;
        // Farther in its own view than the red cube in the main one, yet over it; and nearer than the big green one
        // behind it, which it hides whichever is drawn first.
        var near = MakeCube(new Vector3(100, 0, 20), Color.blue);
        var far = MakeCube(new Vector3(100, 0, 40), Color.green);
        far.Transform.LocalScale = new Vector3(12, 12, 12);
        near.SceneObject.Layer = far.SceneObject.Layer = own;
        var frame = Frames(3);

        (byte R, byte G, byte B, byte A) At(Camera camera, Vector3 world)
        {
            // Both cameras draw to the same window, so a point converted by either one is looked
            // up in the same frame.
            var s = camera.WorldToScreenPoint(world);
            return frame.GetPixel((int)s.X, (int)s.Y);
        }

        var centre = At(main, new Vector3(0, 0, -1.5f));
        Assert.True(centre.B > 100 && centre.R < 40 && centre.G < 40, $"the near cube of the view over: {centre}");
        // The green cube's front face is at z = 34 and spans x from 94 to 106. The blue cube's
        // front is 28.5 from the eye and this plane 44, so its half width of 1.5 covers 1.5 * 44 /
        // 28.5, about 2.3, here. x = 104 is therefore green and clear of blue.
        var behind = At(over, new Vector3(104, 0, 34));
        Assert.True(behind.G > 100 && behind.R < 40 && behind.B < 40, $"the far cube beside the near one: {behind}");
        // 0.2 inside the red cube's right edge, a spot that must also stay outside the green
        // cube's picture for red to show.
        var world = At(main, new Vector3(1.3f, 0, -1.5f));
        Assert.True(world.R > 100 && world.G < 40 && world.B < 40, $"the view before, where the one over draws nothing: {world}");
    }

    [WindowFact]
    public void Lit_cube_shows_where_the_camera_looks_over_the_background()
    {
        var camera = MakeCamera();
        MakeCube(Vector3.Zero, Color.red);
        var frame = Frames(3);
        var centre = frame.GetPixel(frame.Width / 2, frame.Height / 2);
        // Lighting dims the red, so the test asks for a clear red and not for 255.
        Assert.True(centre.R > 120 && centre.G < 20 && centre.B < 20, $"centre {centre}");
        AssertNear(frame.GetPixel(5, 5), Background);
        // The cube's projected edge is where the camera's own conversion puts it.
        var edge = camera.WorldToScreenPoint(new Vector3(1.5f, 0, -1.5f));
        // Three pixels to either side of the edge leave room for rounding, yet a cube drawn
        // noticeably too small or too large fails one of the two checks.
        Assert.True(frame.GetPixel((int)edge.X - 3, (int)edge.Y).R > 120);
        AssertNear(frame.GetPixel((int)edge.X + 3, (int)edge.Y), Background);
    }

    [WindowFact]
    public void Nearer_object_hides_the_farther_and_glass_blends_over_both()
    {
        MakeCamera();
        MakeCube(new Vector3(0, 0, 5), Color.green);
        var front = MakeCube(new Vector3(0, 0, 0), Color.blue);
        // Unlit materials show their exact colour, which the blend computed below depends on.
        front.Material!.Lit = false;
        var glass = MakeCube(new Vector3(0, 0, -3), Color.white.WithAlpha(0.5f));
        glass.Material!.Lit = false;
        glass.Material.Blend = BlendMode.Alpha;
        glass.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var frame = Frames(2);
        // Far enough to the right to miss the small glass cube but still on the blue one.
        var beside = frame.GetPixel(frame.Width / 2 + 40, frame.Height / 2);
        AssertNear(beside, Color.blue);
        // Half white over blue gives 0.5 * 1 + 0.5 * 0 = 0.5 in red and green and 1 in blue.
        // Blending the glass twice would give 0.75 and fail.
        AssertNear(frame.GetPixel(frame.Width / 2, frame.Height / 2), new Color(0.5f, 0.5f, 1f), 8);
    }

    [WindowFact]
    public void Tile_map_fills_its_cells_with_their_colours()
    {
        var camera = MakeCamera();
        var grid = new SceneObject(Engine, "Grid");
        grid.AddComponent<GridLayout>().CellSize = new Vector3(2, 2, 0);
        var map = new SceneObject(Engine, "Map", grid.Transform).AddComponent<Tilemap>();
        // The red cell gets its colour from the map and the blue one from its tile, so both ways
        // are covered.
        map.SetTile(new Vector3Int(0, 0, 0), new Tile { Flags = TileFlags.None });
        map.SetColor(new Vector3Int(0, 0, 0), Color.red);
        map.SetTile(new Vector3Int(-1, 0, 0), new Tile { Color = Color.blue });
        var frame = Frames(2);

        Vector3 At(float x, float y) => camera.WorldToScreenPoint(new Vector3(x, y, 0));
        // With cells of 2, cell (0, 0) spans 0 to 2 on both axes and has its centre at (1, 1);
        // cell (-1, 0) has its centre at (-1, 1). The other two points are centres of empty
        // neighbours.
        var red = At(1, 1);
        var blue = At(-1, 1);
        var outside = At(3, 1);
        var below = At(1, -1);
        AssertNear(frame.GetPixel((int)red.X, (int)red.Y), Color.red);
        AssertNear(frame.GetPixel((int)blue.X, (int)blue.Y), Color.blue);
        AssertNear(frame.GetPixel((int)outside.X, (int)outside.Y), Background);
        AssertNear(frame.GetPixel((int)below.X, (int)below.Y), Background);
    }

    [WindowFact]
    public void Canvas_image_sits_at_its_top_left_anchor_above_the_scene()
    {
        MakeCamera();
        MakeCube(Vector3.Zero, Color.red);
        var canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
        // Anchor and pivot are both the top left corner, so the image covers x from 20 to 120 and
        // 30 to 90 pixels down from the top.
        MakeImage(canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -30), new Vector2(100, 60), Color.yellow);
        // Over the cube: the interface draws on top of the 3D scene.
        MakeImage(canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20), Color.green);
        var frame = Frames(2);
        int top = frame.Height - 1;
        // The yellow probes lie 5 pixels inside two opposite corners, the background ones 5 pixels
        // beyond the left, right and bottom edges.
        AssertNear(frame.GetPixel(25, top - 35), Color.yellow);
        AssertNear(frame.GetPixel(115, top - 85), Color.yellow);
        AssertNear(frame.GetPixel(15, top - 35), Background);
        AssertNear(frame.GetPixel(125, top - 35), Background);
        AssertNear(frame.GetPixel(25, top - 95), Background);
        AssertNear(frame.GetPixel(frame.Width / 2, frame.Height / 2), Color.green);
    }

    [WindowFact]
    public void Label_draws_its_rich_text_inside_its_rect()
    {
        MakeCamera();
        var canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
        var o = new SceneObject(Engine, "Label", canvas.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.Anchor = new Vector2(0, 0);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(10, 200);
        rect.SizeDelta = new Vector2(200, 100);
        var label = o.AddComponent<Text>();
        label.text = "<size=30><color=#FF00FF><b>Brimvale</b></color></size>";
        var frame = Frames(2);
        int magenta = 0, outside = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                var p = frame.GetPixel(x, y);
                // Counts only strongly magenta pixels; the faint ones on the smoothed edges of
                // letters are passed over.
                if (p.R < 180 || p.B < 180 || p.G > 80) continue;
                if (x >= 10 && x < 210 && y >= 200 && y < 300) magenta++; else outside++;
            }
        Assert.True(magenta > 150, $"{magenta} magenta pixels in the label's rect");
        Assert.Equal(0, outside);
    }

    [WindowFact]
    public void Png_bytes_become_a_texture_drawn_by_a_raw_image_and_a_screenshot_is_written()
    {
        MakeCamera();
        // Draw a frame, save it, and read it back as a texture: the saved PNG is the decoder's input.
        MakeCube(Vector3.Zero, Color.red);
        var dir = Directory.CreateTempSubdirectory("brimvale-shot-");
        try
        {
            // The `sub` folder does not exist yet, so saving has to create it.
            var path = Path.Combine(dir.FullName, "sub", "shot.png");
            Frames(1).SavePng(path);
            Assert.True(File.Exists(path));
            var canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
            var o = new SceneObject(Engine, "Raw", canvas.Transform);
            var rect = o.AddComponent<RectTransform>();
            rect.Anchor = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            // A tenth of the 640 by 480 shot each way, so (32, 24) in the copy matches the shot's
            // centre.
            rect.SizeDelta = new Vector2(64, 48);
            var raw = o.AddComponent<RawImage>();
            raw.Texture = Texture2D.LoadImage(Engine, File.ReadAllBytes(path), o);
            Assert.NotNull(raw.Texture);
            Assert.Equal((640, 480), (raw.Texture!.Width, raw.Texture.Height));
            var frame = Frames(2);
            // The shot's centre (red) shows at the centre of the small copy, its corner (background) at its corner.
            Assert.True(frame.GetPixel(32, 24).R > 120 && frame.GetPixel(32, 24).G < 30);
            AssertNear(frame.GetPixel(2, 2), Background);
            // The texture was loaded with `o` as its last argument and goes with it: once `o` is
            // destroyed and one more frame has run, it must be released.
            Engine.Destroy(o);
            Window.Host.RunFrame(Engine);
            Assert.True(raw.Texture.IsReleased);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
