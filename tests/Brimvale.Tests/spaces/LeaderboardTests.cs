/*
 * Exercises the leaderboard panel of the spaces scene by playing the host: a test sends the JSON
 * of a page or of the player's own best space and then checks the board's entries, the list's
 * cells and the calls recorded on the bridge. The constructor loads the scene and keeps the board,
 * its list, the fixed own row and the panel, which the tests then use as shared state. A page is
 * taken only while a request is pending, so a test first calls SendPageRequest, CheckPageEndReach
 * or presses the panel's button. Texts are parsed on workers, so results are checked only after
 * StepUntilWorkersDone.
 */
using Brimvale.Platform;

namespace Brimvale.Tests;

public sealed class LeaderboardTests : AppTest
{
    private readonly LeaderboardDataSource board;
    private readonly RecyclingListView list;
    private readonly LeaderboardEntryCell top;

    public LeaderboardTests()
    {
        // The board is reached through its static Instance, so the spaces scene has to be loaded
        // and stepped before the fields below are read.
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
        Engine.Scenes.LoadScene(Constants.SCENE_SPACES);
        Host.Step(2);
        // Page requests carry this interest as their third argument, so it must be set before the
        // first one is sent.
        AppManager.Instance.DataContainer.LastInterestID = 7;
        board = LeaderboardDataSource.Instance;
        list = board.list!;
        top = board.myTopSpace!;
        // The panel is found by position, as the board's first child; reordering the children
        // would make the tests watch another object.
        panel = board.Transform.GetChild(0).SceneObject;
    }

    private readonly SceneObject panel;

    /// <summary>
    /// The name S{id} lets a test tell which space a cell shows, and the fixed count of 1500 is
    /// what appears as "1.5K" in the follow test. Doubled braces are literal ones in an
    /// interpolated string.
    /// </summary>
    private static string Row(long id, int rank, bool followed = false, bool mine = false) =>
        $"{{\"rank\":{rank},\"is_my_space\":{(mine ? "true" : "false")},\"space_model\":{{\"space_id\":{id},\"space_name\":\"S{id}\"," +
        $"\"followers_Info\":{{\"is_followed\":{(followed ? "true" : "false")},\"followers_count\":1500}}}}}}";

