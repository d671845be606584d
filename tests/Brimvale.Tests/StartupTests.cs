/*
 * Checks what the start scene sets up and what assigning the world type sets off. The first test
 * goes from splash to interests and back, counting objects and bridge calls to tell what survives
 * a load from what is repeated. The second treats AppManager.worldType as a setter with side
 * effects: a real change asks the bridge for the photos path and loads the matching scene.
 */
using Brimvale.Platform;

namespace Brimvale.Tests;

public sealed class StartupTests : AppTest
{
    [Fact]
    public void Start_scene_brings_the_module_up_once_per_load_without_second_copies()
    {
        StartIn(Constants.SCENE_SPLASH);
        // The message is not sent during the load itself but on the first step after it.
        Assert.Empty(Bridge.CallsOf("ModuleLoaded"));
        Host.Step();
        Assert.Single(Bridge.CallsOf("ModuleLoaded"));
        Assert.Equal(60, Engine.Time.TargetFrameRate);
        Assert.Contains("Module SplashScene Has Been Loaded", HostLog);
        var app = AppManager.Instance;
        var between = Assert.Single(Engine.FindObjectsWithTag(checkObject.BetweenScenesTag));

        Switcher.goToInterestScene();
        Host.Step();
        Switcher.goToSplashScene();
        // The first step performs the load and the second gives the start scene the frame it needs
        // to send its message, just as StartIn needed a step above.
        Host.Step(2);

        Assert.Equal(2, Bridge.CallsOf("ModuleLoaded").Count());
        Assert.Same(app, Assert.Single(Engine.FindObjectsOfType<AppManager>()));
        Assert.Same(between, Assert.Single(Engine.FindObjectsWithTag(checkObject.BetweenScenesTag)));
        Assert.Single(Engine.FindObjectsOfType<ApplicationStatusTracker>());
        Assert.Equal(Constants.SCENE_INTERESTS, app.DataContainer.lastOpendScene);
    }

    [Fact]
    public void World_type_switches_only_on_change_and_stores_the_value_after_the_switch()
    {
        StartIn(Constants.SCENE_INTERESTS);
        Bridge.PhotosPath = "https://images.example/gw/";
        // Civilized is already the current value, so the assignment must do nothing: no bridge
        // call, and the image address keeps its default.
        AppManager.worldType = Constants.WorldType.civilized;
        Assert.Empty(Bridge.CallsOf("GetPhotosPath"));
        Assert.Equal(Constants.DefaultImagesBaseUrl, Constants.IMAGES_BASE_URL);

        AppManager.worldType = Constants.WorldType.grey;
        Assert.Single(Bridge.CallsOf("GetPhotosPath"));
        Assert.Equal("https://images.example/gw/", Constants.IMAGES_BASE_URL);
        Assert.Equal(Constants.WorldType.grey, AppManager.worldType);
        // The grey world loads in the background and has to be awaited, while the way back to the
        // interests scene below takes a single step.
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_GREY, 30));

        AppManager.worldType = Constants.WorldType.civilized;
        Host.Step();
        Assert.Equal(Constants.SCENE_INTERESTS, ScenesHandler.getCurrentSceneName());
    }
}
