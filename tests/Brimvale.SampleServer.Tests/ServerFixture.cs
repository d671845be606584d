/*
 * Runs one sample server for all test classes that carry the collection's name: xUnit awaits
 * InitializeAsync before their first test and DisposeAsync after their last.
 */
using Brimvale.SampleServer;

namespace Brimvale.SampleServer.Tests;

public sealed class ServerFixture : IAsyncLifetime
{
    public const string Token = "test-token-7f3a";
    public const string Marker = "sample-probe-marker";

    /// <summary>
    /// The fixed seed keeps the world, and so the expected results, the same in every run.
    /// </summary>
    public SampleServerHost Host { get; } = new(new SampleServerOptions { Token = Token, Seed = 7, ProbeMarker = Marker });

    public Task InitializeAsync() => Host.StartAsync();

    public Task DisposeAsync() => Host.DisposeAsync().AsTask();

    /// <summary>
    /// Connects with the right token; the caller owns the client and disposes it.
    /// </summary>
    public Task<SocketClient> ConnectAsync(WorldType worldType = WorldType.Normal) =>
        SocketClient.ConnectAsync(Host.WebSocketUrl(worldType), "bearer " + Token);
}

[CollectionDefinition(Name)]
public sealed class ServerCollection : ICollectionFixture<ServerFixture>
{
    public const string Name = "sample server";
}
