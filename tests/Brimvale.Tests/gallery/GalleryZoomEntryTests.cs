/*
 * Runs the whole spaces world against the sample server and checks which camera moves open a
 * gallery. Zooming in by wheel or rig must open one, while flights to own spaces, the interest
 * centre or a trending space, and buy mode's zooms, must not. Every test goes through EnterWorld
 * first, which waits until a space with a post is in view. Openings are counted by the
 * GetSpaceInfo calls on the bridge, so an empty list shows that no gallery was opened along the
 * way, even briefly.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;

namespace Brimvale.Tests.gallery;

/// <summary>Zooming into the spaces world, fed by the sample server, until the gallery opens.</summary>
public sealed class GalleryZoomEntryTests : SampleServerAppTest
{
    public GalleryZoomEntryTests() : base("zoom-entry-token-3c1f", "zoom-entry-marker", seed: 5) { }

    /// <summary>
    /// Steps frames against the real clock, not a frame count, because the world's data comes from
    /// a server. The short sleep leaves other threads time to run. The condition is tested after
    /// each step, and false means the time ran out.
    /// </summary>
    private bool Frames(Func<bool> until, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            Host.Step();
            Thread.Sleep(1);
            if (until()) return true;
        }
        return false;
    }

    /// <summary>The rig's zoom, as a double tap makes it, down to the near limit.</summary>
    private void ZoomIn()
    {
        MoveAndZoom.Instance.ZoomTo(CameraLimits.MaxZoomFromTargetPlane, 0.5f, null);
        // The zoom takes 0.5 s, so one second leaves time for it to end and for the gallery to
        // open.
        Host.StepSeconds(1f);
    }

    /// <summary>The spaces world until a space with a post is in view.</summary>
    private void EnterWorld()
    {
        Engine.Input.ScreenSize = new Vector2(1280, 720);
        SceneCatalog.Register(Engine);
        // The interest is chosen before the scene loads, so the scene finds it from its first
        // frame.
        AppManager.Instance.dataContainer.LastInterestID = 1;
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Host.Step(2);
        // The tutorial may not be there, hence the null check; if it is, it's closed before any
        // input is given.
        Engine.FindObjectOfType<GestureTutorialV2>()?.Close();
        var grid = Engine.FindObjectOfType<SpacesGridLoader>()!;
        Assert.True(Frames(() => grid.GetSpacesManager()!.GetSpacesInView().Any(s => s.lastPostInfo is not null)), "no space with a post came into view");
    }

    /// <summary>Wheel notches towards the spaces, as many as it takes (up to 40), until the gallery opens.</summary>
    private bool WheelInUntilOpen()
    {
        for (int notch = 0; notch < 40 && !GalleryWorldSwitcher.Instance.galleryOpen; notch++)
        {
            // A notch lasts a single frame: the delta is cleared before the next two steps, or
            // they would count as further notches.
            Engine.Input.WheelDelta = 1f;
            Host.Step();
            Engine.Input.WheelDelta = 0f;
            Host.Step(2);
        }
        return GalleryWorldSwitcher.Instance.galleryOpen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_leaving_the_gallery_zooming_in_with_the_wheel_opens_it_again(bool tutorialSeen)
    {
        // Unseen, the gallery's tutorial is up at each opening and the gallery is left under it.
        if (tutorialSeen) Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        EnterWorld();
        for (int trip = 1; trip <= 3; trip++)
        {
            Assert.True(WheelInUntilOpen(), $"trip {trip}: the wheel left the camera at {Camera.main!.Transform.Position.Z} without opening the gallery");
            Host.StepSeconds(1f);
            GalleryWorldSwitcher.Instance.CloseGallery();
            Host.Step(3);
        }
        // Three trips make three calls, so each opening asks for its space just once.
        Assert.Equal(3, Bridge.CallsOf("GetSpaceInfo").Count());
    }

    [Fact]
    public void The_own_spaces_button_flies_over_each_own_space_in_turn_and_opens_no_gallery()
    {
        // Two own spaces of the interest near the world's middle, on the plane's first band.
        Bridge.MySpacesJson = "[" + string.Join(",", new[] { (7001, -40), (7002, 60) }.Select(s =>
            "{\"space\":{\"id\":" + s.Item1 + ",\"space_id\":" + s.Item1 + ",\"x\":" + s.Item2 + ",\"y\":10,\"z\":0,\"size_factor\":0.4,\"flags\":0},\"interestId\":1}")) + "]";
        // Read by the interests scene on the way in.
        Assert.True(StepUntilWorkersDone(() => SpacesOSDataSource.Instance.GetSpacesCount(1) == 2));
        EnterWorld();
        var navigator = Engine.FindObjectOfType<SpacesNavigator>()!;
        var cam = Camera.main!;
        var visited = new List<(float X, bool Gallery)>();
        // With two own spaces, the third press shows the round trip: x goes -40, 60, then -40
        // again.
        for (int press = 0; press < 3; press++)
        {
            Engine.FindByName("MySpacesButton")!.GetComponent<Button>()!.Press();
            Host.Step();
            // Switching is allowed again only when the flight is over, so this is the signal to
            // wait for before pressing again.
            Assert.True(Host.StepUntil(() => navigator.AllowSwitching, 600), $"press {press}: the flight never ended");
            // The extra half second would let a gallery opened just after landing show up.
            Host.StepSeconds(0.5f);
            visited.Add((MathF.Round(cam.Transform.Position.X), GalleryWorldSwitcher.Instance.galleryOpen));
        }
        Assert.Equal([(-40f, false), (60f, false), (-40f, false)], visited);
        Assert.Equal(Enums.Mode.Normal, Enums.CurrentMode);
        Assert.Empty(Bridge.CallsOf("GetSpaceInfo"));
    }

    [Fact]
    public void The_hosts_trip_to_the_interest_centre_flies_over_the_centre_and_opens_no_gallery()
    {
        EnterWorld();
        var cam = Camera.main!;
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        for (int trip = 1; trip <= 2; trip++)
        {
            // From normal mode first, then from buy mode.
            BaseCamera.baseMove.SetPosition(new Vector2(200, 150));
            // The camera starts away from the centre, at (200, 150), so ending at (0, 0) proves
            // that the trip moved it.
            Host.Step(2);
            if (trip == 2)
            {
                mode.SwitchToBuyMode();
                Host.StepSeconds(2f);
            }
            HostMessage.Send(Engine, "_GoToInterestCenter", "1");
            // The trip counts as finished once its command has left the buffer. The limit turns a
            // stuck command into a failure instead of an endless loop.
            Assert.True(Host.StepUntil(() => !AppManager.Instance.commandBuffer.commands.Any(c => c is GoToCenterCommand), 900), $"trip {trip}: the trip never ended");
            Host.StepSeconds(1f);
            Assert.False(GalleryWorldSwitcher.Instance.galleryOpen, $"trip {trip}: the trip to the centre ended in a gallery, camera at {cam.Transform.Position}");
            // This holds for the second trip too, so the trip to the centre also takes the app out
            // of buy mode.
            Assert.Equal(Enums.Mode.Normal, Enums.CurrentMode);
            Assert.Equal((0f, 0f), (MathF.Round(cam.Transform.Position.X), MathF.Round(cam.Transform.Position.Y)));
        }
        Assert.Empty(Bridge.CallsOf("GetSpaceInfo"));
    }

    [Fact]
    public void A_tap_on_a_trending_stacks_logo_flies_over_its_space_and_opens_no_gallery()
    {
        EnterWorld();
        var receiver = Engine.FindObjectOfType<SpacesOSReciever>()!;
        receiver._ReceiveTrendingPostsInLocation("{\"marker\":null,\"results\":[{\"space\":{\"id\":7003,\"space_id\":7003,\"x\":60,\"y\":10,\"z\":0,"
            + "\"logo_id\":3,\"logo_image_type\":\"png\"},\"interest\":{\"interest_id\":1,\"background_color\":\"#336699\"},\"posts\":{\"marker\":null,"
            + "\"results\":[{\"id\":1,\"attachments\":[{\"id\":10,\"type\":1,\"width\":640,\"height\":480,\"extension\":\"jpg\"}]}]}}]}");
        var strip = receiver.PostsLoader!;
        // The group is built from the message with the help of workers, so its logo can't be
        // pressed until the strip holds it.
        Assert.True(StepUntilWorkersDone(() => strip.Groups.Count == 1));
        Host.StepSeconds(1f);
        strip.Groups[0].profileImage!.GetComponent<Button>()!.Press();
        Host.StepSeconds(4f);
        var at = Camera.main!.Transform.Position;
        // Only X and Y are compared, within one unit of the space at (60, 10), as the height of
        // the flight isn't at issue here.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(60f, 10f)) < 1f, $"camera at {at}");
        Assert.Equal((Enums.Mode.Normal, false), (Enums.CurrentMode, GalleryWorldSwitcher.Instance.galleryOpen));
        Assert.Empty(Bridge.CallsOf("GetSpaceInfo"));
    }

    [Fact]
    public void Buy_modes_own_zooms_through_the_near_limit_open_no_gallery()
    {
        EnterWorld();
        Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
        Host.StepSeconds(2f);
        Assert.Equal((Enums.Mode.Buy, false), (Enums.CurrentMode, GalleryWorldSwitcher.Instance.galleryOpen));
        Assert.Empty(Bridge.CallsOf("GetSpaceInfo"));
    }

    [Fact]
    public void Zooming_in_to_the_near_limit_opens_the_gallery_of_the_nearest_space_with_a_post_each_time()
    {
        EnterWorld();
        var cam = Camera.main!;
        // Taken before the first opening, since the gallery changes these shared camera limits and
        // the background. Closing must restore all four, or the next zoom would work with the
        // gallery's limits.
        var world = (Plane: CameraLimits.TargetPlaneZPosition, Near: CameraLimits.MaxZoom, Far: CameraLimits.MinZoom, Background: cam.BackgroundColor);

        for (int trip = 1; trip <= 2; trip++)
        {
            // Asked before the zoom, while the world is still in view, so that it can be compared
            // with the space the gallery then requests.
            var expected = GalleryWorldSwitcher.Instance.GetClosestSpace()!;
            ZoomIn();
            Assert.True(GalleryWorldSwitcher.Instance.galleryOpen, $"trip {trip}: the camera stopped at {cam.Transform.Position.Z} without opening the gallery");
            // Calls pile up over both trips, so the last one belongs to this opening.
            Assert.Equal(expected.uniqueId, (long)Bridge.CallsOf("GetSpaceInfo").Last()[0]!);
            Assert.Equal(Enums.Mode.Gallery, Enums.CurrentMode);

            GalleryWorldSwitcher.Instance.CloseGallery();
            Host.Step(3);
            Assert.Equal(world, (CameraLimits.TargetPlaneZPosition, CameraLimits.MaxZoom, CameraLimits.MinZoom, cam.BackgroundColor));
            Assert.IsType<MoveAndZoomFreeRoaming>(MoveAndZoom.Instance.Current);
            // Back out a little before the next trip in.
            BaseCamera.baseZoom.SetZoom(SpacesWorld.StartZ);
            Host.Step(3);
        }
        Assert.Equal(2, Bridge.CallsOf("GetSpaceInfo").Count());
    }
}
