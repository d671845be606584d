using System.Net.WebSockets;
using System.Text;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The framework's websocket client behind <see cref="IWebSocketConnection"/>. Every attempt uses a new socket; a
/// refused handshake reports 4001 when the server answered 401, a certificate the handshake refused 1015, a close
/// with no status 1005, a handshake that does not open within its time the abnormal-close code, as other failures.
/// </summary>
public sealed class ClientWebSocketConnection : IWebSocketConnection
{
    public const int MaxMessageBytes = 16 * 1024 * 1024;
    public static readonly TimeSpan DefaultSendTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan DefaultHandshakeTimeout = TimeSpan.FromSeconds(10);

    private readonly Uri uri;
    private readonly Logger log;
    private readonly object gate = new();
    private readonly TimeSpan sendTimeout;
    private const string NotOpen = "the websocket is not open";

    // Guards the texts waiting for the sender, the one it is sending, the sender itself, the end of each session and
    // the reports of failed texts, which are thus made in the order the texts were given.
    private readonly object sendGate = new();
    private readonly Queue<(Session Session, string Text)> outgoing = new(64);
    private Thread? sender;
    // The text under way; null when none is, or when its session's end has reported it already.
    private string? sending;
    private bool disposed;
    private string? authorization;
    private Session? current;

    public ClientWebSocketConnection(string url, Logger log, TimeSpan? handshakeTimeout = null, TimeSpan? sendTimeout = null)
    {
        uri = new Uri(url);
        Url = url;
        this.log = log;
        HandshakeTimeout = handshakeTimeout ?? DefaultHandshakeTimeout;
        this.sendTimeout = sendTimeout ?? DefaultSendTimeout;
    }

    public string Url { get; }

    /// <summary>An attempt that has not opened by then is given up as an abnormal close, and so retried.</summary>
    public TimeSpan HandshakeTimeout { get; }

    public event Action? OnOpen;
    public event Action<string>? OnMessage;
    public event Action<string>? OnError;
    public event Action<int>? OnClose;
    public event Action<string, string>? OnSendFailed;

    public void UpdateToken(string token) => authorization = "bearer " + token;

    public void ConnectAsync()
    {
        lock (gate)
        {
            if (current is { Ended: 0 }) throw new InvalidOperationException("a connection attempt is already running");
            var socket = new ClientWebSocket();
            socket.Options.CollectHttpResponseDetails = true;
            if (authorization is not null) socket.Options.SetRequestHeader("Authorization", authorization);
            var session = new Session(socket);
            current = session;
            _ = Task.Run(() => RunAsync(session));
        }
    }

    public void Send(string text)
    {
        Session? session;
        lock (gate) session = current;
        if (session is null) throw new InvalidOperationException(NotOpen);
        // The caller does not wait for the socket: a peer that reads slowly or not at all would hold it there.
        lock (sendGate)
        {
            // Behind texts still waiting, a text fails in its turn, never ahead of them.
            if (disposed || session.Ended != 0
                || (session.Socket.State != System.Net.WebSockets.WebSocketState.Open && outgoing.Count == 0 && sending is null))
                throw new InvalidOperationException(NotOpen);
            outgoing.Enqueue((session, text));
            if (sender is null)
            {
                sender = new Thread(SendQueued) { IsBackground = true, Name = "websocket sender" };
                sender.Start();
            }
            else if (outgoing.Count == 1) Monitor.Pulse(sendGate);
        }
    }

    // The socket takes one send at a time, so one thread sends every text in the order given. It waits for each
    // send's end, so the text's bytes and the timeout's source are kept for the next one.
    private void SendQueued()
    {
        byte[] buffer = new byte[4096];
        CancellationTokenSource? timeout = null;
        while (true)
        {
            Session session;
            string text;
            lock (sendGate)
            {
                while (outgoing.Count == 0 && !disposed) Monitor.Wait(sendGate);
                if (disposed) break;
                (session, text) = outgoing.Dequeue();
                sending = text;
            }
            string? failure = null;
            try
            {
                if (session.Ended != 0 || session.Socket.State != System.Net.WebSockets.WebSocketState.Open)
                    throw new InvalidOperationException(NotOpen);
                int length = Encoding.UTF8.GetByteCount(text);
                if (buffer.Length < length) buffer = new byte[Math.Max(length, buffer.Length * 2)];
                Encoding.UTF8.GetBytes(text, buffer);
                // A source that timed out cannot be reset.
                if (timeout is null || !timeout.TryReset())
                {
                    timeout?.Dispose();
                    timeout = new CancellationTokenSource();
                }
                timeout.CancelAfter(sendTimeout);
                var sent = session.Socket.SendAsync(buffer.AsMemory(0, length), WebSocketMessageType.Text, true, timeout.Token);
                if (sent.IsCompleted) sent.GetAwaiter().GetResult();
                else sent.AsTask().GetAwaiter().GetResult();
                timeout.CancelAfter(Timeout.InfiniteTimeSpan);
            }
            catch (Exception e)
            {
                // The thread outlives any one text: whatever the send threw is the text's failure.
                failure = e.Message;
            }
            lock (sendGate)
            {
                bool reported = sending is null;
                sending = null;
                if (failure is not null && !reported) Raise(OnSendFailed, text, failure, "OnSendFailed");
            }
        }
        timeout?.Dispose();
    }

    public void Close()
    {
        Session? session;
        lock (gate) session = current;
        if (session is null || !EndSession(session)) return;
        _ = CloseQuietlyAsync(session);
        Raise(OnClose, WebSocketCloseCodes.ManualClose, "OnClose");
    }

