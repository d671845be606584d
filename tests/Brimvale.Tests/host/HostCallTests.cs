/*
 * Sends calls by name with one text to the spaces scene's receiver and checks that a good text
 * changes its target, while a broken one leaves a warning and no change. The constructor builds
 * the world and hands the receiver components that the tests hold, so effects can be read from
 * them directly. Two tables feed the theories: a row of Valid names the effect that picks the
 * check, and a row of Broken is judged by comparing snapshots taken before and after. Some effects
 * arrive through workers or later frames, so the host is stepped before they are read.
 */
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>Host calls into the spaces scene's receiver, by name with one text, as the host sends them.</summary>
public sealed class HostCallTests : AppTest
{
    /// <summary>
    /// Left without its closing brace so that each use can add a field or just close it. The ids
    /// are above 4,294,967,295, so they survive only where they are kept as 64-bit numbers.
    /// </summary>
    private const string OwnSpace = "{\"space\":{\"id\":9000000007,\"space_id\":9000000007,\"x\":3,\"y\":4},\"interestId\":5";

    public HostCallTests()
    {
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
        Engine.Scenes.LoadScene(Constants.SCENE_SPACES);
        Host.Step(2);
        Receiver = Engine.FindObjectOfType<SpacesOSReciever>()!;
        var world = new SceneObject(Engine, "World");
        Leaderboard = LeaderboardDataSource.Instance;
        // Puts components the test knows into the receiver, so the calls land on objects that can
        // be inspected afterwards.
        Receiver.SpacesTypeController = world.AddComponent<SpacesTypeController>();
        Receiver.singlePostLoader = PerSpacePostsDataLoader.Instance;
        Receiver.GalleriesManager = world.AddComponent<GalleriesManager>();
        Gallery = world.AddComponent<GalleryManager>();
        Top = TopSpacesManager.Instance;
        Host.Step();
    }

    private SpacesOSReciever Receiver { get; }
    private LeaderboardDataSource Leaderboard { get; }
    private GalleryManager Gallery { get; }
    private TopSpacesManager Top { get; }

