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

    public override void Dispose()
    {
        if (WebsocketHelper.IsInitialize) WebsocketHelper.Instatnce.Deintialize();
        server.Dispose();
        base.Dispose();
    }
}
