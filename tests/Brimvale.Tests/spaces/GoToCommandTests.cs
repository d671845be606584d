/*
 * Checks the commands that take the camera to a space or to the world's centre, along with the
 * back key. Building a command puts it in the shared command buffer, where it runs, waits behind
 * an earlier one, or stays pending until the spaces scene is entered. The constructor starts in
 * the splash scene with 7 as the current interest, so a space of interest 7 is reached in this
 * world while one of interest 8 makes the program leave it. Tests step the host until a done
 * callback or a scene change arrives, then read the camera, buffer or scene name.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

public sealed class GoToCommandTests : AppTest
{
    public GoToCommandTests()
    {
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
        AppManager.Instance.DataContainer.LastInterestID = 7;
    }

    /// <summary>
    /// Writes the id as both id and space_id, and the interest both inside the space and beside it,
    /// so the two copies agree. Coordinates are long so that a test can pass values far beyond the
    /// world.
    /// </summary>
    private static string SpaceJson(long id, long interest, long x, long y, long z, int investment = 1) =>
        $"{{\"space\":{{\"id\":{id},\"space_id\":{id},\"interest_id\":{interest},\"x\":{x},\"y\":{y},\"z\":{z}," +
        $"\"x_disp\":0,\"y_disp\":0,\"z_disp\":0,\"logo_id\":1,\"type\":{investment},\"flags\":128,\"size_factor\":0.5}},\"interestId\":{interest}}}";

    /// <summary>
    /// Constructing the command is what queues it. Callers attach OnGoToSpaceDone afterwards, so
    /// they count on the command not finishing inside its constructor.
    /// </summary>
    private static GoToSpaceCommand GoToSpace(string json) => new(json, CommandBuffer.Channel.Main, CommandBuffer.Priority.Normal);

    private static bool Pending<T>() => AppManager.Instance.commandBuffer.commands.Any(c => c is T);

    /// <summary>
    /// The scene name changes first; the three further frames let a command that waited for the
    /// scene run before the caller checks.
    /// </summary>
    private void EnterSpaces()
    {
        Switcher.goToSpacesScene();
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES));
        Host.Step(3);
    }

    private static System.Numerics.Vector3 CameraAt => BaseCamera.MainCamera.Transform.Position;

    [Fact]
    public void A_space_waited_for_from_another_scene_is_reached_on_entry_below_its_depth_and_reported_once()
    {
        var reached = new List<SpaceEntity>();
        var command = GoToSpace(SpaceJson(41, 7, 40, -30, 0));
        command.OnGoToSpaceDone += reached.Add;
        Assert.True(Pending<GoToSpaceCommand>());

        EnterSpaces();
        // The stored z of 0 is shown at -150 by the depth rule checked below, and the camera stops
        // 75 short of that: -150 - 75 = -225.
        Assert.Equal((40f, -30f, -225f), (CameraAt.X, CameraAt.Y, CameraAt.Z));
        Assert.Equal(41, Assert.Single(reached).spaceID);
        Assert.False(Pending<GoToSpaceCommand>());
        // Placed by the own-space loader at once, by the depth rule.
        var shown = StandaloneSpacesLoader.Instance.SpaceManager!.GetSpaceObject(41);
        Assert.Equal(-150f, shown!.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void A_space_of_the_current_interest_is_flown_to_and_a_later_command_then_runs()
    {
        EnterSpaces();
        var reached = new List<SpaceEntity>();
        var first = GoToSpace(SpaceJson(42, 7, 90, 60, 0));
        first.OnGoToSpaceDone += reached.Add;
        var second = GoToSpace(SpaceJson(43, 7, 0, 0, 0));
        // Both commands use the Main channel, so the second must wait until the first is done.
        Assert.False(second.IsExcuting);
        Assert.NotNull(StandaloneSpacesLoader.Instance.SpaceManager!.GetSpaceObject(42));

        Assert.True(Host.StepUntil(() => reached.Count == 1));
        Assert.True(second.IsExcuting);
        // Read as soon as the first trip ends, before the second command, bound for (0, 0), has
        // carried the camera away.
        Assert.Equal((90f, 60f), (CameraAt.X, CameraAt.Y), new ToleranceComparer(0.5f));
        Assert.Equal(Constants.SCENE_SPACES, ScenesHandler.getCurrentSceneName());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Every_trip_ends_with_the_target_marker_shown_own_space_or_not(bool own, bool fromAnotherScene)
    {
        // The own case puts space 45 in the data source before the command is made, so the trip
        // goes to a space that is already known.
        if (own) SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity { ID = 45, uniqueId = 45, interestId = 7, investment = 1 });
        if (!fromAnotherScene) EnterSpaces();
        var reached = new List<SpaceEntity>();
        GoToSpace(SpaceJson(45, 7, 30, 20, 0)).OnGoToSpaceDone += reached.Add;
        if (fromAnotherScene) EnterSpaces();
        Assert.True(Host.StepUntil(() => reached.Count == 1));
        var marker = ReferenceOfCenterIndicator.Instance;
        // Shown once the spinner of the grid's pending requests has gone. No server answers here: the grid is
        // stopped and its spinner held up by hand, then hidden as if the replies had come.
        Engine.FindObjectOfType<SpacesGridLoader>()!.Enabled = false;
        var spinner = LoadingIndicator.Instance;
        if (!spinner.IsVisible) spinner.Show();
        // Time enough for the marker to appear if the spinner did not hold it back.
        Host.StepSeconds(1.5f);
        Assert.False(marker.Active);
        spinner.Hide();
        Assert.True(Host.StepUntil(() => marker.Active, 300));
        // Shown this late it has no safe frames: the user's first move takes it away.
        Host.Step();
        BaseCamera.baseMove.Move(new System.Numerics.Vector2(0.1f, 0f));
        Assert.False(marker.Active);
    }

    [Fact]
    public void Every_visit_to_the_spaces_world_flies_and_leaves_with_its_own_warp_and_levels_a_tilted_view_first()
    {
        // Two rounds show that the warp works again after the scene has been left and re-entered,
        // so the tunnel is looked up anew inside the loop.
        for (int visit = 0; visit < 2; visit++)
        {
            EnterSpaces();
            Engine.FindObjectOfType<GestureTutorialV2>()?.Close();
            Engine.FindObjectOfType<ConnectionOverlayView>()!.SceneObject.SetActive(false);
            Host.Step(3);
            // The drag tilts the view. The tutorial and the overlay are cleared first so that they
            // cannot take the touch.
            DragScreen(new(400, 300), new(300, 260));
            Assert.True(Rotations.Angle(BaseCamera.MainCamera.Transform.Rotation, System.Numerics.Quaternion.Identity) > 1f);

            var tunnel = Engine.FindObjectOfType<WarpEffectChangePosition>()!.GetComponentInChildren<ParticleSystem>()!;
            var reached = new List<SpaceEntity>();
            GoToSpace(SpaceJson(50 + visit, 7, 400, 300, 0)).OnGoToSpaceDone += reached.Add;
            Assert.True(Host.StepUntil(() => tunnel.IsPlaying, 60), $"no warp on the flight of visit {visit}");
            Assert.True(Host.StepUntil(() => reached.Count == 1));
            Assert.True(Rotations.Angle(BaseCamera.MainCamera.Transform.Rotation, System.Numerics.Quaternion.Identity) < 0.05f, $"tilted after visit {visit}");

            // A space of another interest leaves through the zoom out, which warps too.
            Host.StepUntil(() => !tunnel.IsPlaying);
            // Sent after waiting for the tunnel to stop, so that the next IsPlaying belongs to
            // leaving and not to the flight.
            GoToSpace(SpaceJson(60 + visit, 8, 0, 0, 0));
            Assert.True(Host.StepUntil(() => tunnel.IsPlaying, 30), $"no warp on leaving at visit {visit}");
            Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_INTERESTS));
            // Put back to 7 so that the next round's first space again belongs to the current
            // interest.
            AppManager.Instance.DataContainer.LastInterestID = 7;
        }
    }

    [Fact]
    public void A_space_of_another_interest_leaves_the_spaces_world_for_the_globe()
    {
        EnterSpaces();
        var command = GoToSpace(SpaceJson(44, 8, 0, 0, 0));
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_INTERESTS));
        // Reaching the globe is only part of the trip, so the command stays unfinished in the
        // buffer.
        Assert.False(command.IsDone);
        Assert.True(Pending<GoToSpaceCommand>());
    }

    [Fact]
    public void The_centre_from_buy_mode_is_flown_to_only_after_the_switch_back_to_normal_mode()
    {
        EnterSpaces();
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        BaseCamera.baseMove.SetPosition(new System.Numerics.Vector2(200, 150));
        mode.SwitchToBuyMode();
        Host.StepSeconds(3f);
        var done = 0;
        var command = new GoToCenterCommand("7", CommandBuffer.Channel.Main, CommandBuffer.Priority.Normal);
        command.OnCommandDone += () => done++;
        // Checked before another frame is stepped: making the command already switches the mode,
        // while the flight takes frames.
        Assert.Equal(SpacesTypeController.SpcaesMode.NormalMode, SpacesTypeController.currentMode);
        Assert.True(Host.StepUntil(() => done == 1));
        Assert.Equal((0f, 0f), (CameraAt.X, CameraAt.Y), new ToleranceComparer(0.5f));
    }

    [Fact]
    public void The_centre_button_flies_over_the_centre_to_the_middle_of_the_zoom_range()
    {
        EnterSpaces();
        Engine.FindObjectOfType<ConnectionOverlayView>()!.SceneObject.SetActive(false);
        BaseCamera.baseMove.SetPosition(new System.Numerics.Vector2(200, 150));
        Host.Step(2);
        TapScreen(Engine.FindByName("CenterButton")!.GetComponent<RectTransform>()!.ScreenRect.center);
        Host.StepSeconds(4f);
        Assert.Equal((0f, 0f), (CameraAt.X, CameraAt.Y), new ToleranceComparer(0.5f));
        // Well off the near limit, where a zoom opens the gallery of the nearest space.
        Assert.InRange(BaseCamera.Depth, -SpacesWorld.FarZoom, -SpacesWorld.NearZoom - 50f);
    }

    [Fact]
    public void The_centre_waited_for_from_another_scene_is_set_at_once_on_entry_from_the_middle_of_the_zoom_range()
    {
        _ = new GoToCenterCommand("7", CommandBuffer.Channel.Main, CommandBuffer.Priority.Normal);
        EnterSpaces();
        Assert.False(Pending<GoToCenterCommand>());
        Assert.Equal((0f, 0f), (CameraAt.X, CameraAt.Y));
        // Half the zoom range (−65) lies nearer than this world's near limit, where a zoom opens the gallery: the
        // centre is seen from the middle of the range instead.
        Assert.Equal(-(SpacesWorld.NearZoom + SpacesWorld.FarZoom) / 2f, BaseCamera.Depth, 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_space_far_outside_the_world_is_reached_at_the_world_edge_with_a_warning(bool fromAnotherScene)
    {
        if (!fromAnotherScene) EnterSpaces();
        var reached = new List<SpaceEntity>();
        // The largest X and the smallest Y must be brought to the world's edges, which gives the
        // corner (xMax, yMin).
        var command = GoToSpace(SpaceJson(46, 7, long.MaxValue, long.MinValue, 0));
        command.OnGoToSpaceDone += reached.Add;
        if (fromAnotherScene) EnterSpaces();

        Assert.True(Host.StepUntil(() => reached.Count == 1));
        Host.Step(3);
        var world = CameraLimits.LimitOnTargetPlane;
        // A moderate width is checked first: with limits as large as the coordinates, the corner
        // check would prove little.
        Assert.True(world.width > 0 && world.width < 1e6f, $"world {world}");
        Assert.Equal((world.xMax, world.yMin), (CameraAt.X, CameraAt.Y), new ToleranceComparer(1f));
        Assert.Contains(Host.LogSink.Messages(LogLevel.Warning), m => m.Contains("46 lies outside the world", StringComparison.Ordinal));
    }

    [Fact]
    public void A_space_at_no_finite_place_ends_its_command_and_the_next_go_to_runs()
    {
        EnterSpaces();
        // JSON has no NaN number, so it goes in as a string. Only x_disp changes, which is enough
        // to make the place not finite.
        var lost = GoToSpace(SpaceJson(44, 7, 10, 10, 0).Replace("\"x_disp\":0", "\"x_disp\":\"NaN\"", StringComparison.Ordinal));
        var reached = new List<SpaceEntity>();
        var next = GoToSpace(SpaceJson(45, 7, 30, 20, 0));
        next.OnGoToSpaceDone += reached.Add;

        // No frame is stepped before this, so the lost command must have ended or left the buffer
        // by the time the next one is queued.
        Assert.True(lost.IsDone || !AppManager.Instance.commandBuffer.commands.Contains(lost));
        Assert.True(Host.StepUntil(() => reached.Count == 1));
        Assert.Equal((30f, 20f), (CameraAt.X, CameraAt.Y));
        Assert.False(Pending<GoToSpaceCommand>());
    }

    [Fact]
    public void Back_does_nothing_in_the_interests_scene_and_leaves_the_spaces_world_for_the_waiting_scene()
    {
        Switcher.goToInterestScene();
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_INTERESTS));
        Engine.FindObjectOfType<BackHandler>()!.back();
        // A few frames, so that a scene change wrongly begun by back would show.
        Host.Step(5);
        Assert.Equal(Constants.SCENE_INTERESTS, ScenesHandler.getCurrentSceneName());

        EnterSpaces();
        Engine.Input.KeyDown(BackHandler.BackKey);
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == ScenesHandler.WaitingScene));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// Compares each axis by itself, with the tolerance included: at 0.5, (90, 60) matches
        /// (90.5, 59.5). A NaN on either side never matches.
        /// </summary>
        public bool Equals((float, float) a, (float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;

        /// <summary>
        /// Pairs within tolerance count as equal yet may hold different numbers, so they share one
        /// constant hash.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
