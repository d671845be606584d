using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;

namespace Brimvale.Tests.Perf;

/// <summary>The spaces world as its builder makes it, fed by the sample server, while the camera crosses the world.</summary>
public sealed class TravelTests : SampleServerAppTest
{
    public TravelTests() : base("travel-token-7d21", "travel-marker", seed: 5) { }

    private SpacesGridLoader grid = null!;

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
        for (int i = 0; i < 20; i++) Host.Step();
    }

    // Out to x = 500 and back, stopping on the way so every cell passed is asked for and shown.
    private void Fly()
    {
        foreach (float x in new[] { 250f, 500f, 250f, 0f })
        {
            BaseCamera.baseMove.SetPosition(new Vector2(x, 0));
            Settle();
        }
    }

    private (int Objects, int Renderers, int Meshes, int Spaces) Live()
    {
        var registry = RenderRegistry.Of(Engine);
        return (Engine.AllObjects.Count(o => !InChest(o)), registry.Renderers.Count(r => !InChest(r.SceneObject)),
            registry.Renderers.Count(r => r is MeshRenderer), grid.GetSpacesManager()!.SpacesNumber);
    }

    private static bool InChest(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<TokensAnimator>() is not null) return true;
        return false;
    }

    [Fact]
    public void Ten_flights_across_the_world_leave_as_many_live_objects_as_one()
    {
        Engine.Input.ScreenSize = new Vector2(1280, 720);
        SceneCatalog.Register(Engine);
        AppManager.Instance.dataContainer.LastInterestID = 1;
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Host.Step(2);
        grid = Engine.FindObjectOfType<SpacesGridLoader>()!;
        Settle();
        Assert.True(grid.GetSpacesManager()!.SpacesNumber > 50, "the start view did not fill");

        Fly();
        var afterOne = Live();
        int chests = Engine.FindObjectsOfType<TokensAnimator>().Count;
        for (int i = 1; i < 10; i++) Fly();
        // Chests stay where they were scattered until the scene ends; they are the only thing travel adds.
        Assert.True(Engine.FindObjectsOfType<TokensAnimator>().Count > chests);
        Assert.Equal(afterOne, Live());
    }
}