    public void Dispose()
    {
        OnOpen = null;
        OnMessage = null;
        OnError = null;
        OnClose = null;
        OnSendFailed = null;
        Session? session;
        lock (gate) session = current;
        if (session is not null && EndSession(session)) _ = CloseQuietlyAsync(session);
        // Texts still waiting go nowhere: the connection is being thrown away. A send under way ends with its socket.
        lock (sendGate)
        {
            disposed = true;
            outgoing.Clear();
            Monitor.Pulse(sendGate);
        }
    }

    private async Task RunAsync(Session session)
    {
        var socket = session.Socket;
        using var handshake = CancellationTokenSource.CreateLinkedTokenSource(session.Stop.Token);
        handshake.CancelAfter(HandshakeTimeout);
        try
        {
            await socket.ConnectAsync(uri, session.Invoker, handshake.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
        {
            if (!EndSession(session)) return;
            int code = (int)socket.HttpStatusCode == 401 ? WebSocketCloseCodes.Unauthorized
                : IsCertificateFailure(e) ? WebSocketCloseCodes.TlsFailure
                : WebSocketCloseCodes.Abnormal;
            string message = e is OperationCanceledException ? $"the handshake did not open within {HandshakeTimeout.TotalSeconds:0.#} s" : e.Message;
            Raise(OnError, message, "OnError");
            Raise(OnClose, code, "OnClose");
            session.Dispose();
            return;
        }
        if (session.Ended != 0) return;
        Raise(OnOpen, "OnOpen");
        await ReceiveAsync(session);
    }

    private async Task ReceiveAsync(Session session)
    {
        var socket = session.Socket;
        var buffer = new byte[16 * 1024];
        using var message = new MemoryStream();
        try
        {
            while (true)
            {
                message.SetLength(0);
                bool tooLarge = false;
                WebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer, session.Stop.Token);
                    if (message.Length + result.Count > MaxMessageBytes) tooLarge = true;
                    else message.Write(buffer, 0, result.Count);
                } while (!result.EndOfMessage);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    int code = session.Watch?.ClosedWithoutStatus == true ? WebSocketCloseCodes.NoStatus
                        : (int?)socket.CloseStatus ?? WebSocketCloseCodes.NoStatus;
                    if (!EndSession(session)) return;
                    await CloseQuietlyAsync(session);
                    Raise(OnClose, code, "OnClose");
                    return;
                }
                if (session.Ended != 0) return;
                if (tooLarge)
                {
                    log.Warning($"ClientWebSocketConnection dropped a message over {MaxMessageBytes} bytes");
                    continue;
                }
                if (result.MessageType != WebSocketMessageType.Text) continue;
                Raise(OnMessage, Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length), "OnMessage");
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            if (!EndSession(session)) return;
            Raise(OnError, e.Message, "OnError");
            Raise(OnClose, WebSocketCloseCodes.Abnormal, "OnClose");
            session.Dispose();
        }
    }

    /// <summary>
    /// Ends the session for the one caller that gets there first, and reports every text it took and did not send,
    /// the one under way included, as failed, in order: before its close is raised, before a later send to it fails
    /// and so before the next session opens. No failure of it comes after a newer text or after the reopen's resend.
    /// </summary>
    private bool EndSession(Session session)
    {
        lock (sendGate)
        {
            if (!session.End()) return false;
            if (sending is not null) Raise(OnSendFailed, sending, NotOpen, "OnSendFailed");
            sending = null;
            while (outgoing.TryDequeue(out var waiting)) Raise(OnSendFailed, waiting.Text, NotOpen, "OnSendFailed");
        }
        return true;
    }

    private static bool IsCertificateFailure(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is System.Security.Authentication.AuthenticationException) return true;
        return false;
    }

    private static async Task CloseQuietlyAsync(Session session)
    {
        var socket = session.Socket;
        try
        {
            if (socket.State is System.Net.WebSockets.WebSocketState.Open or System.Net.WebSockets.WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(CloseTimeout);
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The other side is gone already.
        }
        finally
        {
            session.Stop.Cancel();
            session.Dispose();
        }
    }

    private void Raise(Action? handler, string name)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { log.Error($"ClientWebSocketConnection {name} event : {e.Message}"); }
    }

    private void Raise<TArg>(Action<TArg>? handler, TArg arg, string name)
    {
        if (handler is null) return;
        try { handler(arg); }
        catch (Exception e) { log.Error($"ClientWebSocketConnection {name} event : {e.Message}"); }
    }

    private void Raise<TArg1, TArg2>(Action<TArg1, TArg2>? handler, TArg1 first, TArg2 second, string name)
    {
        if (handler is null) return;
        try { handler(first, second); }
        catch (Exception e) { log.Error($"ClientWebSocketConnection {name} event : {e.Message}"); }
    }

    private sealed class Session
    {
        private int ended;

        public Session(ClientWebSocket socket)
        {
            Socket = socket;
            var handler = new SocketsHttpHandler
            {
                // After any TLS, so the watch reads the frames themselves.
                PlaintextStreamFilter = (context, _) => ValueTask.FromResult<Stream>(Watch = new CloseFrameWatch(context.PlaintextStream)),
            };
            Invoker = new HttpMessageInvoker(handler);
        }

        public ClientWebSocket Socket { get; }
        public HttpMessageInvoker Invoker { get; }
        public CloseFrameWatch? Watch { get; private set; }
        public CancellationTokenSource Stop { get; } = new();
        public int Ended => Volatile.Read(ref ended);

        /// <summary>True for the one caller that ends the session; only that one reports the close.</summary>
        public bool End() => Interlocked.Exchange(ref ended, 1) == 0;

        public void Dispose()
        {
            Socket.Dispose();
            Invoker.Dispose();
        }
    }
}
