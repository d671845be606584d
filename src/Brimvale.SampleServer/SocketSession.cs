/*
 * Serves one accepted websocket: RunAsync gathers the fragments of a message, decodes them, passes
 * the text to the dispatcher and sends the reply, if there is one. Messages are handled one at a
 * time, so replies leave in request order. The loop ends on a close frame, a cancellation or a
 * socket error; CloseAsync and Drop let the host end the connection from outside.
 */
using System.Net.WebSockets;
using System.Text;
using Brimvale.SampleServer.Protocol;

namespace Brimvale.SampleServer;

/// <summary>One websocket connection: reads requests one after the other and answers each before reading on.</summary>
internal sealed class SocketSession
{
    public const int MaxMessageBytes = 64 * 1024;

    /// <summary>
    /// Throws on invalid bytes instead of replacing them, which is how Decode notices a malformed
    /// message.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly WebSocket socket;
    private readonly RequestDispatcher dispatcher;
    private readonly Action<string> log;
    private readonly SampleServerFaults faults;

    public SocketSession(WebSocket socket, RequestDispatcher dispatcher, Action<string> log, SampleServerFaults faults)
    {
        this.socket = socket;
        this.dispatcher = dispatcher;
        this.log = log;
        this.faults = faults;
    }

    /// <summary>Ends the connection with a close frame carrying the code.</summary>
    public async Task CloseAsync(int code)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            // Sends the close frame without waiting for the peer's; RunAsync is still receiving
            // and picks up the answer.
            await socket.CloseOutputAsync((WebSocketCloseStatus)code, null, timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            log($"close with {code} failed: {e.Message}");
        }
    }

    /// <summary>Ends the connection without a close frame.</summary>
    public void Drop() => socket.Abort();

    public async Task RunAsync(CancellationToken stopping)
    {
        var buffer = new byte[8 * 1024];
        using var message = new MemoryStream();
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                message.SetLength(0);
                var tooLarge = false;
                WebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer, stopping);
                    // An oversized message is still read to its end, so that the next receive
                    // starts on a new message. Exactly 65536 bytes still pass.
                    if (message.Length + result.Count > MaxMessageBytes) tooLarge = true;
                    else message.Write(buffer, 0, result.Count);
                } while (!result.EndOfMessage);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // CloseReceived means the peer closed first and is owed a frame. If CloseAsync
                    // has already sent one, the state is different and no second frame goes out.
                    if (socket.State == WebSocketState.CloseReceived)
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, stopping);
                    return;
                }
                if (result.MessageType != WebSocketMessageType.Text) { log("ignored a binary message"); continue; }
                if (tooLarge) { log($"ignored a message over {MaxMessageBytes} bytes"); continue; }

                var text = Decode(message);
                if (text is null) continue;
                // Read for each message, so the switch also takes effect on a connection that is
                // already open.
                if (faults.WithholdReplies) continue;
                var reply = dispatcher.Reply(text);
                if (reply is not null)
                    await socket.SendAsync(Encoding.UTF8.GetBytes(reply), WebSocketMessageType.Text, true, stopping);
            }
        }
        catch (OperationCanceledException)
        {
            // Server stopping.
        }
        catch (WebSocketException e)
        {
            log($"connection ended: {e.Message}");
        }
    }

    private string? Decode(MemoryStream message)
    {
        try
        {
            // GetBuffer avoids a copy but exposes the spare capacity too, so the length must bound
            // the decoding.
            return StrictUtf8.GetString(message.GetBuffer(), 0, (int)message.Length);
        }
        catch (DecoderFallbackException)
        {
            log("ignored a message that is not UTF-8");
            return null;
        }
    }
}
