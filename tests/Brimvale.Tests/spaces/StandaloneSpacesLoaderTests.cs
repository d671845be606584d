/*
 * Checks which stored spaces the standalone loader shows and at what depth. The constructor stores
 * three spaces under interest 7 or 8 and enters the spaces scene, with both done before the
 * switch. One test goes to buy mode and back and compares the loader's objects; the other hands
 * single records to CreateSpace.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

public sealed class StandaloneSpacesLoaderTests : AppTest
{
    public StandaloneSpacesLoaderTests()
    {
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
        AppManager.Instance.DataContainer.LastInterestID = 7;
        // Space 1 alone should show: space 2 is parked, having investment 3, and space 3 belongs
        // to interest 8.
        foreach (var (id, interest, type) in new[] { (1L, 7L, 1), (2L, 7L, 3), (3L, 8L, 1) })
            SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity
                { ID = id, uniqueId = id, interestId = interest, investment = type, X = id * 10, Z = 4, sizeFactor = 0.5f, flags = 128 });
        Switcher.goToSpacesScene();
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES));
        Host.Step(3);
    }

    /// <summary>
    /// Read afresh at each use, because after the return to normal mode the loader holds the new
    /// grid's manager.
    /// </summary>
    private static SpacesManger Manager => StandaloneSpacesLoader.Instance.SpaceManager!;

    [Fact]
    public void Own_spaces_of_the_interest_stand_flat_in_buy_mode_and_stand_at_their_depth_in_the_new_grid_back_in_normal_mode()
    {
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        mode.SwitchToBuyMode();
        Host.StepSeconds(4f);
        var own = Manager.GetSpaceObject(1);
        Assert.NotNull(own);
        Assert.True(Manager.GetSpace(1)!.isMySpace);
        Assert.Equal(0f, own!.Transform.Position.Z);
        // Parked, and of another interest.
        Assert.Null(Manager.GetSpaceObject(2));
        Assert.Null(Manager.GetSpaceObject(3));

        mode.SwitchToNormalMode();
        Host.StepSeconds(4f);
        var back = Manager.GetSpaceObject(1)!;
        Assert.Same(Engine.FindObjectOfType<SpacesGridLoader>()!.GetSpacesManager(), Manager);
        Assert.True(Manager.GetSpace(1)!.isMySpace);
        Assert.Equal(SpaceObjectUtilities.GetEntityPosition(Manager.GetSpace(1)!), back.Transform.Position);
        // Guards the comparison above, which would also hold if the placing rule itself gave a
        // depth of 0.
        Assert.NotEqual(0f, back.Transform.Position.Z);
    }

    [Fact]
    public void A_single_space_takes_the_depth_rule_and_a_parked_one_is_dropped()
    {
        StandaloneSpacesLoader.Instance.CreateSpace(new SpaceEntity { spaceID = 9, uniqueId = 9, z = 12, sizeFactor = 0.5f, flags = 128 });
        StandaloneSpacesLoader.Instance.CreateSpace(new SpaceEntity { spaceID = 5, uniqueId = 5, investment = 3, sizeFactor = 0.5f, flags = 128 });
        var space = Manager.GetSpace(9)!;
        // CreateSpace rewrites the depth, 12 going in and -162 coming out, and does not mark the
        // space as own.
        Assert.Equal((-162L, false), (space.z, space.isMySpace));
        Assert.Null(Manager.GetSpace(5));
    }
}
