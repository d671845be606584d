using System.Net;
using System.Net.Sockets;
using System.Text;
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests.Net;

/// <summary>
/// The real client against a server on loopback that takes the socket and, until told, reads nothing of it, so the
/// client's sends fill the socket's buffers and stall.
/// </summary>
public sealed class StalledPeerTests : AppTest
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    // Far more than the kernel buffers on both sides of a loopback socket hold.
    private const int Requests = 48;
    private const int PadChars = 256 * 1024;

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly FakeRuntime runtime = new(inlineThreads: false);
    private readonly List<Peer> peers = new();
    // Connections after the first answer their handshake only once the test opens this.
    private readonly TaskCompletionSource laterHandshakes = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public StalledPeerTests()
    {
        // Small buffers on the server's side; accepted sockets take them from the listener.
        listener.Server.ReceiveBufferSize = 4096;
        listener.Start();
        _ = AcceptAll();
    }

    private TimeSpan SendTimeout { get; set; } = ClientWebSocketConnection.DefaultSendTimeout;

    // Each connection the client makes, as the test wants it seen.
    private Func<IWebSocketConnection, IWebSocketConnection> Wrap { get; set; } = c => c;

    private WebsocketHelper StartClient()
    {
        Bridge.Token = NetTest.Token;
        Bridge.WebSocketPath = $"ws://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/ws/spaces_async/";
        WebsocketHelper.Services = new WebsocketServices
        {
            CreateConnection = (url, log) => Wrap(new ClientWebSocketConnection(url, log, sendTimeout: SendTimeout)),
            Runtime = runtime,
            Probe = new FakeProbe(runtime),
            ProbeSettings = () => new ProbeSettings("https://probe.test/", NetTest.Marker),
        };
        var client = WebsocketHelper.Instatnce;
        Until(() => client.State == WebSocketState.Open, "the open");
        return client;
    }

    public override void Dispose()
    {
        if (WebsocketHelper.IsInitialize) WebsocketHelper.Instatnce.Deintialize();
        listener.Stop();
        laterHandshakes.TrySetResult();
        lock (peers) foreach (var p in peers) p.Reading.TrySetResult();
        base.Dispose();
    }

    /// <summary>One connection the server took: what it has read, and the gate that holds its reading back.</summary>
    private sealed class Peer
    {
        public readonly TaskCompletionSource Reading = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly List<string> texts = new();

        /// <summary>The socket once the handshake is answered.</summary>
        public Stream? Stream { get; set; }

        public IReadOnlyList<string> Texts
        {
            get { lock (texts) return texts.ToArray(); }
        }

        public void Add(string text)
        {
            lock (texts) texts.Add(text);
        }
    }

    private async Task AcceptAll()
    {
        try
        {
            for (int n = 0; ; n++)
            {
                var client = await listener.AcceptTcpClientAsync();
                var peer = new Peer();
                // The first connection reads nothing until the test says so; later ones read at once.
                if (n > 0) peer.Reading.SetResult();
                lock (peers) peers.Add(peer);
                var gate = n == 0 ? Task.CompletedTask : laterHandshakes.Task;
                _ = Serve(client, peer, gate);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    private static async Task Serve(TcpClient client, Peer peer, Task handshakeGate)
    {
        using var _ = client;
        var stream = client.GetStream();
        try
        {
            await handshakeGate;
            await ConnectionCloseTests.Handshake(stream);
            peer.Stream = stream;
            await peer.Reading.Task;
            var message = new MemoryStream();
            while (true)
            {
                var head = await ReadExactly(stream, 2);
                bool final = (head[0] & 0x80) != 0;
                int opcode = head[0] & 0x0F;
                long length = head[1] & 0x7F;
                if (length == 126) length = (await ReadExactly(stream, 2)).Aggregate(0L, (a, b) => (a << 8) | b);
                else if (length == 127) length = (await ReadExactly(stream, 8)).Aggregate(0L, (a, b) => (a << 8) | b);
                var mask = await ReadExactly(stream, 4);
                var payload = await ReadExactly(stream, (int)length);
                for (int i = 0; i < payload.Length; i++) payload[i] ^= mask[i % 4];
                if (opcode == 8) return;
                message.Write(payload);
                if (!final) continue;
                peer.Add(Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length));
                message.SetLength(0);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
    }

    private static async Task<byte[]> ReadExactly(Stream stream, int count)
    {
        var bytes = new byte[count];
        await stream.ReadExactlyAsync(bytes);
        return bytes;
    }

    private int PeerCount
    {
        get { lock (peers) return peers.Count; }
    }

    private Peer PeerAt(int n)
    {
        lock (peers) return peers[n];
    }

    private void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for " + what);
            Host.Step();
            Thread.Sleep(5);
        }
    }

    private static string Request(int n, string command = "get_users_in_block") =>
        new JObject { ["req_cmd"] = command, ["n"] = n, ["pad"] = new string('x', PadChars) }.ToString();

    /// <summary>Each request sent from a frame of its own, as the scenes' sources send theirs.</summary>
    private void SendFromFrames(WebsocketHelper client, Func<int, string>? request = null)
    {
        for (int n = 0; n < Requests; n++)
            SendFromFrame(client, (request ?? (i => Request(i)))(n));
    }

    private void SendFromFrame(WebsocketHelper client, string text)
    {
        Engine.Dispatcher.Post(() => client.Send(text));
        Host.Step();
    }

    private static int NumberOf(string text) => (int)JObject.Parse(text)["n"]!;

    private IEnumerable<string> SendErrors => Host.LogSink.Messages(LogLevel.Error).Where(m => m.StartsWith("WebsocketHelper send : ", StringComparison.Ordinal));

    [Fact]
    public void Frames_that_send_to_a_server_reading_nothing_go_on_and_the_requests_reach_it_in_order_once_it_reads()
    {
        var client = StartClient();
        SendFromFrames(client);
        var peer = PeerAt(0);
        // The frames all came back while the server read nothing, and nothing failed.
        Assert.Empty(peer.Texts);
        Assert.Empty(SendErrors);
        Assert.Equal(WebSocketState.Open, client.State);

        peer.Reading.SetResult();
        Until(() => peer.Texts.Count == Requests + 1, "every request at the server");
        var texts = peer.Texts;
        Assert.Equal("get_metrics", (string)JObject.Parse(texts[0])["req_cmd"]!);
        Assert.Equal(Enumerable.Range(0, Requests), texts.Skip(1).Select(NumberOf));
        Assert.All(texts.Skip(1), t => Assert.Equal(Request(NumberOf(t)), t));
        Assert.Empty(SendErrors);
        Assert.Equal(1, PeerCount);
    }

    [Fact]
    public void Sends_the_stalled_socket_does_not_take_in_time_are_each_logged_as_failed_and_the_last_goes_out_on_the_reopen()
    {
        SendTimeout = TimeSpan.FromSeconds(3);
        var client = StartClient();
        SendFromFrames(client);
        // The frames did not wait for the send to time out.
        Assert.Empty(SendErrors);

        // The send under way times out, which ends the socket, and the texts behind it find it closed; the new
        // connection's handshake waits until the last of them is kept for it.
        Until(() => client.PendingText("get_users_in_block") == Request(Requests - 1), "the last request kept");
        Assert.Contains("WebsocketHelper send : the websocket is not open", SendErrors);
        laterHandshakes.SetResult();
        Until(() => PeerCount == 2 && PeerAt(1).Texts.Count == 2, "the metrics and the kept request on the new connection");
        var again = PeerAt(1).Texts;
        Assert.Equal("get_metrics", (string)JObject.Parse(again[0])["req_cmd"]!);
        Assert.Equal(Request(Requests - 1), again[1]);
    }

    /// <summary>
    /// A connection whose sender thread's reports of failed texts are held back until the test lets them through, as
    /// a sender thread the scheduler leaves behind would make them.
    /// </summary>
    private sealed class LateSender : IWebSocketConnection
    {
        public readonly ManualResetEventSlim Release = new(false);
        private readonly IWebSocketConnection inner;
        private Action<string, string>? failed;

        public LateSender(IWebSocketConnection inner)
        {
            this.inner = inner;
            inner.OnSendFailed += (text, message) =>
            {
                if (Thread.CurrentThread.Name == "websocket sender") Release.Wait();
                failed?.Invoke(text, message);
            };
        }

        public string Url => inner.Url;
        public event Action? OnOpen { add => inner.OnOpen += value; remove => inner.OnOpen -= value; }
        public event Action<string>? OnMessage { add => inner.OnMessage += value; remove => inner.OnMessage -= value; }
        public event Action<string>? OnError { add => inner.OnError += value; remove => inner.OnError -= value; }
        public event Action<int>? OnClose { add => inner.OnClose += value; remove => inner.OnClose -= value; }
        public event Action<string, string>? OnSendFailed { add => failed += value; remove => failed -= value; }
        public void UpdateToken(string token) => inner.UpdateToken(token);
        public void ConnectAsync() => inner.ConnectAsync();
        public void Send(string text) => inner.Send(text);
        public void Close() => inner.Close();
        public void Dispose() => inner.Dispose();
    }

    private static string CommandOf(string text) => (string)JObject.Parse(text)["req_cmd"]!;

    // The connection drops with a send stalled and requests queued behind it, by the server's close or by this side's;
    // the sender thread reports the texts it could not send before the reopen or after it.
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Requests_queued_when_the_connection_drops_reach_the_new_connection_once_and_newest_of_each_command(bool closedHere, bool reportedAfterReopen)
    {
        LateSender? sender = null;
        CountingConnection? counted = null;
        Wrap = c => sender = new LateSender(counted = new CountingConnection(c));
        var client = StartClient();
        static string Queued(int n) => Request(n, n % 2 == 0 ? "get_users_in_block" : "get_blocks");
        SendFromFrames(client, Queued);

        if (closedHere)
        {
            Engine.Dispatcher.Post(client.CloseConnection);
            Host.Step();
        }
        else
        {
            // A normal close, which the client answers by reconnecting.
            PeerAt(0).Stream!.Write([0x88, 0x02, 0x03, 0xE8]);
        }
        Until(() => client.State != WebSocketState.Open, "the drop");
        // A newer request of one command while the connection is down; the other command's last stays the newest.
        var newer = Request(100, "get_users_in_block");
        SendFromFrame(client, newer);
        if (!reportedAfterReopen)
        {
            sender!.Release.Set();
            Until(() => client.PendingText("get_blocks") == Queued(Requests - 1), "the queued requests kept");
        }
        laterHandshakes.SetResult();
        Until(() => counted!.Opens == 2, "the reopen");
        sender!.Release.Set();
        var last = new JObject { ["req_cmd"] = "get_spaces_in_rect" }.ToString();
        SendFromFrame(client, last);

        Until(() => PeerCount == 2 && PeerAt(1).Texts.Contains(last), "the request after the reopen");
        var again = PeerAt(1).Texts;
        Assert.Equal(last, again[^1]);
        Assert.Equal(["get_blocks", "get_metrics", "get_users_in_block"], again.SkipLast(1).Select(CommandOf).Order());
        Assert.Equal(newer, again.Single(t => CommandOf(t) == "get_users_in_block"));
        Assert.Equal(Queued(Requests - 1), again.Single(t => CommandOf(t) == "get_blocks"));
    }
}
