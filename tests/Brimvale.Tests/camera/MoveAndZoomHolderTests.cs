/*
 * Drives the camera's move and zoom holders through the rig that CameraTest builds and compares
 * the resulting camera position with values worked out from the view geometry. A test builds the
 * rig with a limit rectangle, places the camera, calls Move, Zoom, LinearZoom or SetZoom, then
 * reads CamXY or CamT.Position. The camera looks at the plane z = 0 from negative z, so zooming in
 * raises z towards zero. Several tests also subscribe to the holders' events, to check when they
 * are raised and in what order.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.camera;

public sealed class MoveAndZoomHolderTests : CameraTest
{
    // At distance 10 with a 60° view on 800x600 the view is 11.547 tall and 15.396 wide.
    private const float HalfW = 7.698f;
    private const float HalfH = 5.7735f;

    /// <summary>
    /// Puts the camera at z = -10, because HalfW and HalfH hold at that distance alone: 10 · tan
    /// 30° = 5.7735, and times the 4:3 aspect that is 7.698. Tests that compare with those
    /// constants need this first.
    /// </summary>
    private void RigAtFar(Rect limit)
    {
        BuildRig(limit, near: 3f, far: 10f, gestures: false);
        BaseCamera.baseZoom.SetZoom(-10f);
    }

    /// <summary>
    /// The camera centre may come no nearer to an edge than half the view. A move of -100 from 0
    /// would reach x = -100, but the limit's left edge is -50, so it stops at -50 + 7.698 =
    /// -42.302. The two axes clamp independently, as the corner row shows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 5, 10, 5)]                          // inside
    [InlineData(0, 0, -100, 0, -50 + HalfW, 0)]               // past the left edge
    [InlineData(0, 0, 100, 0, 50 - HalfW, 0)]                 // past the right edge
    [InlineData(0, 0, 0, -100, 0, -30 + HalfH)]               // past the bottom edge
    [InlineData(0, 0, 0, 100, 0, 30 - HalfH)]                 // past the top edge
    [InlineData(0, 0, 200, -200, 50 - HalfW, -30 + HalfH)]    // past a corner
    public void Move_keeps_the_view_inside_the_limit(float x0, float y0, float dx, float dy, float x, float y)
    {
        RigAtFar(new Rect(-50, -30, 100, 60));
        BaseCamera.baseMove.SetPosition(new Vector2(x0, y0));
        BaseCamera.baseMove.Move(new Vector2(dx, dy));
        Assert.Equal(x, CamXY.X, 2);
        Assert.Equal(y, CamXY.Y, 2);
    }

    /// <summary>
    /// The field is the limit shrunk by half a view on each side: xMin = 0 + 7.698 and xMax = 10 -
    /// 7.698 = 2.302, so the two cross over. The low edge wins when both could apply: 0 + 1 = 1 is
    /// below 7.698 and lands on xMin, while 8 + 1 = 9 is past it and lands on xMax.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f + HalfW)]   // below the inverted field's low edge: its xMin
    [InlineData(0f, 1f, 0f + HalfW)]
    [InlineData(8f, 1f, 10f - HalfW)]   // at or above it: its xMax
    public void A_view_wider_than_the_limit_lands_on_an_edge_of_the_inverted_field(float startX, float dx, float x)
    {
        // 10 wide but 100 tall: the far limit stays, so the 15.4-wide view is wider than the limit.
        RigAtFar(new Rect(0, -50, 10, 100));
        CamT.Position = new Vector3(startX, 0, -10);
        BaseCamera.baseMove.Move(new Vector2(dx, 0));
        Assert.True(BaseCamera.baseMove.CameraMovingField.xMin > BaseCamera.baseMove.CameraMovingField.xMax);
        Assert.Equal(x, CamXY.X, 2);
    }

    [Fact]
    public void A_zero_move_changes_nothing_even_outside_the_field()
    {
        RigAtFar(new Rect(-50, -30, 100, 60));
        // Written straight to the transform to get a start outside the field, whose right edge is
        // 42.302. Clamping happens on a real move, so the tiny step afterwards is what pulls the
        // camera back, and it alone raises OnMove.
        CamT.Position = new Vector3(500, 0, -10);
        int moves = 0;
        BaseCamera.baseMove.OnMove += () => moves++;
        BaseCamera.baseMove.Move(Vector2.Zero);
        Assert.Equal(500f, CamXY.X);
        BaseCamera.baseMove.Move(new Vector2(0.001f, 0));
        Assert.Equal(50 - HalfW, CamXY.X, 2);
        Assert.Equal(1, moves);
    }

    /// <summary>
    /// The first step would reach -2.5 and is cut to -3. The arrival is reported before the zoom
    /// itself, a further push raises neither event, and leaving the bound resets the clamp type.
    /// </summary>
    [Fact]
    public void Zoom_through_the_near_bound_and_back_reports_arrival_once_then_steps_again()
    {
        BuildRig(new Rect(-1000, -1000, 2000, 2000), gestures: false);
        var events = new List<string>();
        BaseCamera.baseZoom.OnZoomed += (t, d) => events.Add($"zoomed {t}");
        BaseCamera.baseZoom.OnReachedMaxZoom += c => events.Add($"reached {c}");

        BaseCamera.baseZoom.LinearZoom(1f);       // -3.5 -> -3, the near z
        BaseCamera.baseZoom.LinearZoom(1f);       // pushed against the bound: nothing
        BaseCamera.baseZoom.LinearZoom(-1f);      // back inside
        Assert.Equal(new[] { "reached ReachMinZoom", "zoomed ZoomIn", "zoomed ZoomOut" }, events);
        Assert.Equal(CameraZoom.ClampType.NoClamp, BaseCamera.baseZoom.GetClampType());
        Assert.Equal(-4f, CamT.Position.Z, 5);
    }

    /// <summary>
    /// The second jump never passes through an unclamped position, so the stored clamp type has to
    /// be replaced directly and not only on leaving a bound.
    /// </summary>
    [Fact]
    public void A_jump_from_one_bound_to_the_other_sets_and_reports_the_new_bound()
    {
        BuildRig(new Rect(-1000, -1000, 2000, 2000), gestures: false);
        var reached = new List<CameraZoom.ClampType>();
        BaseCamera.baseZoom.OnReachedMaxZoom += reached.Add;
        BaseCamera.baseZoom.SetZoom(-3f);
        BaseCamera.baseZoom.SetZoom(-10f);
        Assert.Equal(new[] { CameraZoom.ClampType.ReachMinZoom, CameraZoom.ClampType.ReachMaxZoom }, reached);
        Assert.Equal(CameraZoom.ClampType.ReachMaxZoom, BaseCamera.baseZoom.GetClampType());
    }

    /// <summary>
    /// Half of the distance 8 is taken off, which leaves 8 · (1 - 0.5) = 4.
    /// </summary>
    [Fact]
    public void Proportional_zoom_is_a_share_of_the_distance()
    {
        BuildRig(new Rect(-1000, -1000, 2000, 2000), gestures: false);
        BaseCamera.baseZoom.SetZoom(-8f);
        BaseCamera.baseZoom.Zoom(0.5f);
        Assert.Equal(-4f, CamT.Position.Z, 5);
    }

    [Fact]
    public void A_short_limit_lowers_the_far_limit_and_pulls_the_camera_in()
    {
        BuildRig(new Rect(-1000, -1000, 2000, 2000), near: 3f, far: 10f, gestures: false);
        BaseCamera.baseZoom.SetZoom(-10f);
        CameraLimits.MaxZoom = 6f;
        CameraLimits.LimitOnTargetPlane = new Rect(-10, -2.5f, 20, 5);
        // The distance at which the view is exactly 5 tall: 2.5 / tan 30° = 4.330. That is below
        // the MaxZoom of 6 set before, so both limits come down to it and the camera at -10
        // follows.
        float far = 2.5f / MathF.Tan(MathF.PI / 6f);
        Assert.Equal(far, CameraLimits.minZoom, 3);
        Assert.Equal(far, CameraLimits.maxZoom, 3);
        Assert.Equal(-far, CamT.Position.Z, 3);
    }

    /// <summary>
    /// The exception must not come out of Move, or the test would fail at the first call. Two moves
    /// of 1 give x = 2 and two calls, so the subscriber stays attached.
    /// </summary>
    [Fact]
    public void A_throwing_move_subscriber_leaves_the_camera_moved_and_later_moves_raising()
    {
        BuildRig(new Rect(-1000, -1000, 2000, 2000), gestures: false);
        int calls = 0;
        BaseCamera.baseMove.OnMove += () => { calls++; throw new InvalidOperationException("boom"); };
        BaseCamera.baseMove.Move(new Vector2(1, 0));
        BaseCamera.baseMove.Move(new Vector2(1, 0));
        Assert.Equal((2f, 2), (CamXY.X, calls));
    }
}
