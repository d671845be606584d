/*
 * Exercises the desktop bridge in place of a phone host: its canned answers and their delays, the
 * addresses it builds for each world, and the requests it merely logs. The constructor feeds it
 * texts from a dictionary and a list that collects opened addresses, so no resource or browser is
 * touched. Tests then call the bridge directly or through the installed instance, step host time,
 * and read the outcome from the scene, the shared settings or the log. The world type is shared
 * state that changes both the addresses and the player's own spaces.
 */
using Brimvale.Platform;

namespace Brimvale.Tests;

public sealed class WindowsBridgeTests : AppTest
{
    private static readonly ConnectionSettings Settings = new("http://127.0.0.1:5000", "t0k3n", "http://127.0.0.1:5000/images/");

    private readonly List<Uri> opened = new();

    public WindowsBridgeTests() : base(recordBridge: false)
    {
        // Each text names its own resource, so a test can tell which one an answer was read from.
        Texts = WindowsBridge.ResourceNames.ToDictionary(n => n, n => "{\"text\":\"" + n + "\"}");
        // The strip shows only a page it can read.
        Texts["trending_posts"] = "{\"marker\":null,\"results\":[{\"space\":{\"id\":5,\"x\":1,\"y\":2},\"posts\":{\"results\":[{\"id\":9}]}}]}";
        // The bridge asks with the resource folder in front, which is cut off to find the key; an
        // unknown name gives null. The last argument receives addresses that would otherwise be
        // opened.
        Desktop = new WindowsBridge(Settings, name => Texts.GetValueOrDefault(name[WindowsBridge.ResourceFolder.Length..]), opened.Add);
        BridgesHandler.Install(Desktop);
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
    }

    private Dictionary<string, string> Texts { get; }
    private WindowsBridge Desktop { get; }

    /// <summary>
    /// Two steps after the load let the scene come up, so that its receiver can be found.
    /// </summary>
    private SpacesOSReciever EnterSpaces()
    {
        Engine.Scenes.LoadScene(Constants.SCENE_SPACES);
        Host.Step(2);
        return Engine.FindObjectOfType<SpacesOSReciever>()!;
    }

    [Fact]
    public void Delayed_answers_fire_after_their_delay_to_the_scene_current_then()
    {
        var loader = EnterSpaces().PostsLoader!;
        var leaderboard = LeaderboardDataSource.Instance;
        // Raised by hand so that its fall shows the leaderboard's answer has arrived. Nothing may
        // come by 1.9 seconds and both answers are due by 2.1, which pins the delay at about two
        // seconds.
        leaderboard.pageRequested = true;

        BridgesHandler.Instance.GetTrendings("m", 5, -1, 0, 0, 100, 5);
        BridgesHandler.Instance.GetLeaderboard(null, 25, 1);
        Host.StepSeconds(1.9f);
        Assert.Empty(loader.Results);
        Assert.True(leaderboard.pageRequested);

        Host.StepSeconds(0.2f);
        Assert.True(StepUntilWorkersDone(() => loader.Results.Count > 0));
        Assert.False(leaderboard.pageRequested);
    }

    [Fact]
    public void Post_position_answers_true_at_once_and_unfreezes_five_seconds_later()
    {
        // The unfreeze changes nothing shown: its receiver, gone from the scene that asked, shows it as a fault.
        var receiver = EnterSpaces();
        bool Dropped() => Host.LogSink.Messages(LogLevel.Warning).Any(m => m.Contains("_UnFreezeSpaceScene", StringComparison.Ordinal));
        Assert.True(BridgesHandler.Instance.SendPostPosition(1, 2, 3));
        Assert.Contains("Post Position Sent", Host.LogSink.Messages(LogLevel.Info));
        // The receiver goes only after the request was made, so the later unfreeze finds no target
        // and leaves a warning. That warning is absent at 4.9 seconds and present at 5.1.
        EngineObject.Destroy(receiver);
        Host.StepSeconds(4.9f);
        Assert.False(Dropped());
        Host.StepSeconds(0.2f);
        Assert.True(Dropped());
    }

