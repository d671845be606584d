using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

/// <summary>The world-space price panel and the heat-point checks as the spaces scene's builder places them.</summary>
public sealed class HeatPointSceneTests : AppTest
{
    public HeatPointSceneTests()
    {
        // The first-use tutorial stops presses while it shows; this user has seen it.
        Engine.Preferences.SetInt(SpacesPlaceholderInterface.TutorialKey, 0);
        EnterWorld(Constants.SCENE_SPACES);
        Engine.FindObjectOfType<ConnectionOverlayView>()!.SceneObject.SetActive(false);
    }

    [Fact]
    public void The_world_space_panel_pops_up_over_its_position_and_a_press_on_it_runs_the_last_listener_only()
    {
        var panel = Engine.FindObjectsOfType<PriceBlockController>(includeInactive: true).Single();
        Assert.False(panel.SceneObject.ActiveSelf);
        var clicks = new List<string>();
        panel.SetListener(() => clicks.Add("first"));
        panel.SetListener(() => clicks.Add("second"));
        var camera = BaseCamera.MainCamera;
        var at = new Vector3(camera.Transform.Position.X + 30, camera.Transform.Position.Y, 0);

        panel.Popup(at);
        Assert.Equal((at, Vector3.One * 20), (panel.Transform.Position, panel.Transform.LocalScale));
        Host.StepSeconds(0.6f);
        Assert.Equal(24f, panel.Transform.LocalScale.X, 3);

        var screen = camera.WorldToScreenPoint(at);
        TapScreen(new Vector2(screen.X, screen.Y));
        Assert.Equal(["second"], clicks);
        TapScreen(new Vector2(screen.X + 200, screen.Y));
        Assert.Single(clicks);

        panel.Close();
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Switched_on_the_checks_fill_the_heat_point_material_with_the_points_and_properties_each_asks_for()
    {
        var checks = Engine.FindObjectsOfType<SphereHeatTracker>(includeInactive: true).Single().Transform.Parent!.SceneObject;
        Assert.Equal((SpacesHeatObjects.ChecksName, false), (checks.Name, checks.ActiveSelf));
        checks.SetActive(true);
        Host.Step(2);
        var camera = BaseCamera.MainCamera;
        var eye = camera.Transform.Position;
        float height = -eye.Z * 2 * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad), aspect = camera.Aspect;

        var tracker = checks.GetComponentInChildren<SphereHeatTracker>()!;
        var m = tracker.material!;
        Assert.Equal(1, m.GetInt("_PointsL"));
        Assert.Equal(0.5f - aspect / 2, m.GetFloat("_Margin"), 4);
        Assert.Equal(height, tracker.Transform.LocalScale.X, 2);
        // The ray from the view's middle toward (100, 60) leaves through the right edge, x = half the view's width.
        var edge = new Vector2(height * aspect / 2, 60f * height * aspect / 2 / 100f);
        var expected = new Vector2(Mathf.InverseLerp(-height / 2, height / 2, edge.X), Mathf.InverseLerp(-height / 2, height / 2, edge.Y));
        var point = m.GetVectorArray("_Points")![0];
        Assert.Equal(expected.X, point.X, 3);
        Assert.Equal(expected.Y, point.Y, 3);
        float near = 1 - Mathf.InverseLerp(0, 100, Vector2.Distance(new Vector2(100, 60), new Vector2(eye.X, eye.Y)));
        Assert.Equal(new Vector4(0.2f, near, 0, 0), m.GetVectorArray("_Properties")![0]);

        var distributer = checks.GetComponentInChildren<TestHeatDistributer>()!;
        var points = distributer.material!.GetVectorArray("_Points")!;
        Assert.Equal(50, distributer.material.GetInt("_PointsL"));
        Assert.All(points, p => Assert.InRange(p.X, 5f / (height * aspect), 10f / (height * aspect)));
        Assert.All(points, p => Assert.InRange(p.Y, 0f, 10f / height));
        Assert.All(distributer.material.GetVectorArray("_Properties")!, p => Assert.Equal(new Vector4(0.1f, 1f, 0, 0), p));

        var heatmap = checks.GetComponentInChildren<HeatmapShader.Heatmap>()!;
        Assert.Equal(50, heatmap.material!.GetInt("_PointsL"));
        Assert.All(heatmap.material.GetVectorArray("_Points")!, p => Assert.True(p.X is >= 0.1f and <= 0.9f && p.Y is >= 0.1f and <= 0.9f));
        Assert.All(heatmap.material.GetVectorArray("_Properties")!, p => Assert.True(p.X is >= 0f and <= 0.05f && p.Y is >= -0.25f and <= 1f));
    }
}
