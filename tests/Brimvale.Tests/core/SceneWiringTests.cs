using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>
/// Each scene as its real builder makes it: every field marked to be set in the scene is set, and every component
/// the scene is meant to hold is there. Extend a scene's row when a builder places something new.
/// </summary>
public sealed class SceneWiringTests : AppTest
{
    private static readonly Type[] EveryScene = [typeof(ScenesHandler), typeof(BackHandler)];

    private static readonly Type[] EveryWorld =
    [
        typeof(ScreenFade), typeof(fadeToScene),
        typeof(HostDataReadout), typeof(WebsocketMessageDisplay), typeof(ReferenceOfCenterIndicator),
        typeof(WebsocketManager), typeof(UIFader), typeof(SettingsManager), typeof(SettingsUnit), typeof(SettingsPanel), typeof(ToggleBackgroundInverse),
    ];

    public static readonly Dictionary<string, Type[]> Placed = new()
    {
        [Constants.SCENE_SPLASH] =
        [
            .. EveryScene, typeof(SplashOSReciever), typeof(AppInitializer), typeof(checkObject), typeof(AppManager),
            typeof(FirstLoadedScript), typeof(ScenesCameraCommander), typeof(SceneLoader), typeof(ApplicationStatusTracker),
            typeof(UIFader),
        ],
        [Constants.SCENE_INTERESTS] =
        [
            .. EveryScene, .. EveryWorld, typeof(InterestOSReceiver),
            typeof(InterestsDataLoader), typeof(GlobeIntroAnimation), typeof(InterestsAmbientColorChanger),
            typeof(WarpEffectActivator), typeof(changeSceneAnimation), typeof(BrimvaleSpaceEffectController),
            typeof(InterestGestureTutorial), typeof(GestureTutorialInteresetPosition), typeof(SeeSawScale),
            typeof(InterestsButtonsLinker), typeof(LocalizedText), typeof(ArabicRealtimeFixer),
            typeof(CurrentInterestIconRenderer), typeof(CurrentInterestTextRenderer),
            typeof(ColliderPointerCaster),
            typeof(PeriodicRadialCut), typeof(NodePool), typeof(InterestObject),
        ],
        [Constants.SCENE_SPACES] =
        [
            .. EveryScene, .. EveryWorld, typeof(SpacesOSReciever),
            typeof(SpacesTypeController), typeof(SpacesGridLoader), typeof(BuyModeGridLoader), typeof(SpacesPool), typeof(SpacesDatabaseManager), typeof(HeatmapGridlines), typeof(HeatmapDataLoader), typeof(PriceBlockController),
            typeof(TilemapHeatmap), typeof(GalleriesManager), typeof(ZoomSlider), typeof(MinimapCameraController),
            typeof(BrimvaleSpaceEffectController), typeof(CurrentInterestIconRenderer), typeof(CurrentInterestTextRenderer),
            typeof(StarslinkAnimator), typeof(StarMovement), typeof(backgroundMovment), typeof(MeshFX), typeof(MeshFXRT),
            typeof(GalleryWorldSwitcher), typeof(GalleryHUDViewModel), typeof(HUDAnimator), typeof(RelatedSpacesManager),
            typeof(ProgressiveInteraction), typeof(ReactionPsControl), typeof(LikeAnimationsController), typeof(FlipcardUIView),
            typeof(SwitchEffectBehaviour), typeof(LoaderAnimator), typeof(LoaderColorSwitcher), typeof(GalleryLoaderActivator),
            typeof(GalleryModeSwitchController), typeof(GallerySettingsView), typeof(GallerySettingsController),
            typeof(GalleryOpenEvent), typeof(GalleryAccessManager), typeof(GalleryGestureTutorialV2),
            typeof(CameraFreeLook), typeof(CameraTargetLockEnabler), typeof(CameraKeyboardControl),
            typeof(BuyModesController), typeof(FadeOnModeChange), typeof(FloatingActionMenu), typeof(FloatingButtonLabelController),
            typeof(SpacesNavigator), typeof(TopSpacesManager), typeof(FeelingLuckyButtonImageAssigner), typeof(InterestMarkersLoader),
            typeof(TokensDataLoader), typeof(Splasher), typeof(LootboxController), typeof(ScreenSpaceSize), typeof(MinimapCenterSpaceTracker),
            typeof(ClaimSpaceButtonCollapser), typeof(FollowSpacePosition), typeof(FollowBrandSpace), typeof(ObjectActivator),
            typeof(HeatMapNodePool), typeof(BlockObject),
            typeof(TagSystem.SpaceTagManager), typeof(TagSystem.WorldTagManager), typeof(TagSystem.UITagManager),
            typeof(ColliderPointerCaster), typeof(PostTapHandler), typeof(SpaceEntity3dModelRandomizer), typeof(QuadCircleController),
            typeof(PostsAlgorithmSwitcher), typeof(PostsTrackerClustering), typeof(OverlapCalculator),
            typeof(PostsTrackerHeatmap), typeof(PostsTrackerStaticFourDirections), typeof(PostsTrackerFourDirections),
            typeof(GestureTutorialSpacePosition), typeof(SpacesDataLoader),
            typeof(UIButtonLocker), typeof(SwitchWorldButton),
            typeof(GroupCanvasAlphaFade), typeof(ZipCodeTranslator),
            typeof(LocationBasedPostsDataLoader), typeof(MediaSnippetGroup3DController), typeof(MediaSnippet3DController),
            typeof(SpacePostsGroupLinkController),
        ],
        [Constants.SCENE_GREY] =
        [
            .. EveryScene, .. EveryWorld, typeof(GrayOSReceiver),
            typeof(GrayWorldLayersController), typeof(MainFloatOrigin), typeof(TagSystem.SpaceTagManager),
            typeof(RayCastCameraController), typeof(GrayLongPressHandler), typeof(BuySpaceGrayWorld),
            typeof(GoToCenterGreyWorld), typeof(GoToMySpaceGrayWorld), typeof(GrayZoomSlider), typeof(GrayZoomTextUI),
            typeof(AltitudeMeterController), typeof(GrayLoadingIndecatorController), typeof(GrayNotSupportNote),
            typeof(GrayWorldConsole), typeof(ClusterTagManager), typeof(PostProcessLayer), typeof(BlurEffect),
            typeof(GrayTagController), typeof(LayerController), typeof(GreyWorldWarpEffect), typeof(WarpEffectChangePosition),
            typeof(RandomStarfield), typeof(StarMovement), typeof(ShootingStar), typeof(BrimvaleSpaceEffectController),
        ],
        [ScenesHandler.WaitingScene] = [.. EveryScene, typeof(BackToInterests)],
        [DemoScene.Name] =
        [
            .. EveryScene, typeof(SplashOSReciever), typeof(TouchAdapter), typeof(EventSystem), typeof(RichTextMesh), typeof(RichTextLinkDemo),
            typeof(BrimvaleFireController), typeof(InterestSampleIconTest), typeof(RandomPostsDataLoader), typeof(OnePostPerGroupDataLoader),
            typeof(MediaSnippetGroupController), typeof(MediaSnippetController), typeof(SphereHeatTracker), typeof(TestHeatDistributer),
            typeof(HeatmapShader.Heatmap),
        ],
    };