    [Fact]
    public void Answers_nobody_waits_for_are_dropped_without_a_warning()
    {
        // Asked by the spaces scene, due after it has gone.
        EnterSpaces();
        BridgesHandler.Instance.GetMorePosts("m", 1, 1, 0, 0, 10, 5);
        // Leaves while the answer is still pending; the 2.2 seconds that follow carry the host
        // past its due time.
        Switcher.goToInterestScene();
        Host.StepSeconds(2.2f);
        // Asked by the gray world's spaces store, in a scene with no spaces receiver.
        Engine.Scenes.LoadScene(Constants.SCENE_GREY);
        Host.Step(2);
        // A marker value: an answer that got through would replace the 5 with 220.
        SpaceObjectUtilities.SOCIAL_SCALE_THRESHOLD = 5;
        BridgesHandler.Instance.GetLowSocialScaleFilter();
        Host.Step();

        Assert.DoesNotContain(Host.LogSink.Messages(LogLevel.Warning), m => m.Contains("answer dropped", StringComparison.Ordinal));
        Assert.Empty(Host.LogSink.Messages(LogLevel.Error));
        Assert.Equal(5f, SpaceObjectUtilities.SOCIAL_SCALE_THRESHOLD);
    }

    [Fact]
    public void Immediate_answers_reach_the_spaces_receiver()
    {
        EnterSpaces();
        BridgesHandler.Instance.GetLowSocialScaleFilter();
        Assert.Equal(220f, SpaceObjectUtilities.SOCIAL_SCALE_THRESHOLD);
        // Put back to 5 so that the second 220 can come only from the second request, not from
        // what the first left behind.
        SpaceObjectUtilities.SOCIAL_SCALE_THRESHOLD = 5;
        BridgesHandler.Instance.GetLowSocialScaleFilter();
        Assert.Equal(220f, SpaceObjectUtilities.SOCIAL_SCALE_THRESHOLD);
    }

    [Fact]
    public void Addresses_and_own_spaces_follow_the_world_type()
    {
        Assert.Equal("ws://127.0.0.1:5000/ws/spaces_async/", Desktop.GetWebSocketPath());
        Assert.Equal("http://127.0.0.1:5000/images/", Desktop.GetPhotosPath());
        Assert.Equal(Texts["my_spaces"], Desktop.RequestMySpacesData());
        Assert.Equal("t0k3n", Desktop.GetToken());

        // From here the same calls give the gw addresses, and the own spaces are two entries under
        // interest 99 instead of the stored text.
        AppManager.worldType = Constants.WorldType.grey;
        Assert.Equal("http://127.0.0.1:5000/images/gw/", Constants.IMAGES_BASE_URL);
        Assert.EndsWith("/ws/gw/", Desktop.GetWebSocketPath());
        var gray = Newtonsoft.Json.Linq.JArray.Parse(Desktop.RequestMySpacesData()!);
        Assert.Equal(new long[] { 5559811, 5559812 }, gray.Select(e => (long)e["space"]!["id"]!));
        Assert.All(gray, e => Assert.Equal(99L, (long)e["interestId"]!));
    }

