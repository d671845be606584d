using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>The claim button of a spaces world entered with no interest: the host's first interest decides it.</summary>
public sealed class ClaimButtonFirstVisitTests : AppTest
{
    private const long First = 5;

    private static string OwnSpace(long id, long interest) =>
        "{\"space\":{\"id\":" + id + ",\"space_id\":" + id + ",\"x\":-5,\"y\":3,\"z\":0,\"x_disp\":0.5,\"y_disp\":0.5,"
        + "\"size_factor\":0.4,\"flags\":0},\"interestId\":" + interest + "}";

    /// <summary>One own space in the interest, after others in an interest never shown (a long list is read last).</summary>
    private static string OwnSpaceIn(long interest, int others) =>
        "[" + string.Concat(Enumerable.Range(1, others).Select(i => OwnSpace(100_000 + i, 99) + ",")) + OwnSpace(7001, interest) + "]";

    private SceneObject ClaimButton => Engine.FindObjectOfType<BuyModesController>()!.ClaimFreeSpaceButton!;

    private void EnterWithNoInterest(long ownSpaceInterest, int others)
    {
        Bridge.InterestsJson = "{\"Interests\":[{\"interest_id\":" + First + ",\"name\":\"Five\"},{\"interest_id\":15,\"name\":\"Fifteen\"}]}";
        Bridge.MySpacesJson = OwnSpaceIn(ownSpaceInterest, others);
        EnterWorld(Constants.SCENE_SPACES);
        Assert.True(StepUntilWorkersDone(() => AppManager.Instance.DataContainer.LastInterestID == First
            && SpacesOSDataSource.Instance.GetSpacesCount(ownSpaceInterest) == 1));
        Host.StepSeconds(0.5f);
    }

    [Theory]
    [InlineData(First, false, 0)]
    [InlineData(15, true, 0)]
    [InlineData(First, false, 20_000)]
    public void The_first_visit_shows_the_claim_button_as_the_later_ones_do(long ownSpaceInterest, bool shown, int others)
    {
        EnterWithNoInterest(ownSpaceInterest, others);
        Assert.Equal(shown, ClaimButton.ActiveSelf);

        // A trip into buy mode and back, then a second entry, agree with the first visit.
        Enums.CurrentMode = Enums.Mode.Buy;
        Host.StepSeconds(0.5f);
        Enums.CurrentMode = Enums.Mode.Normal;
        Host.StepSeconds(0.5f);
        Assert.Equal(shown, ClaimButton.ActiveSelf);
        Switcher.goToSpacesScene();
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES && !Switcher.InTransitionState, 600));
        Host.StepSeconds(0.5f);
        Assert.Equal(shown, ClaimButton.ActiveSelf);
    }
}
