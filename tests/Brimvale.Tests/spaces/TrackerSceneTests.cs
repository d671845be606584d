/*
 * Checks the post trackers as they run inside the spaces scene: which one is active for a stored
 * algorithm number, and what the heat, clustering and developer functions produce. A test first
 * calls Enter, which stores the choice and then loads the scene, and reads the running tracker
 * from PostsTracker.Instance. LookAway pans the camera until the points, which lie at the origin,
 * are out of view, the state in which edge marks are needed. Results are read back from material
 * values, projected mesh corners, draw lists and the log.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

public sealed class TrackerSceneTests : AppTest
{
    /// <summary>
    /// Null writes no preference, so the scene falls back on its default tracker. A number must be
    /// stored before EnterWorld, because the switcher chooses while the scene starts up.
    /// </summary>
    private void Enter(int? algorithm)
    {
        if (algorithm is { } a) Engine.Preferences.SetInt(PostsAlgorithmSwitcher.PostAlgorithmKey, a);
        EnterWorld(Constants.SCENE_SPACES);
        Host.Step(2);
    }

    // The world's origin, every tracked point, goes out of view to the left.
    private void LookAway()
    {
        BaseCamera.baseMove.SetPosition(new Vector2(400, 0));
        Host.Step(2);
        // Guards the precondition: if the pan left the origin in view, the later checks on edge
        // crossings would prove nothing.
        Assert.False(PostsTracker.Instance!.CamRect.Contains(Vector2.Zero));
    }

    [Theory]
    [InlineData(null, typeof(PostsTrackerArrows))]
    [InlineData(1, typeof(PostsTrackerClustering))]
    [InlineData(2, typeof(PostsTrackerStaticFourDirections))]
    [InlineData(4, typeof(PostsTrackerHeatmap))]
    public void The_scene_runs_only_the_tracker_of_the_stored_algorithm(int? stored, Type expected)
    {
        Enter(stored);
        var switcher = PostsAlgorithmSwitcher.Instance;
        // Filters by activity in the hierarchy, so that a second tracker left running makes
        // Assert.Single fail. The type comparison is exact and would not accept a subclass.
        var running = switcher.trackers.Where(t => t.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(expected, Assert.Single(running).GetType());
        Assert.Same(running[0], PostsTracker.Instance);
        Assert.Equal(100, running[0].Posts.Count);
    }

    [Fact]
    public void The_heat_tracker_hands_its_points_to_its_material_on_a_view_change()
    {
        Enter(4);
        // The cast doubles as a check: it throws if another tracker is running for algorithm 4.
        var heat = (PostsTrackerHeatmap)PostsTracker.Instance!;
        LookAway();
        Assert.Equal(100, heat.material!.GetInt("_PointsL"));
        var points = heat.material.GetVectorArray("_Points")!;
        // The origin lies left of the view: its edge crossing is on the left of the glow's square.
        Assert.Equal(100, points.Length);
        // 0.5 is the middle of the square, so a smaller X means the left half.
        Assert.True(points[0].X < 0.5f, $"{points[0]} {heat.HeatRect} {heat.CamRect} {heat.Intersections[0]}");
        Assert.Equal(0.2f, heat.material.GetVectorArray("_Properties")![0].X);
    }

    // Where the glow's quad corners fall on the screen, as fractions of its width and height.
    private static Vector2[] GlowCornersOnScreen(PostsTrackerHeatmap heat)
    {
        var camera = BaseCamera.MainCamera;
        var world = heat.Transform.LocalToWorldMatrix;
        // Takes each vertex from mesh space to world space, then to pixels, and divides by the
        // camera's pixel size. A vertex on the right edge therefore gives X = 1 at any resolution.
        // The results keep the order of the mesh's vertices.
        return heat.GetComponent<MeshFilter>()!.Mesh!.Vertices.Select(v =>
        {
            var p = camera.WorldToScreenPoint(Vector3.Transform(v, world));
            return new Vector2(p.X / camera.PixelWidth, p.Y / camera.PixelHeight);
        }).ToArray();
    }

    [Fact]
    public void The_heat_trackers_glow_covers_the_whole_view_as_the_camera_pans_and_zooms()
    {
        Enter(4);
        var heat = (PostsTrackerHeatmap)PostsTracker.Instance!;
        // Corners are compared index by index, so this order has to match the vertex order of the
        // glow's mesh.
        var expected = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        void AssertFills(string when)
        {
            var corners = GlowCornersOnScreen(heat);
            for (int i = 0; i < 4; i++)
                Assert.True(Vector2.Distance(expected[i], corners[i]) < 0.01f, $"{when}: corner {i} at {corners[i]}");
        }
        AssertFills("at the start");
        // The expected margin depends on the aspect alone: an aspect of 0.5 gives 0.25, and 1.5
        // gives -0.25, so it turns negative on a view wider than it is high.
        Assert.Equal(0.5f - BaseCamera.MainCamera.Aspect * 0.5f, heat.material!.GetFloat("_Margin"), 4);
        LookAway();
        BaseCamera.baseZoom.SetZoom(-CameraLimits.minZoom);
        Host.Step(2);
        AssertFills("after a pan and a zoom");
        var glow = heat.GetComponent<MeshRenderer>()!;
        Assert.Same(heat.material, glow.Material);

        // The glow belongs to the main view; the minimap, looking down on the same world, leaves it out.
        var drawn = new List<Renderer>();
        RenderRegistry.Of(Engine).CollectDrawList(BaseCamera.MainCamera, drawn);
        Assert.Contains(glow, drawn);
        // The list is reused, so it is emptied first; otherwise the glow found for the main camera
        // could still be in it.
        drawn.Clear();
        RenderRegistry.Of(Engine).CollectDrawList(Engine.FindObjectOfType<MapController>()!.mapCamera!, drawn);
        Assert.DoesNotContain(glow, drawn);
    }

    [Fact]
    public void The_clustering_tracker_declutters_its_arrows_and_hides_them_all_when_its_pass_is_switched_off()
    {
        Enter(1);
        var tracker = (PostsTrackerClustering)PostsTracker.Instance!;
        var calculator = tracker.overlapCalculator!;
        Assert.True(calculator.Initiated);
        LookAway();
        // Runs the pass directly, so the result does not depend on when the calculator would next
        // do its work.
        calculator.Work(true);
        var arrows = tracker.Arrows.Select(a => a.SceneObject.GetComponentInChildren<ArrowOverlapper>()!).ToList();
        // A hundred arrows at one crossing: one survives, as a double arrow.
        var shown = arrows.Where(a => a.IsVisible && !a.Obscuring).ToList();
        Assert.Single(shown);
        Assert.Same(shown[0].DoubleLook, shown[0].Shown);

        // No frame is stepped before the check, so switching off has to mark the arrows at once,
        // the surviving one included.
        calculator.Enabled = false;
        Assert.All(arrows, a => Assert.True(a.Obscuring));
    }

    [Fact]
    public void The_developer_aids_scatter_whole_distinct_points_around_the_origin_and_print_every_point()
    {
        Enter(null);
        var tracker = PostsTracker.Instance!;
        tracker.CreateRandomPoints();
        // Points left at the origin count as untouched. A scattered point that happened to land on
        // the origin would be dropped here too.
        var scattered = tracker.Posts.Where(p => p != Vector3.Zero).ToList();
        Assert.InRange(scattered.Count, 25, 30);
        Assert.Equal(scattered.Count, scattered.Distinct().Count());
        // Equality with its own floor shows that a coordinate is whole; the bounds admit -100 but
        // not 100.
        Assert.All(scattered, p => Assert.True(p.X == MathF.Floor(p.X) && p.Y == MathF.Floor(p.Y) && p.Z == 0
            && p.X is >= -100 and <= 99 && p.Y is >= -100 and <= 99, p.ToString()));

        tracker.PrintOutAllPoints();
        var line = Host.LogSink.Messages(LogLevel.Info).Last();
        // Split returns one piece more than there are separators, so subtracting one counts the
        // separators: one for each of the 100 points.
        Assert.Equal(100, line.Split(" | ").Length - 1);
        Assert.Contains(scattered[0].ToString(), line);
    }
}