    public static TheoryData<string> Scenes => new(Placed.Keys);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_holds_what_it_places_with_every_marked_field_set(string scene)
    {
        Build(scene);
        var problems = SceneWiring.MissingComponents(Engine, Placed[scene]).Select(n => "missing component " + n)
            .Concat(SceneWiring.EmptyFields(Engine)).ToList();
        Assert.True(problems.Count == 0, $"{scene}:\n  " + string.Join("\n  ", problems));
    }

    [Fact]
    public void The_check_names_an_empty_marked_field_and_a_missing_component()
    {
        Build(Constants.SCENE_SPACES);
        var receiver = Engine.FindObjectOfType<SpacesOSReciever>()!;
        receiver.gameController = null;
        Assert.Contains("OSReceiver/SpacesOSReciever.gameController: not set", SceneWiring.EmptyFields(Engine));
        Assert.Equal(["GrayOSReceiver"], SceneWiring.MissingComponents(Engine, [typeof(SpacesOSReciever), typeof(GrayOSReceiver)]));
    }

    /// <summary>The splash and waiting scenes are checked as built; the worlds after the module has started.</summary>
    private void Build(string scene)
    {
        if (scene == Constants.SCENE_SPLASH || scene == ScenesHandler.WaitingScene) StartIn(scene);
        else EnterWorld(scene);
        Assert.Equal(scene, ScenesHandler.getCurrentSceneName());
    }
}
