/*
 * Checks how the camera owner applies its limits and keeps CameraRect, the visible rectangle on
 * the plane z = 0, up to date. The camera sits at a negative Z and looks towards the plane, so its
 * distance is -Z, while limits are positive distances: maxZoom is the nearest, minZoom the
 * farthest. Each test calls BuildRig first and then reads the static BaseCamera and CameraLimits
 * members, which the rig's owner fills.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.camera;

public sealed class CameraOwnerTests : CameraTest
{
    /// <summary>
    /// Far larger than any view used here, so clamping to the limit does not affect tests that are
    /// about something else.
    /// </summary>
    private static readonly Rect Wide = new(-10000, -10000, 20000, 20000);

    [Fact]
    public void Fresh_start_centres_the_zoom_and_caches_the_field_at_that_distance()
    {
        BuildRig(Wide);
        // With limits of 3 and 10 the camera starts 3.5 from the plane, not at the 5 where
        // BuildRig placed it.
        Assert.Equal(new Vector3(0, 0, -3.5f), CamT.Position);
        Assert.Equal(Cam.GetField(3.5f), BaseCamera.CameraRect);
    }

    [Fact]
    public void Placed_camera_keeps_its_place_clamped_into_the_limits()
    {
        // Z of -50 lies beyond the far limit of 10 and becomes -10. X of 100 is cut to the limit's
        // right edge, -20 + 40 = 20, while Y of 2 is inside and stays.
        BuildRig(new Rect(-20, -20, 40, 40), placed: new Vector3(100, 2, -50), centerZoom: false);
        Assert.Equal(-10f, CamT.Position.Z);
        // The rectangle is not known yet when the placed position is clamped, so only the limit itself counts.
        Assert.Equal(20f, CamT.Position.X, 3);
        Assert.Equal(2f, CamT.Position.Y, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(12f, -7f, 0.3f)]
    [InlineData(-30f, 25f, -0.4f)]
    public void Camera_rectangle_corners_are_the_screen_corners_on_the_plane(float x, float y, float zoom)
    {
        BuildRig(Wide, near: 2f, far: 40f);
        BaseCamera.baseMove.SetPosition(new Vector2(x, y));
        BaseCamera.baseZoom.Zoom(zoom);
        var rect = BaseCamera.CameraRect;
        // Both arrays go round in the same order, starting at the minimum corner: (0, 0), (800,
        // 0), (800, 600), (0, 600) on the screen against min, (xMax, yMin), max, (xMin, yMax) on
        // the plane.
        var corners = new[] { Vector2.Zero, new Vector2(Screen.X, 0), Screen, new Vector2(0, Screen.Y) };
        var expected = new[] { rect.min, new Vector2(rect.xMax, rect.yMin), rect.max, new Vector2(rect.xMin, rect.yMax) };
        for (int i = 0; i < 4; i++)
        {
            var onPlane = BaseCamera.ScreenToTargetPlanePoint(corners[i])!.Value;
            Assert.Equal(expected[i].X, onPlane.X, 3);
            Assert.Equal(expected[i].Y, onPlane.Y, 3);
        }
    }

    [Fact]
    public void A_pure_move_keeps_the_rectangle_size_and_a_zoom_resizes_it()
    {
        BuildRig(Wide);
        int raised = 0;
        BaseCamera.OnCameraRectChange += () => raised++;
        var before = BaseCamera.CameraRect;
        BaseCamera.baseMove.Move(new Vector2(3, 4));
        // Compared without a tolerance, so a pure move may not change the size even by a rounding
        // error.
        Assert.Equal(before.size, BaseCamera.CameraRect.size);
        Assert.Equal(new Vector2(3, 4), BaseCamera.CameraRect.center);
        // The camera is already there. Setting the same position must not raise the event again,
        // so the count stays at 1.
        BaseCamera.baseMove.SetPosition(new Vector2(3, 4));
        Assert.Equal(1, raised);
        BaseCamera.baseZoom.SetZoom(-8f);
        Assert.Equal(Cam.GetField(8f).size, BaseCamera.CameraRect.size);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void Plane_point_of_a_tilted_camera_lies_on_its_ray_and_none_exists_when_the_ray_misses_the_plane()
    {
        BuildRig(Wide, near: 1f, far: 100f);
        CamT.EulerAngles = new Vector3(-30, 0, 0);
        var centre = Screen / 2f;
        var hit = BaseCamera.ScreenToTargetPlanePoint(centre)!.Value;
        Assert.Equal(0f, hit.Z, 5);
        var ray = Cam.ScreenPointToRay(centre);
        var along = Vector3.Normalize(hit - ray.Origin);
        // A dot product near 1 means the point lies ahead of the camera along the ray; lying on
        // the plane alone would not show that.
        Assert.True(Vector3.Dot(along, ray.Direction) > 0.9999f);

        CamT.EulerAngles = new Vector3(-90, 0, 0); // looking straight up, along the plane
        Assert.Null(BaseCamera.ScreenToTargetPlanePoint(centre));
        CamT.EulerAngles = new Vector3(0, 180, 0); // looking away from the plane
        Assert.Null(BaseCamera.ScreenToTargetPlanePoint(centre));
    }

    [Fact]
    public void Buy_mode_defaults_keep_the_zoom_limits_but_reset_the_move_limit()
    {
        BuildRig(Wide);
        // Both limits are moved away from what the rig was built with, a near limit of 3 and the
        // wide rectangle. After the reset in buy mode the 5 remains, but the rectangle is the wide
        // one again.
        CameraLimits.MaxZoom = 5f;
        CameraLimits.LimitOnTargetPlane = new Rect(0, 0, 50, 50);
        Owner.SpaceTypeModeChanged(SpacesTypeController.SpcaesMode.BuyMode);
        Owner.SetLimitsToDefault();
        Assert.Equal(5f, CameraLimits.maxZoom);
        Assert.Equal(Wide, CameraLimits.LimitOnTargetPlane);
    }

    [Fact]
    public void Developer_options_set_near_and_far_limits_of_the_scene()
    {
        // Stored before BuildRig because the limits are settled while the rig is built. The "5"
        // replaces the scene's near limit of 3, and the "0" leaves its far limit of 10 alone.
        Engine.Preferences.SetString(Preferences.SPACES_MAX_ZOOM_IN, "5");
        Engine.Preferences.SetString(Preferences.SPACES_MAX_ZOOM_OUT, "0");
        BuildRig(Wide);
        Assert.Equal((5f, 10f), (CameraLimits.maxZoom, CameraLimits.minZoom));
    }
}
