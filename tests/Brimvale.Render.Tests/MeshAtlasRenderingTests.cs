using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>Small textured spheres and quads share one draw through the atlas and still show their own pictures.</summary>
[Collection(WindowCollection.Name)]
public sealed class MeshAtlasRenderingTests : WindowTest
{
    private readonly Camera camera;

    public MeshAtlasRenderingTests(WindowFixture window)
        : base(window)
    {
        camera = FrontCamera(Color.black);
    }

    private Texture2D Picture(int width, int height, Func<int, int, Color> colourAt)
    {
        var pixels = new byte[width * height * 4];
        Fill(pixels, width, height, colourAt);
        return Texture2D.FromPixels(Engine, width, height, pixels)!;
    }

    // Rows top first, as textures take them.
    private static byte[] Fill(byte[] pixels, int width, int height, Func<int, int, Color> colourAt)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = colourAt(x, y);
                int i = (y * width + x) * 4;
                pixels[i] = (byte)(c.r * 255); pixels[i + 1] = (byte)(c.g * 255); pixels[i + 2] = (byte)(c.b * 255); pixels[i + 3] = 255;
            }
        return pixels;
    }

    private Texture2D TopAndBottom(Color top, Color bottom) => Picture(64, 64, (_, y) => y < 32 ? top : bottom);

    private FrameCapture Frames(int n)
    {
        for (int i = 1; i < n; i++) Window.Host.RunFrame(Engine);
        return Window.Host.RunFrame(Engine, capture: true)!;
    }

    // The colour a quarter of the object's height above (+1) or below (-1) its centre on screen.
    private (byte R, byte G, byte B, byte A) Beside(FrameCapture frame, MeshRenderer renderer, int side)
    {
        var t = renderer.Transform;
        var centre = camera.WorldToScreenPoint(t.Position);
        var top = camera.WorldToScreenPoint(t.Position + new Vector3(0, t.LocalScale.Y / 2, 0));
        return frame.GetPixel((int)centre.X, (int)(centre.Y + side * (top.Y - centre.Y) / 2));
    }

    private static void AssertColour((byte R, byte G, byte B, byte A) actual, Color expected, string where)
    {
        bool near = Math.Abs(actual.R - expected.r * 255) <= 12 && Math.Abs(actual.G - expected.g * 255) <= 12
            && Math.Abs(actual.B - expected.b * 255) <= 12;
        Assert.True(near, $"{where}: {actual}, expected {expected}");
    }

    public static TheoryData<PrimitiveType, float, bool> SmallShapes => new()
    {
        { PrimitiveType.Sphere, 0.6f, false },
        { PrimitiveType.Quad, 1f, false },
        // A material's uv transform that turns the picture upside down travels into the copy.
        { PrimitiveType.Quad, 1f, true },
    };

    [WindowTheory]
    [MemberData(nameof(SmallShapes))]
    public void Small_objects_with_different_pictures_share_one_draw_and_each_shows_its_own(PrimitiveType shape, float size, bool upsideDown)
    {
        var left = Place(shape, new Vector3(-2, 0, 0), size, TopAndBottom(Color.red, Color.blue));
        var right = Place(shape, new Vector3(2, 0, 0), size, TopAndBottom(Color.green, Color.yellow));
        if (upsideDown)
            foreach (var m in new[] { left.Material!, right.Material! }) (m.TextureScale, m.TextureOffset) = (new Vector2(1, -1), new Vector2(0, 1));

        var frame = Frames(3);

        Assert.Equal(1, Window.Host.MeshDraws);
        int up = upsideDown ? -1 : 1;
        AssertColour(Beside(frame, left, up), Color.red, "left top");
        AssertColour(Beside(frame, left, -up), Color.blue, "left bottom");
        AssertColour(Beside(frame, right, up), Color.green, "right top");
        AssertColour(Beside(frame, right, -up), Color.yellow, "right bottom");
    }

    // More pictures than slots of the largest size: small spheres of two sizes on screen, then more spheres needing
    // the largest slots than the atlas first has.
    [WindowTheory]
    [InlineData(14, 24, 0.6f, 0.22f, 0.4f)]
    [InlineData(16, 21, 0.73f, 0.7f, 0.7f)]
    public void A_dense_field_of_spheres_each_with_its_own_picture_is_one_draw_and_each_shows_its_own_colours(
        int rows, int columns, float spacing, float evenSize, float oddSize)
    {
        static Color Level(int i) => new(i % 7 / 6f, i / 7 % 7 / 6f, i / 49 % 7 / 6f);
        var spheres = new List<(MeshRenderer Sphere, Color Top, Color Bottom)>();
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
            {
                int i = spheres.Count;
                Color top = Level(i), bottom = new(top.b, top.r, top.g);
                var at = new Vector3((column - (columns - 1) / 2f) * spacing, (row - (rows - 1) / 2f) * spacing, 0);
                spheres.Add((Place(PrimitiveType.Sphere, at, i % 2 == 0 ? evenSize : oddSize, TopAndBottom(top, bottom)), top, bottom));
            }

        var frame = Frames(6);

        Assert.Equal(1, Window.Host.MeshDraws);
        // Far from the middle a sphere is seen from aside, its equator moved towards where the samples are taken.
        foreach (var (sphere, top, bottom) in spheres.Where(s => MathF.Abs(s.Sphere.Transform.Position.Y) < 4f))
        {
            AssertColour(Beside(frame, sphere, 1), top, $"top of {sphere.Transform.Position}");
            AssertColour(Beside(frame, sphere, -1), bottom, $"bottom of {sphere.Transform.Position}");
        }
    }

    [WindowFact]
    public void A_picture_given_new_pixels_is_shown_changed_and_one_that_keeps_changing_draws_on_its_own()
    {
        var changing = Picture(64, 64, (_, _) => Color.red);
        var sphere = Place(PrimitiveType.Sphere, new Vector3(-2, 0, 0), 0.6f, changing);
        Place(PrimitiveType.Sphere, new Vector3(2, 0, 0), 0.6f, TopAndBottom(Color.green, Color.yellow));
        AssertColour(Beside(Frames(40), sphere, 1), Color.red, "first picture");
        Assert.Equal(1, Window.Host.MeshDraws);

        changing.SetPixels(Fill(new byte[64 * 64 * 4], 64, 64, (_, _) => Color.green));
        AssertColour(Beside(Frames(3), sphere, 1), Color.green, "new pixels");
        Assert.Equal(1, Window.Host.MeshDraws);

        // Changed again at once, as a video's frames are: drawn from its own texture, each frame as it is.
        changing.SetPixels(Fill(new byte[64 * 64 * 4], 64, 64, (_, _) => Color.blue));
        AssertColour(Beside(Frames(1), sphere, 1), Color.blue, "moving picture");
        Assert.Equal(2, Window.Host.MeshDraws);
    }

    [WindowFact]
    public void A_sphere_large_on_screen_shows_every_texel_of_its_own_texture()
    {
        // Single-texel stripes: any downsized copy would blur them to grey.
        var stripes = Picture(512, 256, (x, _) => x % 2 == 0 ? Color.white : Color.black);
        var sphere = Place(PrimitiveType.Sphere, Vector3.Zero, 1.5f, stripes);
        var frame = Frames(3);

        var centre = camera.WorldToScreenPoint(sphere.Transform.Position);
        int brightest = 0, darkest = 255;
        for (int x = (int)centre.X - 20; x <= (int)centre.X + 20; x++)
        {
            var p = frame.GetPixel(x, (int)centre.Y);
            brightest = Math.Max(brightest, p.G);
            darkest = Math.Min(darkest, p.G);
        }
        Assert.True(brightest > 200 && darkest < 55, $"stripes between {darkest} and {brightest}");
    }

    [WindowFact]
    public void Pictures_that_take_turns_on_small_spheres_go_into_the_atlas_without_garbage_and_each_shows_its_own()
    {
        // As a travelling world's spaces show one logo after another: every few frames a sphere is given a new
        // picture and its old one is let go of, so the atlas keeps taking pictures in while its sweeps let others go.
        var colours = new[] { Color.red, Color.green, Color.blue, Color.yellow, new Color(0f, 1f, 1f), new Color(1f, 0f, 1f) };
        var shows = new Color[6];
        var spheres = Enumerable.Range(0, shows.Length).Select(i =>
        {
            shows[i] = colours[i];
            return Place(PrimitiveType.Sphere, new Vector3(-3.75f + i * 1.5f, 0, 0), 0.6f, Picture(16, 16, (_, _) => colours[i]));
        }).ToList();
        Engine.Time.TargetFrameRate = 1000;
        int given = 0;
        void Turn(int frame)
        {
            if (frame % 4 != 0) return;
            int at = frame / 4 % spheres.Count;
            var material = spheres[at].Material!;
            material.MainTexture!.Release();
            shows[at] = colours[given++ % colours.Length];
            material.MainTexture = Picture(16, 16, (_, _) => shows[at]);
        }
        // Long enough for the sweeps to have let the first pictures go.
        for (int i = 0; i < 400; i++)
        {
            Turn(i);
            Window.Host.RunFrame(Engine);
        }
        var made = new List<string>();
        for (int i = 400; i < 640; i++)
        {
            Turn(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Window.Host.RunFrame(Engine);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) made.Add($"#{i} {bytes} B");
        }
        Assert.True(made.Count == 0, $"frames that allocated: {string.Join(", ", made)}");

        var frame = Frames(3);
        Assert.Equal(1, Window.Host.MeshDraws);
        for (int i = 0; i < spheres.Count; i++) AssertColour(Beside(frame, spheres[i], 0), shows[i], $"sphere {i}");
    }
}
