/*
 * Checks how the camera is sent to spaces by the top list, the navigator and the lucky button, how
 * that mixes with the switch to buy mode, and how host messages fill the lucky picture, the
 * interest markers and the toasts. A test sends a message by name or presses a button, steps the
 * host until the workers or the flight are done, and then reads the camera, the command buffer or
 * the bridge's calls. The constructor enters the scene, which already sends the first requests.
 * LastInterestID decides which spaces count as visitable, so several tests build their data from
 * it.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

/// <summary>The navigator, the top spaces and the lucky button as the spaces scene's builder places them.</summary>
public sealed class NavigationTests : AppTest
{
    public NavigationTests() => EnterWorld(Constants.SCENE_SPACES);

    private static string Space(long id) => $"{{\"space\":{{\"id\":{id},\"space_id\":{id},\"x\":{id * 10},\"y\":4}},\"interestId\":1}}";

    [Fact]
    public void Top_spaces_are_asked_at_start_and_again_only_near_the_end_of_the_known_list()
    {
        var top = TopSpacesManager.Instance;
        // Entering the scene in the constructor has already sent this one request.
        Assert.Single(Bridge.CallsOf("GetTopSpaces"));
        string page = "{\"topSpacesList\":[" + string.Join(",", Enumerable.Range(1, 10).Select(i => Space(i))) + "],\"marker\":\"m2\"}";
        HostMessage.Send(Engine, "_SetTopSpacesList", page);
        Assert.True(StepUntilWorkersDone(() => top.spaceCommands.Count == 10));
        Assert.Equal("m2", top.serverMarker);

        var asked = new List<int>();
        for (int step = 1; step <= 8; step++)
        {
            top.GoToNextSpace();
            // The running total is kept after every step, so the list shows at which step the
            // second request went out and not just that it did.
            asked.Add(Bridge.CallsOf("GetTopSpaces").Count());
        }
        // Counter 8 is the first above 10 - 3; the page after "m2" is asked then.
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 1, 2 }, asked);
        Assert.Equal("m2", Bridge.CallsOf("GetTopSpaces").Last()[1]);
        // The host has not been stepped since the loop, so the queued flights are still in the
        // buffer.
        Assert.Contains(AppManager.Instance.commandBuffer.commands, c => c is GoToSpaceCommand);
    }

    /// <summary>
    /// A shown value of -1 marks an index with no picture of its own; the button then keeps picture
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("2", 2)]
    [InlineData("7", -1)]
    public void The_lucky_button_asks_for_the_country_picture_and_shows_the_chosen_one(string index, int shown)
    {
        var lucky = FeelingLuckyButtonImageAssigner.Instance;
        Assert.Single(Bridge.CallsOf("GetCountryIcon"));
        var image = lucky.GetComponent<Image>()!;
        // Before any answer the button shows a picture, not a blank box.
        Assert.Same(lucky.versions[0], image.Sprite);
        HostMessage.Send(Engine, "_SetCountryIcon", index);
        Assert.Same(lucky.versions[shown < 0 ? 0 : shown], image.Sprite);
    }

    [Fact]
    public void The_navigator_visits_own_spaces_of_the_interest_in_turn_and_ignores_taps_during_a_flight()
    {
        long interest = AppManager.Instance.DataContainer.LastInterestID;
        var navigator = Engine.FindObjectOfType<SpacesNavigator>()!;
        // This space belongs to another interest, so it must not enter the navigator's list.
        SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity { ID = 13, uniqueId = 13, interestId = interest + 1, X = 500 });
        Assert.Empty(navigator.spacesPositionList);
        foreach (long id in new long[] { 11, 12 })
            SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity { ID = id, uniqueId = id, interestId = interest, X = id * 10, Y = 5 });
        Assert.Equal(2, navigator.spacesPositionList.Count);

        var visited = new List<float>();
        for (int tap = 0; tap < 3; tap++)
        {
            // The second press falls into the flight started by the first. If it counted, the
            // order of visits below would be upset.
            navigator.GetComponent<Button>()!.Press();
            navigator.GetComponent<Button>()!.Press();
            // AllowSwitching comes back once the flight is over; only then is the camera's
            // position the place visited.
            Assert.True(Host.StepUntil(() => navigator.AllowSwitching));
            visited.Add(BaseCamera.MainCamera.Transform.Position.X);
        }
        // Spaces 11 and 12 lie at x 110 and 120, and the third tap wraps round to the first.
        // Rounding absorbs the small error left by the flight.
        Assert.Equal(new[] { 110f, 120f, 110f }, visited.Select(x => MathF.Round(x)));
    }

    /// <summary>
    /// The two delays cut the flight short at different moments, one soon after its start and one
    /// further on.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void A_mode_switch_during_a_flight_to_an_own_space_leaves_buy_mode_whole_and_the_button_alive(float switchAfter)
    {
        long interest = AppManager.Instance.DataContainer.LastInterestID;
        var navigator = Engine.FindObjectOfType<SpacesNavigator>()!;
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity { ID = 8, uniqueId = 8, interestId = interest, X = 300, Y = -400 });
        // A second round shows whether the first interrupted flight left any state behind.
        for (int trip = 1; trip <= 2; trip++)
        {
            navigator.GetComponent<Button>()!.Press();
            Host.StepSeconds(switchAfter);
            mode.SwitchToBuyMode();
            Host.StepSeconds(4f);
            Assert.True(TilemapHeatmap.Heatmap!.IsRendering, $"trip {trip}: buy mode shows no heat map");
            // The interrupted flight must not keep the camera from reaching the height of buy
            // mode.
            Assert.Equal(-100f, BaseCamera.MainCamera.Transform.Position.Z, 1);
            mode.SwitchToNormalMode();
            Host.StepSeconds(4f);

            // This flight is left to finish. It arrives only if the interrupted one did not leave
            // the navigator locked.
            navigator.GetComponent<Button>()!.Press();
            Host.StepSeconds(5f);
            var p = BaseCamera.MainCamera.Transform.Position;
            Assert.True(MathF.Abs(p.X - 300f) < 1f && MathF.Abs(p.Y + 400f) < 1f, $"trip {trip}: the button flew nowhere, camera at {p}");
            // Back to the origin, 500 units from the space, so the next round cannot pass merely
            // because the camera is already there.
            BaseCamera.baseMove.SetPosition(System.Numerics.Vector2.Zero);
            Host.Step(2);
        }
    }

    /// <summary>
    /// Two top spaces lie at x 300 and -300. Each round presses twice, so the first trip heads for
    /// 300 and is cut short, and the waiting one has to end at -300.
    /// </summary>
    [Fact]
    public void Buy_mode_asked_for_while_lucky_trips_wait_their_turn_comes_whole_and_lets_them_fly_after_it()
    {
        long interest = AppManager.Instance.DataContainer.LastInterestID;
        string Top(long x) => $"{{\"space\":{{\"id\":{x},\"space_id\":{x},\"x\":{x},\"y\":-40}},\"interestId\":{interest}}}";
        HostMessage.Send(Engine, "_SetTopSpacesList", $"{{\"topSpacesList\":[{Top(300)},{Top(-300)}],\"marker\":null}}");
        Assert.True(StepUntilWorkersDone(() => TopSpacesManager.Instance.spaceCommands.Count == 2));
        var lucky = FeelingLuckyButtonImageAssigner.Instance.GetComponent<Button>()!;
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        Button ButtonOf(SceneObject? o) => o!.GetComponent<Button>()!;
        for (int trip = 1; trip <= 2; trip++)
        {
            // The second trip waits behind the first, which the switch cuts short.
            lucky.Press();
            lucky.Press();
            // Long enough for the first trip to be under way, too short for it to arrive, so the
            // switch meets one flying and one waiting trip.
            Host.StepSeconds(0.2f);
            ButtonOf(mode.BuyButton).Press();
            // This time covers both the switch and the trip that flies after it.
            Host.StepSeconds(6f);
            Assert.True(TilemapHeatmap.Heatmap!.IsRendering, $"trip {trip}: buy mode shows no heat map");
            Assert.True(mode.CloseButton!.ActiveInHierarchy && !mode.BuyButton!.ActiveInHierarchy, $"trip {trip}: buy mode shows no close button");
            var p = BaseCamera.MainCamera.Transform.Position;
            Assert.True(MathF.Abs(p.X + 300f) < 1f && MathF.Abs(p.Y + 40f) < 1f, $"trip {trip}: the waiting trip went nowhere, camera at {p}");

            ButtonOf(mode.CloseButton).Press();
            Host.StepSeconds(4f);
            Assert.True(mode.BuyButton!.ActiveInHierarchy && !mode.CloseButton.ActiveInHierarchy, $"trip {trip}: normal mode shows no buy button");
            // A trip left in the buffer would fly in the next round and upset its order.
            Assert.DoesNotContain(AppManager.Instance.commandBuffer.commands, c => c is GoToSpaceCommand);
        }
    }

    [Fact]
    public void Each_marks_call_places_the_interest_marker_models_by_name_and_leaves_an_unnamed_one_at_the_origin()
    {
        var loader = Engine.FindObjectOfType<InterestMarkersLoader>()!;
        var parent = loader.marksParent!;
        Assert.Contains(AppManager.Instance.DataContainer.LastInterestID, Bridge.CallsOf("GetMarks").Select(a => (long)a[0]!));
        // Mark2 is listed before Mark1, so matching by position instead of by name would swap the
        // two places. The third model is not mentioned.
        const string marks = "{\"blockShapes\":[{\"shapeName\":\"Mark2\",\"x\":75.5,\"y\":-364},{\"shapeName\":\"Mark1\",\"x\":40,\"y\":-12}]}";

        for (int call = 1; call <= 2; call++)
        {
            HostMessage.Send(Engine, "_SetMarks", marks);
            // Each call adds three more models beside the earlier ones, so the second call ends at
            // six.
            Assert.True(StepUntilWorkersDone(() => parent.ChildCount == 3 * call));
        }
        var placed = Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i)).ToList();
        Assert.Equal(InterestMarkerModels.Names.Concat(InterestMarkerModels.Names), placed.Select(t => t.Name));
        Assert.All(placed, t => Assert.True(t.SceneObject.ActiveInHierarchy));
        var ring = placed[0];
        Assert.Equal(new System.Numerics.Vector3(40, -12, 0), ring.Position);
        // The flat ring lies just above the plane, unturned.
        var plate = ring.SceneObject.GetComponentInChildren<Marks2D>()!.Transform;
        // The plate keeps its ring's x and y, and only its z differs, by -1.
        Assert.Equal(new System.Numerics.Vector3(40, -12, -1), plate.Position);
        Assert.Equal(System.Numerics.Quaternion.Identity, plate.Rotation);
        Assert.Equal(new System.Numerics.Vector3(75.5f, -364, 0), placed[1].Position);
        // No shape names the third model, so it gets no place and stays at zero.
        Assert.Equal(System.Numerics.Vector3.Zero, placed[2].Position);
    }

    /// <summary>
    /// Inactive objects are searched too, so the text can be read whether or not the toast is on
    /// show.
    /// </summary>
    private string Toast => ToastMessageController.Instance.GetComponentInChildren<Text>(includeInactive: true)!.text;

    [Theory]
    [InlineData("en", "This space is parked", "My spaces", "Centre of")]
    [InlineData("ar", "هذه المساحة متوقفة", "مساحاتي", "مركز")]
    public void The_spaces_toasts_speak_the_language_the_host_sets_shaped_for_arabic(string language, string parked, string mine, string centre)
    {
        Assert.True(HostMessage.Send(Engine, "updatePreference", Preferences.LANGUAGE + "," + language));
        AppManager.Instance.DataContainer.LastInterestName = "Atlas";
        var manager = StandaloneSpacesLoader.Instance.SpaceManager!;
        manager.AddSpaces([new SpaceEntity { spaceID = 5, uniqueId = 5, sizeFactor = 0.5f, flags = 0, z = -150 }]);
        // Tapping this space, whose flags are 0, brings up the parked toast.
        manager.GetSpaceObject(5)!.GetComponent<SpaceClickHandler>()!.OnTap(new PointerEventData());
        Assert.Equal(Shaped(parked), Toast);

        var navigator = Engine.FindObjectOfType<SpacesNavigator>()!;
        SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity
            { ID = 11, uniqueId = 11, interestId = AppManager.Instance.DataContainer.LastInterestID, X = 110, Y = 5 });
        navigator.GetComponent<Button>()!.Press();
        Assert.Equal(Shaped(mine), Toast);
        // The centring toast is asked for only after the flight has ended and the navigator is
        // free again.
        Assert.True(Host.StepUntil(() => navigator.AllowSwitching));
        navigator.CenterScreen();
        // An Arabic phrase reads after the name.
        Assert.Equal(language == "ar" ? "Atlas " + Shaped(centre) : centre + " Atlas", Toast);
    }

    /// <summary>
    /// The expected Arabic is written unshaped in the test data, so it goes through the shaper
    /// before comparing; other text passes unchanged.
    /// </summary>
    private static string Shaped(string text) => text.IsArabic() ? ArabicShaper.Fix(text) : text;
}
