/*
 * Tests three helpers tied to the camera: a look-at constraint switched by distance, a ripple
 * drawn where the user taps, and an object placed under a screen point. Each test calls BuildRig
 * first, since the camera's position determines the expected result, and then adds the component
 * and steps time.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.camera;

namespace Brimvale.Tests.widgets;

public sealed class ScreenHelpersTests : CameraTest
{
    private static readonly Rect Limit = new(-100, -100, 200, 200);

    /// <summary>
    /// 7² = 49 turns the constraint off and 7.1² = 50.41 leaves it on, so the limit on the squared
    /// distance lies between the two.
    /// </summary>
    [Theory]
    [InlineData(7f, false)]
    [InlineData(7.1f, true)]
    public void Look_at_source_turns_the_constraint_off_by_the_squared_distance(float distance, bool active)
    {
        BuildRig(Limit, placed: new Vector3(0, 0, -5), centerZoom: false);
        var o = new SceneObject(Engine, "tag");
        var constraint = o.AddComponent<LookAtConstraint>();
        o.AddComponent<AssignLookAtSource>();
        var pivot = new SceneObject(Engine, "pivot", o.Transform);
        // The distance is set on the child pivot, measured from the camera, and not on the tagged
        // object itself.
        pivot.Transform.Position = CamT.Position + new Vector3(0, distance, 0);
        Host.Step(2);
        Assert.Equal(active, constraint.constraintActive);
        Assert.Equal(1, constraint.sourceCount);
    }

    [Fact]
    public void Ripple_is_the_mean_size_halfway_and_a_new_one_completes_the_running_one_first()
    {
        // Z = -6.5 lies midway between near 3 and far 10, so the ripple's size is the mean of 40
        // and 100, which is 70.
        BuildRig(Limit, near: 3f, far: 10f, placed: new Vector3(0, 0, -6.5f), centerZoom: false);
        var canvas = new SceneObject(Engine, "canvas").AddComponent<Canvas>();
        var image = new SceneObject(Engine, "ripple", canvas.Transform).AddComponent<Image>();
        var ripple = image.SceneObject.AddComponent<TouchIndicatorController>();
        ripple.animationTime = 1f;
        ripple.minScale = 40f;
        ripple.maxScale = 100f;
        var done = new List<string>();
        ripple.Ripple(new Vector2(500, 200), () => done.Add("first"));
        Assert.Equal(new Vector2(70, 70), image.RectTransform.SizeDelta);
        Assert.Equal(new Rect(500, 200, 0, 0), image.RectTransform.ScreenRect); // scale 0, centred on the tap
        Host.StepSeconds(0.5f);
        ripple.Ripple(new Vector2(100, 100), () => done.Add("second"));
        // The first completion runs inside the second Ripple call, before any further frame, so no
        // caller is left waiting.
        Assert.Equal(new[] { "first" }, done);
        Host.StepSeconds(1.1f);
        Assert.Equal(new[] { "first", "second" }, done);
        Assert.Equal(Vector3.Zero, image.Transform.LocalScale);
        Assert.Equal(Color.white, image.Color);
    }

    [Fact]
    public void Screen_position_at_start_stays_on_the_plane_point_under_the_screen_centre()
    {
        // The centre ray from (4, 2, -5) runs along Z and meets the plane Z = 0 at (4, 2, 0).
        BuildRig(Limit, placed: new Vector3(4, 2, -5), centerZoom: false);
        var o = new SceneObject(Engine, "marker").AddComponent<ScreenPosition>();
        o.screenPoint = new Vector2(0.5f, 0.5f);
        Host.Step();
        Assert.True(Vector3.Distance(new Vector3(4, 2, 0), o.Transform.Position) < 1e-3f, $"at {o.Transform.Position}");
        // Moving the camera shows that the position is worked out once: the marker stays where it
        // was and does not follow to (9, 9, 0).
        CamT.Position = new Vector3(9, 9, -5);
        Host.Step();
        Assert.True(Vector3.Distance(new Vector3(4, 2, 0), o.Transform.Position) < 1e-3f);
    }
}
