/*
 * Plants a non-finite x coordinate in the stored camera position before the interests scene
 * starts, then checks that the camera still ends at a usable place. The preference must be written
 * before EnterWorld, since the position is read on the way in. Saving afterwards shows that the
 * bad value does not survive in the preferences.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.interests;

/// <summary>A globe camera position stored out of float range, or as no number, on the next start of the globe.</summary>
public sealed class StoredGlobePositionTests : AppTest
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_stored_position_that_is_no_finite_place_is_ignored_and_never_written_back(float x)
    {
        Engine.Preferences.SetFloat(Preferences.CAM_X_POS, x);
        // Y and z are finite, so one bad coordinate must be enough to reject the whole position.
        Engine.Preferences.SetFloat(GlobeIntroAnimation.CAM_Y_POS, 1f);
        Engine.Preferences.SetFloat(GlobeIntroAnimation.CAM_Z_POS, 2f);
        EnterWorld(Constants.SCENE_INTERESTS);
        Host.StepSeconds(3f);

        var camera = BaseCamera.MainCamera.Transform.Position;
        Assert.True(float.IsFinite(camera.X) && float.IsFinite(camera.Y) && float.IsFinite(camera.Z), $"camera at {camera}");
        // This compares directions from the origin, not distances: a dot product above 0.99 allows
        // about 8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(camera), Vector3.Normalize(GlobeIntroAnimation.DefaultCamPos)) > 0.99f, $"camera at {camera}");
        Engine.FindObjectOfType<GlobeIntroAnimation>()!.SaveCameraPosition();
        Assert.True(float.IsFinite(Engine.Preferences.GetFloat(Preferences.CAM_X_POS)));
    }
}
