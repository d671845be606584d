/*
 * Checks what entering and leaving the gallery does to the mode, the camera and its limits, and
 * which calls reach the recorded bridge. Each test enters the spaces scene, opens space 77 through
 * GalleryWorldSwitcher and closes it again, advancing simulated time where a request or a zoom
 * needs it. The camera and its limits are shared static state, so values are compared before,
 * during and after the visit.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.gallery;

public sealed class GalleryEntryTests : AppTest
{
    [Fact]
    public void Entry_sets_gallery_mode_asks_the_space_and_its_posts_and_exit_restores_the_world()
    {
        EnterWorld(Constants.SCENE_SPACES);
        var cam = Camera.main!;
        var before = (cam.Transform.Position, CameraLimits.MinZoom, CameraLimits.LimitOnTargetPlane);
        int entered = 0, left = 0;
        GalleryWorldSwitcher.OnEnterGallery += () => entered++;
        GalleryWorldSwitcher.OnExitGallery += () => left++;

        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        Assert.Equal((Enums.Mode.Gallery, 1, true), (Enums.CurrentMode, entered, GalleryWorldSwitcher.didUserEnterGallery));
        Assert.Equal(77L, (long)Assert.Single(Bridge.CallsOf("GetSpaceInfo"))[0]!);
        // The exploration mode sent to the host is 2 inside the gallery and 0 again after the
        // exit.
        Assert.Equal(2, (int)Bridge.CallsOf("SetSpacesExplorationMode").Last()[0]!);
        Assert.IsType<MoveAndZoom2D>(MoveAndZoom.Instance.Current);
        Assert.Equal(CameraLimits.TargetPlaneZPosition, CameraLimits.MinZoom);

        Host.StepSeconds(1.1f);
        // The request has gone out once by 1.1 seconds, for space 77.
        Assert.Equal(new object?[] { 77L, 0L, null, 10, 1 }, Assert.Single(Bridge.CallsOf("GetPostsList")));

        GalleryWorldSwitcher.Instance.CloseGallery();
        Assert.Equal((Enums.Mode.Normal, 1), (Enums.CurrentMode, left));
        Assert.Equal(before, (cam.Transform.Position, CameraLimits.MinZoom, CameraLimits.LimitOnTargetPlane));
        Assert.Equal(0, (int)Bridge.CallsOf("SetSpacesExplorationMode").Last()[0]!);
    }

    [Fact]
    public void A_subscriber_that_opens_again_during_the_entry_is_ignored()
    {
        EnterWorld(Constants.SCENE_SPACES);
        // This subscriber runs inside OpenGallery; a single GetSpaceInfo call shows that the
        // nested opening did nothing.
        GalleryWorldSwitcher.OnEnterGallery += () => GalleryWorldSwitcher.Instance.OpenGallery(5, 0);
        // The exit has to reach Normal mode even though a subscriber throws.
        GalleryWorldSwitcher.OnExitGallery += () => throw new InvalidOperationException("subscriber fault");
        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        Assert.Single(Bridge.CallsOf("GetSpaceInfo"));
        GalleryWorldSwitcher.Instance.CloseGallery();
        Assert.Equal(Enums.Mode.Normal, Enums.CurrentMode);
    }

    [Theory]
    [InlineData(-230f)]
    [InlineData(-20f)]
    public void Entry_from_the_world_keeps_the_near_limit_and_the_plane_follows_zooms_until_exit(float z)
    {
        EnterWorld(Constants.SCENE_SPACES);
        var cam = Camera.main!;
        cam.Transform.Position = cam.Transform.Position with { Z = z };
        var nearLimits = new List<float>();
        // Records the near limit at every change, so a value below 1 that lasts a moment is caught
        // too.
        CameraLimits.OnZoomLimitChange += () => nearLimits.Add(CameraLimits.maxZoom);

        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        // Both starting depths end at the same place: camera at 0 and plane at 50.
        Assert.Equal((1f, 50f, 50f, 0f), (CameraLimits.MaxZoom, CameraLimits.MinZoom, CameraLimits.TargetPlaneZPosition, cam.Transform.Position.Z));

        MoveAndZoom.Instance.ZoomTo(20f, 0.2f, null);
        Host.StepSeconds(0.5f);
        Assert.Equal(20f, cam.Transform.Position.Z, 3);
        // The plane keeps 50 units ahead of the camera: 20 + 50 = 70.
        Assert.Equal(70f, CameraLimits.TargetPlaneZPosition, 3);
        Assert.DoesNotContain(nearLimits, n => n < 1f);

        GalleryWorldSwitcher.Instance.CloseGallery();
        // Taken after the exit, since from then on a zoom must leave the plane where it is.
        float plane = CameraLimits.TargetPlaneZPosition;
        MoveAndZoom.Instance.ZoomTo(cam.Transform.Position.Z - 10f, 0.2f, null);
        Host.StepSeconds(0.5f);
        Assert.Equal(plane, CameraLimits.TargetPlaneZPosition);
    }
}
