using System.Net.WebSockets;

namespace Brimvale.SampleServer.Tests;

public sealed class HostLifetimeTests
{
    [Fact]
    public async Task Stopping_ends_open_connections_and_frees_the_port()
    {
        var host = new SampleServerHost(new SampleServerOptions { Token = "t" });
        var address = await host.StartAsync();
        Assert.Equal("127.0.0.1", address.Host);
        Assert.NotEqual(0, address.Port);
        Assert.Equal($"ws://127.0.0.1:{address.Port}/ws/gw/", host.WebSocketUrl(WorldType.Gray).ToString());
        var client = await SocketClient.ConnectAsync(host.WebSocketUrl(WorldType.Normal), "bearer t");

        await host.StopAsync();

        await Assert.ThrowsAnyAsync<Exception>(client.ReceiveAsync);
        await Assert.ThrowsAnyAsync<WebSocketException>(() => SocketClient.ConnectAsync(new Uri($"ws://127.0.0.1:{address.Port}/ws/gw/"), "bearer t"));
        await client.DisposeAsync();
        await host.DisposeAsync();
    }
}
