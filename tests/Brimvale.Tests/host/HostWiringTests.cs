/*
 * Follows host calls through the spaces scene to what a user would see: camera flights, the centre
 * indicator, galleries, the heat map and the reset. Each test starts in the spaces scene with
 * interest 5 current, which is the interest its texts name. Calls start movements that take host
 * time, so a test sends, steps long enough for the movement to end and then reads the camera or
 * the mode. Several tests repeat or interrupt a trip, because state left from the first one would
 * show in the second.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>Host calls of the spaces scene as they reach the centre indicator, the camera rig and the reset.</summary>
public sealed class HostWiringTests : AppTest
{
    public HostWiringTests()
    {
        EnterWorld(Constants.SCENE_SPACES);
        AppManager.Instance.DataContainer.LastInterestID = 5;
    }

    private static string Space(long id) => $"{{\"space\":{{\"id\":{id},\"space_id\":{id},\"x\":3,\"y\":4}},\"interestId\":5}}";

    /// <summary>
    /// The ending closes the outer object, so a caller can slip in further fields, such as
    /// ",\"goToSpace\":true}".
    /// </summary>
    private static string At(long id, long x, long y, string end = "}") =>
        $"{{\"space\":{{\"id\":{id},\"space_id\":{id},\"x\":{x},\"y\":{y}}},\"interestId\":5" + end;

    /// <summary>
    /// Each case runs with an id that fits in 32 bits and one that does not.
    /// </summary>
    [Theory]
    [InlineData(77L, false, true)]
    [InlineData(9000000007L, false, true)]
    // The receiver adds no marker for an own space, but the trip itself ends with one.
    [InlineData(77L, true, false)]
    [InlineData(9000000007L, true, false)]
    public void Only_a_reached_space_that_is_not_the_users_own_is_marked_by_the_receiver(long id, bool own, bool marked)
    {
        if (own) SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity { ID = id, uniqueId = id, interestId = 5 });
        Assert.Equal(marked, BaseOSReceiver.MarksArrivalAt(new SpaceEntity { spaceID = id, uniqueId = id, interestId = 5 }));
        // The same id in another interest is not the user's there.
        Assert.True(BaseOSReceiver.MarksArrivalAt(new SpaceEntity { spaceID = id, uniqueId = id, interestId = 6 }));
    }

    [Theory]
    [InlineData(77L, false, true)]
    [InlineData(77L, true, true)]
    public void A_reached_space_shows_the_centre_indicator_once_loading_is_over(long id, bool own, bool shown)
    {
        if (own) SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity { ID = id, uniqueId = id, interestId = 5 });
        var marker = ReferenceOfCenterIndicator.Instance;

        // The grid's requests stand for loading that is still going on; no server answers here, so they are stopped
        // and the spinner held up by hand: the marker waits for it.
        Engine.FindObjectOfType<SpacesGridLoader>()!.Enabled = false;
        LoadingIndicator.Instance.Show();
        HostMessage.Send(Engine, "_GoToSpace", Space(id));
        // The command leaves the buffer when the trip is over, so from here on only the spinner
        // can hold the marker back.
        Assert.True(Host.StepUntil(() => !AppManager.Instance.commandBuffer.commands.Any(c => c is GoToSpaceCommand)));
        Assert.False(marker.Active);
        Host.StepSeconds(1.1f);
        Assert.False(marker.Active);
        LoadingIndicator.Instance.Hide();
        Host.Step();
        Assert.Equal(shown, marker.Active);
        // The marker goes out by itself within 2.1 seconds.
        Host.StepSeconds(2.1f);
        Assert.False(marker.Active);
    }

    private const string Block = "{\"id\":1,\"interest\":5,\"block_x\":20,\"block_y\":15}";

    [Fact]
    public void Going_to_a_block_flies_the_rig_so_the_camera_rectangle_follows()
    {
        Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
        // Lets the switch to buy mode finish, so that its own camera movement does not mix with
        // the flight to the block.
        Host.StepSeconds(1.5f);
        // The scene's heat map: block (20, 15) has its corner at (400, 300).
        int rectChanges = 0;
        BaseCamera.OnCameraRectChange += () => rectChanges++;

        HostMessage.Send(Engine, "_GoToBlock", Block);
        Host.StepSeconds(1.2f);

        var camera = BaseCamera.MainCamera;
        // The distance at which 35 units fill the field of view: half of 35 over the tangent of
        // half the angle. At 60 degrees that is 17.5 / 0.577, about 30.3. The camera stands on the
        // negative side of the plane, hence -d below.
        float d = 35f * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var p = camera.Transform.Position;
        // Blocks are 20 units wide (400 / 20), and the camera aims at the block's middle, half a
        // block back from the corner: 400 - 10 = 390 and 300 - 10 = 290.
        Assert.Equal(390f, p.X, 3);
        Assert.Equal(290f, p.Y, 3);
        Assert.Equal(-d, p.Z, 3);
        // A jump would change the rectangle once or twice; a flight changes it over many frames.
        Assert.True(rectChanges > 2);
        Assert.Equal(new Vector2(390f, 290f), BaseCamera.CameraRect.center);
        Assert.Equal(camera.GetField(d).size, BaseCamera.CameraRect.size);
    }

    [Fact]
    public void Going_to_a_block_glides_the_camera_there_rather_than_jumping_at_the_end()
    {
        Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
        Host.StepSeconds(1.5f);
        var start = BaseCamera.CameraRect.center;
        var end = new Vector2(390f, 290f);

        HostMessage.Send(Engine, "_GoToBlock", Block);
        Host.StepSeconds(0.5f);

        // Eased out: three quarters of the way at half the time.
        var midway = BaseCamera.CameraRect.center;
        // Projects the way covered onto the whole way, so 0 is the start and 1 the end, whatever
        // the direction. A quadratic ease-out gives 1 - 0.5 × 0.5 = 0.75 at half time, and the
        // range leaves room for frame steps.
        float share = Vector2.Dot(midway - start, end - start) / (end - start).LengthSquared();
        Assert.InRange(share, 0.6f, 0.9f);
        Host.StepSeconds(0.7f);
        Assert.Equal(end, BaseCamera.CameraRect.center);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_block_named_outside_buy_mode_moves_no_camera_and_opens_no_gallery(bool inGallery)
    {
        if (inGallery)
        {
            GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
            Host.StepSeconds(1.5f);
        }
        // Read after the gallery has settled, so that its own opening movement does not count as a
        // change.
        var mode = Enums.CurrentMode;
        var before = BaseCamera.MainCamera.Transform.Position;

        HostMessage.Send(Engine, "_GoToBlock", Block);
        Host.StepSeconds(1.5f);

        Assert.Equal(before, BaseCamera.MainCamera.Transform.Position);
        Assert.Equal(mode, Enums.CurrentMode);
        Assert.Contains("Host call _GoToBlock dropped : the heat map is not shown", Host.LogSink.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("_ChangeSpacesExplorationMode", "1", Enums.Mode.Buy)]
    [InlineData("_OpenHeatmapInInterest", "5", Enums.Mode.Buy)]
    [InlineData("_GoToInterestCenter", "5", Enums.Mode.Normal)]
    public void A_world_move_the_host_asks_for_while_a_gallery_shows_closes_the_gallery_first(string call, string text, Enums.Mode mode)
    {
        var gallery = GalleryWorldSwitcher.Instance;
        // The second round shows that closing through a host call leaves the gallery fit to be
        // opened again.
        for (int trip = 1; trip <= 2; trip++)
        {
            gallery.OpenGallery(77, 0);
            Host.StepSeconds(1.5f);
            Assert.True(gallery.galleryHUD!.ActiveInHierarchy);

            HostMessage.Send(Engine, call, text);
            Host.StepSeconds(4f);
            Assert.Equal(mode, Enums.CurrentMode);
            Assert.False(gallery.galleryHUD.ActiveInHierarchy, $"trip {trip}: the gallery's panels stay over the world");
            // The heat map is drawn in buy mode only, so it must be off after the trip to the
            // interest's centre.
            Assert.Equal(mode == Enums.Mode.Buy, TilemapHeatmap.Heatmap!.IsRendering);
            // Over the world's plane, not at the gallery's depth behind it.
            Assert.True(BaseCamera.MainCamera.Transform.Position.Z < -50f, $"trip {trip}: camera at {BaseCamera.MainCamera.Transform.Position}");

            // Returns to normal mode, so that the next round opens its gallery from the same
            // state.
            HostMessage.Send(Engine, "_ChangeSpacesExplorationMode", "0");
            Host.StepSeconds(3f);
        }
    }

    [Fact]
    public void Buy_mode_asked_for_twice_comes_back_to_the_depth_the_world_was_left_at()
    {
        float left = BaseCamera.MainCamera.Transform.Position.Z;
        for (int trip = 1; trip <= 2; trip++)
        {
            HostMessage.Send(Engine, "_ChangeSpacesExplorationMode", "1");
            Host.StepSeconds(3f);
            // Asked for again while already in buy mode: if the depth were noted anew here, the
            // way back would end at buy mode's depth instead of the world's.
            HostMessage.Send(Engine, "_ChangeSpacesExplorationMode", "1");
            Host.StepSeconds(3f);
            Assert.Equal(Enums.Mode.Buy, Enums.CurrentMode);
            HostMessage.Send(Engine, "_ChangeSpacesExplorationMode", "0");
            Host.StepSeconds(4f);
            Assert.Equal(Enums.Mode.Normal, Enums.CurrentMode);
            Assert.Equal(left, BaseCamera.MainCamera.Transform.Position.Z, 2);
        }
    }

    [Fact]
    public void Normal_mode_asked_for_while_a_gallery_shows_leaves_the_gallery_to_the_back_key()
    {
        var gallery = GalleryWorldSwitcher.Instance;
        gallery.OpenGallery(77, 0);
        Host.StepSeconds(1.5f);
        var inGallery = BaseCamera.MainCamera.Transform.Position;

        HostMessage.Send(Engine, "_ChangeSpacesExplorationMode", "0");
        Host.StepSeconds(3f);
        // Asking for normal mode does not close a gallery, unlike the calls in the theory above.
        Assert.Equal(Enums.Mode.Gallery, Enums.CurrentMode);
        Assert.True(gallery.galleryHUD!.ActiveInHierarchy);
        Assert.Equal(inGallery, BaseCamera.MainCamera.Transform.Position);

        // The back key closes the gallery and stops there: the spaces scene stays loaded.
        HostMessage.Send(Engine, "_BackNow", "");
        Host.Step(2);
        Assert.Equal(Enums.Mode.Normal, Enums.CurrentMode);
        Assert.False(gallery.galleryHUD.ActiveInHierarchy);
        Assert.Equal(Constants.SCENE_SPACES, ScenesHandler.getCurrentSceneName());
    }

    /// <summary>
    /// Cuts the trip at two moments, just after its start and further along.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    public void A_trip_to_a_space_cut_short_by_buy_mode_lets_the_next_trip_go(float switchAfter)
    {
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        HostMessage.Send(Engine, "_GoToSpace", At(41, 300, -400));
        Host.StepSeconds(switchAfter);
        mode.SwitchToBuyMode();
        Host.StepSeconds(4f);
        // Buy mode has won over the trip: the camera is at that mode's depth of -100.
        Assert.Equal(-100f, BaseCamera.MainCamera.Transform.Position.Z, 1);
        mode.SwitchToNormalMode();
        Host.StepSeconds(4f);

        // The second space lies on the opposite side of the origin from the first, so a camera
        // that stayed put or finished the old trip cannot pass.
        HostMessage.Send(Engine, "_GoToSpace", At(42, -300, 400));
        Host.StepSeconds(8f);
        var p = BaseCamera.MainCamera.Transform.Position;
        Assert.True(MathF.Abs(p.X + 300f) < 1f && MathF.Abs(p.Y - 400f) < 1f, $"the second trip went nowhere: camera at {p}");
    }

    /// <summary>
    /// A missing goToSpace counts as false.
    /// </summary>
    [Theory]
    [InlineData(",\"goToSpace\":true}", true)]
    [InlineData(",\"goToSpace\":false}", false)]
    [InlineData("}", false)]
    public void An_own_space_the_host_updates_is_flown_to_only_when_the_host_asks(string end, bool flies)
    {
        var before = BaseCamera.MainCamera.Transform.Position;

        HostMessage.Send(Engine, "_UpdateMySpace", At(43, 300, -400, end));
        Host.StepSeconds(8f);

        var p = BaseCamera.MainCamera.Transform.Position;
        if (flies) Assert.True(MathF.Abs(p.X - 300f) < 1f && MathF.Abs(p.Y + 400f) < 1f, $"no trip: camera at {p}");
        else Assert.Equal(before, p);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reaching_one_of_the_users_own_spaces_tells_the_host_where_it_shows_on_screen(bool own)
    {
        // Sent without goToSpace, so it only makes the space the user's own and the camera stays;
        // the trip comes from the next call.
        if (own) HostMessage.Send(Engine, "_UpdateMySpace", At(44, 300, -400));

        HostMessage.Send(Engine, "_GoToSpace", At(44, 300, -400));
        Host.StepSeconds(8f);

        var told = Bridge.CallsOf("SendMySpacePosition").ToList();
        if (!own)
        {
            Assert.Empty(told);
            return;
        }
        // The trip ends over the space: it shows in the middle of the 800 × 600 screen.
        var at = Assert.Single(told);
        Assert.Equal(400f, (float)at[0]!, 1f);
        Assert.Equal(300f, (float)at[1]!, 1f);
    }

    [Fact]
    public void The_hosts_reset_puts_the_camera_target_plane_back_at_zero()
    {
        // The plane's position is static and outlives a scene, so the reset has to clear it
        // explicitly; any value but zero would serve here.
        CameraLimits.TargetPlaneZPosition = -12f;
        HostMessage.Send(Engine, "_ResetApp", "");
        Assert.Equal(0f, CameraLimits.TargetPlaneZPosition);
    }
}
