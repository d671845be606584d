/*
 * Tests how posts outside the camera's view are pointed at: the geometry that finds where a ray
 * from the view's centre leaves it, the trackers that place arrows there, and the switcher that
 * picks a tracker. The spaces scene brings its own PostsTrackerArrows, registered as
 * PostsTracker.Instance, and a second tracker removes itself while one is registered. Tests of
 * another kind must therefore take the scene's tracker away first. Moving the camera updates
 * crossings and arrows at once, so the tests add points, move the camera and read the result
 * without stepping a frame.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

public sealed class LineScreenEdgeIntersectionTests
{
    /// <summary>
    /// For (7, 9) the offset from the centre (5, 5) is (2, 4). The top is reached at 5 / 4 = 1.25
    /// times that offset, giving x = 5 + 2 * 1.25 = 7.5. The point itself lies inside the square,
    /// so the ray is followed beyond it to the edge.
    /// </summary>
    [Theory]
    [InlineData(20f, 5f, 10f, 5f)]   // right edge
    [InlineData(-10f, 5f, 0f, 5f)]   // left edge
    [InlineData(5f, 20f, 5f, 10f)]   // top edge
    [InlineData(5f, -10f, 5f, 0f)]   // bottom edge
    [InlineData(7f, 9f, 7.5f, 10f)]  // steep, off the centre line
    [InlineData(20f, 20f, 10f, 10f)] // exact corner: the top-edge branch
    [InlineData(-10f, -10f, 0f, 0f)]
    [InlineData(5f, 300f, 5f, 10f)]  // straight above: never a side edge
    [InlineData(5f, 5f, 5f, 5f)]     // the centre has no direction
    public void A_ray_from_the_centre_leaves_a_square_where_it_should(float px, float py, float ex, float ey)
    {
        var hit = LineScreenEdgeIntersection.IntersectionWithRayFromCenter(new Rect(0, 0, 10, 10), new(px, py));
        Assert.Equal(ex, hit.X, 4);
        Assert.Equal(ey, hit.Y, 4);
    }

    [Fact]
    public void A_wide_rectangle_uses_its_own_half_sizes()
    {
        // d = (20, 5) against half sizes (10, 5): the side wins at ratio 0.5.
        var hit = LineScreenEdgeIntersection.IntersectionWithRayFromCenter(new Rect(0, 0, 20, 10), new(30, 10));
        // From the centre (10, 5), half of (20, 5) is added, which gives (20, 7.5).
        Assert.Equal(new Vector2(20, 7.5f), hit);
    }
}

public sealed class PostsTrackerTests : AppTest
{
    public PostsTrackerTests() => EnterWorld(Constants.SCENE_SPACES);

    /// <summary>
    /// Checks the type as well as fetching it, so a scene that registers another kind of tracker
    /// fails here and not in a later assert.
    /// </summary>
    private static PostsTrackerArrows SceneTracker => Assert.IsType<PostsTrackerArrows>(PostsTracker.Instance);

    private static void MoveCameraTo(float x, float y) => BaseCamera.baseMove.SetPosition(new Vector2(x, y));

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    [Fact]
    public void The_tracker_starts_with_a_full_ring_of_origin_points_and_then_overwrites_the_oldest()
    {
        var tracker = SceneTracker;
        // The ring is full from the start, so adding replaces an origin point and the count stays
        // at 100. Slots fill from index 0 upward.
        Assert.Equal(100, tracker.Posts.Count);
        Assert.All(tracker.Posts, p => Assert.Equal(Vector3.Zero, p));
        Assert.Equal(100, tracker.Intersections.Count);

        tracker.AddPostPoint(new Vector3(1, 2, 0), false);
        tracker.AddPostPoint(new Vector3(3, 4, 0), false);
        Assert.Equal(new Vector3(1, 2, 0), tracker.Posts[0]);
        Assert.Equal(new Vector3(3, 4, 0), tracker.Posts[1]);
        Assert.Equal(100, tracker.Posts.Count);

        // Refused while present, even with the buffer full, and the ring does not advance.
        tracker.AddPostPoint(new Vector3(1, 2, 0), false);
        tracker.AddPostPoint(new Vector3(5, 6, 0), true);
        Assert.Equal(new Vector3(1, 2, 0), tracker.Posts[0]);
        Assert.Equal(new Vector3(5, 6, 0), tracker.Posts[2]);
    }

    [Fact]
    public void Arrows_show_at_the_edge_toward_the_origin_only_while_it_is_out_of_view()
    {
        var tracker = SceneTracker;
        MoveCameraTo(0, 0);
        Assert.All(tracker.Arrows, a => Assert.False(a.SceneObject.ActiveSelf));

        // The stored points are all the origin, which now lies straight left of the view. The ray
        // toward it is level and leaves through the middle of the left edge, where all arrows
        // gather.
        MoveCameraTo(600, 0);
        var rect = tracker.CamRect;
        Assert.False(rect.Contains(Vector2.Zero));
        var arrow = tracker.Arrows[0];
        Assert.True(arrow.SceneObject.ActiveSelf);
        AssertNear(new Vector3(rect.xMin, rect.center.Y, 0), arrow.Position);
        AssertNear(-Vector3.UnitX, arrow.Forward);
        AssertNear(Vector3.UnitZ, arrow.Up);
        // The arrow's size is 7.5 % of the view's diagonal in world units: a diagonal of 400 gives
        // a scale of 30.
        Assert.Equal(rect.size.Length() * 0.075f, arrow.LocalScale.X, 3);
        Assert.All(tracker.Arrows, a => Assert.True(a.SceneObject.ActiveSelf));

        // Now the origin lies straight below, so the same arrow must move to the bottom edge and
        // turn downward.
        MoveCameraTo(0, 600);
        AssertNear(new Vector3(0, tracker.CamRect.yMin, 0), arrow.Position);
        AssertNear(-Vector3.UnitY, arrow.Forward);

        MoveCameraTo(0, 0);
        Assert.All(tracker.Arrows, a => Assert.False(a.SceneObject.ActiveSelf));
    }

    [Fact]
    public void An_inside_point_keeps_its_last_crossing_while_its_arrow_hides()
    {
        var tracker = SceneTracker;
        MoveCameraTo(600, 0);
        // Taken while the origin is out of view. Once it is inside, the crossing is not
        // recomputed, so an entry of Intersections is current only while its arrow shows.
        var crossing = tracker.Intersections[0];
        MoveCameraTo(0, 0);
        Assert.Equal(crossing, tracker.Intersections[0]);
        Assert.False(tracker.Arrows[0].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Swaps the scene's tracker for one of type T. The step after Destroy is needed so that the
    /// old tracker has given up its registration; otherwise the new one would remove itself. The
    /// Assert.Same makes sure that the tracker returned is the registered one.
    /// </summary>
    private T ReplaceSceneTracker<T>() where T : PostsTracker, new()
    {
        Engine.Destroy(SceneTracker.SceneObject);
        Host.Step(1);
        var tracker = new SceneObject(Engine, typeof(T).Name).AddComponent<T>();
        Host.Step(1);
        Assert.Same(tracker, PostsTracker.Instance);
        return tracker;
    }

    [Fact]
    public void A_second_tracker_removes_itself_while_one_is_registered()
    {
        var second = new SceneObject(Engine, "Second").AddComponent<PostsTrackerStaticFourDirections>();
        Host.Step(1);
        // A destroyed component converts to false although the variable still holds a reference,
        // so this asks whether the tracker was removed.
        Assert.False(second);
        Assert.IsType<PostsTrackerArrows>(PostsTracker.Instance);
    }

    [Fact]
    public void Fixed_arrows_show_only_the_directions_that_hold_outside_points_at_their_edge_middles()
    {
        var tracker = ReplaceSceneTracker<PostsTrackerStaticFourDirections>();
        // With the camera at x = 600 this point lies to the right and the remaining origin points
        // to the left. The first two arrows, right and left, therefore show, while the other two
        // directions have nothing to point at.
        tracker.AddPostPoint(new Vector3(1200, 0, 0), false);
        MoveCameraTo(600, 0);
        var rect = tracker.CamRect;
        var active = tracker.Arrows.Select(a => a.arrow.SceneObject.ActiveSelf).ToArray();
        Assert.Equal([true, true, false, false], active);
        AssertNear(new Vector3(rect.xMax, rect.center.Y, 0), tracker.Arrows[0].arrow.Position);
        AssertNear(new Vector3(rect.xMin, rect.center.Y, 0), tracker.Arrows[1].arrow.Position);
        AssertNear(-Vector3.UnitX, tracker.Arrows[1].arrow.Forward);
        Assert.Equal(rect.size.Length() * 0.05f, tracker.Arrows[1].arrow.LocalScale.X, 3);
    }

    [Fact]
    public void Gliding_arrows_average_their_crossings_and_move_halfway_each_render()
    {
        var tracker = ReplaceSceneTracker<PostsTrackerFourDirections>();
        MoveCameraTo(600, 0);
        var left = new Vector3(tracker.CamRect.xMin, 0, 0);
        // 100 equal crossings: the first stands alone, each later one averages with an equal value.
        AssertNear(left, tracker.leftAvg);
        // Each update covers half of the remaining way from zero: the camera move brings the arrow
        // to 0.5 of the target, and the explicit OnCameraChange to 0.75. Unlike the fixed arrows,
        // all four show, even where no point lies.
        AssertNear(left * 0.5f, tracker.Arrows[1].arrow.Position);
        Assert.All(tracker.Arrows, a => Assert.True(a.arrow.SceneObject.ActiveSelf));
        tracker.OnCameraChange();
        AssertNear(left * 0.75f, tracker.Arrows[1].arrow.Position);
    }

    [Fact]
    public void The_stored_algorithm_leaves_only_its_tracker_active_and_switching_wraps_around()
    {
        // Stored before the switcher is created, because it reads its starting index from here
        // when it wakes.
        Prefs.SetInt(PostsAlgorithmSwitcher.PostAlgorithmKey, 2);
        // The scene's own switcher gives way to this one.
        Engine.Destroy(PostsAlgorithmSwitcher.Instance.SceneObject);
        Host.Step();
        // Under an inactive parent the trackers keep their own flags without waking against the scene's tracker.
        var parent = new SceneObject(Engine, "Trackers");
        parent.SetActive(false);
        var trackers = Enumerable.Range(0, 5)
            .Select(i => (PostsTracker)new SceneObject(Engine, "Tracker" + i, parent.Transform).AddComponent<PostsTrackerArrows>())
            .ToArray();
        // The holder starts under the inactive parent so that the switcher does not wake when
        // added. Its trackers can then be assigned, and taking the holder out of the parent wakes
        // it with everything in place.
        var holder = new SceneObject(Engine, "Switcher", parent.Transform);
        var switcher = holder.AddComponent<PostsAlgorithmSwitcher>();
        switcher.trackers = trackers;
        holder.Transform.SetParent(null, false);

        Assert.Equal(2, switcher.CurrentMethodIndex);
        Assert.Equal([false, false, true, false, false], trackers.Select(t => t.SceneObject.ActiveSelf).ToArray());
        // Three switches from index 2 pass 3 and 4 and wrap to 0 with five trackers. The new index
        // is stored, while the flag of tracker 2 stays on.
        switcher.Switch();
        switcher.Switch();
        switcher.Switch();
        Assert.Equal(0, switcher.CurrentMethodIndex);
        Assert.Equal(0, Prefs.GetInt(PostsAlgorithmSwitcher.PostAlgorithmKey));
        Assert.True(trackers[2].SceneObject.ActiveSelf);
    }
}
