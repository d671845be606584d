/*
 * Drives the MoveAndZoom rig through its gesture methods, without touch input, and checks camera
 * movement, limits and the order of zoom events. A gesture call leaves its state in Rig.Current,
 * and the host's steps carry it on as a glide, a resting pinch or a timed flight. Tests usually
 * set a known zoom first, because pan and pinch steps grow with the distance to the plane.
 * RecordRig lists the zoom events from the moment it is called.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.camera;

public sealed class GestureControllerTests : CameraTest
{
    private static readonly Rect Wide = new(-10000, -10000, 20000, 20000);

    /// <summary>
    /// Call it after the setup: whatever zooming happened before the handlers were attached is not
    /// in the list.
    /// </summary>
    private List<string> RecordRig()
    {
        var events = new List<string>();
        Rig.OnStartZooming += () => events.Add("start");
        Rig.OnStopedZooming += () => events.Add("stop");
        Rig.OnZoomed += (_, _) => events.Add("zoomed");
        return events;
    }

    [Theory]
    [InlineData(3f, 0.5f)]   // a fast release glides at the pan sensitivity
    [InlineData(1.5f, 1.5f)] // a slower one keeps its own speed, above the sensitivity
    public void Pan_moves_against_the_finger_and_glides_after_release(float releaseSpeed, float glideSpeed)
    {
        BuildRig(Wide, gestures: false);
        Rig.MoveBegan(400, 300);
        Rig.MoveExecuting(410, 300);
        var step = Rig.Current!.PositionDifference;
        Assert.True(step.X < 0 && MathF.Abs(step.Y) < 1e-5f);
        // Ten of the 600 pixels of screen height move the camera by the same share, a sixtieth, of
        // the height visible at the starting distance of 3.5, so the plane stays under the finger.
        Assert.Equal(Cam.GetField(3.5f).height * 10f / Screen.Y, -step.X, 4);
        Rig.MoveEnded(0, 0, releaseSpeed);
        float x = CamXY.X;
        Host.Step();
        // The first glide frame repeats the last drag step times the glide speed: half a step at
        // 0.5, one and a half at 1.5.
        Assert.Equal(x + step.X * glideSpeed, CamXY.X, 4);
    }

    [Fact]
    public void Glide_from_the_sensitivity_slows_linearly_and_ends_after_twenty_seconds()
    {
        BuildRig(Wide, gestures: false);
        Rig.MoveBegan(400, 300);
        Rig.MoveExecuting(401, 300);
        Rig.MoveEnded(0, 0, 5f);
        Host.StepSeconds(10f);
        // Half of the twenty seconds have passed, so the speed has fallen from 0.5 to 0.25. The
        // glide still moves at 19.8 seconds and has stopped by 20.2.
        Assert.Equal(0.25f, Rig.Current!.Speed, 2);
        Host.StepSeconds(9.8f);
        Assert.NotEqual(Vector2.Zero, Rig.Current.PositionDifference);
        Host.StepSeconds(0.4f);
        Assert.Equal(Vector2.Zero, Rig.Current.PositionDifference);
        float x = CamXY.X;
        Host.Step(10);
        Assert.Equal(x, CamXY.X);
    }

    /// <summary>
    /// The share is the ratio minus 1, times the factor, capped at 0.08 either way, then times the
    /// factor again. For factor 2, a ratio of 1.02 gives 0.02 to 0.04 to 0.08, and 1.05 gives 0.1,
    /// capped to 0.08, then 0.16. A change of 0.004 is below the threshold and does nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.004f, 0f)]
    [InlineData(1f, 1.05f, 0.05f)]
    [InlineData(1f, 1.2f, 0.08f)]
    [InlineData(2f, 1.02f, 0.08f)]
    [InlineData(2f, 1.05f, 0.16f)]
    [InlineData(1f, 0.9f, -0.08f)]
    public void Pinch_step_is_thresholded_capped_and_scaled_twice(float factor, float ratio, float share)
    {
        BuildRig(Wide, gestures: false);
        Rig.Settings.ZoomScaleFactor = factor;
        BaseCamera.baseZoom.SetZoom(-6f);
        Rig.ZoomScaleBegan(400, 300, 1f, 0f);
        Rig.ZoomScaleExecuting(400, 300, ratio, 0f);
        // The share is taken off the current distance: 0.05 brings the camera from -6 to -5.7.
        Assert.Equal(-6f * (1f - share), CamT.Position.Z, 4);
    }

    [Fact]
    public void A_resting_pinch_stops_zooming_once_and_a_new_step_zooms_again()
    {
        BuildRig(Wide, gestures: false);
        BaseCamera.baseZoom.SetZoom(-6f);
        var events = RecordRig();
        Rig.ZoomScaleBegan(400, 300, 1f, 0f);
        Rig.ZoomScaleExecuting(400, 300, 1.05f, 0f);
        // Half a second without a new step counts as resting and raises "stop". The next step
        // zooms without a second "start", and ending a pinch already at rest adds no further
        // "stop".
        Host.StepSeconds(0.5f);
        Rig.ZoomScaleExecuting(400, 300, 1.05f, 0f);
        Host.StepSeconds(0.5f);
        Rig.ZoomScaleEnded(400, 300, 1f, 0f);
        Assert.Equal(new[] { "start", "zoomed", "stop", "zoomed", "stop" }, events);
    }

    [Fact]
    public void Double_tap_flies_the_tapped_point_to_the_centre_while_zooming_in()
    {
        BuildRig(Wide, near: 1f, far: 10f, gestures: false);
        BaseCamera.baseZoom.SetZoom(-8f);
        // Worked out before the flight begins, because the same pixel points at another place once
        // the camera moves.
        var target = BaseCamera.ScreenToTargetPlanePoint(new Vector2(600, 450))!.Value;
        Rig.ZoomStop();
        var events = RecordRig();
        Rig.ZoomTo(600f, 450f);
        Assert.Equal("start", events[0]);
        // The flight is still running at 0.5 seconds and over by 1.1, when "stop" must be the last
        // event.
        Host.StepSeconds(0.5f);
        Assert.DoesNotContain("stop", events);
        Host.StepSeconds(0.6f);
        Assert.Equal(target.X, CamXY.X, 3);
        Assert.Equal(target.Y, CamXY.Y, 3);
        Assert.Equal("stop", events[^1]);
        Assert.True(CamT.Position.Z > -8f * 0.5f);
    }

    [Fact]
    public void Scripted_zoom_locks_touch_until_it_ends_then_unlocks_stops_and_completes()
    {
        BuildRig(Wide, gestures: false);
        var events = RecordRig();
        // Recording DisableTouch inside the callback shows the order at the end: touch is unlocked
        // and "stop" raised before the completion runs.
        Rig.ZoomTo(-9f, 1f, () => events.Add($"done {Rig.Current!.DisableTouch}"));
        Rig.MoveBegan(400, 300);
        Rig.MoveExecuting(500, 300);
        Host.StepSeconds(0.5f);
        // The drag of 100 pixels made during the scripted zoom must leave no movement behind.
        Assert.Equal(Vector2.Zero, Rig.Current!.PositionDifference);
        Host.StepSeconds(0.6f);
        Assert.Equal(-9f, CamT.Position.Z, 4);
        Assert.Equal(new[] { "stop", "done False" }, events.Where(e => e != "zoomed" && e != "start"));
    }

    [Fact]
    public void Stopping_a_scripted_zoom_releases_its_touch_lock()
    {
        BuildRig(Wide, gestures: false);
        Rig.ZoomTo(-9f, 1f, null);
        Host.Step(3);
        Assert.True(Rig.Current!.DisableTouch);
        Rig.StopZoom();
        Assert.False(Rig.Current.DisableTouch);
        // A new touch being taken as a pan shows that the lock is really gone, not just the flag.
        Rig.MoveBegan(400, 300);
        Assert.Equal(TouchGesture.Pan, Rig.GetGesture());
    }

    [Fact]
    public void Animated_move_widens_the_near_limit_for_good()
    {
        BuildRig(Wide, gestures: false);
        // The target is 2 from the plane, nearer than the limit of 3. The limit is widened to 2 so
        // that the camera can get there, and it is not put back when the move ends.
        Rig.CameraPositionTween(new Vector3(5, 5, -2), 0.5f, null);
        Host.StepSeconds(0.6f);
        Assert.Equal(2f, CameraLimits.maxZoom);
        Assert.Equal(new Vector3(5, 5, -2), CamT.Position);
    }

    [Fact]
    public void Zoom_out_button_on_a_limit_edge_pushes_the_view_back_inside()
    {
        // The limit spans 0 to 100 in X. Asking for -100 therefore leaves the camera where the
        // left edge of its view rests exactly on 0.
        BuildRig(new Rect(0, -50, 100, 100), near: 3f, far: 10f, gestures: false);
        BaseCamera.baseMove.SetPosition(new Vector2(-100, 0));
        float edge = BaseCamera.CameraRect.xMin;
        Assert.Equal(0f, edge, 3);
        // Zooming out widens the view on both sides, which would carry its left edge below 0
        // unless the camera is also pushed to the right.
        Rig.ZoomOut();
        Assert.True(CamT.Position.Z < -3.5f);
        Assert.Equal(0f, BaseCamera.CameraRect.xMin, 3);
    }

    [Fact]
    public void Free_roam_drag_and_pinch_leave_the_camera_alone_and_double_tap_travels_along_the_view()
    {
        BuildRig(Wide, near: 1f, far: 60f, gestures: false);
        Rig.SwitchType(MoveAndZoomType.MoveAndZoomFreeRoaming);
        BaseCamera.baseZoom.SetZoom(-50f);
        var before = CamT.Position;
        Rig.MoveBegan(400, 300);
        Rig.MoveExecuting(450, 300);
        Rig.ZoomScaleBegan(400, 300, 1f, 0);
        Rig.ZoomScaleExecuting(400, 300, 1.5f, 0);
        Host.Step();
        Assert.Equal(before, CamT.Position);
        // The tap is far from the screen centre, yet X and Y must not change: in this mode the
        // camera travels along its view direction, not towards the tapped point.
        Rig.ZoomTo(100f, 100f);
        Host.StepSeconds(1.1f);
        // 20 units of travel, plus the fly-in share that lands after the travel's own end point is set.
        Assert.InRange(CamT.Position.Z - before.Z, 19.999f, 21.001f);
        Assert.Equal((before.X, before.Y), (CamT.Position.X, CamT.Position.Y));
    }
}
