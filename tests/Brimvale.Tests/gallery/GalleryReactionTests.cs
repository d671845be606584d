/*
 * Covers reactions and post display from the data up to the gallery view. The first tests work on
 * post objects alone: which ids a share answers to and how own reactions change the totals. The
 * next ones press like and dislike on a controller and read the calls that reach the bridge. The
 * last ones use a camera and a gallery manager to check the viewing distance and the deletion of
 * the current post.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.gallery;

public sealed class GalleryReactionTests : AppTest
{
    /// <summary>
    /// The shared flag is derived from the source, so the two can't disagree. Null contents with a
    /// source make a plain share, and contents with a source make a quoted one.
    /// </summary>
    private static GalleryPostInfo Post(long id, string? contents = "own", GalleryPostInfo? shared = null) => new()
    {
        Id = id, Contents = contents, IsSharedPost = shared is not null, SharedPost = shared,
        Attachments = [new AttachmentInfo { Id = 1, Type = 1, Width = 10, Height = 10, Extension = "jpg" }],
    };

    [Fact]
    public void Plain_and_quoted_shares_answer_to_their_ids_and_show_the_source_media()
    {
        var source = Post(50);
        var plain = Post(100, contents: null, shared: source);
        var quoted = Post(100, contents: "look", shared: source);
        // A plain share matches its source's id as well as its own and isn't genuine. Adding
        // contents makes the share genuine, and then only its own id, 100, matches.
        Assert.Equal((true, true, false), (plain.DoesMatch(50), plain.DoesMatch(100), plain.IsGenuine()));
        Assert.Same(source, plain.GetGenuinePostInfo());
        Assert.Equal((false, true, true), (quoted.DoesMatch(50), quoted.DoesMatch(100), quoted.IsGenuine()));
        Assert.Equal(50, ((PostInfo)quoted).Id);
        Assert.False(Post(100, contents: null, shared: null).DoesMatch(50));
    }

    [Fact]
    public void Own_likes_replace_the_old_own_likes_and_take_back_own_dislikes()
    {
        var post = Post(1);
        post.Reactions = new ReactionGroupInfo { Likes = new() { Count = 10, myCount = 1 }, Dislikes = new() { Count = 4, myCount = 2 } };
        // The old own likes leave the total before the new ones join it: 10 - 1 + 3 = 12. The two
        // own dislikes come off theirs: 4 - 2 = 2.
        post.SetMyLikeData(3);
        Assert.Equal((12L, 3, 2L, 0), (post.Reactions.Likes.Count, post.Reactions.Likes.myCount, post.Reactions.Dislikes.Count, post.Reactions.Dislikes.myCount));

        // With no reaction data at all, the call must create both groups, leaving likes at 0.
        var bare = Post(2);
        bare.SetMyDislikeData(1);
        Assert.Equal((0L, 1L), (bare.Reactions!.Likes!.Count, bare.Reactions.Dislikes!.Count));
    }

    private ReactionViewController Controller(GalleryPostInfo post)
    {
        var c = new SceneObject(Engine, "Reactions").AddComponent<ReactionViewController>();
        c.UpdatePostInfo(post);
        return c;
    }

    /// <summary>
    /// The casts unbox, so the bridge arguments must be exactly a long id and an int count, or the
    /// test throws.
    /// </summary>
    private List<(long, int)> Sent(string name) => Bridge.CallsOf(name).Select(a => ((long)a[0]!, (int)a[1]!)).ToList();

    [Fact]
    public void Likes_stop_at_five_and_the_first_dislike_after_likes_only_takes_them_back()
    {
        var c = Controller(Post(1));
        for (int i = 0; i < 6; i++) c.Like();
        // Each call carries the running own total, not an increment, and the sixth press sends
        // nothing.
        Assert.Equal([(1L, 1), (1, 2), (1, 3), (1, 4), (1, 5)], Sent("LikePost"));
        Assert.True(c.fullPostLocked);

        c.Dislike();
        c.Dislike();
        // With five likes standing, the first dislike sends 0 and clears them; only the second
        // counts as 1.
        Assert.Equal([(1L, 0), (1, 1)], Sent("DisLikePost"));
        Assert.Equal((0, 1), (c.mylikes, c.mydislikes));
    }

    [Fact]
    public void A_like_of_a_quoted_share_likes_the_share_then_its_source()
    {
        var c = Controller(Post(100, "look", Post(50)));
        c.Like();
        Assert.Equal([(100L, 1), (50, 1)], Sent("LikePost"));
    }

    [Fact]
    public void The_full_post_opens_only_once_the_lock_after_a_reaction_has_passed()
    {
        var c = Controller(Post(1));
        c.Like();
        Host.StepSeconds(0.3f);
        c.FullPost();
        Assert.Empty(Bridge.CallsOf("ShowPost"));
        // The lock still holds at 0.3 s after the like and is gone by about 0.6 s, so the second
        // request gets through.
        Host.StepSeconds(0.3f);
        c.FullPost();
        Assert.Single(Bridge.CallsOf("ShowPost"));
    }

    [Theory]
    [InlineData(1f, 1f, 60f, 1f, true)]
    [InlineData(0.89f, 1f, 60f, 1f, false)]
    public void Square_posts_are_framed_by_width_and_kept_whole_in_height_and_narrower_ones_by_height(float w, float h, float fov, float aspect, bool wide)
    {
        var cam = new SceneObject(Engine, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = fov;
        var gallery = new SceneObject(Engine, "Gallery").AddComponent<GalleryManager>();
        // Multiplying by PI / 360 halves the angle and turns it into radians. For height 1 and 60
        // degrees this gives 0.8 / tan(30°), about 1.386.
        float tall = 1.6f * h * 0.5f / MathF.Tan(fov * MathF.PI / 360f);
        float horizontal = 2f * MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) * cam.Aspect * aspect);
        // In a window wider than the post, its height asks for the longer distance.
        float whole = 1.05f * h * 0.5f / MathF.Tan(fov * MathF.PI / 360f);
        float expected = wide ? MathF.Max(1.05f * w * 0.5f / MathF.Tan(horizontal * 0.5f), whole) : tall;
        Assert.Equal(expected, gallery.GetCameraPostDistance(w, h), 3);
    }

    [Fact]
    public void Deleting_the_current_post_covers_it_until_the_next_move()
    {
        new SceneObject(Engine, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var gallery = new SceneObject(Engine, "Gallery").AddComponent<GalleryManager>();
        Enums.CurrentMode = Enums.Mode.Gallery;
        gallery.OpenGallery(9, 0, System.Numerics.Vector3.Zero);
        gallery.ApplyPage(new GalleryPostsPage(9, 1, [Post(1), Post(2), Post(3)], true, null));
        // The view is kept from before the deletion so the later checks follow the same object:
        // covered at first, inactive after the move.
        var view = gallery.postViews[1];
        gallery.DeletePost(1);
        Assert.True(view.Covered);
        Assert.Same(view, gallery.LastDeletedPost);
        Assert.Single(Bridge.CallsOf("CloseVideo"));
        Assert.Equal([2L, 3], gallery.postsData.Select(p => p.Id));
        gallery.GoToNextPost();
        Assert.Null(gallery.LastDeletedPost);
        Assert.False(view.SceneObject.ActiveSelf);
    }
}
