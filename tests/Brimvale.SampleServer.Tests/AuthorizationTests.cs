/*
 * Checks the token gate of the websocket handshake on the server shared through the collection. A
 * missing or wrong authorization header must end in a 401, while the right token opens both world
 * types and gets a first request answered.
 */
using System.Net;
using System.Net.WebSockets;

namespace Brimvale.SampleServer.Tests;

[Collection(ServerCollection.Name)]
public sealed class AuthorizationTests(ServerFixture server)
{
    /// <summary>
    /// The token cases include one cut short by its last character, the right one without a scheme,
    /// and the right one under another scheme.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("bearer wrong-token")]
    [InlineData("bearer ")]
    [InlineData("bearer test-token-7f3")]
    [InlineData(ServerFixture.Token)]
    [InlineData("basic " + ServerFixture.Token)]
    public async Task Websocket_without_the_right_token_is_refused_with_401(string? authorization)
    {
        using var socket = new ClientWebSocket();
        // Without this option the socket keeps no status code from a failed handshake, and the 401
        // below could not be checked.
        socket.Options.CollectHttpResponseDetails = true;
        if (authorization is not null) socket.Options.SetRequestHeader("Authorization", authorization);

        await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(server.Host.WebSocketUrl(WorldType.Gray), CancellationToken.None));

        Assert.Equal(HttpStatusCode.Unauthorized, socket.HttpStatusCode);
    }

    [Theory]
    [InlineData(WorldType.Normal, "bearer ")]
    [InlineData(WorldType.Gray, "Bearer ")]
    public async Task Right_token_opens_either_world(WorldType worldType, string scheme)
    {
        await using var client = await SocketClient.ConnectAsync(server.Host.WebSocketUrl(worldType), scheme + ServerFixture.Token);

        var reply = await client.AskAsync("{\"req_cmd\":\"get_metrics\"}");

        Assert.Equal("get_metrics", (string?)reply["command"]);
    }
}
