/*
 * Checks the post shapes and the colliders around them in the spaces scene: contact counting, tap
 * order, the distance bands in which shapes show their parts, scaling with camera height, and
 * reuse of pooled space objects. Most tests place a post relative to the camera, step the host a
 * few times so that the shape reacts, and then read its state. A second class follows the image
 * requests of a post through the addresses passed to the bridge.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

public sealed class PostShapeTests : AppTest
{
    public PostShapeTests() => EnterWorld(Constants.SCENE_SPACES);

    /// <summary>
    /// Read anew on each use, so a post is placed relative to where the camera is at that moment.
    /// </summary>
    private Vector3 Camera => BaseCamera.MainCamera.Transform.Position;

    /// <summary>
    /// Contacts are counted on this layer only, so each object meant to count has to be made here.
    /// </summary>
    private SceneObject OnPostsLayer(string name, Vector3 at)
    {
        var o = new SceneObject(Engine, name) { Layer = Post.PostsLayer };
        o.Transform.Position = at;
        return o;
    }

    [Fact]
    public void A_post_counts_touching_colliders_of_every_kind_on_its_layer_up_to_three()
    {
        var post = Engine.Instantiate(QuadPostTemplate.Default).GetComponent<QuadPost>()!;
        // The post stands at z -150 and the colliders at 0, yet they count: depth plays no part in
        // a contact.
        post.Transform.Position = new Vector3(0, 0, -150);
        post.Transform.LocalScale = Vector3.One;
        post.UpdateContacts();
        Assert.Equal(0, post.Contacts);

        OnPostsLayer("box", new Vector3(0.8f, 0, 0)).AddComponent<BoxCollider2D>();
        var grid = OnPostsLayer("grid", Vector3.Zero);
        grid.AddComponent<GridLayout>();
        var map = grid.AddComponent<Tilemap>();
        map.SetTile(new Vector3Int(-1, -1, 0), new Tile());
        grid.AddComponent<TilemapCollider2D>();
        // Another layer, and a box out of reach.
        new SceneObject(Engine, "elsewhere").AddComponent<BoxCollider2D>();
        OnPostsLayer("far", new Vector3(5, 0, 0)).AddComponent<BoxCollider2D>();
        post.UpdateContacts();
        // The box at 0.8 and the tile map touch; the box on the other layer and the one at 5 do
        // not.
        Assert.Equal(2, post.Contacts);

        OnPostsLayer("circle", new Vector3(0, 0.5f, 0)).AddComponent<CircleCollider2D>();
        OnPostsLayer("box2", new Vector3(-0.5f, 0, 0)).AddComponent<BoxCollider2D>();
        post.UpdateContacts();
        // Four colliders touch by now, so the result shows the cap of three.
        Assert.Equal(3, post.Contacts);
    }

    [Fact]
    public void Taps_take_colliders_of_the_plane_in_the_order_other_circle_tile_map_box()
    {
        var kinds = new Collider2D[]
        {
            new SceneObject(Engine, "b").AddComponent<BoxCollider2D>(),
            new SceneObject(Engine, "c").AddComponent<CircleCollider2D>(),
            new SceneObject(Engine, "t").AddComponent<TilemapCollider2D>(),
            new SceneObject(Engine, "c2").AddComponent<CircleCollider2D>(),
        };
        // Both circles come first and keep the order they were given in, then the tile map, then
        // the box.
        Assert.Equal(["c", "c2", "t", "b"], TapRayCaster2D.Sort2D(kinds).Select(c => c.SceneObject.Name));
    }

    /// <summary>
    /// The band runs from 20 to 30 with both ends included: 30 still shows everything and 30.01
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(20f, true)]
    [InlineData(30f, true)]
    [InlineData(30.01f, false)]
    public void A_hologram_shows_its_body_and_rings_only_within_its_band(float distance, bool shown)
    {
        var post = Engine.Instantiate(PostShapeTemplates.Hologram).GetComponent<HologramPost>()!;
        post.PinToLocationInWorldSpace(Camera + new Vector3(0, 0, distance));
        Host.Step(3);
        Assert.Equal((shown, shown, shown), (post.bodyController!.IsShown, post.ring1Cont!.Shown, post.ring2Cont!.Shown));
    }

    [Fact]
    public void One_holoscan_post_at_a_time_lights_its_space_rings_and_frees_them_beyond_its_band()
    {
        var pool = SpacesPool.Instance!;
        // Binds a pooled space object to a new space and hangs a holoscan post on it, 24 in front
        // of the camera, which lies inside the band.
        HoloscanPost Make(float x)
        {
            var entry = pool.GetPooledObject();
            entry.spaceEntity = new SpaceEntity { spaceID = (long)x + 100, coolness = 2 };
            entry.sceneObject.SetActive(true);
            var post = Engine.Instantiate(PostShapeTemplates.Holoscan).GetComponent<HoloscanPost>()!;
            entry.spaceObject.Post = post;
            post.PinToLocationInWorldSpace(Camera + new Vector3(x, 0, 24));
            return post;
        }
        var first = Make(0f);
        var second = Make(0.1f);
        Host.Step(3);
        // Both posts are in the band and either may win, so the test asks only that exactly one is
        // lit and then finds out which.
        Assert.True(first.InfographicDisplayed ^ second.InfographicDisplayed);
        // The count is static and shared by the posts, so it has to stay at one through the
        // handover below as well.
        Assert.Equal(1, HoloscanPost.totalInfoDisplayed);
        var lit = first.InfographicDisplayed ? first : second;
        Assert.All(lit.MySpace!.QuadCircles, r => Assert.True(r.SceneObject.ActiveSelf));
        // Only the lit post asks the host for its space's details.
        Assert.Single(Bridge.CallsOf("GetSpaceInfo"));

        // At 40 the lit post is outside its band and must give up its place, which the waiting one
        // takes within the next steps.
        lit.PinToLocationInWorldSpace(Camera + new Vector3(0, 0, 40));
        Host.Step(3);
        Assert.False(lit.InfographicDisplayed);
        var other = lit == first ? second : first;
        Assert.True(other.InfographicDisplayed);
        Assert.Equal(1, HoloscanPost.totalInfoDisplayed);
    }

    [Fact]
    public void A_quad_circle_switched_off_while_lighting_turns_its_quads_off_in_order_and_then_itself()
    {
        var space = SpacesPool.Instance!.GetPooledObject();
        space.sceneObject.SetActive(true);
        var ring = space.spaceObject.QuadCircles[3];
        ring.duration = 0.4f;
        ring.SceneObject.SetActive(true);
        // 0.35 of 0.4 seconds: the ring is still lighting when it is told to shut down.
        Host.StepSeconds(0.35f);
        ring.ShutDown();
        Host.Step(1);
        // One step in, the first quad is off while the ring itself is still active; the ring goes
        // last, once its quads are done.
        Assert.False(ring.quads[0]!.SceneObject.ActiveSelf);
        Assert.True(ring.SceneObject.ActiveSelf);
        Host.StepSeconds(0.32f);
        Assert.False(ring.SceneObject.ActiveSelf);
        Assert.False(ring.Lit);
    }

    [Fact]
    public void A_square_post_grows_as_the_camera_comes_down_and_shows_its_image_flipped_with_its_aspect()
    {
        var post = Engine.Instantiate(PostShapeTemplates.Square, PostShapeTemplates.SquareCanvas(Engine)).GetComponent<SquarePost>()!;
        Host.Step(2);
        float Scale(float z)
        {
            BaseCamera.MainCamera.Transform.Position = new Vector3(0, 0, z);
            post.UpdateScale();
            // Each post has its own random factor; dividing by it leaves the part that depends on
            // the camera's height.
            return post.Transform.LocalScale.X / post.RandomScaler;
        }
        Assert.Equal(0.5f, Scale(-55f), 3);
        Assert.Equal(1.5f, Scale(-5f), 3);
        // The scale runs evenly from 0.5 at -55 to 1.5 at -5, so halfway, at -30, it is 1.
        Assert.Equal(1f, Scale(-30f), 3);

        post.LoadImage(200, 100);
        // The negative y turns the picture upside down, and 200 by 100 gives the ratio 2.
        Assert.Equal(new Vector3(1, -1, 1), post.PostImage!.Transform.LocalScale);
        Assert.Equal(2f, post.SceneObject.GetComponentInChildren<AspectRatioFitter>()!.AspectRatio);
    }

    [Fact]
    public void A_space_object_bound_again_from_the_pool_has_no_post_of_its_former_space()
    {
        var manager = StandaloneSpacesLoader.Instance.SpaceManager!;
        var withPost = new SpaceEntity
        {
            spaceID = 1, uniqueId = 1, sizeFactor = 0.5f, z = -150, flags = 128,
            lastPostInfo = new PostInfo { Id = 10, Attachment = new AttachmentInfo { Id = 1, Type = 1, Extension = "jpg" } },
        };
        manager.AddSpaces([withPost]);
        var first = manager.GetSpaceObject(1)!;
        first.Post = PerSpacePostsDataLoader.Instance.FetchPost(withPost, Color.white, false);
        Assert.NotNull(first.Post);
        manager.RemoveSpaces(new List<long> { 1 });
        // The new space has no last post, so anything found on its object would come from space 1.
        manager.AddSpaces([new SpaceEntity { spaceID = 2, uniqueId = 2, sizeFactor = 0.5f, z = -150, flags = 128 }]);
        // This proves that the pool handed out the same object again; without it the null check
        // below would show nothing.
        Assert.Same(first, manager.GetSpaceObject(2));
        Assert.Null(first.Post);
    }
}

/// <summary>
/// Follows what a post asks the host to load: the first argument of the latest LoadImageFromOS call
/// is the address, and the tests read picture, size and post from it.
/// </summary>
public sealed class PostImageRequestTests : AppTest
{
    public PostImageRequestTests() => EnterWorld(Constants.SCENE_SPACES);

    [Fact]
    public void A_random_image_takes_a_new_picture_at_level_one_and_the_same_picture_larger_above()
    {
        var post = PerSpacePostsDataLoader.Instance.FetchPost(new SpaceEntity
        {
            uniqueId = 3, spaceID = 3, sizeFactor = 0.5f, z = -150,
            lastPostInfo = new PostInfo { Id = 30, Attachment = new AttachmentInfo { Id = 1, Type = 1, Extension = "jpg" } },
        }, Color.white, false)!;
        post.LoadRandomImage(1);
        var first = (string)Bridge.CallsOf("LoadImageFromOS").Last()[0]!;
        // Level 1 asks for 150 by 100 under a random id. Level 2 must repeat that id at twice the
        // size, so the id is captured here for comparison.
        var id = System.Text.RegularExpressions.Regex.Match(first, @"/id/(\d+)/150/100$");
        Assert.True(id.Success, first);
        Assert.InRange(int.Parse(id.Groups[1].Value), 1, 1083);
        post.LoadRandomImage(2);
        Assert.EndsWith($"/id/{id.Groups[1].Value}/300/200", (string)Bridge.CallsOf("LoadImageFromOS").Last()[0]!);
    }

    [Fact]
    public void The_delayed_load_waits_a_second_and_for_the_post_to_stand_fully_faded_in()
    {
        var post = PerSpacePostsDataLoader.Instance.FetchPost(new SpaceEntity
        {
            uniqueId = 4, spaceID = 4, sizeFactor = 0.5f, z = -150,
            lastPostInfo = new PostInfo { Id = 40, Attachment = new AttachmentInfo { Id = 1, Type = 1, Extension = "jpg" } },
        }, Color.white, false)!;
        // Counted after the post is fetched, so a load started by fetching it is not mistaken for
        // the delayed one.
        int before = Bridge.CallsOf("LoadImageFromOS").Count();
        var attachment = new AttachmentInfo { Id = 9, Type = 1, Extension = "png", Path = "p" };
        post.StartCoroutine(post.LoadImageWhenItAppears(new PostInfo { Id = 41 }, attachment));
        Host.StepSeconds(0.9f);
        Assert.Equal(before, Bridge.CallsOf("LoadImageFromOS").Count());
        Assert.True(Host.StepUntil(() => Bridge.CallsOf("LoadImageFromOS").Count() > before));
        // Read in the step in which the request appeared, so the post was fully opaque by the time
        // it was sent.
        Assert.Equal(1f, post.ColorAlpha);
        // The address comes from the post and attachment given to the coroutine, 41 and 9, not
        // from the post's own 40 and 1.
        Assert.Contains("posts/41/9.png", (string)Bridge.CallsOf("LoadImageFromOS").Last()[0]!);
    }
}
