/*
 * Checks two ways of looking around: the Arcball, which keeps a camera on a sphere described by
 * radius, azimuth and elevation, and CameraFreeLook, which turns and zooms the rig's own camera.
 * Arcball tests create their object with Ball, while free-look tests build a rig and add the
 * component to its owner. Both then feed in finger frames or direct calls and step the host before
 * reading the transform, since snaps, drifts and tweens are carried out over frames.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.camera;

public sealed class OrbitAndFreeLookTests : CameraTest
{
    /// <summary>
    /// Steps one frame after adding the component, so that a test starts from an orbit that has
    /// already run.
    /// </summary>
    private Arcball Ball()
    {
        var ball = new SceneObject(Engine, "Orbit").AddComponent<Arcball>();
        Host.Step();
        return ball;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Two inputs that break plain spherical maths: the zero vector has no direction to normalise,
    /// and a height of 10 on a radius of 5 would ask for the arcsine of 2. The second has to read
    /// as straight up, π/2.
    /// </summary>
    [Fact]
    public void No_NaN_reaches_the_orbit_camera()
    {
        var ball = Ball();
        ball.SnapToPosition(Vector3.Zero);
        Host.Step();
        Assert.True(Finite(ball.Transform.Position));
        var s = ball.GetSphericalCoordinates(new Vector3(0, 10, 0)); // farther up than the radius
        Assert.Equal(MathF.PI / 2f, s.Z, 4);
        ball.SnapToPosition(new Vector3(0, 10, 0));
        Host.Step();
        Assert.True(Finite(ball.Transform.Position));
    }

    /// <summary>
    /// The point given is 10 away but the camera ends 5 away, so a snap takes the direction from
    /// its argument and keeps the radius.
    /// </summary>
    [Fact]
    public void Snap_places_the_camera_at_its_radius_in_the_direction_given()
    {
        var ball = Ball();
        ball.SnapToPosition(new Vector3(0, 0, 10));
        Host.Step();
        Assert.Equal(5f, ball.Transform.Position.Length(), 3);
        Assert.Equal(5f, ball.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Azimuth 6.2 is the same as 6.2 - 2π = -0.083, only 0.183 from the start at 0.1, against 6.1
    /// the other way round. The requested elevation of 1.4 ends at MaxElevation. Both waits
    /// together make 0.6 s, past the 0.5 s transit.
    /// </summary>
    [Fact]
    public void Transit_turns_the_short_way_and_the_elevation_stays_in_range()
    {
        var ball = Ball();
        ball.SnapToPosition(Arcball.GetCartesianCoordinates(new Vector3(5, 0.1f, 0)));
        ball.TransitToPosition(Arcball.GetCartesianCoordinates(new Vector3(5, 6.2f, 1.4f)), 0.5f);
        float Azimuth() => MathF.Atan2(ball.Transform.Position.Z, ball.Transform.Position.X);
        Host.StepSeconds(0.25f);
        Assert.InRange(Azimuth(), -0.1f, 0.1f); // the long way would be near π by now
        Host.StepSeconds(0.35f);
        Assert.Equal(6.2f - Arcball.twoPi, Azimuth(), 2);
        Assert.Equal(Arcball.MaxElevation, ball.Spherical.Z, 4);
    }

    [Fact]
    public void Dragging_left_spins_up_the_azimuth_and_the_default_drag_stops_at_release()
    {
        var ball = Ball();
        float az = ball.Spherical.Y;
        Fingers(Down(new Vector2(400, 300)));
        Fingers(Move(new Vector2(300, 300)));
        Assert.True(ball.RotSpeed > 0);
        Assert.True(ball.Spherical.Y > az);
        Fingers(Up(new Vector2(300, 300)));
        // Exactly zero and not merely slower: with the default drag no spin carries on after the
        // finger lifts.
        Assert.Equal(0f, ball.RotSpeed);
    }

    /// <summary>
    /// Drift may take the radius to 50, but one ZoomIn from there gives 6 and not a step just below
    /// 50, because the key zoom applies its own bounds.
    /// </summary>
    [Fact]
    public void Drift_goes_past_the_key_zoom_bounds_which_clamp_it_back()
    {
        var ball = Ball();
        ball.Drift(0, 0, 50, 0, false);
        Host.Step(2);
        Assert.Equal(50f, ball.Transform.Position.Length(), 2);
        ball.ZoomIn();
        Assert.Equal(6f, ball.radius);
    }

    [Fact]
    public void Free_look_pinch_stops_at_the_zoom_limits()
    {
        BuildRig(new Rect(-10000, -10000, 20000, 20000), near: 3f, far: 10f, gestures: false);
        var look = Owner.SceneObject.AddComponent<CameraFreeLook>();
        Host.Step();
        Fingers(Down(new Vector2(300, 300)), Down(new Vector2(500, 300), 1));
        // The fingers go from 200 to 600 pixels apart, a threefold spread, which is cut off at the
        // near limit of 3.
        Fingers(Move(new Vector2(100, 300)), Move(new Vector2(700, 300), 1));
        Assert.Equal(-3f, CamT.Position.Z, 4);
        Assert.True(look.IsActive);
    }

    [Fact]
    public void Free_look_grab_turns_the_view_and_a_tween_centres_it_again()
    {
        BuildRig(new Rect(-10000, -10000, 20000, 20000), gestures: false);
        var look = Owner.SceneObject.AddComponent<CameraFreeLook>();
        Host.Step();
        Fingers(Down(new Vector2(400, 300)));
        Fingers(Move(new Vector2(300, 300)));
        Assert.True(Rotations.Angle(CamT.Rotation, Quaternion.Identity) > 1f);
        Fingers(Up(new Vector2(300, 300)));
        // IsActive is false while the tween runs and comes back once the rotation is level again,
        // so code that waits for free look can poll it.
        look.CenterTween();
        Assert.False(look.IsActive);
        Host.StepSeconds(0.5f);
        Assert.True(look.IsActive);
        Assert.Equal(0f, Rotations.Angle(CamT.Rotation, Quaternion.Identity), 2);
    }
}
