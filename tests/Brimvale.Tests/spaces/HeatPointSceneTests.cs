/*
 * Pops the world-space price panel up in the spaces scene, projects its world position to the
 * screen and taps there and to the side, to show where presses count and which listener they run.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

/// <summary>The world-space price panel as the spaces scene's builder places it.</summary>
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
        // The panel starts inactive, so the search must include inactive objects.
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
        // The pop-up starts at scale 20 and must stand at 24, 1.2 times that, after the 0.6
        // seconds.
        Assert.Equal(24f, panel.Transform.LocalScale.X, 3);

        var screen = camera.WorldToScreenPoint(at);
        TapScreen(new Vector2(screen.X, screen.Y));
        Assert.Equal(["second"], clicks);
        // A tap 200 pixels to the side must miss, so the count of clicks stays at one.
        TapScreen(new Vector2(screen.X + 200, screen.Y));
        Assert.Single(clicks);

        panel.Close();
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
