using Brimvale.SampleServer;

namespace Brimvale.Render.Tests;

/// <summary>
/// The embedded sample server on a free port with the app pointed at it: the client, data sources and host bridge an
/// earlier test made (with that test's address and token) and the pictures it fetched are forgotten first. Disposing closes the app's connection
/// and puts the app's settings back.
/// </summary>
public sealed class SampleServerSession : IDisposable
{
    private readonly SampleServerHost server;
    private readonly ConnectionSettings settings = ConnectionSettings.Current;

    public SampleServerSession(string token, int seed = 3)
    {
        NetStatics.Reset();
        HostStatics.Reset();
        BridgesHandler.ResetStatics();
        server = new SampleServerHost(new SampleServerOptions { Port = 0, Token = token, Seed = seed });
        var url = server.StartAsync().GetAwaiter().GetResult();
        ConnectionSettings.Current = new ConnectionSettings(url.AbsoluteUri, token, server.ImagesUrl.AbsoluteUri,
            server.ProbeUrl.AbsoluteUri, SampleServerOptions.DefaultProbeMarker);
    }

    public SampleServerHost Server => server;

    public void Dispose()
    {
        try
        {
            NetStatics.Reset();
        BridgesHandler.ResetStatics();
            ConnectionSettings.Current = settings;
        }
        finally { server.Dispose(); }
    }
}
