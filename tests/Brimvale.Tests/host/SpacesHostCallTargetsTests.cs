/*
 * Sends the spaces scene each listed host call by name and checks that something in the scene
 * takes it. A row gives the call, a text it can read and the mode to be in, as some targets are
 * tried with the gallery open or in buy mode. The test enters the world, switches mode, sends the
 * call and then reads the log, where a call without a target leaves a warning.
 */
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>Every host call of the spaces scene, with a valid text, finds its target in the scene as built.</summary>
public sealed class SpacesHostCallTargetsTests : AppTest
{
    /// <summary>
    /// Carries interest 5, the same one the test sets as the last interest, and asks for no move to
    /// the space.
    /// </summary>
    private const string OwnSpace = "{\"space\":{\"id\":8,\"space_id\":8,\"x\":3,\"y\":4},\"interestId\":5,\"goToSpace\":false}";
    private const string SpaceInfo = "{\"space_id\":5,\"name\":\"Atlas\",\"followers_info\":{\"followers_count\":3},\"posts_count\":2}";

    // The trending strip's two calls belong to the strip, which this scene does not hold yet.
    public static TheoryData<string, string, Enums.Mode> Calls => new()
    {
        { "_UpdateMySpace", OwnSpace, Enums.Mode.Normal },
        { "_ChangeSpacesExplorationMode", "1", Enums.Mode.Normal },
        { "_ChangeSpacesExplorationMode", "0", Enums.Mode.Normal },
        { "_DeletePost", "30", Enums.Mode.Normal },
        { "_DeletePost", "30", Enums.Mode.Gallery },
        { "_UpdateCommentsCount", "30,2", Enums.Mode.Gallery },
        { "_UpdateSharesCount", "30,2", Enums.Mode.Gallery },
        { "_LikePost", "30,2", Enums.Mode.Gallery },
        { "_DislikePost", "30,2", Enums.Mode.Gallery },
        { "_FavoritePost", "30", Enums.Mode.Gallery },
        { "_UnfavoritePost", "30", Enums.Mode.Gallery },
        { "_ShowHeatmapBlockPrice", "", Enums.Mode.Normal },
        { "_SetPostsList", "{\"posts\":[],\"marker\":null}", Enums.Mode.Gallery },
        { "_SetSpaceInfo", SpaceInfo, Enums.Mode.Normal },
        { "_SetSpaceInfo", SpaceInfo, Enums.Mode.Gallery },
        { "_SetRelatedSpacesList", "{\"spaces\":[],\"marker\":null}", Enums.Mode.Gallery },
        { "_SetTopSpacesList", "{\"topSpacesList\":[],\"marker\":null}", Enums.Mode.Normal },
        { "_SetMarks", "{\"blockShapes\":[{\"shapeName\":\"Tree\",\"x\":1,\"y\":2}]}", Enums.Mode.Normal },
        { "_IncreasePostCountByOne", "5", Enums.Mode.Gallery },
        { "_DecreasePostCountByOne", "5", Enums.Mode.Gallery },
        { "_BlockSpace", "5", Enums.Mode.Gallery },
        { "_UnblockSpace", "5", Enums.Mode.Gallery },
        { "_BlockUser", "5", Enums.Mode.Gallery },
        { "_UnblockUser", "5", Enums.Mode.Gallery },
        { "_SetCountryIcon", "1", Enums.Mode.Normal },
        { "_ShowModuleToastMessage", "hello", Enums.Mode.Normal },
        { "_SetLowSocialScaleFilter", "300", Enums.Mode.Normal },
        { "_UpdateFollowStatus", "5,1", Enums.Mode.Normal },
        { "_SetSpacesRank", "{\"spaces\":[],\"marker\":null}", Enums.Mode.Normal },
        { "_SetMyTopSpaceRank", "{\"rank\":1,\"space_model\":{\"space_id\":5}}", Enums.Mode.Normal },
        { "_GoToSpace", OwnSpace, Enums.Mode.Normal },
        { "_GoToBlock", "{\"id\":1,\"interest\":5,\"block_x\":2,\"block_y\":3}", Enums.Mode.Buy },
        { "_OpenHeatmapInInterest", "5", Enums.Mode.Normal },
        { "_GetInterestId", "", Enums.Mode.Normal },
    };

    /// <summary>
    /// Runs once for each row, so a call listed under two modes is checked separately in both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void A_host_call_reaches_a_target_of_the_built_scene(string call, string text, Enums.Mode mode)
    {
        EnterWorld(Constants.SCENE_SPACES);
        // Set after the world is entered and before any mode switch or call, so that both find
        // interest 5 current.
        AppManager.Instance.DataContainer.LastInterestID = 5;
        if (mode == Enums.Mode.Gallery)
        {
            // The steps after opening let the gallery finish setting itself up before the call is
            // sent.
            GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
            Host.Step(3);
        }
        if (mode == Enums.Mode.Buy)
        {
            Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
            // Waits in host time for the switch to buy mode to settle; a call sent earlier could
            // meet the old mode.
            Host.StepSeconds(1.5f);
        }
        Assert.True(HostMessage.Send(Engine, call, text));
        Host.Step(3);
        // Looks only for the dropped warning of this very call, so other warnings do not fail the
        // row.
        Assert.DoesNotContain(Host.LogSink.Messages(LogLevel.Warning), m => m.StartsWith($"Host call {call} dropped"));
    }
}
