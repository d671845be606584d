using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>The spaces scene's screen widgets as its builder places them.</summary>
public sealed class ScreenWidgetsTests : AppTest
{
    public ScreenWidgetsTests() => EnterWorld(Constants.SCENE_SPACES);

    private static float ScreenHeight(Renderer renderer)
    {
        var b = renderer.WorldBounds;
        var camera = BaseCamera.MainCamera;
        return MathF.Abs(camera.WorldToScreenPoint(b.Max).Y - camera.WorldToScreenPoint(b.Min with { Z = b.Max.Z }).Y);
    }

    [Theory]
    [InlineData(-SpacesWorld.NearZoom)]
    [InlineData(-SpacesWorld.FarZoom)]
    [InlineData(-200f)]
    public void The_loot_box_keeps_its_height_on_screen_while_the_camera_zooms(float z)
    {
        var size = Engine.FindObjectOfType<LootboxController>()!.GetComponent<ScreenSpaceSize>()!;
        var renderer = size.myRenderer!;
        Assert.Equal(SpacesTokens.LootboxScreenHeight, ScreenHeight(renderer), 0.5f);
        float scale = size.Transform.LossyScale.X, field = BaseCamera.CameraRect.height;

        BaseCamera.baseZoom.SetZoom(z);
        Host.Step();
        Assert.Equal(z, BaseCamera.MainCamera.Transform.Position.Z);
        // The world size follows the visible height, so the height on screen stays.
        Assert.Equal(scale * BaseCamera.CameraRect.height / field, size.Transform.LossyScale.X, 3);
        Assert.Equal(SpacesTokens.LootboxScreenHeight, ScreenHeight(renderer), 0.5f);
    }
}
