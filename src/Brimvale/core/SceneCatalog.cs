using Brimvale.Platform;

namespace Brimvale;

/// <summary>The module's scenes, registered in build order with the start scene first.</summary>
public static class SceneCatalog
{
    public static readonly string[] BuildOrder =
    {
        Constants.SCENE_SPLASH, Constants.SCENE_INTERESTS, Constants.SCENE_SPACES, Constants.SCENE_GREY, ScenesHandler.WaitingScene,
    };

    /// <summary>What lives across every scene; the start scene makes it once.</summary>
    public static readonly Template BetweenScenes = new("BetweenScenesObject", root =>
    {
        root.Tag = checkObject.BetweenScenesTag;
        root.AddComponent<ApplicationStatusTracker>();
    });

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Constants.SCENE_SPLASH, () => BuildSplash(engine));
        engine.Scenes.Register(Constants.SCENE_INTERESTS, () => { AddSwitcher(engine); CameraRigPlaceholder.BuildOrbit(engine); });
        engine.Scenes.Register(Constants.SCENE_SPACES, () => { AddSwitcher(engine); CameraRigPlaceholder.BuildPlanar(engine, new Color(0.22f, 0.3f, 0.25f)); });
        engine.Scenes.Register(Constants.SCENE_GREY, () => { AddSwitcher(engine); CameraRigPlaceholder.BuildPlanar(engine, new Color(0.3f, 0.3f, 0.32f)); });
        engine.Scenes.Register(ScenesHandler.WaitingScene, () => BuildWaiting(engine));
    }

    private static void AddSwitcher(Engine engine)
    {
        var controller = new SceneObject(engine, "GameController") { Tag = ScenesHandler.GameControllerTag };
        controller.AddComponent<ScenesHandler>();
    }

    private static void BuildSplash(Engine engine)
    {
        AddSwitcher(engine);
        var start = new SceneObject(engine, "Initializer");
        start.AddComponent<AppInitializer>();
        start.AddComponent<checkObject>().type = BetweenScenes;
        new SceneObject(engine, "AppManager").AddComponent<AppManager>();
        new SceneObject(engine, "FirstLoaded").AddComponent<FirstLoadedScript>();
        new SceneObject(engine, "ScenesCameraCommander").AddComponent<ScenesCameraCommander>();
        new SceneObject(engine, "SceneKeys").AddComponent<SceneLoader>();
    }

    private static void BuildWaiting(Engine engine)
    {
        AddSwitcher(engine);
        new SceneObject(engine, "BackToInterests").AddComponent<BackToInterests>();
    }
}