    [Fact]
    public void Back_from_the_gray_world_entered_from_the_menu_returns_to_the_normal_worlds_server_and_pictures()
    {
        EnterSpaces();
        Engine.FindByName("GrayWorldButton")!.GetComponent<Button>()!.Press();
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_GREY, 600));
        Assert.EndsWith("/gw/", Constants.IMAGES_BASE_URL);

        Engine.Input.KeyDown(BackHandler.BackKey);
        Host.Step();
        // Waits for the transition to end as well as for the scene's name, since the world is
        // checked right after.
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_INTERESTS && !Switcher.InTransitionState, 600));
        Assert.Equal(("http://127.0.0.1:5000/images/", "ws://127.0.0.1:5000/ws/spaces_async/"), (Constants.IMAGES_BASE_URL, Desktop.GetWebSocketPath()));
        Assert.Equal(Texts["my_spaces"], Desktop.RequestMySpacesData());
    }

    [Fact]
    public void A_world_switch_that_cannot_start_its_load_keeps_the_old_world()
    {
        Engine.Scenes.LoadScene(Constants.SCENE_INTERESTS);
        Host.Step(2);
        // Starts a transition, during which no other load can begin. Setting the world type must
        // then leave both the type and the image base as they were, or the addresses would belong
        // to a world that is not shown.
        Switcher.goToSpacesScene();
        Assert.True(Switcher.InTransitionState);
        // The interests scene's loader has taken the host's address by now.
        string before = Constants.IMAGES_BASE_URL;

        AppManager.worldType = Constants.WorldType.grey;

        Assert.Equal(Constants.WorldType.civilized, AppManager.worldType);
        Assert.Equal(before, Constants.IMAGES_BASE_URL);
    }

    /// <summary>
    /// Only absolute http and https addresses reach the opener. A bare "example.org" is refused for
    /// having no scheme, and each refusal leaves one warning.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?q=1", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData(null, false)]
    public void OpenURL_opens_only_absolute_web_addresses(string? url, bool opens)
    {
        Desktop.OpenURL(url);
        Assert.Equal(opens ? 1 : 0, opened.Count);
        if (!opens) Assert.Single(Host.LogSink.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Paths are resolved against the base first and judged afterwards: "../secret" climbs out of
    /// images/, and "//evil.example/images/1.png" names another host despite looking relative.
    /// "imagesX" shows that the base must match up to its closing slash. Whatever fails, a query or
    /// an empty text included, becomes the placeholder 0.png.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000/images/predefined_logos/3.png", "http://127.0.0.1:5000/images/predefined_logos/3.png")]
    [InlineData("http://127.0.0.1:5000/images/gw/predefined_logos/3.png", "http://127.0.0.1:5000/images/gw/predefined_logos/3.png")]
    [InlineData("http://127.0.0.1:5000/images/../secret", "http://127.0.0.1:5000/images/predefined_logos/0.png")]
    [InlineData("http://127.0.0.1:5000/imagesX/1.png", "http://127.0.0.1:5000/images/predefined_logos/0.png")]
    [InlineData("http://evil.example/images/1.png", "http://127.0.0.1:5000/images/predefined_logos/0.png")]
    [InlineData("http://127.0.0.1:5000/images/1.png?x=1", "http://127.0.0.1:5000/images/predefined_logos/0.png")]
    [InlineData("", "http://127.0.0.1:5000/images/predefined_logos/0.png")]
    [InlineData("predefined_logos/3.png", "http://127.0.0.1:5000/images/predefined_logos/3.png")]
    [InlineData("spaces/7/logos/2.png", "http://127.0.0.1:5000/images/spaces/7/logos/2.png")]
    [InlineData("../secret", "http://127.0.0.1:5000/images/predefined_logos/0.png")]
    [InlineData("//evil.example/images/1.png", "http://127.0.0.1:5000/images/predefined_logos/0.png")]
    [InlineData("1.png?x=1", "http://127.0.0.1:5000/images/predefined_logos/0.png")]
    public void Pictures_come_only_from_the_image_base(string requested, string fetched) =>
        Assert.Equal(fetched, Desktop.PictureAddress(requested));

    [Fact]
    public void A_picture_path_asked_for_again_in_the_other_world_is_read_under_that_world_s_base()
    {
        var asked = new List<string>();
        // Asking twice in each world and then returning to the first would expose an address
        // remembered from the other world.
        foreach (var world in new[] { Constants.WorldType.civilized, Constants.WorldType.grey, Constants.WorldType.civilized })
        {
            AppManager.worldType = world;
            asked.Add(Desktop.PictureAddress("predefined_logos/3.png"));
            asked.Add(Desktop.PictureAddress("predefined_logos/3.png"));
        }
        Assert.Equal(new[] { "images/", "images/", "images/gw/", "images/gw/", "images/", "images/" }.Select(b => "http://127.0.0.1:5000/" + b + "predefined_logos/3.png"), asked);
    }

    [Theory]
    [InlineData("NewPostButton", "new-post screen")]
    [InlineData("FilterButton", "space filter")]
    [InlineData("TutorialButton", "tutorial video")]
    public void A_menu_button_for_a_host_screen_says_in_the_log_what_it_asked_for(string button, string screen)
    {
        EnterSpaces();
        Engine.FindByName(button)!.GetComponent<Button>()!.Press();
        Assert.Contains("The host would open its " + screen + "; a desktop shows none", Host.LogSink.Messages(LogLevel.Info));
    }

    [Fact]
    public void Notices_become_log_lines_as_worded()
    {
        var b = BridgesHandler.Instance;
        b.OpenHeatMapDialog(1, 2);
        // This id is larger than a 32-bit integer can hold, so the log line also shows that it is
        // carried whole.
        b.ShowPost(9_000_000_001, 1, 2);
        b.LikePost(5, 3);
        b.CreateSpaceInGW(-4, 7);
        b.LockBackBtn(1);
        b.UnfollowSpace(8, "n");
        // Only the last six lines are compared, since starting the scene may log lines of its own;
        // the order must match the calls.
        Assert.Equal(
            new[] { "Dialog Is Open", "Showing post id : 9000000001", "Like Post : 5 3", "long press at point : x -4 y 7", "Lock 1", "Unfollow + 8" },
            Host.LogSink.Messages(LogLevel.Info).TakeLast(6));
    }
}
