/*
 * Checks the depth that SpaceObjectUtilities seeds from a space id, and the block loader that
 * places spaces by it. The theory calls the depth function directly. The fact stores an interest
 * and one space, enters the spaces scene, switches the loader on and reads the records back from
 * the loader's own manager.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

public sealed class SpacesDataLoaderTests : AppTest
{
    [Theory]
    [InlineData(1L)]
    [InlineData(808216109L)]
    [InlineData(-7L)]
    [InlineData(long.MaxValue)]
    public void A_space_always_gets_the_same_seeded_depth_a_multiple_of_five_within_its_band(long id)
    {
        int depth = SpaceObjectUtilities.GetRandomDepthClosestToFiveIncrement(id);
        Assert.Equal(depth, SpaceObjectUtilities.GetRandomDepthClosestToFiveIncrement(id));
        // Both bounds are inclusive and multiples of five, so with the check below 139 depths can
        // pass.
        Assert.InRange(depth, -845, -155);
        Assert.Equal(0, depth % 5);
    }

    [Fact]
    public void The_scenes_block_loader_switched_on_shows_own_spaces_at_seeded_depths_and_the_centre_space()
    {
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
        AppManager.Instance.DataContainer.LastInterestID = 7;
        SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity
            { ID = 4, uniqueId = 4, interestId = 7, investment = 3, Z = 4, sizeFactor = 0.5f, flags = 128, logoId = -2 });
        Switcher.goToSpacesScene();
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES));

        var holder = Engine.FindObjectsOfType<SpacesDataLoader>(includeInactive: true).Single();
        // The loader's object starts inactive, which is why the search above has to include
        // inactive objects.
        Assert.False(holder.SceneObject.ActiveSelf);
        holder.SceneObject.SetActive(true);
        Host.Step(3);
        var manager = holder.SpacesLoaderManager;
        // A parked space stays while a reply is short of the limit.
        var own = manager.GetSpace(4)!;
        // The stored Z of 4 must give way to the depth seeded from id 4.
        Assert.Equal((true, 7L, (long)SpaceObjectUtilities.GetRandomDepthClosestToFiveIncrement(4)), (own.isMySpace, own.interestId, own.z));
        var centre = manager.GetSpace(808216109)!;
        // Truncate drops the fraction towards zero, so a negative depth such as -149.5 would give
        // -149.
        Assert.Equal((long)MathF.Truncate(CameraLimits.ZCenter + 5f), centre.z);
        Assert.Equal(22L, centre.interestId);
    }
}
