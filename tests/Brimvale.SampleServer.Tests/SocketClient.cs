/*
 * Wraps a ClientWebSocket for tests that exchange whole text messages. ConnectAsync is the way to
 * get a client, since the constructor is private and expects a connected socket. AskAsync sends
 * one request and reads one message, while SendAsync and ReceiveAsync let a test send several
 * before reading.
 */
using System.Net.WebSockets;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Brimvale.SampleServer.Tests;

public sealed class SocketClient : IAsyncDisposable
{
    // Only guards against a hung test; replies normally arrive at once.
    private static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(10);

    private readonly ClientWebSocket socket;

    private SocketClient(ClientWebSocket socket) => this.socket = socket;

    public static async Task<SocketClient> ConnectAsync(Uri url, string? authorization)
    {
        var socket = new ClientWebSocket();
        if (authorization is not null) socket.Options.SetRequestHeader("Authorization", authorization);
        await socket.ConnectAsync(url, CancellationToken.None);
        return new SocketClient(socket);
    }

    public Task SendAsync(string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    public async Task<string> ReceiveAsync()
    {
        // One time limit covers the entire message, not each piece of it.
        using var timeout = new CancellationTokenSource(ReplyWait);
        using var message = new MemoryStream();
        var buffer = new byte[16 * 1024];
        WebSocketReceiveResult result;
        // A message can arrive in pieces, certainly when it exceeds the 16 KB buffer. They are
        // joined before decoding, because a cut may fall inside a UTF-8 character.
        do
        {
            result = await socket.ReceiveAsync(buffer, timeout.Token);
            message.Write(buffer, 0, result.Count);
        } while (!result.EndOfMessage);
        return Encoding.UTF8.GetString(message.ToArray());
    }

    /// <summary>
    /// Takes the next message as the answer, so replies to earlier requests must have been read
    /// before.
    /// </summary>
    public async Task<JObject> AskAsync(string request)
    {
        await SendAsync(request);
        return JObject.Parse(await ReceiveAsync());
    }

    public async ValueTask DisposeAsync()
    {
        // A socket that the server has cut off is no longer open, and a closing handshake on it
        // would throw.
        if (socket.State == WebSocketState.Open)
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
        socket.Dispose();
    }
}
