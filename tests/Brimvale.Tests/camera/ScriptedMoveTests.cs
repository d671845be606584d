/*
 * Tests the scripted camera flights at two levels. Plan is checked as plain arithmetic on a start,
 * a target and limits, with no rig needed, and the coroutines are then run on a rig to see that
 * limits, touch, effects and the completion callback end as they should. Coroutine tests start the
 * flight on Owner and advance the host in two parts, once to look at the middle of the flight and
 * once to get past its end.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.camera;

public sealed class ScriptedMoveTests : CameraTest
{
    /// <summary>
    /// In each row the peak is the start height less the rise, and the peak plus the zoom-in is
    /// -15, the landing height: -40 + 25, -32 + 17 and -15 + 0. The far limit is widened just when
    /// the peak lies beyond it, as 40 does beyond 30 but 32 does not beyond 50.
    /// </summary>
    [Theory]
    // distance, camera z, far limit: duration, rise, peak, zoom-in, widened far, warp
    [InlineData(30f, -10f, 30f, 0.6f, 5f, -15f, 0f, 0f, false)]
    [InlineData(200f, -20f, 30f, 2f, 20f, -40f, 25f, 40f, true)]
    [InlineData(60f, -20f, 50f, 1.2f, 12f, -32f, 17f, 0f, false)]
    public void Planar_flight_plan(float distance, float z, float far, float duration, float rise, float peak, float zoomIn, float widened, bool warp)
    {
        var plan = new MoveToPosition().Plan(new Vector3(0, 0, z), new Vector3(distance, 0, 0), far, 10f);
        Assert.Equal(duration, plan.Duration, 4);
        Assert.Equal(rise, plan.Rise, 4);
        Assert.Equal(peak, plan.Peak, 4);
        Assert.Equal(-rise, plan.ZoomOut, 4);
        Assert.Equal(zoomIn, plan.ZoomIn, 4);
        // Zero in the test data stands for no widening, which the plan expresses as null.
        Assert.Equal(widened == 0f ? null : widened, plan.WidenedFar);
        Assert.Equal(warp, plan.PlayWarp);
        if (warp) Assert.Equal((0.8f, 0.8f), (plan.TiltIn, plan.TiltOut));
    }

    [Fact]
    public void Free_roam_flight_ends_in_front_of_the_target_and_a_flight_to_here_is_none()
    {
        var asset = new MoveToPositionFreeRoam();
        var plan = asset.Plan(new Vector3(0, 0, -2), new Vector3(40, 0, 0), 30f, 10f)!.Value;
        Assert.Equal((3f, -5f, 0f), (plan.Rise, plan.Peak, plan.ZoomIn));
        // The target is 0.005 away, so there is nothing to fly and the plan is null; callers must
        // check before using it.
        Assert.Null(asset.Plan(new Vector3(1, 1, -2), new Vector3(1.005f, 1, -2), 30f, 10f));
    }

    [Fact]
    public void A_long_flight_widens_the_far_limit_until_it_lands_over_the_target()
    {
        BuildRig(new Rect(-10000, -10000, 20000, 20000), near: 3f, far: 30f, gestures: false);
        BaseCamera.baseZoom.SetZoom(-20f);
        var warp = new SceneObject(Engine, "Warp").AddComponent<WarpEffectChangePosition>();
        bool done = false;
        Owner.StartCoroutine(new MoveToPosition().Move(new Vector3(200, 0, 0), () => done = true));
        Host.StepSeconds(0.25f);
        // CameraLimits.minZoom holds the far distance here, despite its name. The peak of -20 - 20
        // = -40 lies outside the far limit of 30, so the limit is raised for the flight and must
        // be put back on landing.
        Assert.Equal(40f, CameraLimits.minZoom);
        Assert.False(warp.ParticlesStopped);
        Host.StepSeconds(2.1f);
        Assert.True(done);
        Assert.Equal(30f, CameraLimits.minZoom);
        Assert.Equal(new Vector3(200, 0, -15), CamT.Position);
        Assert.False(Rig.Current!.DisableTouch);
    }

    /// <summary>
    /// The camera backs off by 10, from -10 to -20. The first look comes halfway through the fade,
    /// and the range around 0.5 leaves room for easing and frame length.
    /// </summary>
    [Fact]
    public void Zoom_out_of_scene_backs_off_while_the_screen_fades_then_completes()
    {
        BuildRig(new Rect(-10000, -10000, 20000, 20000), near: 3f, far: 30f, gestures: false);
        BaseCamera.baseZoom.SetZoom(-10f);
        bool done = false;
        Owner.StartCoroutine(new ZoomOutOfScene().Zoom(() => done = true));
        Host.StepSeconds(0.5f);
        var fade = ScreenFade.Instance;
        Assert.InRange(fade.Color.a, 0.3f, 0.7f);
        Host.StepSeconds(0.7f);
        Assert.True(done);
        Assert.Equal(-20f, CamT.Position.Z, 4);
        Assert.Equal(1f, fade.Color.a);
    }
}
