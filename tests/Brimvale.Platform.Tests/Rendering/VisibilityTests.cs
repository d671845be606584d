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
        host.Step(2);
        r.Transform.Position = new Vector3(0, 500, 0);
        host.Step(2);
        r.Transform.Position = Vector3.Zero;
        host.Step();
        r.Enabled = false;
        Assert.Equal(new[] { "visible", "invisible", "visible", "invisible" }, w.Calls);
    }

    [Fact]
    public void Layers_outside_the_culling_mask_are_not_seen()
    {
        var (r, _) = Cube(Vector3.Zero);
        r.SceneObject.Layer = 5;
        camera.CullingMask = ~(1 << 5);
        host.Step();
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void Draw_list_puts_opaque_first_then_transparent_back_to_front()
    {
        var near = Cube(new Vector3(0, 0, 0)).Renderer;
        var far = Cube(new Vector3(0, 0, 20)).Renderer;
        var glassNear = Cube(new Vector3(1, 0, 1)).Renderer;
        var glassFar = Cube(new Vector3(1, 0, 30)).Renderer;
        glassNear.Material!.Blend = BlendMode.Alpha;
        glassFar.Material!.Blend = BlendMode.Alpha;
        var overlay = Cube(new Vector3(-1, 0, 50)).Renderer;
        overlay.Material!.RenderQueue = 1000;
        var list = new List<Renderer>();
        RenderRegistry.Of(host.Engine).CollectDrawList(camera, list);
        Assert.Equal(new Renderer[] { overlay, near, far, glassFar, glassNear }, list);
    }
}
