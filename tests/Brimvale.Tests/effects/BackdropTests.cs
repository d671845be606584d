using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.effects;

public sealed class BackdropTests : AppTest
{
    [Fact]
    public void Spaces_world_backdrop_flies_shooting_stars_across_the_view()
    {
        EnterWorld(Constants.SCENE_SPACES);
        Host.Step(120);
        var stars = Engine.FindObjectsOfType<ShootingStar>();
        Assert.NotEmpty(stars);
        foreach (var s in stars)
            Assert.True(s.trailRenderer!.ParticleCount > 0, $"{s.Name} at {s.Transform.Position} forward {s.Forward} rect {BaseCamera.CameraRect}");
    }
}
