/*
 * Follows the graphics-quality preference from storage through the scene's setting to the active
 * state of the controller's effect objects. The preference is written before the world is entered,
 * because the setting starts from it; later changes go through the setting's Value.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.effects;

/// <summary>The scene's space effects follow the graphics-quality setting of the scene's settings.</summary>
public sealed class SpaceEffectSettingTests : AppTest
{
    [Theory]
    [InlineData(Constants.SCENE_SPACES, true)]
    [InlineData(Constants.SCENE_SPACES, false)]
    [InlineData(Constants.SCENE_INTERESTS, true)]
    [InlineData(Constants.SCENE_INTERESTS, false)]
    public void Effects_start_as_saved_and_follow_each_change(string scene, bool saved)
    {
        Prefs.SetInt(WorldServices.GraphicsQualityKey, saved ? 1 : 0);
        EnterWorld(scene);
        var controller = Engine.FindObjectOfType<BrimvaleSpaceEffectController>()!;
        // Assert.All passes on an empty list, so this check keeps the ones below from succeeding
        // without testing an effect.
        Assert.NotEmpty(controller.Effects);
        Assert.All(controller.Effects, e => Assert.Equal(saved, e.ActiveSelf));

        var setting = SettingsManager.Instance.GraphicsQualitySetting!;
        setting.Value = !saved;
        Assert.All(controller.Effects, e => Assert.Equal(!saved, e.ActiveSelf));
        // A disabled controller must stop following: the setting goes back to its saved value, yet
        // the effects keep the state from the change before.
        controller.Enabled = false;
        setting.Value = saved;
        Assert.All(controller.Effects, e => Assert.Equal(!saved, e.ActiveSelf));
    }

    [Theory]
    [InlineData(Constants.SCENE_SPACES)]
    [InlineData(Constants.SCENE_INTERESTS)]
    [InlineData(Constants.SCENE_GREY)]
    public void With_nothing_saved_every_world_starts_with_its_effects_on(string scene)
    {
        EnterWorld(scene);
        Host.Step(10);
        Assert.True(SettingsManager.Instance.GraphicsQualitySetting!.Value);
        var controller = Engine.FindObjectOfType<BrimvaleSpaceEffectController>()!;
        Assert.NotEmpty(controller.Effects);
        Assert.All(controller.Effects, e => Assert.True(e.ActiveSelf, e.Name));
    }
}
