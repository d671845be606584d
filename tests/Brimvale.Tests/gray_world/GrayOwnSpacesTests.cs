/*
 * Runs the gray scene with one space of the user's own, listed by the test bridge, and checks
 * where the camera goes, where the space is drawn and which logo is asked for. The camera and the
 * drawn object each sit in a frame that can move, so CameraInWorld and OwnSpaceDrawnAt add the
 * frame's offset before places are compared. Enter comes first in each test; GoFar and Press then
 * play the host and the user, and wait for the camera to arrive. Far trips run twice, so state
 * left by the first meets the second.
 */
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>The user's own spaces on the gray world's spaces layer, as the host lists them.</summary>
public sealed class GrayOwnSpacesTests : AppTest
{
    /// <summary>
    /// The host's JSON carries this number as id, with space_id 0, while the server's record
    /// carries it as spaceID; GetSpaceObject finds the space by it.
    /// </summary>
    private const long Own = 5559811;

    private void Enter(string? imageType)
    {
        // Null leaves the logo_image_type field out of the JSON altogether instead of sending it
        // empty.
        var type = imageType is null ? "" : ",\"logo_image_type\":\"" + imageType + "\"";
        // Set before EnterWorld, because the scene reads the list as it starts.
        Bridge.MySpacesJson = "[{\"space\":{\"id\":" + Own + ",\"space_id\":0,\"x\":-5,\"y\":3,\"z\":0,\"x_disp\":0.5,\"y_disp\":0.5,"
            + "\"size_factor\":0.4,\"flags\":0,\"logo_id\":166" + type + ",\"logo_last_changed\":\"1575292406\"},\"interestId\":99}]";
        EnterWorld(Constants.SCENE_GREY);
        // The host's list is read on a worker thread.
        Assert.True(StepUntilWorkersDone(() => GrayMySpacesDataSource.Instance.GetSpacesCount() == 1));
        Host.StepSeconds(0.5f);
    }

    // Where the camera stands in the world: its place in the origin's frame plus the origin's offset.
    private static Vector2d CameraInWorld()
    {
        // The offset is added in double precision. At 5,000,000 neighbouring floats lie 0.5 apart,
        // too coarse for the limit of 1 the tests use.
        var p = BaseCamera.MainCamera.Transform.Position;
        return new Vector2d(p.X, p.Y) + MainFloatOrigin.CurrentOffset;
    }

    private void GoFar(long x, long y)
    {
        HostMessage.Send(Engine, "_GoToSpace", "{\"space\":{\"id\":9,\"space_id\":9,\"x\":" + x + ",\"y\":" + y
            + ",\"z\":0,\"size_factor\":0.5,\"flags\":0,\"logo_id\":1,\"logo_last_changed\":\"1\"},\"interestId\":99}");
        Host.StepSeconds(2f);
    }

    /// <summary>
    /// The larger of the two axis distances, so a limit describes a square: places 3 and 4 apart
    /// give 4, not 5.
    /// </summary>
    private static double Far(Vector2d a, Vector2d b) => Math.Max(Math.Abs(a.x - b.x), Math.Abs(a.y - b.y));

