namespace Brimvale.Tests.camera;

/// <summary>The developer options for the zoom limits, read as the spaces world is entered.</summary>
public sealed class DeveloperZoomOptionTests : AppTest
{
    [Theory]
    // 0 keeps the scene's own limit.
    [InlineData("0", "0", null, 300f)]
    [InlineData("12", "60", 12f, 60f)]
    [InlineData("12", "150", 12f, 150f)]
    public void The_spaces_world_takes_its_own_options_for_how_near_and_far_the_camera_goes(string zoomIn, string zoomOut, float? near, float far)
    {
        Engine.Preferences.SetString(Preferences.SPACES_MAX_ZOOM_IN, zoomIn);
        Engine.Preferences.SetString(Preferences.SPACES_MAX_ZOOM_OUT, zoomOut);
        // The globe's options are not the spaces world's.
        Engine.Preferences.SetString(Preferences.INTERESTS_MAX_ZOOM_IN, "7");
        Engine.Preferences.SetString(Preferences.INTERESTS_MAX_ZOOM_OUT, "90");
        EnterWorld(Constants.SCENE_SPACES);
        Host.StepSeconds(3f);

        BaseCamera.baseZoom.LinearZoom(-1000f);
        Assert.Equal(-far, BaseCamera.MainCamera.Transform.Position.Z, 2);
        BaseCamera.baseZoom.LinearZoom(1000f);
        if (near is { } n) Assert.Equal(-n, BaseCamera.MainCamera.Transform.Position.Z, 2);
    }
}
