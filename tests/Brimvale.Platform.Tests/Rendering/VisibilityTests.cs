/*
 * Checks which renderers a camera sees, in which order they are listed for drawing, and that their
 * world bounds stay current. The constructor puts a main camera at z = -10 looking along +z, so an
 * object's depth is its z plus 10. Visibility flags are updated by the host's frames, so those
 * tests step first; the draw list is collected on request from the engine's RenderRegistry and can
 * be read straight after a change. The last tests cover the bounds, which are kept between calls
 * and carried through matrices.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests.Rendering;

public sealed class VisibilityTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;

    public VisibilityTests()
    {
        host.Engine.Input.ScreenSize = new Vector2(800, 600);
        var o = new SceneObject(host.Engine, "Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        camera = o.AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sits on the same object as the renderer and notes the visibility calls in the order they
    /// come.
    /// </summary>
    private sealed class Watcher : Component, IVisibilityListener
    {
        public readonly List<string> Calls = new();
        public void OnBecameVisible() => Calls.Add("visible");
        public void OnBecameInvisible() => Calls.Add("invisible");
    }

    private (MeshRenderer Renderer, Watcher Watcher) Cube(Vector3 at)
    {
        var o = Primitives.CreateObject(host.Engine, PrimitiveType.Cube);
        o.Transform.Position = at;
        return (o.GetComponent<MeshRenderer>()!, o.AddComponent<Watcher>());
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 0f, -20f, false)]   // behind the camera
    [InlineData(40f, 0f, 0f, false)]    // far to the right
    [InlineData(7f, 0f, 0f, true)]      // partly inside the right edge
    [InlineData(0f, 0f, 2000f, false)]  // beyond the far plane
    public void Frustum_test_decides_visibility(float x, float y, float z, bool expected)
    {
        var (r, _) = Cube(new Vector3(x, y, z));
        host.Step();
        Assert.Equal(expected, r.IsVisible);
    }

    [Fact]
    public void Listeners_hear_each_change_once()
    {
        var (r, w) = Cube(Vector3.Zero);
        // Two frames in one place, so that a call repeated on every frame would show as a double
        // entry.
        host.Step(2);
        r.Transform.Position = new Vector3(0, 500, 0);
        host.Step(2);
        r.Transform.Position = Vector3.Zero;
        host.Step();
        // No frame follows, so switching off must report the loss of visibility by itself.
        r.Enabled = false;
        Assert.Equal(new[] { "visible", "invisible", "visible", "invisible" }, w.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Layers_outside_the_culling_mask_are_not_seen(bool layerBeforeRenderer)
    {
        var o = new SceneObject(host.Engine, "Box");
        // The layer is set either before the renderer is added or only after it, by the second
        // assignment below. Both ways must end with the renderer filed under layer 5.
        if (layerBeforeRenderer) o.Layer = 5;
        o.AddComponent<MeshFilter>().Mesh = Box(0.5f);
        var r = o.AddComponent<MeshRenderer>();
        var other = Cube(new Vector3(1, 0, 0)).Renderer;
        o.Layer = 5;
        // All layers but 5.
        camera.CullingMask = ~(1 << 5);
        host.Step();
        Assert.False(r.IsVisible);
        Assert.True(other.IsVisible);
        var list = new List<Renderer>();
        RenderRegistry.Of(host.Engine).CollectDrawList(camera, list);
        Assert.Equal(new Renderer[] { other }, list);

        // Layer 0 is inside the mask, so the next frame must find the box visible again.
        o.Layer = 0;
        host.Step();
        Assert.True(r.IsVisible);
    }

    [Fact]
    public void Draw_list_puts_opaque_first_then_transparent_back_to_front()
    {
        var near = Cube(new Vector3(0, 0, 0)).Renderer;
        var far = Cube(new Vector3(0, 0, 20)).Renderer;
        var glassNear = Cube(new Vector3(1, 0, 1)).Renderer;
        var glassFar = Cube(new Vector3(1, 0, 30)).Renderer;
        // Alpha blending moves a cube into the transparent group. The plain cubes stay opaque, so
        // the material changed here is not shared between them.
        glassNear.Material!.Blend = BlendMode.Alpha;
        glassFar.Material!.Blend = BlendMode.Alpha;
        var overlay = Cube(new Vector3(-1, 0, 50)).Renderer;
        // A low queue number goes before everything else, although this cube is the farthest.
        overlay.Material!.RenderQueue = 1000;
        var list = new List<Renderer>();
        RenderRegistry.Of(host.Engine).CollectDrawList(camera, list);
        // Opaque cubes go from near to far, depths 10 and 30. The glass ones are drawn far to
        // near, 40 before 11, so that the nearer blends over the farther.
        Assert.Equal(new Renderer[] { overlay, near, far, glassFar, glassNear }, list);
    }

    [Fact]
    public void Equal_draw_keys_keep_the_order_their_renderers_were_added_in_across_layers()
    {
        var a = Cube(new Vector3(0, 0, 5)).Renderer;
        var b = Cube(new Vector3(0, 0, 5)).Renderer;
        var c = Cube(new Vector3(0, 0, 5)).Renderer;
        // All three share one depth, so only the order of adding can decide. Listing layer by
        // layer would put b first, since its layer is 1 and the others are on 3.
        a.SceneObject.Layer = 3;
        c.SceneObject.Layer = 3;
        b.SceneObject.Layer = 1;
        var list = new List<Renderer>();
        var registry = RenderRegistry.Of(host.Engine);
        registry.CollectDrawList(camera, list);
        Assert.Equal(new Renderer[] { a, b, c }, list);

        // Joins layer 1 after b did, yet must stay ahead of it because its renderer was added
        // earlier.
        a.SceneObject.Layer = 1;
        registry.CollectDrawList(camera, list);
        // The list is reused between calls and holds just the new result, so collecting replaces
        // its contents.
        Assert.Equal(new Renderer[] { a, b, c }, list);
        camera.CullingMask = 1 << 1;
        registry.CollectDrawList(camera, list);
        Assert.Equal(new Renderer[] { a, b }, list);

        // Switched off and on again, it counts as added last.
        camera.CullingMask = -1;
        a.Enabled = false;
        a.Enabled = true;
        registry.CollectDrawList(camera, list);
        Assert.Equal(new Renderer[] { b, c, a }, list);
    }

    [Fact]
    public void Renderers_switched_off_together_leave_every_list_and_those_back_join_once_at_the_end()
    {
        // ToList is needed: a lazy query would create 300 new cubes each time it is walked. All
        // lie at one depth, so the draw order is the order of adding.
        var cubes = Enumerable.Range(0, 300).Select(i => Cube(new Vector3(i % 10 - 5, 0, 5)).Renderer).ToList();
        var registry = RenderRegistry.Of(host.Engine);
        host.Step();
        // Most of the world goes at once, as spaces do when the grid moves on; a few come straight back, one of them
        // on another layer, and one is destroyed.
        foreach (var r in cubes.Skip(50)) r.SceneObject.SetActive(false);
        // Changed while the cube is switched off, so it must come back on the new layer and not on
        // the old one.
        cubes[120].SceneObject.Layer = 2;
        cubes[120].SceneObject.SetActive(true);
        // Comes back after cube 120, although its index is lower, so it must follow it in the
        // lists.
        cubes[60].SceneObject.SetActive(true);
        EngineObject.Destroy(cubes[10].SceneObject);
        host.Step();

        // The first 50 without the destroyed one, then the two that came back, in the order of
        // their return: 51 in all.
        var expected = cubes.Take(50).Where((_, i) => i != 10).Append(cubes[120]).Append(cubes[60]).ToList();
        Assert.Equal(expected, registry.Renderers.OfType<MeshRenderer>());
        var list = new List<Renderer>();
        registry.CollectDrawList(camera, list);
        // At one depth, in the order they were (last) added in.
        Assert.Equal(expected, list);
        camera.CullingMask = 1 << 2;
        registry.CollectDrawList(camera, list);
        Assert.Equal(new Renderer[] { cubes[120] }, list);
        // The other 248 cubes stay switched off and must not keep a stale visible flag.
        Assert.All(cubes.Skip(50).Where(r => r != cubes[120] && r != cubes[60]), r => Assert.False(r.IsVisible));
    }

    [Fact]
    public void A_label_without_text_stays_out_of_the_draw_list_until_it_has_some()
    {
        var label = new SceneObject(host.Engine, "Count").AddComponent<TextMesh>();
        var cube = Cube(new Vector3(0, 0, 5)).Renderer;
        host.Step();
        var list = new List<Renderer>();
        var registry = RenderRegistry.Of(host.Engine);
        registry.CollectDrawList(camera, list);
        Assert.Equal(new Renderer[] { cube }, list);
        // The list is collected again without a frame between, so the text must count at once.
        label.text = "12";
        registry.CollectDrawList(camera, list);
        // The label follows the cube, although it is nearer to the camera and was added first.
        Assert.Equal(new Renderer[] { cube, label }, list);
        label.text = "";
        registry.CollectDrawList(camera, list);
        Assert.Equal(new Renderer[] { cube }, list);
    }

    /// <summary>
    /// Two opposite corners are enough, since these tests need only the mesh's bounds and no
    /// triangles.
    /// </summary>
    private static Mesh Box(float half) => new()
    {
        Vertices = new[] { new Vector3(-half), new Vector3(half) },
    };

    /// <summary>
    /// Each name needs its own case in the switch of the test below, which has no default branch.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "parent moves", "parent scales", "parent turns", "reparented", "vertices replaced", "mesh swapped", "text grows",
        "moved while off",
    };

    // World bounds are kept between calls; every kind of change must still show in the next call.
    [Theory]
    [MemberData(nameof(Changes))]
    public void World_bounds_follow_each_change_made_between_calls(string change)
    {
        var parent = new SceneObject(host.Engine, "Parent");
        var other = new SceneObject(host.Engine, "Other");
        other.Transform.Position = new Vector3(10, 0, 0);
        var o = new SceneObject(host.Engine, "Child", parent.Transform);
        o.Transform.LocalPosition = new Vector3(1, 0, 0);
        o.Transform.LocalScale = new Vector3(1, 2, 1);
        var filter = o.AddComponent<MeshFilter>();
        filter.Mesh = Box(0.5f);
        Renderer r = o.AddComponent<MeshRenderer>();
        // Replaces both the object and the renderer, so that the shared checks at the end apply to
        // the label.
        if (change == "text grows")
        {
            o = new SceneObject(host.Engine, "Label", parent.Transform);
            o.Transform.LocalPosition = new Vector3(1, 0, 0);
            var label = o.AddComponent<TextMesh>();
            label.text = "ab";
            r = label;
        }
        // Read once so that bounds are already kept when the change is made; without this the test
        // would only see a first calculation.
        _ = r.WorldBounds;

        // Half the unit box times the child's scale: 0.5, 0.5 * 2 and 0.5. The cases below adjust
        // this where the change alters the size.
        var extents = new Vector3(0.5f, 1f, 0.5f);
        switch (change)
        {
            case "parent moves": parent.Transform.Position = new Vector3(0, 5, 0); break;
            case "parent scales": parent.Transform.LocalScale = new Vector3(2); extents *= 2; break;
            // A quarter turn about z swaps the x and y extents.
            case "parent turns": parent.Transform.Rotation = Rotations.Euler(0, 0, 90); extents = new Vector3(1f, 0.5f, 0.5f); break;
            // The child keeps its local position, so its centre moves to x = 10 + 1.
            case "reparented": o.Transform.SetParent(other.Transform, false); break;
            // The mesh object stays the same and only its vertices change, whereas the next case
            // puts another mesh into the filter.
            case "vertices replaced": filter.Mesh!.Vertices = Box(1.5f).Vertices; extents *= 3; break;
            case "mesh swapped": filter.Mesh = Box(1f); extents *= 2; break;
            case "moved while off":
                // The parent moves while the renderer is off, so switching it on again must not
                // bring the old bounds back.
                r.Enabled = false;
                parent.Transform.Position = new Vector3(-3, 0, 0);
                r.Enabled = true;
                break;
            case "text grows":
                ((TextMesh)r).text = "abcd";
                // Twice the text's width and height, the font's 32 px at a tenth of a unit each.
                extents = new Vector3(4 * 3.2f, 3.2f, 0);
                break;
        }

        var b = r.WorldBounds;
        // The box and the text are centred on their objects, so the object's world position is the
        // expected centre in every case.
        Assert.Equal(o.Transform.Position, b.Center);
        Assert.True(Vector3.Distance(extents, b.Extents) < 1e-5f, $"{change}: extents {b.Extents}, expected {extents}");
    }

    /// <summary>
    /// System.Numerics applies the left factor first, so these scale, then turn, then move. The
    /// negative scale mirrors the box, where a careless calculation would swap its lowest and
    /// highest corner.
    /// </summary>
    public static TheoryData<Matrix4x4> Matrices => new()
    {
        Matrix4x4.CreateTranslation(3, -2, 7),
        Matrix4x4.CreateScale(2, -3, 0.5f) * Matrix4x4.CreateTranslation(1, 1, 1),
        Matrix4x4.CreateFromYawPitchRoll(0.7f, -1.2f, 2.5f) * Matrix4x4.CreateTranslation(-4, 0, 9),
        Matrix4x4.CreateScale(1, 4, 1) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateRotationX(-2f),
    };

    // The box carried by centre and extents is the box the eight carried corners span.
    [Theory]
    [MemberData(nameof(Matrices))]
    public void A_carried_box_spans_its_carried_corners(Matrix4x4 m)
    {
        var box = new Bounds(new Vector3(1, -2, 3), new Vector3(2, 5, 0.5f));
        // Starts from the extremes, so that the first corner replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sign on x, y and z, which visits all eight
            // corners: i = 5 gives +x, -y, +z.
            var corner = box.Center + box.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var carried = box.Transformed(m);
        Assert.True(Vector3.Distance(min, carried.Min) < 1e-4f && Vector3.Distance(max, carried.Max) < 1e-4f,
            $"carried {carried.Min}..{carried.Max}, corners {min}..{max}");
    }
}
