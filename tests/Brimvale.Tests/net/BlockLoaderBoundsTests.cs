using Brimvale.Platform;

namespace Brimvale.Tests.Net;

/// <summary>The spaces scene's block loader against the sample server: its tree comes from the server's world bounds.</summary>
public sealed class BlockLoaderBoundsTests : SampleServerAppTest
{
    public BlockLoaderBoundsTests() : base("blocks-token-7f30", "blocks-marker", seed: 3) { }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void The_block_loader_switched_on_builds_its_tree_from_the_bounds_source_and_loads_server_spaces()
    {
        AppManager.Instance.dataContainer.LastInterestID = 1;
        EnterWorld(Constants.SCENE_INTERESTS);
        Switcher.goToSpacesScene();
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES, 600));
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (WebsocketHelper.Instatnce.LastMetricMessage.Response is null && DateTime.UtcNow < deadline) Frames(10);
        Assert.NotNull(WebsocketHelper.Instatnce.LastMetricMessage.Response);

        var holder = Engine.FindObjectsOfType<SpacesDataLoader>(includeInactive: true).Single();
        holder.SceneObject.SetActive(true);
        var manager = holder.SpacesLoaderManager;
        // Own spaces and the fixed centre space come without a tree; anything else came through a block's request.
        bool FromBlocks() => manager.GetAllSpaces().Any(s => !s.isMySpace && !s.IsBrimvaleSpace);
        deadline = DateTime.UtcNow.AddSeconds(60);
        while (!FromBlocks() && DateTime.UtcNow < deadline) Frames(10);
        Assert.True(FromBlocks(), $"no block spaces (have {manager.SpacesNumber})");
    }
}
