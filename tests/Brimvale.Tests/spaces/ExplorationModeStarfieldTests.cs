/*
 * Enters the spaces scene, switches to buy mode and back, and reads the particle count at each
 * stage to show that the starfield stops playing, empties and fills again.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

public sealed class ExplorationModeStarfieldTests : AppTest
{
    [Fact]
    public void Endless_starfield_runs_out_in_buy_mode_and_comes_back_in_normal_mode()
    {
        EnterWorld(Constants.SCENE_SPACES);
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        var field = Engine.FindObjectOfType<InfiniteStarfieldEffect>()!;
        Assert.Same(field, mode.starfield);
        Host.Step(10);
        Assert.True(field.myStarfieldPS!.ParticleCount > 0);

        mode.SwitchToBuyMode();
        Host.StepSeconds(1f);
        Assert.False(field.isPlaying);
        // Particles already out may live for lifeTime, so the field must be empty only after that
        // plus a margin.
        Host.StepSeconds(field.lifeTime + 0.5f);
        Assert.Equal(0, field.myStarfieldPS.ParticleCount);

        mode.SwitchToNormalMode();
        Assert.True(field.isPlaying);
        Host.Step(3);
        Assert.True(field.myStarfieldPS.ParticleCount > 0);
    }
}
