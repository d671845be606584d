using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Render.Tests;

/// <summary>Meshes gathered by texture into instanced draws while the order of their textures changes frame to frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class MeshBatchRenderingTests : WindowTest
{
    public MeshBatchRenderingTests(WindowFixture window)
        : base(window)
    {
        FrontCamera(Color.black);
    }

    [WindowFact]
    public void A_pan_that_reorders_the_textures_from_frame_to_frame_draws_them_all_without_garbage()
    {
        // One texture on many cubes, six on one each, at depths shuffled every frame, as a turning view reorders a
        // world's pictures near to far.
        var colours = new[] { Color.white, Color.red, Color.green, Color.blue, Color.yellow, new Color(0f, 1f, 1f), new Color(1f, 0f, 1f) };
        var textures = colours.Select(c => Texture2D.FromPixels(Engine, 4, 4, Enumerable.Range(0, 64).Select(i => (byte)((i % 4) switch { 0 => c.r * 255, 1 => c.g * 255, 2 => c.b * 255, _ => 255 })).ToArray())!).ToArray();
        var many = Enumerable.Range(0, 200).Select(i => Place(PrimitiveType.Cube, new Vector3(-4 + i % 20 * 0.4f, -3 + i / 20 * 0.1f, 0), 0.05f, textures[0])).ToList();
        var single = Enumerable.Range(1, 6).Select(i => Place(PrimitiveType.Cube, new Vector3(-3.75f + i * 1.1f, 1.5f, 0), 0.5f, textures[i])).ToList();
        var random = new Random(7);
        var depths = Enumerable.Range(0, 7).ToArray();

        void Shuffle()
        {
            random.Shuffle(depths);
            foreach (var r in many) r.Transform.Position = r.Transform.Position with { Z = depths[0] };
            for (int i = 0; i < single.Count; i++) single[i].Transform.Position = single[i].Transform.Position with { Z = depths[i + 1] };
        }

        for (int i = 0; i < 5; i++)
        {
            Shuffle();
            Window.Host.RunFrame(Engine);
        }
        var made = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            Shuffle();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Window.Host.RunFrame(Engine);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) made.Add($"#{i} {bytes} B");
        }
        Assert.True(made.Count == 0, $"frames that allocated: {string.Join(", ", made)}");

        var camera = Camera.main!;
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        for (int i = 0; i < single.Count; i++)
        {
            var at = camera.WorldToScreenPoint(single[i].Transform.Position);
            var (r, g, b, _) = frame.GetPixel((int)at.X, (int)at.Y);
            var want = colours[i + 1];
            Assert.True(Math.Abs(r - want.r * 255) < 8 && Math.Abs(g - want.g * 255) < 8 && Math.Abs(b - want.b * 255) < 8,
                $"cube {i + 1} shows ({r}, {g}, {b})");
        }
    }

    private Texture2D Plain(Color c) =>
        Texture2D.FromPixels(Engine, 4, 4, Enumerable.Range(0, 64).Select(i => (byte)((i % 4) switch { 0 => c.r * 255, 1 => c.g * 255, 2 => c.b * 255, _ => 255 })).ToArray())!;

    [WindowFact]
    public void Many_cubes_given_a_new_picture_each_frame_while_new_small_ones_come_draw_it_and_take_a_grown_array_left_behind()
    {
        // As in a flight: the many draw under a key that changes (a picture or a mesh copy made anew), while pictures
        // of single spaces keep coming, each a key of its own.
        var colours = new[] { Color.red, Color.green, Color.blue, Color.yellow };
        var many = Enumerable.Range(0, 200).Select(i => Place(PrimitiveType.Cube, new Vector3(-4 + i % 20 * 0.4f, -3 + i / 20 * 0.1f, 0), 0.05f, Plain(Color.white))).ToList();
        var singles = new List<MeshRenderer>();
        Texture2D shown = null!;
        void Next(int i)
        {
            shown = Plain(colours[i % colours.Length]);
            foreach (var r in many) r.Material!.MainTexture = shown;
            singles.Add(Place(PrimitiveType.Cube, new Vector3(-4 + singles.Count % 40 * 0.2f, 2 + singles.Count / 40 * 0.2f, 0), 0.1f, Plain(Color.white)));
        }
        for (int i = 0; i < 5; i++)
        {
            Next(i);
            Window.Host.RunFrame(Engine);
        }
        long made = 0;
        const int frames = 30;
        for (int i = 0; i < frames; i++)
        {
            Next(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Window.Host.RunFrame(Engine);
            made += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A new small key's batch is new; the many's array is not grown again for every new key they draw under.
        Assert.True(made / frames < 8000, $"{made / frames} B a frame");

        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        var at = Camera.main!.WorldToScreenPoint(many[105].Transform.Position);
        var (r, g, b, _) = frame.GetPixel((int)at.X, (int)at.Y);
        var want = colours[(frames - 1) % colours.Length];
        Assert.True(Math.Abs(r - want.r * 255) < 8 && Math.Abs(g - want.g * 255) < 8 && Math.Abs(b - want.b * 255) < 8, $"the many show ({r}, {g}, {b})");
    }

    [WindowFact]
    public void A_mesh_given_new_vertices_every_frame_is_drawn_where_they_are_and_its_copies_make_no_garbage()
    {
        // A fine grid, moved to and fro by swapping its vertex arrays, so each frame sends the GPU a new copy of it.
        const int n = 40;
        Vector3[] Grid(float dx) => Enumerable.Range(0, (n + 1) * (n + 1)).Select(k => new Vector3(dx - 1 + k % (n + 1) * 2f / n, -1 + k / (n + 1) * 2f / n, 0)).ToArray();
        var left = Grid(-2.5f);
        var right = Grid(2.5f);
        var triangles = new List<int>();
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int a = y * (n + 1) + x;
                triangles.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
            }
        var mesh = new Mesh
        {
            Vertices = left,
            Triangles = triangles.ToArray(),
            Uv = new Vector2[left.Length],
            Normals = Enumerable.Repeat(-Vector3.UnitZ, left.Length).ToArray(),
        };
        var shown = Place(PrimitiveType.Cube, Vector3.Zero, 1f, Plain(Color.red));
        shown.GetComponent<MeshFilter>()!.Mesh = mesh;
        for (int i = 0; i < 4; i++)
        {
            mesh.Vertices = i % 2 == 0 ? right : left;
            Window.Host.RunFrame(Engine);
        }
        var made = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            mesh.Vertices = i % 2 == 0 ? right : left;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Window.Host.RunFrame(Engine);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) made.Add($"#{i} {bytes} B");
        }
        // The copy is made again in the mesh's own record, its vertices through kept staging.
        Assert.True(made.Count == 0, $"frames that allocated: {string.Join(", ", made)}");

        // Not drawn for long enough that its copy is freed, then shown again: a record freed is used again.
        shown.Enabled = false;
        Engine.Time.TargetFrameRate = 1000;
        for (int i = 0; i < 400; i++) Window.Host.RunFrame(Engine);
        shown.Enabled = true;
        long back = GC.GetAllocatedBytesForCurrentThread();
        Window.Host.RunFrame(Engine);
        back = GC.GetAllocatedBytesForCurrentThread() - back;
        Assert.True(back == 0, $"the frame it came back in made {back} B");

        var camera = Camera.main!;
        foreach (var (vertices, at, away) in new[] { (right, 2.5f, -2.5f), (left, -2.5f, 2.5f) })
        {
            mesh.Vertices = vertices;
            var frame = Window.Host.RunFrame(Engine, capture: true)!;
            var here = camera.WorldToScreenPoint(new Vector3(at, 0, 0));
            var there = camera.WorldToScreenPoint(new Vector3(away, 0, 0));
            var (r, g, b, _) = frame.GetPixel((int)here.X, (int)here.Y);
            Assert.True(r > 240 && g < 16 && b < 16, $"the grid at {at} shows ({r}, {g}, {b})");
            (r, g, b, _) = frame.GetPixel((int)there.X, (int)there.Y);
            Assert.True(r < 16 && g < 16 && b < 16, $"where the grid was, at {away}, shows ({r}, {g}, {b})");
        }
    }
}
