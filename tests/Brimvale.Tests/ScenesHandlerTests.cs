/*
 * Switches scenes on a headless engine and compares what was announced, logged and sent over the
 * bridge. A typical test starts in one scene, asks the switcher for another and steps the host
 * until the change is due. Two handlers subscribed in the constructor write to a shared journal,
 * so the order of its entries is the order in which the events were raised. An immediate load
 * completes on the next step, while the load of the spaces scene runs in the background and is
 * awaited with StepUntil. Tests that count events clear the journal and the recorded bridge calls
 * once the starting scene is up, so that only the switch under test is counted.
 */
using Brimvale.Platform;

namespace Brimvale.Tests;

public sealed class ScenesHandlerTests : AppTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the journal starts empty and no
    /// entry leaks from one test into another.
    /// </summary>
    private readonly List<string> journal = new();

    public ScenesHandlerTests()
    {
        // The current scene is read inside the handler, so the entry shows which scene was still
        // current when the event was raised.
        ScenesHandler.OnGoingToScene += s => journal.Add($"going {s} from {ScenesHandler.getCurrentSceneName()}");
        ScenesHandler.OnEnterScene += s => journal.Add($"enter {s}");
    }

    [Fact]
    public void Immediate_load_announces_the_target_before_leaving_and_the_entry_after()
    {
        StartIn(Constants.SCENE_SPLASH);
        journal.Clear();
        Bridge.Calls.Clear();

        Switcher.goToInterestScene();
        // No step has run yet: the announcement and the stored last scene are due inside the call
        // itself, while the scene only changes with the Host.Step below.
        Assert.Equal(new[] { "going NewInterestScene from SplashScene" }, journal);
        Assert.Equal("SplashScene", AppManager.Instance.DataContainer.lastOpendScene);
        Assert.Equal(false, Bridge.CallsOf("SetNewPostBtnVisibility").Single()[0]);

        Host.Step();
        Assert.Equal(Constants.SCENE_INTERESTS, ScenesHandler.getCurrentSceneName());
        Assert.Equal(new[] { "going NewInterestScene from SplashScene", "enter NewInterestScene" }, journal);
        Assert.Equal(new[] { "Module Interests Scene Is Being Loaded", "Module NewInterestScene Has Been Loaded" }, HostLog);
        Assert.Empty(BackButtonLocks);
    }

    [Fact]
    public void Each_scene_load_unloads_the_textures_the_scene_left_and_nothing_refers_to()
    {
        Engine.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        StartIn(Constants.SCENE_INTERESTS);
        var live = new List<int>();
        // The first round trip sets the baseline, including whatever is loaded once and kept. A
        // texture left behind by a scene change would make the count after the second trip higher
        // than the first.
        for (int trip = 0; trip < 2; trip++)
        {
            Switcher.goToSpacesScene();
            Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES, 30));
            Host.Step(5);
            Switcher.goToInterestScene();
            Host.Step(5);
            live.Add(RenderRegistry.Of(Engine).LiveTextures.Count);
        }
        Assert.Equal(live[0], live[1]);
        // What the globe shows is still there to be drawn.
        Assert.All(Engine.FindObjectsOfType<MeshRenderer>(), r => Assert.False(r.Material?.MainTexture?.IsReleased ?? false, r.SceneObject.Name));
    }

    [Fact]
    public void Background_load_locks_the_back_button_ignores_repeats_and_raises_only_the_entry()
    {
        StartIn(Constants.SCENE_INTERESTS);
        var app = AppManager.Instance;
        journal.Clear();
        Bridge.Calls.Clear();
        var switcher = Switcher;

        switcher.goToSpacesScene();
        Assert.True(switcher.InTransitionState);
        Assert.Equal(new[] { 1 }, BackButtonLocks);
        // Both requests arrive while the first load is in transition and must be dropped. The
        // checks below show it: one lock, one visibility call and the first target as the scene
        // that loads.
        switcher.goToSpacesScene();
        switcher.goToGreyWorldScene();

        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES, 30));
        Assert.Equal(new[] { 1, 0 }, BackButtonLocks);
        Assert.Single(Bridge.CallsOf("SetNewPostBtnVisibility"));
        Assert.Equal(new[] { "Module Spaces Scene Is Being Loaded", "Module NewSpacesScene Has Been Loaded" }, HostLog);
        // A background load raises no "going" entry, unlike the immediate load in the first test,
        // so subscribers to OnGoingToScene hear nothing here.
        Assert.Equal(new[] { "enter NewSpacesScene" }, journal);
        Assert.Equal(Constants.SCENE_INTERESTS, app.DataContainer.lastOpendScene);
    }

    /// <summary>
    /// The cases vary how far the background load has got when the immediate one replaces it: no
    /// frame at all, one frame, or three. The unlock must come exactly once in each.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Background_load_superseded_by_an_immediate_one_unlocks_the_back_button(int framesFirst)
    {
        StartIn(Constants.SCENE_INTERESTS);
        Switcher.goToSpacesScene();
        Host.Step(framesFirst);
        Switcher.goToSplashScene();
        Host.Step(3);

        Assert.Equal(Constants.SCENE_SPLASH, ScenesHandler.getCurrentSceneName());
        Assert.Equal(new[] { 1, 0 }, BackButtonLocks);
    }

    [Fact]
    public void Failed_background_load_unlocks_the_back_button_and_clears_the_transition()
    {
        // Registers the interests scene with nothing but a tagged handler object and enters it
        // without StartIn. The later request for the grey world is the load that fails.
        Engine.Scenes.Register(Constants.SCENE_INTERESTS, () =>
            new SceneObject(Engine, "GameController") { Tag = ScenesHandler.GameControllerTag }.AddComponent<ScenesHandler>());
        Engine.Scenes.LoadFirstScene(Constants.SCENE_INTERESTS);

        Switcher.goToGreyWorldScene();
        Host.Step(3);

        Assert.Equal(new[] { 1, 0 }, BackButtonLocks);
        Assert.False(Switcher.InTransitionState);
        // After the failure the old scene is still the current one, so the user must get the back
        // button and the switcher back there.
        Assert.Equal(Constants.SCENE_INTERESTS, ScenesHandler.getCurrentSceneName());
    }

    [Fact]
    public void Entry_with_no_subscribers_writes_no_host_line_and_a_throwing_one_is_reported()
    {
        StartIn(Constants.SCENE_SPLASH);
        // This drops the journal's two handlers as well, which leaves the entry event with no
        // subscriber. The host line is tied to having one, so the log stays empty.
        ScenesHandler.ClearChangeSceneEvents();
        Bridge.Calls.Clear();
        Switcher.goToInterestWaitingScene();
        Host.Step();
        Assert.Empty(HostLog);

        // The exception must not escape from Host.Step: the host gets an error line naming the
        // scene, and the exception's text goes to the log.
        ScenesHandler.OnEnterScene += _ => throw new InvalidOperationException("boom");
        Switcher.goToSplashScene();
        Host.Step();
        Assert.Contains("Module Error after Loading SplashScene", HostLog);
        Assert.True(Host.LogSink.Contains("boom"));
    }

    [Fact]
    public void Waiting_scene_moves_on_to_the_interests_scene()
    {
        StartIn(ScenesHandler.WaitingScene);
        // After 0.05 seconds the waiting scene must still be there, and after 0.25 seconds in
        // total it must be gone, so its delay has to lie between the two.
        Host.StepSeconds(0.05f);
        Assert.Equal(ScenesHandler.WaitingScene, ScenesHandler.getCurrentSceneName());
        Host.StepSeconds(0.2f);
        Assert.Equal(Constants.SCENE_INTERESTS, ScenesHandler.getCurrentSceneName());
    }

    [Fact]
    public void Digit_keys_load_by_build_index_past_the_switcher()
    {
        StartIn(Constants.SCENE_INTERESTS);
        journal.Clear();
        new SceneObject(Engine, "keys").AddComponent<SceneLoader>();
        Host.Step();
        Engine.Input.KeyDown("4");
        Engine.Input.KeyDown("2");
        Host.Step();

        // One step is enough to arrive here, whereas the switcher's own route to this scene is a
        // background load awaited with StepUntil.
        Assert.Equal(Constants.SCENE_SPACES, ScenesHandler.getCurrentSceneName());
        Assert.DoesNotContain(journal, j => j.StartsWith("going", StringComparison.Ordinal));
    }
}
