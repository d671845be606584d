/*
 * Hands the engine one builder per scene name; each builder puts the scene together from code when
 * it runs. The scenes share AddSwitcher, which makes the tagged controller, and all but the
 * waiting scene add a host receiver that points to it. The three world scenes go through
 * BuildWorld first, then add their own objects in an order set by what later builders take from
 * earlier ones. The splash scene also starts the objects that outlive it, through the
 * BetweenScenes template.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The module's scenes, registered in build order with the start scene first.</summary>
public static class SceneCatalog
{
    /// <summary>
    /// DemoScene is registered below but is not listed here.
    /// </summary>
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

    /// <summary>
    /// Each builder captures this engine, so registration has to be repeated for every new engine.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Constants.SCENE_SPLASH, () => BuildSplash(engine));
        engine.Scenes.Register(Constants.SCENE_INTERESTS, () =>
        {
            // The sources are flags joined into one value; this is the only scene here that asks
            // for Interests.
            BuildWorld<InterestOSReceiver>(engine, HostDataReadout.Sources.Interests | HostDataReadout.Sources.OwnSpaces | HostDataReadout.Sources.Logos);
            var camera = CameraRigPlaceholder.BuildOrbit(engine);
            SpaceBackdrop.BuildInterests(engine);
            ReferenceOfCenterIndicator.Build(engine);
            // The globe takes the orbit camera, so BuildOrbit has to come earlier; the world
            // interface is made right here, as an argument.
            InterestsGlobe.Build(engine, camera, WorldInterface.Build(engine));
            FlatInterestView.Build(engine);
        });
        engine.Scenes.Register(Constants.SCENE_SPACES, () =>
        {
            var receiver = BuildWorld<SpacesOSReciever>(engine, HostDataReadout.Sources.OwnSpaces | HostDataReadout.Sources.Logos);
            // The returned mode is needed twice below: it receives the starfield, and its
            // enviromentObjects becomes the parent of the grid effect. SpacesWorld.Build must
            // therefore have filled enviromentObjects, or reading its Transform throws.
            var mode = SpacesWorld.Build(engine);
            mode.starfield = SpaceBackdrop.Build(engine);
            GalleryWorld.Build(engine, receiver);
            InstanceGridEffect.Build(engine, mode.enviromentObjects!.Transform);
            TrendingPostsStrip.Build(engine, receiver);
            SpacesPlaceholderInterface.Build(engine);
            InterestsOverlay.Labels(engine);
            ReferenceOfCenterIndicator.Build(engine);
            SpacesMenu.Build(engine, receiver);
            GalleryWorld.WireWorldInterface(engine);
        });
        engine.Scenes.Register(Constants.SCENE_GREY, () =>
        {
            var receiver = BuildWorld<GrayOSReceiver>(engine, HostDataReadout.Sources.GrayOwnSpaces | HostDataReadout.Sources.Logos);
            var layers = GrayWorldScene.Build(engine, receiver);
            ReferenceOfCenterIndicator.Build(engine);
            // The layers come from GrayWorldScene.Build, and moveToPositionGrey has to be set on
            // the receiver by this point, so this step follows the other builders.
            GrayInterface.Build(engine, WorldInterface.Build(engine), layers, receiver.moveToPositionGrey!);
        });
        engine.Scenes.Register(ScenesHandler.WaitingScene, () => BuildWaiting(engine));
        engine.Scenes.Register(DemoScene.Name, () =>
        {
            // The start scene's receiver: the host's calls that leave for the worlds work from here too.
            AddReceiver<SplashOSReciever>(engine, AddSwitcher(engine));
            DemoScene.Build(engine);
        });
    }

    /// <summary>
    /// Makes the object that carries scene switching and back handling. It is returned so that a
    /// receiver can refer to it; the waiting scene has no receiver and ignores it.
    /// </summary>
    private static SceneObject AddSwitcher(Engine engine)
    {
        var controller = new SceneObject(engine, "GameController") { Tag = ScenesHandler.GameControllerTag };
        controller.AddComponent<ScenesHandler>();
        controller.AddComponent<BackHandler>();
        return controller;
    }

    /// <summary>The host addresses its calls to the receiver object of the current scene.</summary>
    private static T AddReceiver<T>(Engine engine, SceneObject controller) where T : BaseOSReceiver, new()
    {
        var receiver = new SceneObject(engine, "OSReceiver").AddComponent<T>();
        // Set only once AddComponent has returned, so the receiver's constructor cannot use it.
        receiver.gameController = controller;
        return receiver;
    }

    /// <summary>
    /// Common base of the world scenes: switcher, receiver and host data come first, then the world
    /// services, which are given the receiver. The type parameter picks the receiver that answers
    /// the host in that scene, and callers keep the returned one to wire their own objects.
    /// </summary>
    private static T BuildWorld<T>(Engine engine, HostDataReadout.Sources sources) where T : BaseOSReceiver, new()
    {
        var receiver = AddReceiver<T>(engine, AddSwitcher(engine));
        new SceneObject(engine, "HostData").AddComponent<HostDataReadout>().sources = sources;
        WorldServices.BuildWorld(engine, receiver);
        return receiver;
    }

    private static void BuildSplash(Engine engine)
    {
        var receiver = AddReceiver<SplashOSReciever>(engine, AddSwitcher(engine));
        var start = new SceneObject(engine, "Initializer");
        start.AddComponent<AppInitializer>();
        // The template is only handed over here; checkObject decides about making the copy.
        start.AddComponent<checkObject>().type = BetweenScenes;
        new SceneObject(engine, "AppManager").AddComponent<AppManager>();
        // Its Start reports the module as loaded to the host, so what the host may call on at that
        // moment has to be built in this method.
        new SceneObject(engine, "FirstLoaded").AddComponent<FirstLoadedScript>();
        new SceneObject(engine, "ScenesCameraCommander").AddComponent<ScenesCameraCommander>();
        new SceneObject(engine, "SceneKeys").AddComponent<SceneLoader>();
        // After the initializer, so the fader finds the status tracker that lives across scenes.
        WorldServices.BuildFader(engine, receiver);
    }

    /// <summary>
    /// Needs only the switcher and the component that leads back; no receiver or world services are
    /// built here.
    /// </summary>
    private static void BuildWaiting(Engine engine)
    {
        AddSwitcher(engine);
        new SceneObject(engine, "BackToInterests").AddComponent<BackToInterests>();
    }
}
