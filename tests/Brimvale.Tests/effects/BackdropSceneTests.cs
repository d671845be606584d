/*
 * Checks the spaces scene's backdrop as built: constellations, shooting stars, the scrolling sheet
 * and the instance grid with its own camera. The constructor enters the world for each test, which
 * then looks up the pieces, moves the camera or switches the mode, and steps the host before
 * reading results. The grid needs the most care: it stands apart from the world, and its camera
 * draws it over the main view. The tests therefore cover draw order, what each camera may draw,
 * and when the grid is shown at all.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.effects;

/// <summary>The spaces scene's backdrop pieces as its builder places them: constellations, the scrolling sheet, the instance grid.</summary>
public sealed class BackdropSceneTests : AppTest
{
    public BackdropSceneTests() => EnterWorld(Constants.SCENE_SPACES);

    private static Transform CameraTransform => BaseCamera.MainCamera.Transform;

    [Fact]
    public void The_constellation_ahead_links_star_by_star_while_those_off_the_view_stay_dark()
    {
        var all = Engine.FindObjectsOfType<StarslinkAnimator>();
        Assert.Equal(3, all.Count);
        Host.StepSeconds(2f);
        var ahead = all.Single(a => a.SwitchedOn);
        // After two seconds the line has one point per child star, in child order, so the linking
        // is complete.
        Assert.Equal(ahead.Transform.ChildCount, ahead.Line!.PositionCount);
        for (int i = 0; i < ahead.Transform.ChildCount; i++)
            Assert.Equal(ahead.Transform.GetChild(i).LocalPosition, ahead.Line.GetPosition(i));
        Assert.Equal(0.25f, ahead.Alpha, 3);
        // Constellations that were not switched on still have a line of two points, so no star has
        // been linked.
        Assert.All(all.Where(a => a != ahead), a => Assert.Equal(2, a.Line!.PositionCount));
    }

    [Fact]
    public void Shooting_stars_show_a_glow_that_keeps_its_pixel_size_at_every_zoom()
    {
        var stars = Engine.FindObjectsOfType<ShootingStar>();
        Assert.NotEmpty(stars);
        var camera = BaseCamera.MainCamera;
        // Projects the top and bottom of the glow's bounds to the screen; the difference is its
        // height in pixels, whatever the distance.
        float Pixels(SpriteRenderer glow)
        {
            var box = glow.WorldBounds;
            var top = camera.WorldToScreenPoint(box.Center + new Vector3(0, box.Extents.Y, 0));
            var bottom = camera.WorldToScreenPoint(box.Center - new Vector3(0, box.Extents.Y, 0));
            return top.Y - bottom.Y;
        }
        // A middle depth, then one farther off and one nearer, so the glow has to grow and shrink
        // again to keep its size.
        foreach (var depth in new[] { -230f, -300f, -170f })
        {
            BaseCamera.baseZoom.SetZoom(depth);
            Host.Step(2);
            foreach (var star in stars)
            {
                var glow = Assert.IsType<SpriteRenderer>(star.GlowRenderer);
                Assert.True(glow.Enabled && glow.Sprite is not null);
                Assert.Equal(star.sizeInPixel, Pixels(glow), 0.5f);
            }
        }
    }

    [Fact]
    public void The_sheet_travels_with_the_camera_and_its_pattern_scrolls()
    {
        var sheet = Engine.FindObjectOfType<backgroundMovment>()!;
        var quad = sheet.FollowerQuad!;
        var material = quad.GetComponent<MeshRenderer>()!.Material!;
        Assert.NotNull(material.MainTexture);
        // The distance to the camera and the texture offset are taken before the move: the first
        // must stay the same, the second must change.
        var gap = quad.Transform.Position - CameraTransform.Position;
        var offset = material.TextureOffset;
        CameraTransform.Position += new Vector3(300, -120, 0);
        Host.Step();
        Assert.Equal(gap, quad.Transform.Position - CameraTransform.Position);
        Assert.NotEqual(offset, material.TextureOffset);
    }

    [Fact]
    public void The_instance_grid_is_drawn_by_its_own_camera_straight_over_the_main_view()
    {
        var rt = Engine.FindObjectOfType<MeshFXRT>()!;
        var fx = Engine.FindObjectOfType<MeshFX>()!;
        Assert.Equal(20 * 20, fx.instances.Length);
        Host.Step(2);
        var eye = rt.RTCamera!;
        // No texture to clear and blend over the whole view: the dots go onto the screen right after the world,
        // keeping its colours, under the interface.
        Assert.Null(rt.Quad);
        Assert.Null(eye.TargetTexture);
        // Clearing depth alone keeps the colours that the main camera has already drawn.
        Assert.Equal(CameraClearFlags.Depth, eye.ClearFlags);
        // Only cameras that draw to the screen are compared, and the effect camera must come
        // directly after the main one, with nothing between.
        var order = RenderRegistry.Of(Engine).CamerasInDrawOrder().Where(c => c.TargetTexture is null).ToList();
        Assert.Equal(order.IndexOf(BaseCamera.MainCamera) + 1, order.IndexOf(eye));
        var before = fx.instances[7].Transform.LocalPosition;
        Host.StepSeconds(0.5f);
        Assert.NotEqual(before, fx.instances[7].Transform.LocalPosition);
        // The main camera never reaches the grid's stage.
        Assert.True(Vector3.Distance(fx.Transform.Position, CameraTransform.Position) > BaseCamera.MainCamera.FarClipPlane);
    }

    [Fact]
    public void Only_the_effect_camera_draws_the_grid_dots_and_it_draws_nothing_else()
    {
        Host.Step(2);
        var eye = Engine.FindObjectOfType<MeshFXRT>()!.RTCamera!;
        // Collects the renderers of all instances, children included, to tell dots from everything
        // else in a draw list.
        var dots = Engine.FindObjectOfType<MeshFX>()!.instances.SelectMany(o => o.GetComponentsInChildren<Renderer>()).ToHashSet();
        var registry = RenderRegistry.Of(Engine);
        // A world object standing in the effect camera's view.
        var stray = Primitives.CreateObject(Engine, PrimitiveType.Cube, "Stray");
        stray.Transform.Position = eye.Transform.Position + eye.Transform.Forward * 5f;
        Host.Step();

        var list = new List<Renderer>();
        registry.CollectDrawList(eye, list);
        Assert.NotEmpty(list);
        // The stray cube stands five units in front of this camera, so its absence comes from
        // filtering and not from the view.
        Assert.All(list, r => Assert.Contains(r, dots));

        var world = registry.Cameras.Where(c => c != eye).ToList();
        // Makes sure that the loop below covers the minimap and the main camera and does not pass
        // for lack of cameras.
        Assert.Contains(world, c => c.Name == "MinimapCamera");
        Assert.Contains(BaseCamera.MainCamera, world);
        foreach (var camera in world)
        {
            // Even standing where the effect camera stands, a world camera draws none of the dots.
            camera.Transform.SetPositionAndRotation(eye.Transform.Position, eye.Transform.Rotation);
            // The list still holds the effect camera's dots, so the last check also relies on this
            // call emptying it before filling it.
            registry.CollectDrawList(camera, list);
            // Seeing the cube proves that the camera looks at the right place; only then does the
            // absence of dots mean anything.
            Assert.Contains(stray.GetComponent<Renderer>()!, list);
            Assert.DoesNotContain(list, dots.Contains);
        }
    }

    [Fact]
    public void The_instance_grid_shows_in_the_normal_world_only()
    {
        var rt = Engine.FindObjectOfType<MeshFXRT>()!;
        // Reads the state in the hierarchy, so switching off a parent of the camera counts as
        // hidden too.
        bool Shown() => rt.RTCamera!.SceneObject.ActiveInHierarchy;
        Assert.True(Shown());
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        mode.SwitchToBuyMode();
        // Each switch is given time to finish, and the grid must come back afterwards, not only
        // disappear.
        Host.StepSeconds(2f);
        Assert.False(Shown());
        mode.SwitchToNormalMode();
        Host.StepSeconds(2f);
        Assert.True(Shown());

        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        // The gallery is a second way out of the normal world and must hide and restore the grid
        // just as buy mode does.
        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        Host.StepSeconds(1.5f);
        Assert.False(Shown());
        GalleryWorldSwitcher.Instance.CloseGallery();
        Host.StepSeconds(1.5f);
        Assert.True(Shown());
    }
}
