/*
 * Sends host calls to the start scene and checks which of them leave it for the interests scene,
 * what else they make the host do, and what is answered outside the spaces world. The constructor
 * brings the start scene up before each case.
 */
namespace Brimvale.Tests;

/// <summary>The host's first calls, made while the start scene shows.</summary>
public sealed class SplashHostCallTests : AppTest
{
    private const string Space = "{\"space\":{\"id\":77,\"space_id\":77,\"x\":3,\"y\":4},\"interestId\":5}";

    public SplashHostCallTests()
    {
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
    }

    [Theory]
    [InlineData("_GoToSpace", Space, true)]
    [InlineData("_GoToSpace", "{\"space\":{\"id\":1}}", false)]
    [InlineData("_GoToInterestCenter", "5", true)]
    [InlineData("_GoToInterestCenter", "five", false)]
    [InlineData("_OpenHeatmapInInterest", "5", true)]
    [InlineData("_OpenHeatmapInInterest", "", false)]
    // A post is gone to from the start scene only once something else leaves it.
    [InlineData("_GoToPost", "{\"postId\":3,\"space\":{\"id\":77,\"space_id\":77,\"x\":3,\"y\":4},\"interestId\":5}", false)]
    public void A_go_to_call_that_reads_leaves_the_start_scene_for_the_interests(string call, string text, bool leaves)
    {
        // Sending succeeds even for a text that cannot be read, such as "five" for a number; only
        // the scene shown four steps later tells whether the call was acted on.
        Assert.True(HostMessage.Send(Engine, call, text));
        Host.Step(4);

        Assert.Equal(leaves ? Constants.SCENE_INTERESTS : Constants.SCENE_SPLASH, ScenesHandler.getCurrentSceneName());
    }

    [Fact]
    public void Opening_an_interests_heat_map_closes_the_hosts_video_first()
    {
        HostMessage.Send(Engine, "_OpenHeatmapInInterest", "5");

        Assert.Single(Bridge.CallsOf("CloseVideo"));
    }

    [Fact]
    public void Asked_for_the_interest_outside_the_spaces_world_the_module_answers_none_even_after_one_was_entered()
    {
        // A leftover 12 must not leak into the answer, which is -1 while no spaces world is shown.
        AppManager.Instance.DataContainer.LastInterestID = 12;

        HostMessage.Send(Engine, "_GetInterestId", "");

        Assert.Equal(-1L, (long)Assert.Single(Bridge.CallsOf("SendInterestId"))[0]!);
    }
}
