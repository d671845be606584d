using Brimvale.SampleServer;
using ServerWorld = Brimvale.SampleServer.WorldType;

namespace Brimvale.Tests.Net;

/// <summary>An app test whose host hands out the address and token of a sample server running on loopback.</summary>
public abstract class SampleServerAppTest : AppTest
{
    private readonly SampleServerHost server;

    protected SampleServerAppTest(string token, string marker, int seed)
    {
        server = new SampleServerHost(new SampleServerOptions { Token = token, Seed = seed, ProbeMarker = marker });
        server.StartAsync().GetAwaiter().GetResult();
        Bridge.Token = token;
        Bridge.WebSocketPath = server.WebSocketUrl(ServerWorld.Normal).ToString();
        WebsocketHelper.Services = new WebsocketServices
        {
            CreateConnection = (url, log) => new ClientWebSocketConnection(url, log),
            Runtime = new FakeRuntime(inlineThreads: false),
            ProbeSettings = () => new ProbeSettings(server.ProbeUrl.ToString(), marker),
        };
    }

    /// <summary>The world the server answers from.</summary>
    protected Brimvale.SampleServer.World.SampleWorld ServedWorld => server.World;

    /// <summary>Frames with a little real time between them, so replies come back from the socket's thread.</summary>
    protected void ReplyFrames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step();
            if (i % 10 == 0) Thread.Sleep(1);
        }
    }

    protected void Reach(string scene) => Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == scene, 600), "never reached " + scene);

    public override void Dispose()
    {
        if (WebsocketHelper.IsInitialize) WebsocketHelper.Instatnce.Deintialize();
        server.Dispose();
        base.Dispose();
    }
}