    /// <summary>
    /// A null marker is written as JSON null and an empty one as "", because the board treats an
    /// empty marker differently depending on what came before it.
    /// </summary>
    private static string Page(string? marker, params string[] rows) =>
        $"{{\"marker\":{(marker is null ? "null" : $"\"{marker}\"")},\"spaces\":[{string.Join(",", rows)}]}}";

    /// <summary>
    /// The bridge is read anew on each use, so a check sees the calls made up to that moment. In
    /// each argument array the marker is at 0 and the interest at 2.
    /// </summary>
    private IEnumerable<object?[]> Requests => Bridge.CallsOf("GetLeaderboard");

    /// <summary>Asks for the next page, answers it and waits until it is listed.</summary>
    private void Answer(string page, int expectedRows)
    {
        // A request must already be pending here, or the page is dropped. expectedRows is the
        // total listed so far, not the size of this page: two rows of which one is known take the
        // total from 2 to 3.
        board.SetLeaderboardSpaces(page);
        Assert.True(StepUntilWorkersDone(() => board.leaderboardEntries.Count == expectedRows && board.GetItemCount() == expectedRows));
    }

    [Fact]
    public void Pages_follow_their_markers_until_a_marked_page_is_followed_by_an_empty_one()
    {
        board.SendPageRequest();
        Answer(Page("m1", Row(1, 1), Row(2, 2)), 2);
        // A y of 0.1 counts as near the end and sends the next request; the test below shows that
        // 0.5 does not.
        board.CheckPageEndReach(new(0, 0.1f));
        // A page repeating a listed space adds only the new one; the first copy keeps its rank.
        Answer(Page("", Row(2, 9), Row(3, 3)), 3);
        // The page asked for with "m1" came back with an empty marker, which ends the paging, so
        // this call must leave the requests at two.
        board.CheckPageEndReach(new(0, 0.1f));

        // The first request has no marker yet; the second passes on the one the first page
        // brought.
        Assert.Equal([null, "m1"], Requests.Select(a => (string?)a[0]));
        Assert.All(Requests, a => Assert.Equal(new object?[] { 25, 7L }, a[1..]));
        Assert.Equal([1, 2, 3], board.leaderboardEntries.Select(e => e.Rank));
    }

    [Fact]
    public void An_empty_first_marker_does_not_end_paging_and_late_or_broken_pages_change_no_rows()
    {
        board.SendPageRequest();
        Answer(Page("", Row(1, 1)), 1);
        // No request is pending after the first page, so this late page is ignored and space 5
        // never joins the list.
        board.SetLeaderboardSpaces(Page("x", Row(5, 5)));
        board.CheckPageEndReach(new(0, 0.5f));
        Assert.Single(Requests);

        // No marked page came before this empty marker, so paging goes on and the empty text
        // itself is sent as the marker.
        board.CheckPageEndReach(new(0, 0.1f));
        Assert.Equal([null, ""], Requests.Select(a => (string?)a[0]));
        // Each text fails in its own way: no JSON at all, no marker, spaces given as an object
        // instead of an array, and no text.
        foreach (var broken in new[] { "not json", "{\"spaces\":[]}", "{\"marker\":null,\"spaces\":{}}", "" })
        {
            // Raised by hand so that the broken text counts as an answer; unasked, it would be
            // dropped before it could log an error.
            board.pageRequested = true;
            board.SetLeaderboardSpaces(broken);
        }
        // The rows stay as they are, so the four logged errors are the only sign that the workers
        // have finished.
        Assert.True(StepUntilWorkersDone(() => Host.LogSink.Messages(LogLevel.Error).Count() == 4));
        Assert.Equal([1], board.leaderboardEntries.Select(e => e.Rank));
        Assert.All(Host.LogSink.Messages(LogLevel.Error), m => Assert.Contains(nameof(LeaderboardDataSource), m));
    }

    [Fact]
    public void A_silent_host_gives_way_to_the_retry_that_sends_the_same_marker()
    {
        board.SendPageRequest();
        // The limit lies between 4.9 and 5.2 seconds: just before it the retry button is hidden,
        // just after it the button replaces the loader.
        Host.StepSeconds(4.9f);
        Assert.False(board.loadButton!.ActiveSelf);
        Host.StepSeconds(0.3f);
        Assert.True(board.loadButton.ActiveSelf);
        Assert.False(board.loader!.ActiveSelf);
        // No page has arrived, so the marker is still null and the second request repeats the
        // first.
        board.ResendRequest();
        Assert.Equal([null, null], Requests.Select(a => (string?)a[0]));
    }

    [Fact]
    public void Own_best_space_fills_the_fixed_row_and_a_broken_one_shows_nothing()
    {
        board.SetMyTopSpace("{\"rank\":");
        board.SetMyTopSpace(Row(4, 12, mine: true));
        // Both texts are parsed on workers: the broken one's error may come after the good one's row.
        Assert.True(StepUntilWorkersDone(() => top.spaceInfo is not null && Host.LogSink.Messages(LogLevel.Error).Any()));
        Assert.True(top.SceneObject.ActiveSelf);
        Assert.Equal("12", top.rankText!.text);
        Assert.Equal(new Color(1f, 0.77f, 0f, 1f), top.rankText.Color);
        Assert.False(top.followButtonText!.SceneObject.ActiveSelf);
        Assert.Single(Host.LogSink.Messages(LogLevel.Error));

        // Closing also hides the fixed row, and the last visibility call must give the new-post
        // button back.
        board.ClosePanel();
        Assert.False(top.SceneObject.ActiveSelf);
        Assert.Equal(true, Bridge.CallsOf("SetNewPostBtnVisibility").Last()[0]);
    }

    /// <summary>
    /// The post's id is derived from the space, so space 51 holds post 5100 and ids stay distinct
    /// between groups. The multiplication binds before the joining of the text.
    /// </summary>
    private static string TrendingGroup(long space, long x) =>
        "{\"space\":{\"id\":" + space + ",\"space_id\":" + space + ",\"x\":" + x + ",\"y\":5,\"z\":0}," +
        "\"interest\":{\"interest_id\":7,\"background_color\":\"#336699\"},\"posts\":{\"marker\":null,\"results\":[" +
        "{\"id\":" + space * 100 + ",\"attachments\":[{\"id\":1,\"type\":1,\"width\":640,\"height\":480,\"extension\":\"jpg\"}]}]}}";

    [Fact]
    public void The_open_panel_lies_over_the_trending_posts_and_its_rows_take_the_taps()
    {
        Engine.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        var receiver = Engine.FindObjectOfType<SpacesOSReciever>()!;
        receiver._ReceiveTrendingPostsInLocation("{\"marker\":null,\"results\":[" + string.Join(",", Enumerable.Range(1, 3).Select(i => TrendingGroup(50 + i, i * 10))) + "]}");
        Assert.True(StepUntilWorkersDone(() => receiver.PostsLoader!.Groups.Count == 3));
        // Opening the panel by its button also sends the page request, without which the page
        // below would be ignored.
        Engine.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "LeaderboardButton").Press();
        board.SetLeaderboardSpaces(Page(null, Enumerable.Range(1, 8).Select(i => Row(i, i)).ToArray()));
        board.SetMyTopSpace(Row(40, 12, mine: true));
        Assert.True(StepUntilWorkersDone(() => top.spaceInfo is not null && list.cells.Count(c => c.spaceInfo is not null) >= 4));
        Host.Step(2);

        // Every row shown, the own one fixed at the bottom included, opens its space's profile where it lies.
        var rows = list.cells.Where(c => c.SceneObject.ActiveInHierarchy && c.GetComponent<RectTransform>()!.ScreenRect.yMin > 0).Append(top).ToList();
        foreach (var row in rows)
        {
            var at = row.GetComponent<RectTransform>()!.ScreenRect.center;
            TapScreen(new System.Numerics.Vector2(at.X - 100, at.Y));
        }
        // Comparing the whole sequence demands one profile per tapped row, in tap order; a tap
        // that went through to a post beneath would leave a gap.
        Assert.Equal(rows.Select(r => r.spaceInfo!.SpaceInfo!.spaceId), Bridge.CallsOf("OpenSpaceProfile").Select(a => ((SpaceEntity)a[0]!).uniqueId));
    }

    [Fact]
    public void Follow_changes_reach_the_row_and_only_the_cell_still_showing_it()
    {
        board.SendPageRequest();
        // Two rows more than there are cells, so that scrolling has to reuse a cell for another
        // row.
        Answer(Page("m", Enumerable.Range(1, list.cells.Count + 2).Select(i => Row(i, i)).ToArray()), list.cells.Count + 2);
        var first = list.cells[0];
        Assert.Equal("Followers 1.5K\tPosts 0", first.spaceInfoText!.text);

        // A follow shows at once, while the second toggle only sends UnfollowSpace and leaves the
        // text alone.
        first.ToggleFollowSpace();
        Assert.Equal("Following", first.followButtonText!.text);
        first.ToggleFollowSpace();
        // An unfollow waits for the host's confirmation.
        Assert.Equal("Following", first.followButtonText.text);
        Assert.Single(Bridge.CallsOf("UnfollowSpace"));

        // Scrolling by one row binds the first cell to space 2. The update for space 1 must then
        // change its entry only, and the one for space 2 must reach the cell.
        list.ScrollBy(1);
        board.UpdateFollowStatus(1, false);
        Assert.False(board.leaderboardEntries[0].SpaceInfo!.followersInfo!.isFollowed);
        Assert.Equal("S2", first.spaceInfo!.SpaceInfo!.name);
        Assert.Equal("Follow", first.followButtonText.text);
        board.UpdateFollowStatus(2, true);
        Assert.Equal("Following", first.followButtonText.text);
    }

    [Fact]
    public void In_the_interests_scene_the_ranking_is_over_all_interests()
    {
        Engine.Scenes.LoadScene(Constants.SCENE_INTERESTS);
        Host.Step(2);
        var other = new SceneObject(Engine, "Board").AddComponent<LeaderboardDataSource>();
        Host.Step();
        other.SendPageRequest();
        other.RequestMyTopSpace();
        // Assert.Single returns the lone call, so this checks both that one request went out and
        // that its interest is 0 rather than the 7 set in the constructor.
        Assert.Equal(0L, Assert.Single(Requests)[2]);
        Assert.Equal(0L, Assert.Single(Bridge.CallsOf("GetMyTopSpace"))[0]);
    }

    [Fact]
    public void The_scene_panel_opens_on_its_control_and_shows_the_first_page()
    {
        Assert.False(panel.ActiveSelf);
        Engine.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "LeaderboardButton").Press();
        Assert.True(panel.ActiveSelf);
        Assert.Single(Requests);
        Assert.Single(Bridge.CallsOf("GetMyTopSpace"));

        board.SetLeaderboardSpaces(Page(null, Row(1, 1), Row(2, 2)));
        Assert.True(StepUntilWorkersDone(() => list.cells[1].spaceInfo is not null));
        Assert.Equal("2", list.cells[1].rankText!.text);
        // Two rows came, so the third cell has nothing to show and stays off.
        Assert.False(list.cells[2].SceneObject.ActiveSelf);
        board.ClosePanel();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Back_in_normal_mode_closes_the_open_panel_and_brings_the_post_button_back_before_leaving()
    {
        Engine.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "LeaderboardButton").Press();
        board.SendPageRequest();
        Answer(Page("m", Row(1, 1)), 1);
        Assert.True(panel.ActiveSelf);
        // Opening the panel may already have made visibility calls, so only those after this count
        // are compared below.
        int shown = Bridge.CallsOf("SetNewPostBtnVisibility").Count();

        Engine.Input.KeyDown(BackHandler.BackKey);
        Host.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Empty(board.leaderboardEntries);
        Assert.Equal([true], Bridge.CallsOf("SetNewPostBtnVisibility").Skip(shown).Select(a => (bool)a[0]!));
        // The same key press that closed the panel goes on to leave the scene.
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == ScenesHandler.WaitingScene));
    }

    [Fact]
    public void Random_rows_keep_owner_controls_consistent_and_stay_in_their_ranges()
    {
        // A fixed seed makes the 200 draws repeatable, so the coverage checks after the loop
        // cannot fail by chance.
        SharedRandom.Of(Engine).InitState(11);
        var cell = list.cells[0];
        var seen = new HashSet<(string, bool, string)>();
        for (int i = 0; i < 200; i++)
        {
            cell.SetRandomData();
            bool mine = cell.spaceNameText!.text == "My Space";
            Assert.True(mine || cell.spaceNameText.text == "Some Other Cool Space");
            // The player's own row has the border but neither challenge nor follow button;
            // another's row is the reverse.
            Assert.Equal([!mine, !mine, mine],
                [cell.challengeButton!.ActiveSelf, cell.followButtonText!.SceneObject.ActiveSelf, cell.mySpaceBorder!.ActiveSelf]);
            Assert.InRange(int.Parse(cell.rankText!.text), 1, 5);
            Assert.InRange(int.Parse(cell.socialScaleText!.text), 1, 998);
            Assert.StartsWith("Followers ", cell.spaceInfoText!.text);
            seen.Add((cell.rankText.text, mine, cell.followButtonText.text));
        }
        Assert.Equal(["1", "2", "3", "4", "5"], seen.Select(s => s.Item1).Distinct().Order());
        // Own or not, times the two follow texts, gives four pairs, so the text varies even on
        // rows whose button is hidden.
        Assert.Equal(4, seen.Select(s => (s.Item2, s.Item3)).Distinct().Count());
        // One image request per draw: the last 200 calls are the loop's, and earlier ones are left
        // out.
        Assert.All(Bridge.CallsOf("LoadImageFromOS").TakeLast(200), a => Assert.Equal("cool space profile image url", a[0]));
    }
}
