/*
 * Runs the real spaces scene and checks its minimap: which renderers the map camera draws, where
 * the arrow to the brand space points, and how the map turns with the main camera. The constructor
 * enters the scene, then each test moves or turns the main camera, steps the host so that the
 * followers catch up, and compares directions. Draw lists come from RenderRegistry, and positions
 * on the map picture from the map camera's viewport. Reading a transform before the step would
 * give the previous frame's state.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>The spaces scene's minimap as its builder makes it.</summary>
public sealed class SpacesMinimapTests : AppTest
{
    public SpacesMinimapTests() => EnterWorld(Constants.SCENE_SPACES);

    /// <summary>
    /// Looked up on each use, and it throws if the scene has no MapController or that controller
    /// has no camera.
    /// </summary>
    private static Camera MapCamera => Engine.Current.FindObjectOfType<MapController>()!.mapCamera!;

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    public void The_map_camera_draws_the_spaces_beneath_it(float sentDepth)
    {
        var manager = StandaloneSpacesLoader.Instance.SpaceManager!;
        var main = BaseCamera.MainCamera.Transform.Position;
        // Placed five units from the main camera in Y, so that the space falls within the map's
        // view.
        manager.AddSpaces([new SpaceEntity { spaceID = 7, uniqueId = 7, sizeFactor = 0.5f, flags = 128, x = (int)main.X, y = (int)main.Y + 5, z = SpaceObjectUtilities.GetSpaceZPosition(7, sentDepth, false) }]);
        Host.Step();
        var body = manager.GetSpaceObject(7)!.BodyMesh!;
        // Makes sure the case is a demanding one: the body has a lower Z than the map camera,
        // which stands at -100, and must be drawn all the same.
        Assert.True(body.Transform.Position.Z <= -150f);

        var drawn = new List<Renderer>();
        RenderRegistry.Of(Engine).CollectDrawList(MapCamera, drawn);
        Assert.Contains(body, drawn);
    }

    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(-60f, -80f)]
    [InlineData(0f, 300f)]
    public void The_arrow_points_from_the_map_centre_toward_the_brand_space(float x, float y)
    {
        var arrow = Engine.FindObjectOfType<MinimapCenterSpaceTracker>()!;
        BaseCamera.baseMove.SetPosition(new Vector2(x, y));
        Host.Step();
        // The heading points up the map here, so the map's own turn adds nothing.
        Assert.True(Vector3.Distance(Vector3.UnitY, MapCamera.Transform.Up) < 1e-3f, $"map up {MapCamera.Transform.Up}");
        var brand = arrow.BrimvaleSpaceTag!.Position;
        // Z is zeroed because the arrow turns within the map plane; the depth gap to the brand
        // space must not tilt the expected direction.
        var toward = Vector3.Normalize(new Vector3(brand.X - x, brand.Y - y, 0f));
        Assert.True(Vector3.Distance(toward, arrow.Transform.Up) < 1e-3f, $"arrow up {arrow.Transform.Up}, toward {toward}");

        // Drawn by the map camera, in front of every space, and never by the main camera.
        var tip = arrow.GetComponentInChildren<MeshRenderer>()!;
        var drawn = new List<Renderer>();
        RenderRegistry.Of(Engine).CollectDrawList(MapCamera, drawn);
        Assert.Contains(tip, drawn);
        Assert.True(tip.Transform.Position.Z < -162f);
        // The same list is passed again while it still holds the tip, so the next assertion also
        // relies on CollectDrawList replacing the old content.
        RenderRegistry.Of(Engine).CollectDrawList(BaseCamera.MainCamera, drawn);
        Assert.DoesNotContain(tip, drawn);
    }

    [Theory]
    [InlineData(0f, 30f, 60f, -45f)]
    [InlineData(0f, -50f, -120f, 200f)]
    [InlineData(-20f, 0f, 40f, 90f)]
    public void On_the_map_picture_the_arrow_lies_toward_the_brand_space_whatever_the_heading(float pitch, float yaw, float x, float y)
    {
        var arrow = Engine.FindObjectOfType<MinimapCenterSpaceTracker>()!;
        var main = BaseCamera.MainCamera.Transform;
        BaseCamera.baseMove.SetPosition(new Vector2(x, y));
        main.EulerAngles = new Vector3(pitch, yaw, 0f);
        Host.Step();
        // A turned view turns the map.
        Assert.Equal(yaw != 0f, MathF.Abs(MapCamera.Transform.Up.X) > 0.1f);

        // Directions on the map picture, from its centre.
        Vector2 OnMap(Vector3 world)
        {
            // The viewport's centre is (0.5, 0.5). Subtracting it and normalising keeps the
            // direction and drops the distance, so a point at (0.5, 0.8) gives (0, 1). A point
            // exactly at the centre has no direction.
            var v = MapCamera.WorldToViewportPoint(world);
            return Vector2.Normalize(new Vector2(v.X - 0.5f, v.Y - 0.5f));
        }
        var tip = arrow.GetComponentInChildren<MeshRenderer>()!.Transform.Position;
        var toward = OnMap(arrow.BrimvaleSpaceTag!.Position);
        Assert.True(Vector2.Distance(toward, OnMap(tip)) < 1e-3f, $"arrow at {OnMap(tip)}, brand space at {toward}");
    }
    [Fact]
    public void In_buy_mode_after_a_turned_view_the_map_shows_up_what_the_screen_shows_up_on_each_trip()
    {
        var main = BaseCamera.MainCamera.Transform;
        var modes = Engine.FindObjectOfType<SpacesTypeController>()!;
        // The second trip starts from a different yaw, 70 degrees after 35, so a heading kept from
        // the first trip would show up.
        for (int trip = 1; trip <= 2; trip++)
        {
            main.EulerAngles = new Vector3(-10f, 35f * trip, 0f);
            Host.Step();
            Assert.True(MathF.Abs(MapCamera.Transform.Up.X) > 0.1f, "a turned view turns the map");

            modes.SwitchToBuyMode();
            // Gives the mode change time to finish, since the mode and the camera are read
            // straight after it.
            Host.StepSeconds(3f);
            Assert.Equal(Enums.Mode.Buy, Enums.CurrentMode);
            // Ground straight above the screen's middle lies straight above the map's middle.
            var screenUp = Vector3.Normalize(main.Up with { Z = 0f });
            // Takes a ground point ten units along the screen's up direction, flattened to Z 0. It
            // must appear above the map's middle with no sideways shift beyond 0.001.
            var ahead = MapCamera.WorldToViewportPoint(main.Position with { Z = 0f } + screenUp * 10f);
            Assert.True(ahead.Y > 0.5f && MathF.Abs(ahead.X - 0.5f) < 1e-3f, $"trip {trip}: above the screen's middle shows at {ahead} on the map");

            modes.SwitchToNormalMode();
            Host.StepSeconds(3f);
            Assert.Equal(Enums.Mode.Normal, Enums.CurrentMode);
        }
    }
}
