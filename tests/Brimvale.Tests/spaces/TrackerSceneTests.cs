using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

public sealed class TrackerSceneTests : AppTest
{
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
        var running = switcher.trackers.Where(t => t.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(expected, Assert.Single(running).GetType());
        Assert.Same(running[0], PostsTracker.Instance);
        Assert.Equal(100, running[0].Posts.Count);
    }

    [Fact]
    public void The_heat_tracker_hands_its_points_to_its_material_on_a_view_change()
    {
        Enter(4);
        var heat = (PostsTrackerHeatmap)PostsTracker.Instance!;
        LookAway();
        Assert.Equal(100, heat.material!.GetInt("_PointsL"));
        var points = heat.material.GetVectorArray("_Points")!;
        // The origin lies left of the view: its edge crossing is on the left of the glow's square.
        Assert.Equal(100, points.Length);
        Assert.True(points[0].X < 0.5f, $"{points[0]} {heat.HeatRect} {heat.CamRect} {heat.Intersections[0]}");
        Assert.Equal(0.2f, heat.material.GetVectorArray("_Properties")![0].X);
    }

    [Fact]
    public void The_clustering_tracker_declutters_its_arrows_and_hides_them_all_when_its_pass_is_switched_off()
    {
        Enter(1);
        var tracker = (PostsTrackerClustering)PostsTracker.Instance!;
        var calculator = tracker.overlapCalculator!;
        Assert.True(calculator.Initiated);
        LookAway();
        calculator.Work(true);
        var arrows = tracker.Arrows.Select(a => a.SceneObject.GetComponentInChildren<ArrowOverlapper>()!).ToList();
        // A hundred arrows at one crossing: one survives, as a double arrow.
        var shown = arrows.Where(a => a.IsVisible && !a.Obscuring).ToList();
        Assert.Single(shown);
        Assert.Same(shown[0].DoubleLook, shown[0].Shown);

        calculator.Enabled = false;
        Assert.All(arrows, a => Assert.True(a.Obscuring));
    }
}
