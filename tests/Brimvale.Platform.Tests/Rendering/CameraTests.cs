/*
 * Checks how a camera converts between world, viewport and screen coordinates, and which camera
 * counts as the main one. The constructor fixes the screen at 800 x 600 before any camera exists,
 * so the expected numbers follow from a centre at (400, 300) and an aspect of 4:3. MakeCamera
 * places a camera in the host's engine, and the tests then change its lens, rectangle or enabled
 * state and read the result without stepping the host.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public CameraTests() => host.Engine.Input.ScreenSize = new Vector2(800, 600);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Tags the camera as main unless told otherwise, and takes the rotation as Euler angles in
    /// degrees.
    /// </summary>
    private Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        var o = new SceneObject(host.Engine, "Camera") { Tag = tag };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        return c;
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 30f, 45f, 10f)]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 90f, 0f, 0f)]
    public void Screen_to_world_to_screen_round_trips(bool ortho, float ex, float ey, float ez)
    {
        var cam = MakeCamera(ortho, new Vector3(3, 4, -10), new Vector3(ex, ey, ez));
        // The third number is the depth in front of the camera in world units, so the points cover
        // the centre, a corner and places near the edges at depths from 0.5 to 120.
        foreach (var screen in new[] { new Vector3(400, 300, 10), new Vector3(0, 0, 5), new Vector3(799, 17, 120), new Vector3(123, 580, 0.5f) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 2);
            Assert.Equal(screen.Y, back.Y, 2);
            Assert.Equal(screen.Z, back.Z, 2);
        }
    }

    [Fact]
    public void Screen_axes_follow_the_left_handed_view()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // Looking toward +z with y up: +x is right on screen and +y is up (bottom-left origin).
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > 400 && MathF.Abs(right.Y - 300) < 1e-3);
        Assert.True(up.Y > 300 && MathF.Abs(up.X - 400) < 1e-3);
        // Z comes back as the distance in front of the camera, not as a depth between 0 and 1;
        // behind the camera it turns negative.
        Assert.Equal(10f, right.Z, 4);
        var behind = cam.WorldToViewportPoint(new Vector3(0, 0, -5));
        Assert.True(behind.Z < 0);
    }

    [Fact]
    public void Perspective_edge_of_view_matches_the_field_of_view()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 90f;
        // At depth 10 with a 90 degree vertical view the top edge is 10 units up.
        var top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10f));
        Assert.Equal(10f, top.Y, 3);
        Assert.Equal(10f, top.Z, 3);
        // The horizontal half-width is the vertical one times the aspect: 10 * 800 / 600, about
        // 13.33.
        var corner = cam.ViewportToWorldPoint(new Vector3(1f, 0.5f, 10f));
        Assert.Equal(10f * 800f / 600f, corner.X, 3);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        var cam = MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        cam.OrthographicSize = 4f;
        // From z = -10, a depth of 10 lands on z = 0. Screen y = 600 is the top edge, which lies
        // the orthographic size above the centre.
        var top = cam.ScreenToWorldPoint(new Vector3(400, 600, 10));
        Assert.Equal(4f, top.Y, 3);
        Assert.Equal(0f, top.Z, 3);
    }

    [Fact]
    public void Ray_through_the_screen_centre_runs_along_forward()
    {
        var cam = MakeCamera(false, new Vector3(1, 2, 3), new Vector3(20, -35, 0));
        var ray = cam.ScreenPointToRay(new Vector2(400, 300));
        var forward = cam.Transform.Forward;
        Assert.True(Vector3.Distance(ray.Direction, forward) < 1e-4f);
        // The ray starts on the near plane, not at the camera's own position.
        var expectedOrigin = cam.Transform.Position + forward * cam.NearClipPlane;
        Assert.True(Vector3.Distance(ray.Origin, expectedOrigin) < 1e-3f);
        // A point off centre lies on its own ray.
        var p = cam.ScreenToWorldPoint(new Vector3(100, 500, 42));
        var offRay = cam.ScreenPointToRay(new Vector2(100, 500));
        // Projecting the point onto the ray gives its distance along it, which holds because the
        // direction has unit length; the point there must then be p itself.
        var along = Vector3.Dot(p - offRay.Origin, offRay.Direction);
        Assert.True(Vector3.Distance(offRay.GetPoint(along), p) < 1e-2f);
    }

    [Fact]
    public void Viewport_rect_maps_into_its_part_of_the_screen()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // The rectangle is in fractions of the screen with y upwards: x runs from 400 to 800 and y
        // from 0 to 300, so the centre is (600, 150) and the aspect 400 / 300.
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(600f, centre.X, 3);
        Assert.Equal(150f, centre.Y, 3);
        Assert.Equal(400f / 300f, cam.Aspect, 4);
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one_tagged_main()
    {
        // Made first, so a choice by order alone, without the tag, would pick it.
        var untagged = MakeCamera(false, Vector3.Zero, Vector3.Zero, tag: SceneObject.Untagged);
        var first = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.main);
        // Disabling and destroying both take effect on the next read of the main camera, with no
        // frame between; with no tagged camera left the result is null.
        first.Enabled = false;
        Assert.Same(second, Camera.main);
        host.Engine.Destroy(second.SceneObject);
        Assert.Null(Camera.main);
        Assert.NotNull(untagged);
    }
}
