/*
 * Checks what follows a tap or long tap on a space, and when the app asks for the users around the
 * view. A tap plays a ripple and then opens the gallery; a long tap shows the name label and asks
 * the host for details, which return as a JSON message and fill the label and the space's count
 * texts. The tests play the host's part by sending that message themselves. The second class works
 * over a test connection and reads the requests sent on it.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests.spaces;

public sealed class SpaceTapTests : AppTest
{
    private readonly SpacesManger manager;

    public SpaceTapTests()
    {
        EnterWorld(Constants.SCENE_SPACES);
        manager = StandaloneSpacesLoader.Instance.SpaceManager!;
    }

    /// <summary>
    /// Puts one space into the world and returns its object, which exists as soon as AddSpaces
    /// returns. The default flags of 128 make it active, so it can be opened; 0 makes a parked one.
    /// </summary>
    private SpaceObject Shown(long id, long flags = 128, string name = "Atlas")
    {
        manager.AddSpaces([new SpaceEntity { spaceID = id, uniqueId = id, sizeFactor = 0.5f, flags = flags, spacenName = name, z = -150 }]);
        return manager.GetSpaceObject(id)!;
    }

    /// <summary>
    /// Builds the details answer as the host sends it. The social scale is always 12, the number
    /// one test later looks for in the count texts.
    /// </summary>
    private static string Info(long id, string name, long followers, int posts, long awards = 0) =>
        $"{{\"awards_count\":{awards},\"space_model\":{{\"space_id\":{id},\"space_name\":\"{name}\",\"number_of_posts\":{posts}," +
        $"\"social_scale\":12,\"followers_Info\":{{\"followers_count\":{followers}}}}}}}";

    /// <summary>
    /// A screen of 1081 by 2341 has its centre at 540, 1170 after whole-number halving. The scale
    /// runs from that centre to the space: at 0.5, x is (100 + 540) / 2 = 320 and y is (300 + 1170)
    /// / 2 = 735; at 1 the ripple lies on the space.
    /// </summary>
    [Theory]
    [InlineData(540f, 1170f, 1f, 540f, 1170f)]
    [InlineData(100f, 300f, 1f, 100f, 300f)]
    [InlineData(100f, 300f, 0.5f, 320f, 735f)]
    public void The_ripple_lies_between_the_space_and_the_whole_number_screen_centre(float x, float y, float scale, float rx, float ry) =>
        Assert.Equal(new Vector2(rx, ry), SpaceClickHandler.RipplePoint(new Vector2(x, y), new Vector2(1081, 2341), scale));

    [Fact]
    public void A_tap_on_an_active_space_ripples_then_opens_the_gallery_and_a_parked_one_only_toasts()
    {
        var parked = Shown(1, flags: 0);
        parked.GetComponent<SpaceClickHandler>()!.OnTap(new PointerEventData());
        // A full second passes so that a gallery opened late by the parked space would be noticed.
        Host.StepSeconds(1f);
        Assert.Equal(Enums.Mode.Normal, Enums.CurrentMode);
        Assert.Contains(Engine.FindObjectsOfType<Text>(), t => t.text == SpacesPhrases.Get(SpaceClickHandler.ParkedSpacePhrase));

        Shown(2).GetComponent<SpaceClickHandler>()!.OnTap(new PointerEventData());
        // Still normal right after the tap: the gallery waits for the ripple to end.
        Assert.Equal(Enums.Mode.Normal, Enums.CurrentMode);
        Assert.True(Host.StepUntil(() => Enums.CurrentMode == Enums.Mode.Gallery, 120));
    }

    [Fact]
    public void A_tapped_space_that_leaves_the_world_before_its_ripple_ends_opens_its_gallery_only_once_it_is_back()
    {
        var space = Shown(6);
        var record = space.SpaceEntity!;
        space.GetComponent<SpaceClickHandler>()!.OnTap(new PointerEventData());
        // The space goes while the ripple still runs. The tap is not lost: it stays pending
        // through the two seconds below.
        manager.RemoveSpaces([6L]);
        Host.StepSeconds(2f);
        Assert.Equal(Enums.Mode.Normal, Enums.CurrentMode);

        manager.AddSpaces([record]);
        // Ten frames are allowed here against 120 after a fresh tap, so the pending opening must
        // run at once and not play a new ripple first.
        Assert.True(Host.StepUntil(() => Enums.CurrentMode == Enums.Mode.Gallery, 10));
        Assert.Equal(6L, GalleryWorldSwitcher.Instance.OpenedSpaceID);
    }

    [Fact]
    public void A_long_tap_labels_the_space_asks_its_details_and_a_second_one_restarts_the_timer()
    {
        var label = SpaceNameLabelController.Instance;
        Shown(3, name: "Atlas").GetComponent<SpaceClickHandler>()!.OnLongTap(new PointerEventData());
        Host.Step();
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal("Atlas", label.text!.text);
        Assert.Equal(3L, (long)Bridge.CallsOf("GetSpaceInfo").Last()[0]!);

        Host.StepSeconds(4f);
        var second = Shown(4, name: "Borealis");
        second.GetComponent<SpaceClickHandler>()!.OnLongTap(new PointerEventData());
        Assert.Same(second.Transform, label.Target);
        // Eight seconds after the first long tap but four after the second, the label still shows;
        // 6.1 after the second it is gone. A timer left running from the first tap would have
        // hidden it before this point.
        Host.StepSeconds(4f);
        Assert.True(label.SceneObject.ActiveSelf);
        Host.StepSeconds(2.1f);
        Assert.False(label.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Space_details_fill_the_label_and_the_counts_of_a_shown_space_only()
    {
        var label = SpaceNameLabelController.Instance;
        var shown = Shown(5);
        shown.GetComponent<SpaceClickHandler>()!.OnLongTap(new PointerEventData());
        HostMessage.Send(Engine, "_SetSpaceInfo", Info(5, "Atlas", 1500, 7, awards: 3));
        Host.Step(2);
        Assert.Equal("Atlas| Followers : 1500| Posts : 7", label.text!.text);
        // The count text shortens 1500 to 1.5K, while the label above writes the number in full.
        Assert.Equal(("1.5K", "7", "3", "12"), (shown.FollowersTextMesh!.text, shown.PostsTextMesh!.text, shown.AwardsTextMesh!.text, shown.SocialScaleTextMesh!.text));

        // Space 99 is not in the world. Its details must be accepted without failing and without
        // touching the counts of the shown space.
        UserSpaceInfoGraphicManager.Instance.SetSpaceInfo(Info(99, "Elsewhere", 1, 1));
        Assert.Equal("1.5K", shown.FollowersTextMesh.text);
    }

    [Fact]
    public void The_label_keeps_to_the_details_of_the_space_it_follows_whichever_answer_comes_first()
    {
        var label = SpaceNameLabelController.Instance;
        var atlas = Shown(7, name: "Atlas");
        var borealis = Shown(8, name: "Borealis");
        atlas.GetComponent<SpaceClickHandler>()!.OnLongTap(new PointerEventData());
        // The rings of a space coming into view ask the host for its details too.
        HostMessage.Send(Engine, "_SetSpaceInfo", Info(9, "Cygnus", 5, 5));
        Host.Step(2);
        Assert.Equal("Atlas", label.text!.text);

        borealis.GetComponent<SpaceClickHandler>()!.OnLongTap(new PointerEventData());
        // A late answer for the space tapped earlier: the label has moved on to 8 and must drop
        // it.
        HostMessage.Send(Engine, "_SetSpaceInfo", Info(7, "Atlas", 2, 3));
        Host.Step(2);
        Assert.Equal("Borealis", label.text.text);

        HostMessage.Send(Engine, "_SetSpaceInfo", Info(8, "Borealis", 40, 6));
        Host.Step(2);
        Assert.Equal("Borealis| Followers : 40| Posts : 6", label.text.text);
    }

    [Fact]
    public void Count_labels_join_the_views_draw_list_only_once_the_details_give_them_text()
    {
        var shown = Shown(6);
        Host.Step(2);
        Renderer[] counts = [shown.FollowersTextMesh!, shown.PostsTextMesh!, shown.AwardsTextMesh!, shown.SocialScaleTextMesh!];
        var drawn = new List<Renderer>();
        RenderRegistry.Of(Engine).CollectDrawList(BaseCamera.MainCamera, drawn);
        Assert.Contains(shown.NameTextMesh!, drawn);
        // Count texts are still empty at this point, and an empty text must not cost a place in
        // the draw list. The name, known from the record, is drawn already.
        Assert.DoesNotContain(drawn, counts.Contains);

        HostMessage.Send(Engine, "_SetSpaceInfo", Info(6, "Atlas", 1500, 7, awards: 3));
        Host.Step(2);
        RenderRegistry.Of(Engine).CollectDrawList(BaseCamera.MainCamera, drawn);
        Assert.All(counts, count => Assert.Contains(count, drawn));
    }
}

/// <summary>
/// Watches the requests for users around the view, which go out when the camera has moved far
/// enough.
/// </summary>
public sealed class UsersDataLoaderTests : NetTest
{
    public UsersDataLoaderTests()
    {
        // The interests have to be on the bridge before the client opens and the scene loads,
        // since both happen in this constructor. The final wait leaves at least one request sent,
        // which the tests count from.
        Bridge.InterestsJson = "{\"Interests\":[{\"interest_id\":5,\"name\":\"Five\",\"background_color\":\"#ff0000\"}]}";
        OpenClient();
        EnterWorld(Constants.SCENE_SPACES);
        Assert.True(StepUntilWorkersDone(() => UserAsks().Length > 0));
    }

    /// <summary>
    /// Filters on the raw text before parsing, since other messages travel over the same
    /// connection.
    /// </summary>
    private JObject[] UserAsks() => Connection.Sent.Where(s => s.Contains("get_users_in_block")).Select(JObject.Parse).ToArray();

    private void LookAt(float x, float y)
    {
        BaseCamera.baseMove.SetPosition(new Vector2(x, y));
        Host.Step(2);
    }

    [Fact]
    public void The_view_asks_again_only_after_a_move_of_more_than_about_31_units_and_only_in_normal_mode()
    {
        int asked = UserAsks().Length;
        Assert.True(asked >= 1);
        LookAt(31, 0);
        Assert.Equal(asked, UserAsks().Length);
        // One unit further than the last position, yet it asks: distance is measured from where
        // the view last asked, and the move to 31 did not reset that.
        LookAt(32, 0);
        Assert.Equal(asked + 1, UserAsks().Length);

        Enums.CurrentMode = Enums.Mode.Gallery;
        // Much further than the limit, so the missing request is due to gallery mode alone.
        LookAt(200, 0);
        Assert.Equal(asked + 1, UserAsks().Length);
        Enums.CurrentMode = Enums.Mode.Normal;
        LookAt(-12.7f + 100, 8.9f);
        var ask = UserAsks()[^1];
        // Coordinates are cut to whole numbers: 87.3 becomes 87 and 8.9 becomes 8, not 9.
        Assert.Equal((87, 8, 0), ((int)ask["x"]!, (int)ask["y"]!, (int)ask["z"]!));
        // The radius is half the visible width, cut to a whole number before halving.
        Assert.Equal((int)BaseCamera.CameraRect.width / 2, (int)ask["r"]!);
    }
}
