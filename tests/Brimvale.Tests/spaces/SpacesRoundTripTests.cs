/*
 * Checks that posts and home tags stay tied to the grid in use when the spaces world is left for
 * buy mode and entered again. The base class enters the world, flies the camera and waits for the
 * server's replies; RoundTrip adds the switch there and back. Each test takes its measure once
 * after entry, repeats the trip five times and compares again, so anything a trip left behind
 * would add up.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

/// <summary>The spaces world as its builder makes it, fed by the sample server, across trips to buy mode and back.</summary>
public sealed class SpacesRoundTripTests : SpacesWorldServerTest
{
    public SpacesRoundTripTests() : base("round-trip-token-41c2", "round-trip-marker", seed: 5) { }

    /// <summary>
    /// Set by Enter, which a test must call before RoundTrip.
    /// </summary>
    private SpacesTypeController mode = null!;

    private void Enter()
    {
        EnterSpaces(1);
        mode = Engine.FindObjectOfType<SpacesTypeController>()!;
    }

    private void RoundTrip(Action? inBuyMode = null)
    {
        // The waits let each switch finish before the next step. The callback runs while buy mode
        // is on, and Settle comes last because the grid asks again only in normal mode.
        mode.SwitchToBuyMode();
        Host.StepSeconds(2f);
        inBuyMode?.Invoke();
        mode.SwitchToNormalMode();
        Host.StepSeconds(2f);
        Settle();
    }

    private List<Post> PostsAlive() => Engine.FindObjectsOfType<Post>().Where(p => p.SceneObject.ActiveInHierarchy).ToList();

    // A post stands beside a space the grid in use holds.
    private List<Post> Floating() => PostsAlive().Where(p => Grid.GetSpacesManager()!.GetSpaceObject(p.SpaceId) is null).ToList();

    [Fact]
    public void Posts_follow_the_grid_in_use_after_trips_to_buy_mode()
    {
        Enter();
        Fly();
        // Taken before the first trip, as the number the same flight must show after five trips.
        int afterNone = PostsAlive().Count;
        Assert.True(afterNone > 0, "the flight showed no post");
        Assert.Empty(Floating());

        for (int i = 0; i < 5; i++) RoundTrip();
        Fly();
        Assert.Empty(Floating());
        Assert.Equal(afterNone, PostsAlive().Count);
    }

    // The spaces each kind of tag stands on, by the record of the object it hangs on.
    private static List<(long Id, bool Own)> Tagged(IEnumerable<TagSystem.TagEntity> tags) =>
        tags.Select(t => t.Taggable.transform.SceneObject.GetComponent<SpaceObject>()!.SpaceEntity!)
            .Select(s => (s.spaceID, s.isMySpace)).OrderBy(t => t.spaceID).ToList();

    private void AssertOneHomeTagPerOwnSpace()
    {
        // Tagged sorts by id and keeps duplicates, so a second tag on a space, or one on a foreign
        // space, makes the list differ.
        List<(long, bool)> expected = [(1, true), (2, true)];
        Assert.Equal(expected, Tagged(TagSystem.WorldTagManager.Instance.TagsList));
        Assert.Equal(expected, Tagged(TagSystem.UITagManager.Instance.TagsList));
        Assert.All(TagSystem.WorldTagManager.Instance.TagsList, t => Assert.True(t.Taggable.transform.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Each_own_space_carries_one_home_tag_across_trips_to_buy_mode_and_no_other_space_carries_one()
    {
        // Both spaces are stored before the world is entered and carry interest 1, the one Enter
        // uses; they land at x = 30 and x = 60.
        foreach (long id in new long[] { 1, 2 })
            SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity
                { ID = id, uniqueId = id, interestId = 1, investment = 1, X = id * 30, Y = 20, Z = 4, sizeFactor = 0.5f, flags = 128 });
        Enter();
        AssertOneHomeTagPerOwnSpace();

        for (int i = 0; i < 5; i++) RoundTrip(AssertOneHomeTagPerOwnSpace);
        Fly();
        AssertOneHomeTagPerOwnSpace();
        var own = StandaloneSpacesLoader.Instance.SpaceManager!.GetSpaceObject(1)!;
        // Back in normal mode the standalone loader works on the grid's manager, so the object
        // checked next is the one the grid shows.
        Assert.Same(Grid.GetSpacesManager(), StandaloneSpacesLoader.Instance.SpaceManager);
        Assert.Equal(SpaceObjectUtilities.GetEntityPosition(own.SpaceEntity!), own.Transform.Position);
    }
}