    /// <summary>
    /// Each row holds the call, its text and a key for the switch in the test. Ids beyond 32 bits
    /// run through the rows on purpose of the check: a path that narrows one would miss its post,
    /// space or interest. The own space comes both with goToSpace set to false and without it, as
    /// the field may be absent.
    /// </summary>
    public static TheoryData<string, string, string> Valid => new()
    {
        { "_SwitchWorldType", "1", "grey" },
        { "_GoToInterestCenter", "9000000005", "centre" },
        { "_UpdateFollowStatus", "9000000001,1", "followed" },
        { "_UpdateFollowStatus", "9000000001,2", "unfollowed" },
        { "_SetLowSocialScaleFilter", "300", "threshold 300" },
        { "_SetLowSocialScaleFilter", "0", "threshold 220" },
        { "_LikePost", "9000000002,3", "liked" },
        { "updatePreference", "option_a,7,extra", "preference" },
        { "_GetInterestId", "", "interest id" },
        { "_UpdateMySpace", OwnSpace + ",\"goToSpace\":false}", "own space" },
        { "_UpdateMySpace", OwnSpace + "}", "own space" },
        { "_ChangeSpacesExplorationMode", "1", "buy" },
        { "_SetTopSpacesList", "{\"topSpacesList\":[{\"id\":1}],\"marker\":null}", "top" },
        { "_SetSpacesRank", "{\"spaces\":[{\"rank\":1,\"space_model\":{\"space_id\":9000000003}}],\"marker\":null}", "ranked" },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void A_valid_text_reaches_its_target(string call, string text, string effect)
    {
        // The setup is the same for every row: the post carries the id that _LikePost names, and
        // the leaderboard entry the id that _UpdateFollowStatus names. Changing an id in the table
        // means changing it here as well.
        Gallery.postsData.Clear();
        Gallery.postsData.Add(new GalleryPostInfo { Id = 9_000_000_002 });
        Receiver.GalleriesManager!.activeGallery = Gallery;
        Leaderboard.pageRequested = true;
        Leaderboard.leaderboardEntries.Add(new LeaderboardSpaceInfo
        {
            SpaceInfo = new SpaceInfoModel { spaceId = 9_000_000_001, followersInfo = new FollowersInfo() },
        });

        // The centre of the interest shown is flown to; the command ends when it lands.
        if (effect == "centre") AppManager.Instance.DataContainer.LastInterestID = 9_000_000_005;
        // True says only that the receiver takes a call of this name; the broken texts below get
        // the same answer.
        Assert.True(HostMessage.Send(Engine, call, text));
        Host.Step(3);

        switch (effect)
        {
            case "grey":
                Assert.Equal(Constants.WorldType.grey, AppManager.worldType);
                Assert.Equal(-1, AppManager.Instance.DataContainer.LastInterestID);
                break;
            case "centre":
                // The flight outlasts the three frames stepped above, so this row waits for the
                // host to be told.
                Assert.True(Host.StepUntil(() => Bridge.CallsOf("OnInterestLoaded").Any()));
                Assert.Equal(9_000_000_005L, (long)Assert.Single(Bridge.CallsOf("OnInterestLoaded"))[0]!); break;
            case "followed": Assert.True(Leaderboard.leaderboardEntries[0].SpaceInfo!.followersInfo!.isFollowed); break;
            case "unfollowed": Assert.False(Leaderboard.leaderboardEntries[0].SpaceInfo!.followersInfo!.isFollowed); break;
            case "threshold 300": Assert.Equal(300f, SpaceObjectUtilities.SOCIAL_SCALE_THRESHOLD); break;
            // The text 0 does not become a threshold of 0 but gives 220, whereas 300 is taken as
            // it stands.
            case "threshold 220": Assert.Equal(220f, SpaceObjectUtilities.SOCIAL_SCALE_THRESHOLD); break;
            case "liked": Assert.Equal(3, Gallery.postsData[0].Reactions!.Likes!.myCount); break;
            // Only the part between the first and second comma is stored: "option_a,7,extra" puts
            // "7" under "option_a".
            case "preference": Assert.Equal("7", Engine.Preferences.GetString("option_a", "")); break;
            case "interest id": Assert.Equal(0L, (long)Assert.Single(Bridge.CallsOf("SendInterestId"))[0]!); break;
            case "own space": Assert.True(SpacesOSDataSource.Instance.DoesExistIn(9_000_000_007, 5)); break;
            case "buy": Assert.Equal(Enums.Mode.Buy, Enums.CurrentMode); break;
            case "top": Assert.True(StepUntilWorkersDone(() => Top.spaceCommands.Count == 1)); Assert.Null(Top.serverMarker); break;
            // Two entries are the one added by the setup and the one the text brings.
            case "ranked": Assert.True(StepUntilWorkersDone(() => Leaderboard.leaderboardEntries.Count == 2)); break;
            // A mistyped key in the table fails its row here instead of passing without a check.
            default: throw new ArgumentException(effect);
        }
        Assert.Empty(Host.LogSink.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Rows break a text at different depths: no text, no comma or the wrong one, a part that is no
    /// number, JSON that does not parse, and JSON with a field missing or of the wrong kind. Some
    /// parse but hold unusable numbers: 99999999999999999999 is above the 64-bit maximum of about
    /// 9.2e18, and 1e39 is above the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string?> Broken => new()
    {
        { "_SwitchWorldType", "2" },
        { "_SwitchWorldType", "-1" },
        { "_SwitchWorldType", "grey" },
        { "_SwitchWorldType", null },
        { "_GoToInterestCenter", "abc" },
        { "_GoToInterestCenter", "5.5" },
        { "_OpenHeatmapInInterest", "" },
        { "_UpdateFollowStatus", "42" },
        { "_UpdateFollowStatus", "42;1" },
        { "_UpdateFollowStatus", "x,1" },
        { "_UpdateFollowStatus", "99999999999999999999,1" },
        { "_LikePost", "7" },
        { "_DislikePost", "7,many" },
        { "_UpdateCommentsCount", "7,3,4" },
        { "_DeletePost", "seven" },
        { "_FavoritePost", null },
        { "_SetLowSocialScaleFilter", "abc" },
        { "_SetLowSocialScaleFilter", "NaN" },
        { "_SetCountryIcon", "x" },
        { "_ChangeSpacesExplorationMode", "one" },
        { "_GoToSpace", "{" },
        { "_GoToSpace", "{}" },
        { "_GoToSpace", "[1,2]" },
        { "_GoToSpace", "{\"space\":{\"id\":1}}" },
        { "_GoToPost", "{\"space\":{\"id\":1},\"interestId\":1}" },
        { "_GoToPost", "{\"postId\":1}" },
        { "_UpdateMySpace", "not json" },
        { "_UpdateMySpace", "{\"space\":{\"id\":1},\"interestId\":\"x\"}" },
        { "_UpdateMySpace", "{\"space\":{\"id\":1},\"interestId\":1,\"goToSpace\":\"yes\"}" },
        { "_GoToBlock", "nope" },
        { "_GoToBlock", "{\"block_x\":\"far\"}" },
        { "_OnOSTextureBindComplete", "x" },
        { "updatePreference", "nocomma" },
        { "_GoToSpace", "{\"space\":{\"id\":5,\"space_id\":5,\"x\":10,\"y\":10,\"x_disp\":\"NaN\"},\"interestId\":1}" },
        { "_GoToSpace", "{\"space\":{\"id\":5,\"space_id\":5,\"x\":10,\"y\":10,\"z_disp\":-1e39},\"interestId\":1}" },
        { "_GoToPost", "{\"postId\":3,\"space\":{\"id\":5,\"space_id\":5,\"x\":10,\"y\":10,\"y_disp\":\"Infinity\"},\"interestId\":1}" },
        { "_UpdateMySpace", "{\"space\":{\"id\":5,\"space_id\":5,\"x\":10,\"y\":10,\"size_factor\":1e39},\"interestId\":1,\"goToSpace\":true}" },
        { "_SetSpaceInfo", "{" },
        { "_SetSpaceInfo", "[1]" },
        { "_SetSpaceInfo", "null" },
        { "_SetSpaceInfo", "" },
        { "_SetSpaceInfo", "{\"spaceModel\":{}} trailing" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_text_is_logged_and_dropped_without_a_change(string call, string? text)
    {
        var before = Snapshot();

        Assert.True(HostMessage.Send(Engine, call, text));
        Host.Step(3);

        // Tuples compare member by member, so a change in any value of the snapshot fails the row.
        Assert.Equal(before, Snapshot());
        // The warning has to name the call, so that a dropped text can be traced to its sender.
        Assert.Contains(Host.LogSink.Messages(LogLevel.Warning), m => m.Contains(call, StringComparison.Ordinal));
        Assert.Empty(Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_long_preference_text_without_a_comma_is_logged_shortened()
    {
        HostMessage.Send(Engine, "updatePreference", new string('k', 1_000_000));
        var line = Assert.Single(Host.LogSink.Messages(LogLevel.Warning), m => m.Contains("updatePreference", StringComparison.Ordinal));
        // A million characters go in and at most 400 come out, so the host cannot flood the log
        // with one text; exactly one warning may name the call.
        Assert.InRange(line.Length, 1, 400);
    }

    [Fact]
    public void After_a_reset_the_same_receiver_ignores_go_to_space_and_the_start_scene_loads()
    {
        // Both values differ from what the reset leaves, so the checks below can tell that it
        // cleared them.
        Prefs.SetString(Preferences.SPACES_ZOOM_SPEED, "3");
        AppManager.Instance.DataContainer.LastInterestID = 12;

        HostMessage.Send(Engine, "_ResetApp", "");
        // Called on the receiver itself with no frame in between, while the old scene's object is
        // still at hand; the call must add no trip to the command buffer.
        Receiver._GoToSpace(OwnSpace + "}");

        Assert.DoesNotContain(AppManager.Instance.commandBuffer.commands, c => c is GoToSpaceCommand);
        Assert.Equal("", Prefs.GetString(Preferences.SPACES_ZOOM_SPEED, ""));
        Assert.Equal(0, AppManager.Instance.DataContainer.LastInterestID);
        // The start scene is current only after further frames, so this check comes last.
        Host.Step(2);
        Assert.Equal(Constants.SCENE_SPLASH, ScenesHandler.getCurrentSceneName());
    }

    [Fact]
    public void A_call_the_receiver_does_not_take_is_logged()
    {
        Assert.False(HostMessage.Send(Engine, "_NoSuchCall", "1"));
        // The name lacks its leading underscore, and names have to match exactly.
        Assert.False(HostMessage.Send(Engine, "GoToSpace", "{}"));
        Assert.Equal(2, Host.LogSink.Messages(LogLevel.Warning).Count(m => m.Contains("takes no such call", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Gathers the state that the broken calls could touch. WriteLog is not counted, because
    /// logging the dropped text must not pass for a change. The key "nocomma" is the text of the
    /// broken updatePreference row, and "-" stands for a key that was never stored. A post without
    /// reactions counts as 0 likes.
    /// </summary>
    private (int Calls, int Commands, Constants.WorldType World, long Interest, Enums.Mode Mode, float Threshold, string Scene, int Posts, string Preference) Snapshot() =>
        (Bridge.Calls.Count(c => c.Name != "WriteLog"), AppManager.Instance.commandBuffer.commands.Count, AppManager.worldType,
         AppManager.Instance.DataContainer.LastInterestID, Enums.CurrentMode,
         SpaceObjectUtilities.SOCIAL_SCALE_THRESHOLD, ScenesHandler.getCurrentSceneName(), Gallery.postsData.Sum(p => p.Reactions?.Likes?.myCount ?? 0), Engine.Preferences.GetString("nocomma", "-"));
}
