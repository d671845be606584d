/*
 * Tests how GalleryManager keeps a window of post views around the camera and pages in more posts
 * as the window nears the end of what it holds. The constructor opens a gallery on Space for each
 * test, since xUnit makes a new instance per test. Page writes a reply, Apply hands it over at
 * once, CameraAtIndex moves the viewer and PageRequests reads what was asked through the bridge.
 * The gallery's own first request goes out about a second after opening, so tests that count
 * requests wait for it first.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.gallery;

public sealed class GalleryCorridorTests : AppTest
{
    private const long Space = 42;

    private readonly Camera camera;
    private readonly GalleryManager gallery;

    public GalleryCorridorTests()
    {
        var cam = new SceneObject(Engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera = cam.AddComponent<Camera>();
        gallery = new SceneObject(Engine, "Gallery").AddComponent<GalleryManager>();
        // Sets the size of the window: nine views cover indices 0 to 8, as head and tail are both
        // inclusive.
        gallery.poolCapacity = 9;
        // Posts are held only in gallery mode, so it must be set before a page is applied.
        Enums.CurrentMode = Enums.Mode.Gallery;
        gallery.OpenGallery(Space, 0, Vector3.Zero);
    }

    /// <summary>
    /// The cursor is raw JSON that begins with its own comma, or is empty. This lets a test leave
    /// the key out, which the gallery treats differently from a null value.
    /// </summary>
    private static string Page(int direction, IEnumerable<long> ids, string cursor, long space = Space) =>
        "{\"spaceID\":" + space + ",\"fetchDirection\":" + direction + cursor + ",\"postsList\":[" +
        string.Join(",", ids.Select(id => "{\"id\":" + id + ",\"attachments\":[{\"id\":1,\"type\":1,\"width\":720,\"height\":1280,\"extension\":\"jpg\"}]}")) + "]}";

    /// <summary>
    /// Reads and applies on the calling thread, so the result can be checked without waiting for
    /// the background parse of LoadPostsFromJson.
    /// </summary>
    private void Apply(string text) => gallery.ApplyPage(GalleryPostsPage.Read(text));

    /// <summary>
    /// Index 0 lies at postsMinRange and each further index adds one post distance; the step lets
    /// the gallery react to the new position.
    /// </summary>
    private void CameraAtIndex(int index)
    {
        camera.Transform.Position = new Vector3(0, 0, gallery.postsMinRange + gallery.distanceBetweenPosts * index);
        Host.Step();
    }

    private List<object?[]> PageRequests() => Bridge.CallsOf("GetPostsList").ToList();

    [Fact]
    public void The_first_request_waits_a_second_and_asks_ten_forward_posts_for_a_space_never_viewed()
    {
        Host.StepSeconds(0.9f);
        Assert.Empty(PageRequests());
        Host.StepSeconds(0.2f);
        // The arguments end with the cursor, the page size and the direction, 1 for forward and -1
        // for backward; the cursor is null because no reply has come yet.
        Assert.Equal(new object?[] { Space, 0L, null, 10, 1 }, Assert.Single(PageRequests()));
        Assert.Equal(0L, GalleryManager.LastViewedPosts![Space]);
    }

    [Fact]
    public void The_window_moves_forward_and_pages_forward_until_the_cursor_ends()
    {
        Host.StepSeconds(1.1f);
        Apply(Page(1, Enumerable.Range(1, 10).Select(i => (long)i), ",\"marker\":\"m1\""));
        Assert.Equal((0, 8), (gallery.head, gallery.tail));
        Assert.Equal(9, gallery.postViews.Count);

        // Index 4 is the middle of 0 to 8, so the window is already centred and nothing moves.
        CameraAtIndex(4);
        Assert.Equal((0, 8), (gallery.head, gallery.tail));
        Assert.Single(PageRequests());

        // One index further shifts the window to 1 to 9. Its tail is now the last of the ten held
        // posts, which triggers the next request with the stored cursor.
        CameraAtIndex(5);
        Assert.Equal((1, 9), (gallery.head, gallery.tail));
        Assert.False(gallery.IsPostInView(1));
        Assert.Equal(new object?[] { Space, 0L, "m1", 10, 1 }, PageRequests()[^1]);

        // The same place again while a page is pending must not send a second request.
        CameraAtIndex(5);
        Assert.Equal(2, PageRequests().Count);

        Apply(Page(1, [11, 12], ",\"marker\":null"));
        Assert.False(gallery.frontPageRequested);
        Assert.Null(gallery.forwardMarker);
        // Centred on 8 the window would be 4 to 12, but twelve posts end at index 11, so it stops
        // at 3 to 11 and keeps its nine views.
        CameraAtIndex(8);
        Assert.Equal((3, 11), (gallery.head, gallery.tail));
        Assert.Equal(2, PageRequests().Count);
    }

    [Fact]
    public void A_backward_page_goes_before_the_held_posts_and_its_cursor_pages_further_back()
    {
        Host.StepSeconds(1.1f);
        Apply(Page(-1, [5, 6, 7], ",\"reverseMarker\":\"r1\""));
        // Three posts leave the camera close to the front of the list, so the next backward page
        // is asked for as soon as this one is applied.
        Assert.Equal(new object?[] { Space, 0L, "r1", 10, -1 }, PageRequests()[^1]);
        Assert.True(gallery.backPageRequested);

        Apply(Page(-1, [3, 4], ",\"reverseMarker\":null"));
        Assert.Equal([3L, 4, 5, 6, 7], gallery.postsData.Select(p => p.Id));
        Assert.False(gallery.backPageRequested);
        Assert.Null(gallery.backwardMarker);
        CameraAtIndex(0);
        Assert.Single(PageRequests(), r => (int)r[4]! == -1);
    }

    [Theory]
    [InlineData("", "m0")]
    [InlineData(",\"marker\":null", null)]
    [InlineData(",\"marker\":\"m2\"", "m2")]
    public void A_forward_reply_replaces_the_cursor_only_when_it_carries_the_key(string cursor, string? expected)
    {
        // Starting from a known cursor separates the three cases: a missing key keeps m0, null
        // clears it and a text replaces it.
        gallery.forwardMarker = "m0";
        gallery.frontPageRequested = true;
        Apply(Page(1, [1], cursor));
        Assert.Equal(expected, gallery.forwardMarker);
    }

    [Fact]
    public void Pages_for_another_space_or_outside_the_gallery_hold_nothing_and_later_reactions_find_nothing()
    {
        // A reply for another space is dropped whole, cursor included. Outside gallery mode, as
        // below, the posts are dropped but the cursor is still stored.
        Apply(Page(1, [1, 2], ",\"marker\":\"x\"", space: 7));
        Assert.Null(gallery.forwardMarker);

        Enums.CurrentMode = Enums.Mode.Normal;
        Apply(Page(1, [1, 2], ",\"marker\":\"m\""));
        Assert.Empty(gallery.postsData);
        Assert.Equal("m", gallery.forwardMarker);
        // A reaction to a post that is not held must neither fail nor create an entry.
        gallery.LikePost(1, 3);
        Assert.Empty(gallery.postsData);

        Enums.CurrentMode = Enums.Mode.Gallery;
        Apply(Page(1, [1, 2], ",\"marker\":\"m\""));
        gallery.LikePost(1, 3);
        Assert.Equal(3, gallery.FindPostInfo(1)!.Reactions!.Likes!.myCount);
    }

    [Fact]
    public void A_text_handed_to_the_gallery_is_parsed_off_the_main_thread_and_applied_in_a_later_frame()
    {
        gallery.LoadPostsFromJson(Page(1, [1, 2, 3], ",\"marker\":null"));
        // Polls with a step each time, because the parsed page is applied in a frame; the limit is
        // 200 waits of 5 ms, about one second.
        for (int i = 0; i < 200 && gallery.postsData.Count == 0; i++)
        {
            Thread.Sleep(5);
            Host.Step();
        }
        Assert.Equal(3, gallery.postViews.Count);
        // A reply without a posts list must leave the three held posts alone. There is no change
        // to poll for, hence the fixed wait.
        gallery.LoadPostsFromJson("{\"spaceID\":42}");
        Thread.Sleep(50);
        Host.Step(2);
        Assert.Equal(3, gallery.postsData.Count);
    }

    [Fact]
    public void Moves_focus_the_neighbour_remember_it_and_settle_on_the_last_post_at_the_end()
    {
        Apply(Page(1, [1, 2, 3], ",\"marker\":null"));
        gallery.GoToNextPost();
        // The last viewed post is recorded during the call itself, while the current index is read
        // only after a step.
        Assert.Equal(2L, GalleryManager.LastViewedPosts![Space]);
        Host.Step();
        Assert.Equal(1, gallery.currentPostIndex);
        gallery.GoToNextPost();
        Host.Step();
        // Already on the last post, a further move stays at index 2 instead of running past the
        // end.
        gallery.GoToNextPost();
        Host.Step();
        Assert.Equal(2, gallery.currentPostIndex);
        // postViews is keyed by post id, not by index, so 3 is the last post. The camera stops
        // short of it by a distance that depends on the view's width and height.
        Assert.Equal(gallery.postViews[3].WorldPosition.Z - gallery.GetCameraPostDistance(gallery.postViews[3].Width, gallery.postViews[3].Height), camera.Transform.Position.Z, 3);
    }
}
