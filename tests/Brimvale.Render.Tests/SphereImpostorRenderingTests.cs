using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>Small opaque spheres drawn as ray-cast quads look like the sphere mesh and meet other objects where it would.</summary>
[Collection(WindowCollection.Name)]
public sealed class SphereImpostorRenderingTests : WindowTest
{
    private readonly Camera camera;

    public SphereImpostorRenderingTests(WindowFixture window)
        : base(window)
    {
        camera = FrontCamera(Color.black);
    }

    // Smooth all over, the seam included, so a pixel's shift never shows as a jump; every part of it is told apart.
    private Texture2D Picture()
    {
        const int w = 128, h = 64;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = 2f * MathF.PI * (x + 0.5f) / w;
                int i = (y * w + x) * 4;
                pixels[i] = (byte)(255 * (0.65f + 0.35f * MathF.Cos(a)));
                pixels[i + 1] = (byte)(255 * (0.35f + 0.65f * (y + 0.5f) / h));
                pixels[i + 2] = (byte)(255 * (0.65f + 0.35f * MathF.Sin(a)));
                pixels[i + 3] = 255;
            }
        return Texture2D.FromPixels(Engine, w, h, pixels)!;
    }

    private MeshRenderer Sphere(Vector3 at, float size)
    {
        var o = Primitives.CreateObject(Engine, PrimitiveType.Sphere);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size, size, size);
        return o.GetComponent<MeshRenderer>()!;
    }

    private FrameCapture Frames(int n)
    {
        for (int i = 1; i < n; i++) Window.Host.RunFrame(Engine);
        return Window.Host.RunFrame(Engine, capture: true)!;
    }

    public static TheoryData<float, float, float, bool, bool> Looks => new()
    {
        // pixels across, yaw, tilt, lit with a rim glow, orthographic view (as the minimap's)
        { 8f, 0f, 0f, false, false },
        { 18f, 90f, 0f, true, false },
        { 30f, 200f, 35f, false, false },
        { 38f, 45f, -60f, true, false },
        { 26f, 120f, 70f, true, true },
    };

    [WindowTheory]
    [MemberData(nameof(Looks))]
    public void A_small_sphere_drawn_as_an_impostor_matches_its_mesh(float pixels, float yaw, float tilt, bool lit, bool orthographic)
    {
        camera.Orthographic = orthographic;
        // Close by, where rays from the eye would part visibly from the view's parallel ones.
        if (orthographic) camera.Transform.Position = new Vector3(0, 0, -1);
        var at = new Vector3(0.3f, -0.2f, 0);
        float perUnit = camera.WorldToScreenPoint(at + Vector3.UnitY).Y - camera.WorldToScreenPoint(at).Y;
        var sphere = Sphere(at, pixels / MathF.Abs(perUnit));
        sphere.Transform.EulerAngles = new Vector3(tilt, yaw, 0);
        var material = sphere.Material!;
        material.MainTexture = Picture();
        material.Lit = lit;
        if (lit)
        {
            material.SetColor(Material.EmissionProperty, new Color(0.15f, 0.1f, 0.2f));
            material.SetFloat(Material.EmissionRimProperty, 2f);
        }

        var asImpostor = Frames(3);
        Assert.Equal(1, Window.Host.ImpostorSpheres);
        // A sphere of its own, finer than the shared one, keeps its triangles and its own texture.
        sphere.GetComponent<MeshFilter>()!.Mesh = Primitives.Sphere(48, 32);
        var asMesh = Frames(2);
        Assert.Equal(0, Window.Host.ImpostorSpheres);

        var centre = camera.WorldToScreenPoint(at);
        int cx = (int)centre.X, cy = (int)centre.Y, reach = (int)(pixels / 2) + 4;
        var outline = Outlines.Apart(asImpostor, asMesh, cx, cy, reach, "impostor", "mesh");
        int worst = 0, compared = 0;
        for (int y = cy - reach; y <= cy + reach; y++)
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                // Colours away from the outline, where neither picture has an edge pixel.
                if (!Outlines.Covered(asImpostor, x, y) || !Outlines.Covered(asMesh, x, y)
                    || Outlines.Near(asImpostor, x, y, 2, false) || Outlines.Near(asMesh, x, y, 2, false)) continue;
                var p = asImpostor.GetPixel(x, y);
                var q = asMesh.GetPixel(x, y);
                worst = Math.Max(worst, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
                compared++;
            }
        Assert.True(outline.Count == 0, $"outlines more than a pixel apart: {string.Join(", ", outline.Take(8))}");
        Assert.True(compared >= (pixels > 10 ? pixels * pixels / 4 : 4), $"only {compared} pixels compared");
        Assert.True(worst <= 12, $"colours inside differ by up to {worst}");
    }

    [WindowFact]
    public void An_impostor_meets_an_intersecting_cube_where_the_sphere_would()
    {
        var sphere = Sphere(Vector3.Zero, 0.6f);
        sphere.Material!.Lit = false;
        sphere.Material.Color = Color.red;
        // A slab whose front face cuts the sphere 0.2 in front of its centre: the cap in front shows, the rim is hidden.
        var slab = Primitives.CreateObject(Engine, PrimitiveType.Cube);
        slab.Transform.Position = new Vector3(0, 0, -0.15f);
        slab.Transform.LocalScale = new Vector3(2, 2, 0.1f);
        var cube = slab.GetComponent<MeshRenderer>()!.Material!;
        cube.Lit = false;
        cube.Color = Color.blue;

        var frame = Frames(3);
        Assert.Equal(1, Window.Host.ImpostorSpheres);

        (byte R, byte G, byte B, byte A) At(float radius)
        {
            var p = camera.WorldToScreenPoint(new Vector3(radius, 0, 0));
            return frame.GetPixel((int)p.X, (int)p.Y);
        }
        // The cap's edge is at 0.224 from the centre, the sphere's at 0.3.
        foreach (var (radius, red) in new[] { (0f, true), (0.17f, true), (0.265f, false), (0.4f, false) })
        {
            var p = At(radius);
            bool isRed = p.R > 200 && p.B < 40, isBlue = p.B > 200 && p.R < 40;
            Assert.True(red ? isRed : isBlue, $"at {radius}: {p}, expected {(red ? "the sphere" : "the slab")}");
        }
    }
}
