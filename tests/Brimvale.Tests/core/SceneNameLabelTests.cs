using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>No scene writes its own name on the screen.</summary>
public sealed class SceneNameLabelTests : AppTest
{
    [Theory]
    [MemberData(nameof(SceneWiringTests.Scenes), MemberType = typeof(SceneWiringTests))]
    public void No_label_shows_the_scene_name(string scene)
    {
        if (scene == Constants.SCENE_SPLASH || scene == ScenesHandler.WaitingScene) StartIn(scene);
        else EnterWorld(scene);
        Host.Step(2);
        Assert.Equal(scene, ScenesHandler.getCurrentSceneName());
        var named = Engine.FindObjectsOfType<Text>(includeInactive: true).Where(t => t.text?.Contains(scene, StringComparison.Ordinal) == true);
        Assert.Empty(named.Select(t => t.SceneObject.Name));
    }
}
