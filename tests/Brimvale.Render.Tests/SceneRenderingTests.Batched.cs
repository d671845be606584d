/*
 * Checks how the window host draws particles, letters and whole passes, by the pixels of captured
 * frames and by its counters DotsSent and RasterizerFlushes. Small scenes are built in front of
 * the camera from MakeCamera, run with Frames, and compared at points or by counts of coloured
 * pixels; two tests load the whole spaces world instead. The label test also draws a reference
 * with raylib in the same window. The counter tests let some frames pass first, so that the work
 * of starting up is not counted with that of the frames they measure.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Color = Brimvale.Platform.Color;
using BlendMode = Brimvale.Platform.BlendMode;
using Material = Brimvale.Platform.Material;

namespace Brimvale.Render.Tests;

// Particles and letters sent as gathered quads, and the rasterizer handed each pass before the swap.
public sealed partial class SceneRenderingTests
{
    /// <summary>
    /// With emission off, the single Emit call is the only source of dots, and a lifetime of 1000
    /// seconds outlasts the test. The material is white so that the dot's own colour is what shows.
    /// </summary>
    private ParticleSystem Particles(string name, Vector3 at, float size, Color color, BlendMode blend)
    {
        var ps = new SceneObject(Engine, name).AddComponent<ParticleSystem>();
        ps.EmissionEnabled = false;
        ps.Material = new Material(Color.white) { Blend = blend, RenderQueue = Material.TransparentQueue };
        ps.Emit(new EmitParams { Position = at, Size = size, Color = color, Lifetime = 1000f });
        return ps;
    }

    [WindowFact]
    public void Each_particle_system_shows_its_round_dots_in_its_colour_and_blend()
    {
        var camera = MakeCamera();
        Particles("Red", new Vector3(-2, 0, 0), 2f, Color.red, BlendMode.Alpha);
        Particles("Green", new Vector3(2, 0, 0), 2f, Color.green, BlendMode.Additive);
        // Centred half a unit beyond the left edge and above the top: only its core's corner is in view.
        var corner = camera.ViewportToWorldPoint(new Vector3(0, 1, 10)) + new Vector3(-0.5f, 0.5f, 0);
        // The dot has a radius of 3 and its centre is about 0.7 from the view's corner, so the
        // corner lies well inside it. A host that left out dots by their centre alone would lose
        // this one.
        Particles("Edge", corner, 6f, Color.red, BlendMode.Alpha);
        var frame = Frames(3);
        // Pixel rows count upwards from the bottom, so Height - 2 is just below the top edge.
        var edge = frame.GetPixel(1, frame.Height - 2);
        Assert.True(edge.R > 220 && edge.G < 40, $"the corner of a dot centred outside the view: {edge}");
        // The background is about (26, 51, 77). Added to green it keeps its red and blue while
        // green is capped at 255, which tells additive from alpha blending. The corner points lie
        // 0.8 from a dot's centre along both axes, a distance of 1.13: inside the 2 by 2 quad but
        // outside the round dot of radius 1.
        var cases = new (Vector3 At, Func<(byte R, byte G, byte B, byte A), bool> Shows, string What)[]
        {
            (new(-2, 0, 0), p => p.R > 220 && p.G < 40 && p.B < 40, "alpha dot's centre covers the background"),
            (new(2, 0, 0), p => p.G > 240 && p.R is > 15 and < 40 && p.B is > 65 and < 90, "additive dot's centre adds to the background"),
            (new(-1.2f, 0.8f, 0), p => Math.Abs(p.R - 26) < 8 && Math.Abs(p.B - 77) < 8, "a corner of the red quad is clear"),
            (new(2.8f, -0.8f, 0), p => Math.Abs(p.G - 51) < 8, "a corner of the green quad is clear"),
            (new(0, 0, 0), p => Math.Abs(p.R - 26) < 8 && Math.Abs(p.G - 51) < 8, "between the two dots"),
        };
        foreach (var (at, shows, what) in cases)
        {
            var s = camera.WorldToScreenPoint(at);
            var p = frame.GetPixel((int)s.X, (int)s.Y);
            Assert.True(shows(p), $"{what}: {p}");
        }
    }

    [WindowFact]
    public void Dots_that_stand_still_are_sent_once_and_drawn_again_as_they_were_wherever_the_camera_pans()
    {
        var camera = MakeCamera();
        var field = new SceneObject(Engine, "Stars").AddComponent<ParticleSystem>();
        field.EmissionEnabled = false;
        field.MaxParticles = 400;
        field.Material = new Material(Color.white) { Blend = BlendMode.Alpha, RenderQueue = Material.TransparentQueue };
        // A grid of red dots wider than the view, one column in two off its left side; a finite life that shows nothing.
        for (int row = 0; row < 12; row++)
            for (int column = 0; column < 30; column++)
                field.Emit(new EmitParams { Position = new(-12f + column, -5.5f + row, 0), Size = 0.5f, Color = Color.red, Lifetime = 1e6f });
        // Projects with the camera as it stands at the call, so a frame has to be read before the
        // camera moves again. Red is near 255 on a dot and 26 on the background.
        int DotAt(FrameCapture frame, Vector3 at)
        {
            var s = camera.WorldToScreenPoint(at);
            return frame.GetPixel((int)s.X, (int)s.Y).R;
        }

        var first = Frames(2);
        // 12 rows of 30 columns make 360, the dots outside the view included. That is under the
        // limit of 400, which leaves room for the one added at the end.
        Assert.Equal(360, Window.Host.DotsSent);
        var again = Frames(1);
        Assert.Equal(0, Window.Host.DotsSent);
        // With nothing sent, the same pixels show that the dots were drawn again from what the
        // device already held.
        Assert.Equal(first.Pixels, again.Pixels);

        // Panned half a step: the dots stay where they are in the world, between them is background.
        camera.Transform.Position += new Vector3(-8.5f, 0, 0);
        var panned = Frames(2);
        Assert.Equal(0, Window.Host.DotsSent);
        // Columns stand at whole x and rows at half y, so (-9, 0.5) is a dot's centre, while
        // (-8.5, 0.5) is 0.5 from the nearest centres, twice a dot's radius.
        Assert.True(DotAt(panned, new Vector3(-9f, 0.5f, 0)) > 200, "a dot that came into view");
        Assert.True(DotAt(panned, new Vector3(-8.5f, 0.5f, 0)) < 60, "between two dots");

        // One more dot: all are sent again, the new one with them.
        field.Emit(new EmitParams { Position = new(-8.5f, 0.5f, 0), Size = 0.5f, Color = Color.red, Lifetime = 1e6f });
        var grown = Frames(1);
        Assert.True(Window.Host.DotsSent > 0);
        Assert.True(DotAt(grown, new Vector3(-8.5f, 0.5f, 0)) > 200, "the new dot");
    }

    [WindowFact]
    public void A_texture_camera_and_the_main_views_opaque_part_are_handed_to_the_rasterizer_before_the_swap()
    {
        MakeCamera();
        var cube = Primitives.CreateObject(Engine, PrimitiveType.Cube);
        cube.Transform.LocalScale = new Vector3(3, 3, 3);
        cube.GetComponent<MeshRenderer>()!.Material!.Color = Color.red;
        // The cube gives the main view an opaque part and this dot a transparent one; the second
        // flush falls between the two, so the scene needs both.
        Particles("Dot", new Vector3(0, 0, -3), 1f, Color.white, BlendMode.Alpha);
        var mapObject = new SceneObject(Engine, "MapCamera");
        mapObject.Transform.Position = new Vector3(0, 0, -20);
        var map = mapObject.AddComponent<Camera>();
        map.TargetTexture = RenderTexture.Create(Engine, 64, 64, mapObject);
        Frames(2);
        // The counter runs on from frame to frame, so only its growth over the one frame is
        // compared.
        int before = Window.Host.RasterizerFlushes;
        Frames(1);
        // One after the texture camera, one between the main camera's opaque and transparent objects.
        Assert.Equal(2, Window.Host.RasterizerFlushes - before);
    }

    [WindowFact]
    public void The_spaces_world_hands_its_opaque_view_to_the_rasterizer_each_frame()
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Frames(30);
        int before = Window.Host.RasterizerFlushes;
        const int frames = 20;
        Frames(frames);
        // The main view every frame (the instance grid draws straight onto it, with no texture of its own); the minimap
        // only when its picture is due.
        int flushes = Window.Host.RasterizerFlushes - before;
        // Over 20 frames this allows 20 to 40: at least one flush a frame for the main view, and
        // at most one more a frame for the minimap.
        Assert.InRange(flushes, frames, 2 * frames);
    }

    [WindowFact]
    public void The_spaces_world_hands_the_drivers_share_of_its_frames_to_a_thread_of_its_own_and_each_frame_shows_its_own_changes()
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        var shown = Frames(30);
        // The driver's queue is a thread of this process that it names after its own work.
        var threads = Directory.GetDirectories("/proc/self/task").Select(t => File.ReadAllText(Path.Combine(t, "comm")).Trim()).ToList();
        // The name must be gl and a number, either alone or after a colon: gl0 and app:gl0 match,
        // opengl0 does not.
        Assert.True(threads.Any(name => System.Text.RegularExpressions.Regex.IsMatch(name, @"(^|:)gl\d+$")), $"threads: {string.Join(", ", threads)}");

        // Handed over, the frame still holds just what was drawn for it: the interface gone on the frame it goes, back on the frame it comes back.
        var canvases = Engine.FindObjectsOfType<Canvas>().Where(c => c.Enabled).ToList();
        Assert.NotEmpty(canvases);
        // The list holds only canvases that were enabled, so turning them back on does not show
        // one the scene keeps hidden.
        foreach (var c in canvases) c.Enabled = false;
        var hidden = Frames(1);
        foreach (var c in canvases) c.Enabled = true;
        var back = Frames(1);
        int pixels = shown.Width * shown.Height;
        // The limits are shares of the picture: in one of 1280 by 720, hiding or showing the
        // interface must change over 46080 pixels, and the restored view may differ in fewer than
        // 18432, which leaves room for things that move in the world.
        Assert.True(Differing(shown, hidden) > pixels / 20, $"interface hidden: {Differing(shown, hidden)} of {pixels} pixels changed");
        Assert.True(Differing(hidden, back) > pixels / 20, $"interface back: {Differing(hidden, back)} of {pixels} pixels changed");
        Assert.True(Differing(shown, back) < pixels / 50, $"interface back as it was: {Differing(shown, back)} of {pixels} pixels differ");
    }

    // Pixels with a channel more than 24 apart.
    private static int Differing(FrameCapture a, FrameCapture b)
    {
        int n = 0;
        // Alpha is left out of the comparison. The loop follows the first capture's length, so
        // both must have the same size.
        for (int i = 0; i + 3 < a.Pixels.Length; i += 4)
            if (Math.Abs(a.Pixels[i] - b.Pixels[i]) > 24 || Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) > 24 || Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 24) n++;
        return n;
    }

    /// <summary>
    /// Anchor and pivot are both zero, so the given position is the box's lower left corner, while
    /// the text starts at its upper left. A box at (20, 300) that is 60 high has the top of its
    /// text at y 360.
    /// </summary>
    private Text Label(Canvas canvas, Vector2 at, Vector2 size, string text, int fontSize)
    {
        var o = new SceneObject(Engine, "Label", canvas.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        var label = o.AddComponent<Text>();
        label.text = text;
        label.FontSize = fontSize;
        label.Wrap = false;
        label.Alignment = TextAnchor.UpperLeft;
        return label;
    }

    [WindowFact]
    public unsafe void A_label_shows_the_same_pixels_as_the_faces_own_text_drawing()
    {
        const string text = "Brimvale été, 3D! Wq";
        MakeCamera();
        var canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
        Label(canvas, new Vector2(20, 300), new Vector2(500, 60), text, 30);
        var drawn = Frames(2);

        // The reference: the same face drawn by raylib's own text call where the label's box puts its top-left.
        int[] codepoints = Enumerable.Range(0x20, 0x17F - 0x20 + 1).ToArray();
        // Loaded at 48 and drawn at 30 with bilinear filtering, so the reference letters are
        // scaled down from a larger atlas. The range 0x20 to 0x17F includes the accented letters
        // of the text.
        var font = Rl.LoadFontEx(Path.Combine(Engine.Resources.Root, "fonts", "DejaVuSans.ttf"), 48, codepoints, codepoints.Length);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        int w = drawn.Width, h = drawn.Height;
        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(26, 51, 77, 255));
        Rlgl.Viewport(0, 0, w, h);
        // Maps one unit to one pixel with the origin at the bottom left, the same layout the
        // label's position is given in.
        var projection = Matrix4x4.CreateOrthographicOffCenter(0, w, 0, h, -1, 1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // System.Numerics keeps its matrices in memory in the order OpenGL reads them, so the
        // address of the first element can be passed without transposing.
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Raylib's text runs downwards from its top, so y is flipped first and the origin then
        // moved to the top of the label's box, 300 + 60. A point (5, 10) in the text lands at (25,
        // 350).
        var place = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(20, 360, 0);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(&place.M11);
        Rl.DrawTextEx(font, text, Vector2.Zero, 30, 0, Raylib_cs.Color.White);
        Rlgl.PopMatrix();
        // Raylib gathers its drawing in a batch, which has to be sent before the screen is read or
        // the text would be missing. The reading comes before EndDrawing, which swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var reference = Rl.LoadImageFromScreen();
        Rl.EndDrawing();
        try
        {
            int lit = 0, worst = 0;
            for (int y = 290; y < 370; y++)
                for (int x = 10; x < 560; x++)
                {
                    var p = drawn.GetPixel(x, y);
                    // The image's rows count down from the top and the capture's up from the
                    // bottom, hence h - 1 - y.
                    var q = Rl.GetImageColor(reference, x, h - 1 - y);
                    if (p.R > 200) lit++;
                    worst = Math.Max(worst, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
                }
            // Two empty pictures would agree as well, so enough lit pixels are required before the
            // difference means anything.
            Assert.True(lit > 300, $"{lit} lit pixels");
            Assert.True(worst <= 8, $"a pixel differs by {worst}");
        }
        finally
        {
            Rl.UnloadImage(reference);
            Rl.UnloadFont(font);
        }
    }

    [WindowFact]
    public void A_picture_after_labels_covers_them_and_labels_after_it_show_on_top()
    {
        MakeCamera();
        var canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
        // Siblings are drawn in the order they are made: label, picture, label. Gathering the
        // letters of both labels into one draw would put them on the same side of the picture,
        // which the counts below would show.
        Label(canvas, new Vector2(20, 300), new Vector2(300, 60), "<color=#FF00FF>MMMMMMMMMM</color>", 40);
        MakeImage(canvas, Vector2.Zero, Vector2.Zero, new Vector2(0, 200), new Vector2(100, 200), Color.blue);
        Label(canvas, new Vector2(20, 220), new Vector2(300, 60), "<color=#FF00FF>MMMMMMMMMM</color>", 40);
        var frame = Frames(2);
        int magentaUnder = 0, magentaBeside = 0, magentaOnTop = 0;
        for (int y = 200; y < 400; y++)
            for (int x = 0; x < 300; x++)
            {
                var p = frame.GetPixel(x, y);
                // Keeps only strong magenta; the blue picture, the background and the faint edges
                // of letters fall out here.
                if (p.R < 180 || p.B < 180 || p.G > 80) continue;
                // Height tells the labels apart: the first has its box at y 300 to 360, the second
                // at 220 to 280. The picture reaches x 100, so the first label's pixels beyond
                // that prove it was drawn at all.
                if (y < 280 && x < 100) magentaOnTop++;
                else if (y >= 290 && x < 100) magentaUnder++;
                else if (y >= 290) magentaBeside++;
            }
        Assert.Equal(0, magentaUnder);
        Assert.True(magentaBeside > 100, $"{magentaBeside} magenta pixels beside the picture");
        Assert.True(magentaOnTop > 100, $"{magentaOnTop} magenta pixels over the picture");
    }

    [WindowFact]
    public void Glass_nearer_than_a_world_label_covers_it_and_one_farther_shows_through_it()
    {
        var camera = MakeCamera();
        var label = new SceneObject(Engine, "Title");
        label.Transform.Position = new Vector3(0, 0, 2);
        var mesh = label.AddComponent<TextMesh>();
        mesh.text = "MMMMMMMM";
        mesh.Color = new Color(1, 0, 1);
        mesh.FontSize = 48;
        mesh.CharacterSize = 0.3f;
        // Drawn back to front: the far pane before the label, the near one after it.
        Glass(new Vector3(-3, 0, 0), Color.blue);
        // The panes are 6 wide and centred at x -3 and 3, so they meet in the middle of the view
        // and each half tests one case: the left pane at z 0 is in front of the label at z 2, the
        // right one at z 4 behind it.
        Glass(new Vector3(3, 0, 4), Color.blue);
        var frame = Frames(2);
        int left = 0, right = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                var p = frame.GetPixel(x, y);
                if (p.R < 180 || p.B < 180 || p.G > 80) continue;
                if (x < frame.Width / 2) left++; else right++;
            }
        // Not one magenta pixel may be left where the near pane stands; the count on the right
        // shows that the label itself is drawn.
        Assert.Equal(0, left);
        Assert.True(right > 200, $"{right} magenta pixels in front of the far pane");

        void Glass(Vector3 at, Color color)
        {
            var o = Primitives.CreateObject(Engine, PrimitiveType.Cube);
            o.Transform.Position = at;
            o.Transform.LocalScale = new Vector3(6, 8, 0.1f);
            o.GetComponent<MeshRenderer>()!.Material = new Material(color) { Blend = BlendMode.Alpha, Lit = false };
        }
    }
}
