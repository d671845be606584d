using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>Every host call of the spaces scene, with a valid text, finds its target in the scene as built.</summary>
public sealed class SpacesHostCallTargetsTests : AppTest
{
    private const string OwnSpace = "{\"space\":{\"id\":8,\"space_id\":8,\"x\":3,\"y\":4},\"interestId\":5,\"goToSpace\":false}";
    private const string SpaceInfo = "{\"space_id\":5,\"name\":\"Atlas\",\"followers_info\":{\"followers_count\":3},\"posts_count\":2}";

    // The trending strip's two calls belong to the strip, which this scene does not hold yet.
    public static TheoryData<string, string, bool> Calls => new()
    {
        { "_UpdateMySpace", OwnSpace, false },
        { "_ChangeSpacesExplorationMode", "1", false },
        { "_ChangeSpacesExplorationMode", "0", false },
        { "_DeletePost", "30", false },
        { "_DeletePost", "30", true },
        { "_UpdateCommentsCount", "30,2", true },
        { "_UpdateSharesCount", "30,2", true },
        { "_LikePost", "30,2", true },
        { "_DislikePost", "30,2", true },
        { "_FavoritePost", "30", true },
        { "_UnfavoritePost", "30", true },
        { "_ShowHeatmapBlockPrice", "", false },
        { "_SetPostsList", "{\"posts\":[],\"marker\":null}", true },
        { "_SetSpaceInfo", SpaceInfo, false },
        { "_SetSpaceInfo", SpaceInfo, true },
        { "_SetRelatedSpacesList", "{\"spaces\":[],\"marker\":null}", true },
        { "_SetTopSpacesList", "{\"topSpacesList\":[],\"marker\":null}", false },
        { "_SetMarks", "{\"blockShapes\":[{\"shapeName\":\"Tree\",\"x\":1,\"y\":2}]}", false },
        { "_IncreasePostCountByOne", "5", true },
        { "_DecreasePostCountByOne", "5", true },
        { "_BlockSpace", "5", true },
        { "_UnblockSpace", "5", true },
        { "_BlockUser", "5", true },
        { "_UnblockUser", "5", true },
        { "_SetCountryIcon", "1", false },
        { "_ShowModuleToastMessage", "hello", false },
        { "_SetLowSocialScaleFilter", "300", false },
        { "_UpdateFollowStatus", "5,1", false },
        { "_SetSpacesRank", "{\"spaces\":[],\"marker\":null}", false },
        { "_SetMyTopSpaceRank", "{\"rank\":1,\"space_model\":{\"space_id\":5}}", false },
        { "_GoToSpace", OwnSpace, false },
        { "_GoToBlock", "{\"id\":1,\"interest\":5,\"block_x\":2,\"block_y\":3}", false },
        { "_OpenHeatmapInInterest", "5", false },
        { "_GetInterestId", "", false },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_host_call_reaches_a_target_of_the_built_scene(string call, string text, bool inGallery)
    {
        EnterWorld(Constants.SCENE_SPACES);
        AppManager.Instance.DataContainer.LastInterestID = 5;
        if (inGallery)
        {
            GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
            Host.Step(3);
        }
        Assert.True(HostMessage.Send(Engine, call, text));
        Host.Step(3);
        Assert.DoesNotContain(Host.LogSink.Messages(LogLevel.Warning), m => m.StartsWith($"Host call {call} dropped"));
    }
}
