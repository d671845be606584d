using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;

namespace Brimvale.Tests.spaces;

/// <summary>The spaces world as its builder makes it, fed by the sample server, with the flight the tests make.</summary>
public abstract class SpacesWorldServerTest(string token, string marker, int seed) : SampleServerAppTest(token, marker, seed)
{
    protected SpacesGridLoader Grid { get; private set; } = null!;

    protected void EnterSpaces(long interest)
    {
        Engine.Input.ScreenSize = new Vector2(1280, 720);
        SceneCatalog.Register(Engine);
        AppManager.Instance.dataContainer.LastInterestID = interest;
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Host.Step(2);
        Grid = Engine.FindObjectOfType<SpacesGridLoader>()!;
        Settle();
    }

    /// <summary>Steps frames until the grid has nothing waiting and a few more frames have let the replies settle.</summary>
    protected void Settle()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        do
        {
            Host.Step();
            Thread.Sleep(1);
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for the grid's replies");
        }
        while (Grid.RequestHandler is { RequestsInQueue: > 0 });
        for (int i = 0; i < 20; i++) Host.Step();
    }

    /// <summary>Out to x = 500 and back, stopping on the way so every cell passed is asked for and shown.</summary>
    protected void Fly()
    {
        foreach (float x in new[] { 250f, 500f, 250f, 0f })
        {
            BaseCamera.baseMove.SetPosition(new Vector2(x, 0));
            Settle();
        }
    }
}
