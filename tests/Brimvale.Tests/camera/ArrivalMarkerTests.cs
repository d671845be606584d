/*
 * Times two markers tied to the camera, a centre indicator and a target lock. Either one is hidden
 * by a camera change or when its show time runs out, and showing it again restarts that time.
 * Nudge makes the camera changes, on a rig built without gesture components.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.camera;

public sealed class ArrivalMarkerTests : CameraTest
{
    /// <summary>
    /// The limit is so large that a nudge of 0.1 is never clamped away, which would leave no camera
    /// change to react to.
    /// </summary>
    public ArrivalMarkerTests() => BuildRig(new Rect(-10000, -10000, 20000, 20000), gestures: false);

    private void Nudge() => BaseCamera.baseMove.Move(new Vector2(0.1f, 0));

    [Fact]
    public void Indicator_survives_camera_changes_just_after_showing_and_hides_at_a_later_one()
    {
        var marker = new SceneObject(Engine, "Marker").AddComponent<ReferenceOfCenterIndicator>();
        marker.Show();
        // Four changes, one per frame, must be ignored. The next nudge comes six frames after Show
        // and must hide the marker.
        for (int i = 0; i < 4; i++)
        {
            Host.Step();
            Nudge();
        }
        Assert.True(marker.Active);
        Host.Step(2);
        Nudge();
        Assert.False(marker.Active);
    }

    [Fact]
    public void Indicator_hides_by_itself_after_its_show_time_and_a_new_show_restarts_it()
    {
        var marker = new SceneObject(Engine, "Marker").AddComponent<ReferenceOfCenterIndicator>();
        marker.Show();
        Host.StepSeconds(1.5f);
        marker.Show();
        // Three seconds after the first Show but only 1.5 after the second, the marker is still
        // up. It is gone at 2.1 seconds, so the show time lies between the two.
        Host.StepSeconds(1.5f);
        Assert.True(marker.Active);
        Host.StepSeconds(0.6f);
        Assert.False(marker.Active);
    }

    [Fact]
    public void Target_lock_shows_at_the_end_of_the_frame_and_the_next_camera_move_hides_it()
    {
        var locker = new SceneObject(Engine, "Lock");
        locker.SetActive(false);
        var enabler = Owner.SceneObject.AddComponent<CameraTargetLockEnabler>();
        enabler.TargetLocker = locker;
        enabler.EnableTargetLock();
        // This move falls between the request and the end of the frame, so it must not cancel the
        // lock, which appears only with the step below.
        Nudge();
        Host.Step();
        Assert.True(locker.ActiveSelf);
        Nudge();
        Assert.False(locker.ActiveSelf);
        enabler.EnableTargetLock();
        Host.StepSeconds(1.5f);
        enabler.EnableTargetLock();
        Host.StepSeconds(1.5f);
        Assert.True(locker.ActiveSelf);
        Host.StepSeconds(0.6f);
        Assert.False(locker.ActiveSelf);
    }
}
