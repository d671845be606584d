using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;

namespace Brimvale.Tests.spaces;

/// <summary>The spaces world as its builder makes it, fed by the sample server, across trips to buy mode and back.</summary>
public sealed class SpacesRoundTripTests : SampleServerAppTest
{
    public SpacesRoundTripTests() : base("round-trip-token-41c2", "round-trip-marker", seed: 5) { }

    private SpacesGridLoader grid = null!;
    private SpacesTypeController mode = null!;

    private void Enter()
    {
        Engine.Input.ScreenSize = new Vector2(1280, 720);
        SceneCatalog.Register(Engine);
        AppManager.Instance.dataContainer.LastInterestID = 1;
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Host.Step(2);
        grid = Engine.FindObjectOfType<SpacesGridLoader>()!;
        mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        Settle();
    }

    // Steps frames until the grid has nothing waiting and a few more frames have let the replies settle.
    private void Settle()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        do
        {
            Host.Step();
            Thread.Sleep(1);
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for the grid's replies");
        }
        while (grid.RequestHandler is { RequestsInQueue: > 0 });
        Host.Step(20);
    }

    private void Fly()
    {
        foreach (float x in new[] { 250f, 500f, 250f, 0f })
        {
            BaseCamera.baseMove.SetPosition(new Vector2(x, 0));
            Settle();
        }
    }

    private void RoundTrip()
    {
        mode.SwitchToBuyMode();
        Host.StepSeconds(2f);
        mode.SwitchToNormalMode();
        Host.StepSeconds(2f);
        Settle();
    }

    private List<Post> PostsAlive() => Engine.FindObjectsOfType<Post>().Where(p => p.SceneObject.ActiveInHierarchy).ToList();

    // A post stands beside a space the grid in use holds.
    private List<Post> Floating() => PostsAlive().Where(p => grid.GetSpacesManager()!.GetSpaceObject(p.SpaceId) is null).ToList();

    [Fact]
    public void Posts_follow_the_grid_in_use_after_trips_to_buy_mode()
    {
        Enter();
        Fly();
        int afterNone = PostsAlive().Count;
        Assert.True(afterNone > 0, "the flight showed no post");
        Assert.Empty(Floating());

        for (int i = 0; i < 5; i++) RoundTrip();
        Fly();
        Assert.Empty(Floating());
        Assert.Equal(afterNone, PostsAlive().Count);
    }
}
