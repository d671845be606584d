/*
 * Checks how the interests loader goes from waiting to ready, what it offers then, and what
 * happens on leaving the scene. The constructor sets the host's interests and starts in the splash
 * scene, so each test chooses when to enter the interests scene through EnterInterests. That
 * leaves room to queue a camera command first and to look at the loader before its data has
 * arrived.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.interests;

/// <summary>The interests scene's loader over the placeholder globe built from the host's interests.</summary>
public sealed class InterestsLoaderTests : AppTest
{
    public InterestsLoaderTests()
    {
        Bridge.InterestsJson = "{\"Interests\":[{\"interest_id\":5,\"name\":\"Five\",\"background_color\":\"#ff0000\"},"
            + "{\"interest_id\":15,\"name\":\"Fifteen\"},{\"interest_id\":21,\"name\":\"TwentyOne\"}]}";
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
    }

    /// <summary>
    /// Steps a single frame, so the loader exists but the tests can still find it not ready.
    /// </summary>
    private InterestsDataLoader EnterInterests()
    {
        Switcher.goToInterestScene();
        Host.Step();
        return Engine.FindObjectOfType<InterestsDataLoader>()!;
    }

    [Fact]
    public void Once_the_hosts_interests_arrive_every_icon_has_its_interest_and_the_loader_is_ready()
    {
        var loader = EnterInterests();
        int raised = 0;
        loader.OnDataLoaderReady += () => raised++;
        Assert.False(loader.IsDataLoaderReady);
        Assert.Null(loader[15]);

        Assert.True(Host.StepUntil(() => loader.IsDataLoaderReady));
        // The extra frames would reveal a ready event raised a second time.
        Host.Step(3);
        Assert.Equal(1, raised);
        Assert.Equal(new[] { 5, 15, 21 }, loader.interestIcons.Select(i => i.MyInfo.ID).Order());
        Assert.Equal("Fifteen", loader[15]!.MyInfo.Name);
        // The lookup uses only the low 32 bits of the ID: 4294967296 + 15 finds the same icon as
        // 15.
        Assert.Same(loader[15], loader[(1L << 32) + 15]);
        Assert.Null(loader[16]);
        Assert.Equal(Color.red, loader[5]!.targetHexColor);
    }

    [Fact]
    public void A_pending_last_position_command_turns_the_globe_to_the_last_interest_once_the_loader_is_ready()
    {
        AppManager.Instance.DataContainer.LastInterestID = 21;
        // The command is given before the globe exists, so it has to wait in the buffer until the
        // loader is ready.
        ScenesCameraCommander.Instance.GoToLastPosition();
        var loader = EnterInterests();
        Host.Step();
        Assert.False(loader.IsDataLoaderReady);
        Assert.Single(AppManager.Instance.commandBuffer.commands.OfType<GoToLastPositionCommand>());

        Assert.True(Host.StepUntil(() => loader.IsDataLoaderReady));
        var icon = loader[21]!.Transform.Position;
        var camera = BaseCamera.MainCamera.Transform.Position;
        // Above 0.9999 the icon is within about 0.8 degrees of the line from the globe's centre to
        // the camera.
        Assert.True(Vector3.Dot(Vector3.Normalize(icon), Vector3.Normalize(camera)) > 0.9999f);
        Assert.Empty(AppManager.Instance.commandBuffer.commands.OfType<GoToLastPositionCommand>());
        // The command must also take its handler off the event, or it would run again on a later
        // ready signal.
        Assert.Null(loader.OnDataLoaderReady);
    }

    [Fact]
    public void Leaving_the_interests_scene_makes_the_next_one_ask_the_host_again()
    {
        var loader = EnterInterests();
        Assert.True(Host.StepUntil(() => loader.IsDataLoaderReady));
        // Counted before leaving, so only the requests made on the way back are compared.
        int asked = Bridge.CallsOf("RequestInterestsData").Count();
        Switcher.goToInterestWaitingScene();
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == ScenesHandler.WaitingScene));
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_INTERESTS, 120));
        Host.Step();
        // The round trip through the waiting scene is expected to add exactly two requests, not
        // one.
        Assert.Equal(asked + 2, Bridge.CallsOf("RequestInterestsData").Count());
    }
}
