/*
 * Samples the state of built worlds at chosen times after EnterWorld: the fade's alpha during the
 * delay, midway through clearing and just past its end, and the idle rush stars of the interests
 * scene.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.effects;

/// <summary>Every world scene as its builder makes it starts covered by its camera's fade and clears after the delay.</summary>
public sealed class SceneFadeTests : AppTest
{
    [Theory]
    [InlineData(Constants.SCENE_INTERESTS)]
    [InlineData(Constants.SCENE_SPACES)]
    [InlineData(Constants.SCENE_GREY)]
    public void A_world_starts_covered_holds_for_the_delay_and_then_clears(string scene)
    {
        // The world type has to be set before the scene is entered for the grey world.
        if (scene == Constants.SCENE_GREY) AppManager.worldType = Constants.WorldType.grey;
        EnterWorld(scene);
        var fade = ScreenFade.Instance;
        Assert.Same(BaseCamera.MainCamera.SceneObject, fade.SceneObject);
        Assert.NotNull(fade.GetComponent<fadeToScene>());
        Assert.Equal(1f, fade.Color.a);
        Host.StepSeconds(0.4f);
        Assert.Equal(1f, fade.Color.a);
        // This reaches 0.5 s of delay plus half the fade, so alpha should be near 0.5; the wide
        // range allows for frame rounding.
        Host.StepSeconds(0.1f + SceneFades.FadeTime / 2f);
        Assert.InRange(fade.Color.a, 0.3f, 0.7f);
        Host.StepSeconds(SceneFades.FadeTime / 2f + 0.05f);
        Assert.Equal(0f, fade.Color.a);
    }

    [Fact]
    public void The_interest_rush_stars_are_reset_and_silent_in_the_interests_scene()
    {
        EnterWorld(Constants.SCENE_INTERESTS);
        var rush = Engine.FindObjectOfType<changeSceneAnimation>()!;
        Assert.False(rush.IsRunning);
        Assert.All(new[] { rush.slowStars!, rush.fastStars! }, s => Assert.False(s.IsPlaying || s.EmissionEnabled));
        Host.StepSeconds(1f);
        // Counts cannot be negative, so a zero sum means both systems are empty.
        Assert.Equal(0, rush.slowStars!.ParticleCount + rush.fastStars!.ParticleCount);
    }
}
