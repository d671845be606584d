/*
 * Checks the trending posts strip from the host's reply to what the user sees and touches: order
 * and pooling of stacks, paging, card flicks, throws, scrolling, and which drags reach the world
 * view. Enter opens the scene, Page, Group and Post build the JSON, and Reply hands it to the
 * receiver and steps frames until the strip has applied it. Press plays a finger through the
 * engine's input, and the tests read the result from the strip, the camera and the calls recorded
 * by Bridge. A reply has to come after Enter, because the receiver and strip are looked up in the
 * running scene.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.gallery;

/// <summary>The spaces world's trending posts strip as the scene's builder makes it, fed by host replies.</summary>
public sealed class TrendingPostsStripTests : AppTest
{
    private SpacesOSReciever Receiver => Engine.FindObjectOfType<SpacesOSReciever>()!;
    private LocationBasedPostsDataLoader Strip => Receiver.PostsLoader!;
    /// <summary>
    /// Counts from the start of the test, so the request the strip makes on entering the scene is
    /// included.
    /// </summary>
    private int Requests => Bridge.CallsOf("GetTrendings").Count();

    private static string Post(long id, int type = 1) =>
        "{\"id\":" + id + ",\"attachments\":[{\"id\":" + id * 10 + ",\"type\":" + type + ",\"width\":640,\"height\":480,\"extension\":\"jpg\"}]}";

    /// <summary>
    /// Post ids are the space id times 100 plus a place from 1, so space 2 with five posts holds
    /// 201 to 205. Without a postsMarker the stack has no further posts to ask for.
    /// </summary>
    private static string Group(long space, long x, int posts, string? postsMarker = null) =>
        "{\"space\":{\"id\":" + space + ",\"space_id\":" + space + ",\"x\":" + x + ",\"y\":5,\"z\":0,\"logo_id\":3,\"logo_image_type\":\"png\"}," +
        "\"interest\":{\"interest_id\":4,\"background_color\":\"#336699\"},\"posts\":{\"marker\":" + (postsMarker is null ? "null" : "\"" + postsMarker + "\"") +
        ",\"results\":[" + string.Join(",", Enumerable.Range(1, posts).Select(p => Post(space * 100 + p))) + "]}}";

    private static string Page(string? marker, params string[] groups) =>
        "{\"marker\":" + (marker is null ? "null" : "\"" + marker + "\"") + ",\"results\":[" + string.Join(",", groups) + "]}";

    private void Enter()
    {
        EnterWorld(Constants.SCENE_SPACES);
        Host.Step(2);
    }

    /// <summary>
    /// The condition should be false before the reply, or the wait would show nothing about whether
    /// the reply was applied.
    /// </summary>
    private void Reply(string json, Func<bool> applied)
    {
        Receiver._ReceiveTrendingPostsInLocation(json);
        Assert.True(StepUntilWorkersDone(applied));
    }

    [Fact]
    public void The_strip_asks_at_start_and_a_reply_fills_its_groups_in_order_of_x()
    {
        Enter();
        var asked = Assert.Single(Bridge.CallsOf("GetTrendings"));
        Assert.Equal(["", 10, 0L], asked[..3]);
        Assert.Equal(3, asked[6]);

        // The x values -10, 7 and 40 put the spaces in the order 2, 3, 1. Space 2 has five posts
        // but shows three, the most cards a stack holds, so the counts are 3, 1 and 2.
        Reply(Page("next", Group(1, 40, 2), Group(2, -10, 5), Group(3, 7, 1)), () => Strip.Groups.Count == 3);

        Assert.Equal([2L, 3L, 1L], Strip.Groups.Select(g => g.spaceId));
        Assert.Equal([0, 1, 2], Strip.Groups.Select(g => g.index));
        Assert.Equal([3, 1, 2], Strip.Groups.Select(g => g.Snippets.Count));
        // Back card first, front card last: the first post is in front.
        Assert.Equal([203L, 202L, 201L], Strip.Groups[0].Snippets.Select(s => s.GetPostId()));
        Assert.True(Strip.Groups.All(g => g.SceneObject.ActiveInHierarchy));
    }

    /// <summary>
    /// 20 units are too few for a reload and 23 are enough, but not in buy mode. The expected
    /// number includes the reload of the first camera change, which is why 1 is added at the end.
    /// </summary>
    [Theory]
    [InlineData(20f, Enums.Mode.Normal, 1)]
    [InlineData(23f, Enums.Mode.Normal, 2)]
    [InlineData(23f, Enums.Mode.Buy, 1)]
    public void A_camera_move_asks_again_only_when_far_enough_in_normal_mode(float distance, Enums.Mode mode, int requests)
    {
        Enter();
        var from = BaseCamera.CameraRect.center;
        Enums.CurrentMode = mode;
        // The first camera change has no earlier view to compare with and always reloads.
        BaseCamera.baseMove.SetPosition(from + new Vector2(0.01f, 0f));
        // Taken after the first reload, which also sets the reference point. Halves of 11.5 units
        // are each too short on their own, so a second request shows that they add up.
        int before = Requests;
        // Two moves of one total: the reference point is the last reload, not the last move.
        BaseCamera.baseMove.SetPosition(from + new Vector2(distance / 2f, 0f));
        BaseCamera.baseMove.SetPosition(from + new Vector2(distance, 0f));
        Host.Step();
        Assert.Equal(requests, Requests - before + 1);
    }

    [Fact]
    public void Only_the_newest_of_two_clean_loads_is_applied()
    {
        Enter();
        // Two loads are now under way, the one made at the start and this one. The first reply,
        // with one group, must be dropped; the second has two, so the count tells them apart.
        Strip.CleanLoad();
        Receiver._ReceiveTrendingPostsInLocation(Page(null, Group(1, 0, 1)));
        Host.Step();
        Reply(Page(null, Group(2, 0, 1), Group(3, 1, 1)), () => Strip.Groups.Count == 2);
        Assert.Equal([2L, 3L], Strip.Groups.Select(g => g.spaceId));
    }

    [Fact]
    public void Flicks_cycle_a_stack_through_its_posts_and_ask_for_more_once_the_last_shows()
    {
        Enter();
        // Both stacks have a marker for more posts, but only the first has posts beyond its three
        // cards.
        Reply(Page(null, Group(1, 0, 5, postsMarker: "p2"), Group(2, 10, 3, postsMarker: "q")), () => Strip.Groups.Count == 2);
        var five = Strip.Groups[0];
        var three = Strip.Groups[1];
        var shown = new List<long>();
        for (int i = 0; i < 4; i++)
        {
            var front = five.Snippets[^1];
            five.Pop();
            // Read after Pop, from the card that just went to the back, so this is the post it was
            // given there. Cards 101, 102 and 103 take 104, 105 and then 101 again, and the card
            // with 104 takes 102.
            shown.Add(front.GetPostId());
            three.Pop();
        }
        Assert.Equal([104L, 105L, 101L, 102L], shown);
        // The second stack showed its last post from the beginning and asks for nothing despite
        // its marker "q".
        var more = Assert.Single(Bridge.CallsOf("GetMorePosts"));
        Assert.Equal("p2", more[0]);
        Assert.Equal(1L, more[1]);
        Assert.Equal([201L, 202L, 203L], three.Snippets.Select(s => s.GetPostId()).Order());

        Receiver._ReceiveMorePosts(Page(null, Group(1, 0, 2)));
        // The two new posts are appended to the five, even though their ids 101 and 102 are
        // already there. The reply's null marker replaces "p2", which ends the paging of this
        // stack.
        Assert.True(StepUntilWorkersDone(() => Strip.Results[0].Posts!.Results!.Length == 7));
        Assert.Null(Strip.Results[0].Posts!.Marker);
    }

    /// <summary>A finger down at one point, moved there in a few steps, and lifted.</summary>
    private void Press(Vector2 from, Vector2 to, int steps = 2)
    {
        Engine.Input.SetFingers([new Finger(0, from, Vector2.Zero, FingerPhase.Began)]);
        Host.Step();
        // With two steps there is one move, to the halfway point, and the finger lifts at the
        // target. The frame after each change lets the interface see every phase.
        for (int i = 1; i < steps; i++)
        {
            // The finger's own delta stays zero, so a drag is noticed only through the change of
            // position.
            Engine.Input.SetFingers([new Finger(0, Vector2.Lerp(from, to, (float)i / steps), Vector2.Zero, FingerPhase.Moved)]);
            Host.Step();
        }
        Engine.Input.SetFingers([new Finger(0, to, Vector2.Zero, FingerPhase.Ended)]);
        Host.Step();
        Engine.Input.SetFingers([]);
        Host.Step();
    }

    /// <summary>
    /// Four posts are one more than the cards shown, so the first flick brings up the last post,
    /// 804, and with it the request for more. The second of waiting lets the cards finish sliding
    /// in, so that their screen positions hold still for the presses.
    /// </summary>
    private MediaSnippetGroup3DController EnterWithOneStack(int posts = 4)
    {
        Enter();
        // No server here: its overlay would take the fingers.
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        Reply(Page(null, Group(8, 60, posts, postsMarker: "m")), () => Strip.Groups.Count == 1);
        Host.StepSeconds(1f);
        return Strip.Groups[0];
    }

    private static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.center;

    [Fact]
    public void Cards_stand_deeper_and_fainter_behind_the_front_one_and_show_the_host_pictures()
    {
        Enter();
        // The second group leaves out the space_id, the interest and the markers, and must still
        // become a stack. Its only post is a video.
        Reply(Page(null, Group(1, 0, 3), "{\"space\":{\"id\":2,\"x\":9,\"y\":1,\"z\":0},\"posts\":{\"results\":[" + Post(7, type: 2) + "]}}"),
            () => Strip.Groups.Count == 2);
        var group = Strip.Groups[0];
        var cards = group.Snippets;
        Assert.True(cards.All(c => c.IsSliding));
        Host.StepSeconds(1f);

        // Each place further back adds 30 to the depth and takes 0.2 from the opacity.
        Assert.Equal([60f, 30f, 0f], cards.Select(c => c.Transform.LocalPosition.Z));
        Assert.Equal([0.6f, 0.8f, 1f], cards.Select(c => MathF.Round(c.Opacity, 3)));
        // Deeper cards draw first and show smaller: the front one covers them.
        Assert.Equal(cards.Select(c => c.Transform.GetSiblingIndex()).Order(), cards.Select(c => c.Transform.GetSiblingIndex()));
        var sizes = cards.Select(c => c.GetComponent<RectTransform>()!.ScreenRect.width).ToArray();
        Assert.True(sizes[0] < sizes[1] && sizes[1] < sizes[2], string.Join(", ", sizes));

        Assert.All(cards, c => Assert.Null(c.Picture));
        Assert.True(cards.All(c => c.SpinnerShown));
        // Until the host reports the texture for a card's pointer, the card has no picture and
        // shows its spinner.
        foreach (var c in cards) ImageLoadingUtil.GetInstance().OnNativeTextureCreated(c.GetImagePtr());
        Assert.All(cards, c => Assert.Equal((640, 480), (c.Picture!.Width, c.Picture.Height)));
        Assert.All(cards, c => Assert.False(c.SpinnerShown || c.VideoIconShown));
        Assert.True(Assert.Single(Strip.Groups[1].Snippets).VideoIconShown);

        ImageLoadingUtil.GetInstance().OnNativeTextureCreated(group.profileImagePtr);
        var logo = group.profileImage!;
        Assert.True(HtmlColor.TryParse("#336699", out var tint));
        // The interest's colour goes on the logo's own image, while the picture sits on the last
        // image below it.
        Assert.Equal(tint, logo.GetComponent<Image>()!.Color);
        Assert.NotNull(logo.GetComponentsInChildren<Image>().Last().Sprite);
    }

    [Fact]
    public void A_card_tap_opens_its_post_a_flick_up_sends_it_back_and_a_logo_tap_flies_to_the_space()
    {
        var group = EnterWithOneStack();
        var card = Centre(group.Snippets[^1]);

        // A press that does not move counts as a tap. The call carries the post 801, the interest
        // 4 and the space 8.
        Press(card, card);
        Assert.Equal([801L, 4L, 8L], Assert.Single(Bridge.CallsOf("ShowPost")));

        // Dragged up by less than half its height the card settles back; by more it goes to the back.
        Press(card, card + new Vector2(0f, 120f));
        // 120 pixels are less than half the card's height, so the order stays as it was.
        Assert.Equal([803L, 802L, 801L], group.Snippets.Select(s => s.GetPostId()));
        Press(card, card + new Vector2(0f, 240f));
        // The flicked card goes to the back and takes the next post, 804, leaving 802 in front.
        Assert.Equal([804L, 803L, 802L], group.Snippets.Select(s => s.GetPostId()));
        Assert.Single(Bridge.CallsOf("GetMorePosts"));
        Assert.Single(Bridge.CallsOf("ShowPost"));
        // Depth belongs to the place in the stack and not to the card, so the values are the same
        // after the flick.
        Assert.Equal([60f, 30f, 0f], group.Snippets.Select(c => c.Transform.LocalPosition.Z));

        var logo = Centre(group.profileImage!.GetComponent<RectTransform>()!);
        Press(logo, logo);
        Host.StepSeconds(4f);
        var at = BaseCamera.MainCamera.Transform.Position;
        // The flight ends over the space's own x and y from the reply, 60 and 5.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(60f, 5f)) < 1f, $"camera at {at}");
    }

    [Fact]
    public void A_reset_with_a_time_hides_the_logo_and_throws_the_cards_away()
    {
        var group = EnterWithOneStack(3);
        // Copied because a reset may empty the stack's list while the thrown cards are still being
        // followed.
        var cards = group.Snippets.ToArray();
        var opacities = cards.Select(c => c.Opacity).ToArray();
        // Throws are random and some fall back near their start under gravity; a fixed seed keeps them far.
        SharedRandom.Of(Engine).InitState(7);
        group.ResetAndAnimate(0.5f);
        Assert.False(group.profileImage!.ActiveSelf);
        // Each card flies off in a direction of its own, at a steady sideways speed, falling ever faster.
        var path = new List<Vector2[]>();
        for (int k = 0; k < 3; k++)
        {
            // The three samples, at 0.1, 0.2 and 0.3 s, all fall within the 0.5 s of the throw.
            Host.StepSeconds(0.1f);
            path.Add(cards.Select(c => c.GetComponent<RectTransform>()!.AnchoredPosition).ToArray());
        }
        for (int i = 0; i < cards.Length; i++)
        {
            var (a, b, c) = (path[0][i], path[1][i], path[2][i]);
            // Equal sideways steps mean a steady speed, and a second drop more than 50 units
            // longer than the first means the fall speeds up.
            Assert.Equal(b.X - a.X, c.X - b.X, 1f);
            Assert.True(c.Y - b.Y < b.Y - a.Y - 50f, $"card {i}: {a} {b} {c}");
            // The loss is measured from each card's own start, since the cards begin at 0.6, 0.8
            // and 1. After 0.3 s it is about 0.3.
            Assert.InRange(opacities[i] - cards[i].Opacity, 0.25f, 0.35f);
            Assert.InRange(cards[i].GetComponent<RectTransform>()!.ZAngle, 130f, 170f);
        }
    }

    [Fact]
    public void The_only_card_of_a_stack_flicked_away_comes_back_to_its_place()
    {
        var group = EnterWithOneStack(1);
        var card = Assert.Single(group.Snippets);
        var at = Centre(card);
        // 240 pixels are enough to send a card to the back, but here the back is also the front,
        // so the same card returns with the same post.
        Press(at, at + new Vector2(0f, 240f));
        Assert.Same(card, Assert.Single(group.Snippets));
        Assert.Equal(801L, card.GetPostId());
        Assert.Equal(Vector2.Zero, card.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal((0f, 1f), (card.Transform.LocalPosition.Z, card.Opacity));
        Assert.Empty(Bridge.CallsOf("ShowPost"));
    }

    [Fact]
    public void Only_the_front_card_lifts_and_any_card_pulls_the_stack_down()
    {
        var group = EnterWithOneStack();
        var back = group.Snippets[0].GetComponent<RectTransform>()!.ScreenRect;
        var front = group.Snippets[^1].GetComponent<RectTransform>()!.ScreenRect;
        // The strip of the back card that shows above the front one.
        var peek = new Vector2(back.center.X, (back.yMax + front.yMax) / 2f);
        Assert.True(back.yMax > front.yMax + 2f, $"{back} behind {front}");

        // The same distance that flicks the front card away leaves the order unchanged when it
        // starts on a back card.
        Press(peek, peek + new Vector2(0f, 240f));
        Assert.Equal([803L, 802L, 801L], group.Snippets.Select(s => s.GetPostId()));
        Assert.Equal(Vector2.Zero, group.Snippets[0].GetComponent<RectTransform>()!.AnchoredPosition);

        // Too short a pull: the stack returns to its place and keeps its cards.
        Press(peek, peek - new Vector2(0f, 120f));
        Assert.False(group.IsFrozen);
        Assert.Equal(0f, group.GetComponent<RectTransform>()!.AnchoredPosition.Y);

        // A long pull resets the stack. It is frozen, without cards or logo, and already back at
        // its place while it waits.
        Press(peek, peek - new Vector2(0f, 240f));
        Assert.True(group.IsFrozen);
        Assert.Empty(group.Snippets);
        Assert.False(group.profileImage!.ActiveSelf);
        Assert.Equal(0f, group.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        // Within this time the freeze ends and the stack fills again with the same posts, starting
        // from 801.
        Host.StepSeconds(1.1f);
        Assert.False(group.IsFrozen);
        Assert.Equal([803L, 802L, 801L], group.Snippets.Select(s => s.GetPostId()));
    }

    [Theory]
    [InlineData("card", false, false)]
    [InlineData("Centre button", false, false)]
    [InlineData("open world", false, true)]
    [InlineData("card", true, false)]
    [InlineData("Centre button", true, false)]
    [InlineData("open world", true, true)]
    public void A_drag_moves_the_world_view_only_when_it_starts_off_the_interface(string start, bool buyMode, bool moves)
    {
        // Set before the scene is entered, so that it is in place when the scene's objects start.
        Prefs.SetInt(SpacesPlaceholderInterface.TutorialKey, 0);
        var card = Centre(EnterWithOneStack().Snippets[^1]);
        if (buyMode)
        {
            TapScreen(Centre(Engine.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "BuyButton")));
            Host.StepSeconds(2f);
            Assert.Equal(Enums.Mode.Buy, Enums.CurrentMode);
        }
        var from = start switch
        {
            "card" => card,
            "Centre button" => Centre(Engine.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "CenterButton")),
            _ => new Vector2(560f, 420f),
        };
        // Makes sure that the chosen point really lies on or off the interface, or the case would
        // prove nothing.
        Assert.Equal(start != "open world", Engine.Fingers.IsOverInterface(from));
        var cam = BaseCamera.MainCamera.Transform;
        var (rotation, position) = (cam.Rotation, cam.Position);
        Press(from, from - new Vector2(150f, 0f), steps: 6);
        Host.StepSeconds(1f);
        // A turn or a shift of the camera both count as moving, so the check holds in either mode.
        Assert.Equal(moves, Rotations.Angle(cam.Rotation, rotation) > 1f || Vector3.Distance(cam.Position, position) > 1f);
        Assert.Equal(buyMode ? Enums.Mode.Buy : Enums.Mode.Normal, Enums.CurrentMode);
    }

    [Fact]
    public void A_sideways_drag_on_a_card_scrolls_the_strip_and_it_glides_on_to_its_end()
    {
        Enter();
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        Reply(Page(null, Enumerable.Range(1, 5).Select(i => Group(i, i, 2)).ToArray()), () => Strip.Groups.Count == 5);
        Host.StepSeconds(1f);
        var rect = Strip.GetComponent<RectTransform>()!;
        var card = Strip.Groups[1].Snippets[^1];
        var from = Centre(card);
        Assert.Equal(3, Strip.VisibleGroups);

        // The drag slants by 4 pixels, but its sideways part wins: the card stays in its place and
        // no post opens.
        Press(from, from - new Vector2(100f, 4f), steps: 4);
        Assert.Empty(Bridge.CallsOf("ShowPost"));
        Assert.Equal(Vector2.Zero, card.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.True(rect.AnchoredPosition.X < -70f, $"strip at {rect.AnchoredPosition}");
        float released = rect.AnchoredPosition.X;
        Host.StepSeconds(0.2f);
        // No finger is down any more, so further travel comes from the glide alone.
        Assert.True(rect.AnchoredPosition.X < released, "no glide");

        // A new first page puts the strip back at its start, and the glide does not carry it off again.
        Strip.CleanLoad();
        // There were five stacks before the reload too, so the wait looks at the strip's position
        // and not at their number.
        Reply(Page(null, Enumerable.Range(1, 5).Select(i => Group(i, i, 2)).ToArray()), () => rect.AnchoredPosition.X == 0f);
        Host.StepSeconds(0.3f);
        Assert.Equal(0f, rect.AnchoredPosition.X);
        Host.StepSeconds(1f);

        // Far to the left the last group stops at the viewport's right edge.
        for (int i = 0; i < 4; i++) Press(from, from - new Vector2(400f, 0f), steps: 4);
        Host.StepSeconds(2f);
        var viewport = Engine.FindByName("Viewport")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(viewport.xMax, Strip.Groups[^1].GetComponent<RectTransform>()!.ScreenRect.xMax, 2f);
        // Two groups scrolled off the screen's left edge; the three right of them still show.
        Assert.Equal(3, Strip.VisibleGroups);
    }

    [Fact]
    public void The_strip_stays_clear_of_the_posts_button_and_a_group_scrolled_under_it_takes_no_taps()
    {
        Enter();
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        Reply(Page(null, Enumerable.Range(1, 5).Select(i => Group(i, i, 1)).ToArray()), () => Strip.Groups.Count == 5);
        Host.StepSeconds(1f);
        var button = Engine.FindByName("HidePostsButton")!.GetComponent<RectTransform>()!.ScreenRect;
        var viewport = Engine.FindByName("Viewport")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.False(viewport.Overlaps(button), $"strip {viewport} over the button {button}");

        // Scrolled on, the first group stands under the button: the button still takes the tap.
        var rect = Strip.GetComponent<RectTransform>()!;
        // Moved directly, without a finger, so that no glide shifts the group away from the button
        // before the check.
        rect.AnchoredPosition = rect.AnchoredPosition with { X = -100f };
        Host.Step();
        Assert.True(Strip.Groups[0].GetComponent<RectTransform>()!.ScreenRect.Overlaps(button));
        // The hit may be a child of the button, so the search goes up to the nearest Button and
        // compares its object.
        Assert.Same(Engine.FindByName("HidePostsButton"), EventSystem.Current!.HitAt(button.center)?.GetComponentInParent<Button>()?.SceneObject);
    }

    [Fact]
    public void Scrolling_past_the_pooled_groups_recycles_them_and_at_the_end_asks_for_the_next_page_once()
    {
        Enter();
        var groups = Enumerable.Range(1, 7).Select(i => Group(i, i, 1)).ToArray();
        // Seven groups arrive but the pool makes five stacks, so the wait is for five.
        Reply(Page("page2", groups), () => Strip.Groups.Count == 5);
        var rect = Strip.GetComponent<RectTransform>()!;
        var layout = Strip.GetComponent<HorizontalLayoutGroup>()!;
        // The width of one stack with the gap after it, cut to a whole number. The scroll
        // positions below are multiples of it.
        int width = (int)(rect.SizeDelta.Y * Strip.PostsGroupAspectRatio + layout.Spacing);

        // One unit past two widths, so that the second stack is wholly off the screen as well.
        rect.AnchoredPosition = new Vector2(-2 * width - 1, rect.AnchoredPosition.Y);
        Host.StepSeconds(0.2f);
        // Of the 800-pixel screen, two groups went off the left: one of them moves to the end.
        Assert.Equal([1, 2, 3, 4, 5], Strip.Groups.Select(g => g.index));
        // The padding takes the place of the stack that moved to the end, so the others do not
        // jump to the left.
        Assert.Equal(width, layout.PaddingLeft);
        Assert.Equal([2L, 3L, 4L, 5L, 6L], Strip.Groups.Select(g => g.spaceId));
        Assert.Equal(4, Strip.VisibleGroups);
        // Group 7 is still waiting outside the pool, so no new page is needed yet; this one
        // request is from the start.
        Assert.Equal(1, Requests);

        rect.AnchoredPosition = new Vector2(-5 * width - 1, rect.AnchoredPosition.Y);
        Host.StepSeconds(0.2f);
        var next = Bridge.CallsOf("GetTrendings").ToArray();
        // One request from the start and one for the next page, although frames went on passing at
        // the end of the strip.
        Assert.Equal(2, next.Length);
        Assert.Equal("page2", next[1][0]);
        Assert.True(Engine.FindByName("TrendingPostsLoading")!.ActiveSelf);

        // Scrolling back runs the recycling in reverse: the stacks return to the first five groups
        // and the padding to 0.
        rect.AnchoredPosition = new Vector2(0f, rect.AnchoredPosition.Y);
        Host.StepSeconds(0.2f);
        Assert.Equal([0, 1, 2, 3, 4], Strip.Groups.Select(g => g.index));
        Assert.Equal(0f, layout.PaddingLeft);
    }
}
