/*
 * Drives single posts through touch, long-tap JSON, image size, visibility and contacts, then the
 * loader that hands posts to spaces, the calculator that hides overlapping posts, and the crop of
 * a texture to a square. The classes that need a scene enter the spaces world in their
 * constructor, which has to happen before a test touches the loader, the camera or the template.
 * Time moves by stepping the host, so holds and fades are measured in simulated seconds.
 * Single-post tests put a recorder in as the post's delegate; the loader tests leave the loader
 * there and read the calls that reach the bridge.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

public sealed class PostTests : AppTest
{
    /// <summary>
    /// Turns each touch event into one string, so a test compares kind, order and ids at once.
    /// Visibility calls are dropped, because they would otherwise mix with the touches that the
    /// tests count.
    /// </summary>
    private sealed class Recorder : IPostTouchEventsHandler
    {
        public readonly List<string> Events = new();
        public void PostTap(PostTapArgs args) => Events.Add($"tap {args.InterestId} {args.SpaceId} {args.PostId}");
        public void LongPostTap(string json) => Events.Add("long " + json);
        public void OnPostBecameVisible(Post post) { }
    }

    private readonly Recorder recorder = new();

    public PostTests() => EnterWorld(Constants.SCENE_SPACES);

    /// <summary>
    /// The attachment matters to the touch tests: a post loaded without one stores no ids and
    /// raises no long tap.
    /// </summary>
    private static PostInfo PostOf(long id, float width = 720f, float height = 1280f) => new()
    {
        Id = id,
        Attachment = new AttachmentInfo { Id = 5, Type = 1, Width = width, Height = height, Extension = "jpg", Path = "h" },
    };

    /// <summary>
    /// The recorder must be in place before the first touch, since the post reports its taps
    /// through Delegate.
    /// </summary>
    private QuadPost MakePost()
    {
        var post = Engine.Instantiate(QuadPostTemplate.Default).GetComponent<QuadPost>()!;
        post.Delegate = recorder;
        return post;
    }

    [Fact]
    public void A_hold_longer_than_two_seconds_long_taps_once_while_held_and_a_drag_cancels_both()
    {
        var post = MakePost();
        post.LoadPostFirstAttachment(PostOf(77), 3, 9, 4, "12", "png");
        post.OnPointerDown(new PointerEventData());
        // The hold is cut at 1.9 s, just under the two-second limit; the next 0.3 s carries it to
        // 2.2 s, where the long tap fires with the finger still down.
        Host.StepSeconds(1.9f);
        Assert.Empty(recorder.Events);
        Host.StepSeconds(0.3f);
        Assert.StartsWith("long {\"interest_id\":3,", Assert.Single(recorder.Events));
        // Lifting after a long tap must not count as a tap as well, so the list stays at one
        // event.
        post.OnPointerUp(new PointerEventData());
        Assert.Single(recorder.Events);

        post.OnPointerDown(new PointerEventData());
        Host.StepSeconds(1f);
        // The drag comes one second into the hold. Two more seconds would pass the limit, yet
        // neither the long tap nor the tap on lifting arrives.
        post.OnDrag(new PointerEventData());
        Host.StepSeconds(2f);
        post.OnPointerUp(new PointerEventData());
        Assert.Single(recorder.Events);

        // A drag must not leave the post deaf: the next plain press and lift taps again, with the
        // interest, space and post ids given at load.
        post.OnPointerDown(new PointerEventData());
        post.OnPointerUp(new PointerEventData());
        Assert.Equal("tap 3 9 77", recorder.Events[^1]);
    }

    [Fact]
    public void The_long_tap_json_has_its_fourteen_keys_in_order_with_fractions_and_nulls()
    {
        // The whole string is compared, so key order counts. The inputs are picked for their
        // formatting: a whole width gains ".0", a height of 720.5 keeps its fraction, a null
        // background is written as a bare null, and the quote in the path is escaped.
        var json = LongTapPostJson.Build(3, "Art", null, 9, 4, "12", "png", 77,
            new AttachmentInfo { Id = 5, Type = 2, Width = 720f, Height = 720.5f, Extension = "jpg", Path = "a\"b" });
        Assert.Equal("{\"interest_id\":3,\"interest_name\":\"Art\",\"interest_bg\":null,\"space_id\":9,\"space_logo_id\":4," +
            "\"space_logo_last_changed\":\"12\",\"space_logo_extension\":\"png\",\"post_id\":77,\"attachment_id\":5,\"attachment_type\":2," +
            "\"attachment_hash_path\":\"a\\\"b\",\"attachment_width\":720.0,\"attachment_height\":720.5,\"attachment_extension\":\"jpg\"}", json);
    }

    /// <summary>
    /// Sizes are truncated, not rounded: 719.9 gives 719. One zero side discards both, so 0 by 480
    /// becomes 128 by 128 and not 128 by 480.
    /// </summary>
    [Theory]
    [InlineData(0f, 480f, 128, 128)]
    [InlineData(719.9f, 0f, 128, 128)]
    [InlineData(719.9f, 480f, 719, 480)]
    public void The_image_size_cuts_to_whole_pixels_and_falls_back_to_128(float w, float h, int ew, int eh) =>
        Assert.Equal((ew, eh), Post.ImageSizeOf(new AttachmentInfo { Width = w, Height = h }));

    [Fact]
    public void A_post_without_an_attachment_stores_nothing_and_its_long_tap_says_nothing()
    {
        var post = MakePost();
        // None of the ids passed here are kept: the tap below reports 0 0 0 although 3, 9 and 8
        // were given. The long tap is tried first, so the single recorded event also shows that it
        // raised nothing.
        post.LoadPostFirstAttachment(new PostInfo { Id = 8 }, 3, 9, 4, "1", "png");
        post.OnLongTap();
        post.OnTap();
        Assert.Equal(["tap 0 0 0"], recorder.Events);
        Assert.Empty(Bridge.CallsOf("LoadImageFromOS"));
    }

    [Fact]
    // The quad stands off its pinned point by its pivot, a few units at the largest scale.
    public void Close_posts_vanish_and_far_ones_fade_in_and_the_quad_shrinks_with_distance()
    {
        var post = MakePost();
        var camera = BaseCamera.MainCamera.Transform.Position;
        // Three units from the camera the post is fully transparent after five frames; at forty
        // units its alpha has reached 1 within half a second.
        post.PinToLocationInWorldSpace(camera + new Vector3(0, 0, 3));
        Host.Step(5);
        Assert.Equal(0f, post.ColorAlpha);
        post.PinToLocationInWorldSpace(camera + new Vector3(0, 0, 40));
        Host.StepSeconds(0.5f);
        Assert.Equal(1f, post.ColorAlpha);

        // The scale falls between 10 and 60 units but is the same at 400 and 600, so it stops
        // shrinking somewhere before 400.
        Assert.True(post.ScaleAt(10f) > post.ScaleAt(60f));
        Assert.Equal(post.ScaleAt(400f), post.ScaleAt(600f));
    }

    [Fact]
    public void A_special_post_counts_no_contacts_and_overlapping_posts_count_each_other()
    {
        var a = MakePost();
        var b = MakePost();
        // Both posts sit on the same spot, so they certainly overlap. Contacts is read after
        // UpdateContacts, which recounts for the post it is called on.
        a.Transform.Position = b.Transform.Position = new Vector3(50, 50, 0);
        a.UpdateContacts();
        Assert.Equal(1, a.Contacts);
        b.Obscuring = true;
        a.UpdateContacts();
        Assert.Equal(0, a.Contacts);
        // The neighbour is made countable again first; otherwise the zero below could come from
        // its Obscuring flag and not from a being special.
        b.Obscuring = false;
        a.SetSpecial(true);
        a.UpdateContacts();
        Assert.Equal(0, a.Contacts);
    }
}

public sealed class PerSpacePostsDataLoaderTests : AppTest
{
    public PerSpacePostsDataLoaderTests() => EnterWorld(Constants.SCENE_SPACES);

    /// <summary>
    /// The post id is ten times the space id, so a mix-up of the two shows in the asserts: space 3
    /// carries post 30. The interest id is left unset and therefore reaches the host as 0.
    /// </summary>
    private static SpaceEntity Space(long id, bool withPost = true) => new()
    {
        uniqueId = id, spaceID = id, sizeFactor = 0.5f, z = -150, x = id, flags = 128, isInteresting = true,
        lastPostInfo = withPost ? new PostInfo { Id = id * 10, Attachment = new AttachmentInfo { Id = 1, Type = 1, Extension = "jpg" } } : null,
    };

    [Fact]
    public void Posts_come_from_the_prepared_ten_then_new_ones_and_a_space_keeps_its_own()
    {
        var loader = PerSpacePostsDataLoader.Instance;
        Assert.Equal(10, loader.PreparedCount);
        Assert.Null(loader.FetchPost(Space(99, withPost: false), Color.white, false));
        // Twelve spaces against ten prepared posts: ten empty the store and two more have to be
        // made. ToList matters, because Select is lazy and the fetches would otherwise not have
        // run when PreparedCount is read.
        var posts = Enumerable.Range(1, 12).Select(i => loader.FetchPost(Space(i), Color.white, false)!).ToList();
        Assert.Equal(0, loader.PreparedCount);
        Assert.Equal(12, posts.Distinct().Count());
        // Space(1) builds a new entity, yet the same post comes back, so a post belongs to the id
        // and not to the entity object. The true passed here also turns the existing post special.
        Assert.Same(posts[0], loader.FetchPost(Space(1), Color.white, true));
        Assert.True(posts[0].IsSpecial);
        Assert.Same(loader.Transform, posts[0].Transform.Parent);
        Assert.Equal(loader, posts[0].Delegate);
    }

    [Fact]
    public void A_removed_space_frees_its_image_and_shows_it_again_when_fetched_and_taps_reach_the_host()
    {
        var loader = PerSpacePostsDataLoader.Instance;
        var post = loader.FetchPost(Space(3), Color.white, false)!;
        var before = post.TexturePtr;
        // Space 404 never had a post and must be passed over. The texture pointer was read
        // beforehand because cleaning replaces it, and the old value is the one the host is told
        // to destroy.
        loader.CleanUnneededPosts([3L, 404L]);
        Assert.Contains(Bridge.CallsOf("DestroyMyTexture"), a => (int)a[0]! == (int)before);
        Assert.NotEqual(before, post.TexturePtr);
        // Counted after the clean, so the one extra request below can come only from fetching the
        // space again.
        int asked = Bridge.CallsOf("LoadImageFromOS").Count();
        Assert.Same(post, loader.FetchPost(Space(3), Color.white, false));
        Assert.Equal(asked + 1, Bridge.CallsOf("LoadImageFromOS").Count());

        post.OnTap();
        Assert.Equal(new object?[] { 30L, 0L, 3L }, Bridge.CallsOf("ShowPost").Last());
        loader.HidePosts(true);
        Assert.False(post.SceneObject.ActiveInHierarchy);
        loader.HidePosts(false);
        Assert.True(post.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Posts_of_spaces_that_left_are_reused_so_ten_rounds_of_new_spaces_make_no_more_posts_than_one()
    {
        var loader = PerSpacePostsDataLoader.Instance;
        // One round fetches a post for fifteen spaces, gives them all back and returns how many
        // posts exist. Ids start at round times 100, so no two rounds share a space. Inactive
        // posts are counted too, or posts lying in the store could be missed.
        int Round(int round)
        {
            var ids = Enumerable.Range(round * 100, 15).Select(i => (long)i).ToList();
            foreach (var id in ids) Assert.NotNull(loader.FetchPost(Space(id), Color.white, false));
            loader.CleanUnneededPosts(ids);
            Host.Step();
            return Engine.FindObjectsOfType<Post>(includeInactive: true).Count;
        }
        // The first round is the yardstick: fifteen spaces exceed the ten prepared posts, so it
        // makes five more. Later rounds have to manage with those, and all fifteen are back in the
        // store at the end.
        int afterOne = Round(1);
        for (int round = 2; round <= 10; round++) Assert.Equal(afterOne, Round(round));
        Assert.Equal(15, loader.PreparedCount);
        // Space 7 was in no round, so it receives a post that served another space. That post must
        // be active and under the loader again.
        var reused = loader.FetchPost(Space(7), Color.white, false)!;
        Assert.True(reused.SceneObject.ActiveInHierarchy);
        Assert.Same(loader.Transform, reused.Transform.Parent);
    }
}

public sealed class OverlapCalculatorTests : AppTest
{
    public OverlapCalculatorTests() => EnterWorld(Constants.SCENE_SPACES);

    /// <summary>
    /// The scale is fixed at one and its automatic update switched off, so that x alone decides
    /// which posts touch: 0.8 apart they do, 1.6 apart they do not.
    /// </summary>
    private QuadPost PostAt(float x)
    {
        var post = Engine.Instantiate(QuadPostTemplate.Default).GetComponent<QuadPost>()!;
        post.updateScale = false;
        post.Transform.LocalScale = System.Numerics.Vector3.One;
        post.Transform.Position = new System.Numerics.Vector3(x, 500, 0);
        post.IsVisible = true;
        return post;
    }

    [Fact]
    public void The_crowded_middle_goes_first_then_the_earlier_of_each_pair_and_unseen_ones_stay_hidden()
    {
        // Three in a row, each touching its neighbours only; then a lone pair, and one nobody sees.
        var row = new[] { PostAt(0f), PostAt(0.8f), PostAt(1.6f) };
        var pair = new[] { PostAt(10f), PostAt(10.5f) };
        var unseen = PostAt(30f);
        unseen.IsVisible = false;
        var calculator = new SceneObject(Engine, "Declutter").AddComponent<OverlapCalculator>();
        IOverlapper[] all = [row[0], row[1], row[2], pair[0], pair[1], unseen];
        calculator.Init(all);

        // The middle of the row touches two others and goes first, which frees both its
        // neighbours. In the pair each touches one, so the tie falls on the earlier entry. The
        // unseen post is marked obscured although it touches nothing.
        calculator.Work(true);
        Assert.Equal([false, true, false, true, false, true], all.Select(o => o.Obscuring));

        // Made visible before the reset, so the check below says nothing about how a reset treats
        // an unseen post.
        unseen.IsVisible = true;
        calculator.ResetAllOverlappers();
        Assert.All(all, o => Assert.False(o.Obscuring));
    }

    [Fact]
    public void An_unforced_pass_runs_only_on_every_tenth_frame()
    {
        var a = PostAt(0f);
        var b = PostAt(0.5f);
        var calculator = new SceneObject(Engine, "Declutter").AddComponent<OverlapCalculator>();
        calculator.Init([a, b]);
        // Stops one frame past a multiple of ten, where an unforced pass does nothing. Nine more
        // steps bring the count to the next multiple, and the pass hides the earlier post of the
        // pair.
        Assert.True(Host.StepUntil(() => Engine.Time.FrameCount % 10 == 1));
        // Undo the full pass that enabling queued.
        calculator.ResetAllOverlappers();
        calculator.WorkUnforced();
        Assert.False(a.Obscuring);
        Host.Step(9);
        calculator.WorkUnforced();
        Assert.True(a.Obscuring);
    }
}

public sealed class TextureInvelopeTests
{
    /// <summary>
    /// At 200 by 100 half the width is shown, starting at (1 - 0.5) / 2 = 0.25. The negative y
    /// scale flips the picture: at 100 by 200, y runs from 0.75 down to 0.25, the central half read
    /// from the top.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 0.5f, -1f, 0.25f, 1f)]
    [InlineData(100f, 100f, 1f, -1f, 0f, 1f)]
    [InlineData(100f, 200f, 1f, -0.5f, 0f, 0.75f)]
    public void The_quad_shows_the_central_square_flipped(float w, float h, float sx, float sy, float ox, float oy) =>
        Assert.Equal((new System.Numerics.Vector2(sx, sy), new System.Numerics.Vector2(ox, oy)), TextureInvelope.SquareCrop(w, h));
}