    private void Press(string name)
    {
        // Single throws when no button, or more than one, has the name, so a wrong name fails here
        // and not at a later position check.
        Engine.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == name).Press();
        Host.StepSeconds(2f);
    }

    [Fact]
    public void Far_from_the_origin_the_centre_and_own_space_buttons_still_reach_their_places_each_time()
    {
        Enter("png");
        var own = SpaceObjectUtilities.GetEntityPosition(GrayMySpacesDataSource.Instance.GetAllSpaces()![0]);
        for (int trip = 1; trip <= 2; trip++)
        {
            // A space of the host's far out in the world moves the origin's frame there.
            long x = 5_000_000L * trip, y = -3_000_000L;
            GoFar(x, y);
            // The loose limit of 100 only shows that the trip took place and the button has a real
            // distance to cover; the button's own result is held to 1.
            Assert.True(Far(CameraInWorld(), new Vector2d(x, y)) < 100, $"trip {trip}: the host's trip went nowhere, camera at {CameraInWorld()}");

            Press("GoToCenter");
            Assert.True(Far(CameraInWorld(), Vector2d.zero) < 1, $"trip {trip}: Centre left the camera at {CameraInWorld()}");

            Host.StepSeconds(0.5f);
            GoFar(x, y);
            Assert.True(Far(CameraInWorld(), new Vector2d(x, y)) < 100, $"trip {trip}: the host's second trip went nowhere, camera at {CameraInWorld()}");
            Press("GoToMySpace");
            Assert.True(Far(CameraInWorld(), new Vector2d(own.X, own.Y)) < 1, $"trip {trip}: My space left the camera at {CameraInWorld()}, not at {own}");
        }
    }

    // Where the own space is drawn in the world: its object's place in the layer's frame plus that frame's offset.
    private static Vector2d OwnSpaceDrawnAt()
    {
        // A layer without a loader, or a space without an object, throws in this method, so a
        // space that is not drawn fails the test too.
        var loader = GrayWorldLayersController.Instance.OddLayer.loader!;
        var shown = loader.spaceManager!.GetSpaceObject(Own)!;
        var p = shown.Transform.Position;
        // The layer's offset is separate from the main origin's, so this place agrees with
        // CameraInWorld only when each frame's offset matches the objects in it.
        return new Vector2d(p.X, p.Y) + loader.layerOrigin.Offset;
    }

    [Fact]
    public void After_a_far_trip_and_back_the_own_space_is_drawn_where_it_is_each_time()
    {
        Enter("png");
        var own = SpaceObjectUtilities.GetEntityPosition(GrayMySpacesDataSource.Instance.GetAllSpaces()![0]);
        var at = new Vector2d(own.X, own.Y);
        for (int trip = 1; trip <= 2; trip++)
        {
            GoFar(5_000_000L * trip, -3_000_000L);
            Assert.True(Far(OwnSpaceDrawnAt(), at) < 1, $"trip {trip}: far out, the own space is drawn at {OwnSpaceDrawnAt()}, not at {at}");
            Press("GoToCenter");
            Assert.True(Far(OwnSpaceDrawnAt(), at) < 1, $"trip {trip}: back at the centre, the own space is drawn at {OwnSpaceDrawnAt()}, not at {at}");
            GoFar(5_000_000L * trip, -3_000_000L);
            Press("GoToMySpace");
            Assert.True(Far(OwnSpaceDrawnAt(), at) < 1, $"trip {trip}: at My space, the own space is drawn at {OwnSpaceDrawnAt()}, not at {at}");
            // Compares the two frames directly: the camera and the space must meet in the world,
            // not just each be near the expected place.
            Assert.True(Far(OwnSpaceDrawnAt(), CameraInWorld()) < 1, $"trip {trip}: My space shows the camera at {CameraInWorld()}, the own space at {OwnSpaceDrawnAt()}");
        }
    }

    [Fact]
    public void A_pan_past_the_origins_limits_and_back_leaves_the_own_space_drawn_where_it_is()
    {
        Enter("png");
        var own = SpaceObjectUtilities.GetEntityPosition(GrayMySpacesDataSource.Instance.GetAllSpaces()![0]);
        var at = new Vector2d(own.X, own.Y);
        // A camera starting at x 0 makes twelve moves of 250, twelve more of 250, then twelve of
        // -500.
        foreach (float x in new[] { 3000f, 6000f, 0f })
        {
            // Dragged there in steps, as a finger pans: each a move by some distance from wherever the camera is.
            var step = new System.Numerics.Vector2((float)((x - CameraInWorld().x) / 12), 0f);
            for (int i = 0; i < 12; i++)
            {
                // A frame follows each move, so the origin can shift in the middle of the drag;
                // the step is a difference and holds in any frame.
                BaseCamera.baseMove.Move(step);
                Host.Step();
            }
            Host.StepSeconds(0.5f);
            Assert.True(Far(CameraInWorld(), new Vector2d(x, 0)) < 1, $"the pan to {x} left the camera at {CameraInWorld()}");
            Assert.True(Far(OwnSpaceDrawnAt(), at) < 1, $"after the pan to {x} the own space is drawn at {OwnSpaceDrawnAt()}, not at {at}");
        }
    }

    /// <summary>
    /// The cases are a return from far out to the listed place, a hop of 400 while already far out,
    /// and a move from the centre to far out, where the zero start skips the first trip.
    /// </summary>
    [Theory]
    [InlineData(5_000_000L, -3_000_000L, -5L, 3L)]
    [InlineData(5_000_000L, -3_000_000L, 5_000_400L, -3_000_000L)]
    [InlineData(0L, 0L, 5_000_000L, -3_000_000L)]
    public void The_host_moving_an_own_space_out_of_view_brings_the_camera_to_it_each_time(long fromX, long fromY, long toX, long toY)
    {
        Enter("png");
        for (int trip = 1; trip <= 2; trip++)
        {
            if (fromX != 0 || fromY != 0) GoFar(fromX, fromY);
            // On the second trip the space already has these coordinates, so the camera must come
            // because of goToSpace, not because the position changed.
            HostMessage.Send(Engine, "_UpdateMySpace", "{\"space\":{\"id\":" + Own + ",\"space_id\":0,\"x\":" + toX + ",\"y\":" + toY
                + ",\"z\":0,\"x_disp\":0.5,\"y_disp\":0.5,\"size_factor\":0.4,\"flags\":0,\"logo_id\":166},\"goToSpace\":true}");
            Host.StepSeconds(1.5f);
            // The pan stops short of the space, by its view's side: the space stands at the edge of the view.
            Assert.True(Far(CameraInWorld(), new Vector2d(toX, toY)) < BaseCamera.CameraRect.width,
                $"trip {trip}: the own space at ({toX}, {toY}) is far from the camera at {CameraInWorld()}");
            // Takes the camera away again, so the case without an outward trip also begins its
            // second round far from the space.
            GoFar(0, 0);
        }
    }

    private List<string> Pictures => Bridge.CallsOf("LoadImageFromOS").Select(a => (string)a[0]!).ToList();

    /// <summary>
    /// With no type in the host's record the logo falls back to png; a given type is used as it is.
    /// </summary>
    [Theory]
    [InlineData(null, "predefined_logos/166.png")]
    [InlineData("jpg", "predefined_logos/166.jpg")]
    public void An_own_space_asks_for_its_logo_with_an_extension(string? imageType, string ending)
    {
        Enter(imageType);
        Assert.Contains(Pictures, p => p.EndsWith(ending, StringComparison.Ordinal));
        Assert.DoesNotContain(Pictures, p => p.EndsWith('.'));
    }

    [Fact]
    public void The_servers_record_of_an_own_space_gives_way_to_the_hosts()
    {
        Enter("png");
        var loader = GrayWorldLayersController.Instance.OddLayer.loader!;
        // Taken after Enter, so the count already includes the own space.
        int shown = loader.spaceManager!.SpacesNumber;
        // The server names the space by an entity id of its own, with its own idea of the logo.
        loader.CreateEntities([new GreyWebSocketEntity { id = 9001, spaceID = Own, zoomLevel = 1, X = -5, Y = 3, logoId = 7, imageType = "png", SpaceCount = 1 }]);
        Host.StepSeconds(0.5f);
        Assert.DoesNotContain(Pictures, p => p.EndsWith("predefined_logos/7.png", StringComparison.Ordinal));
        // Exactly one request: the server's record must not make the host's logo load a second
        // time either.
        Assert.Single(Pictures, p => p.EndsWith("predefined_logos/166.png", StringComparison.Ordinal));
        // An equal count shows that the record with id 9001 added no second object for the same
        // space.
        Assert.Equal(shown, loader.spaceManager.SpacesNumber);
    }
}
