/*
 * Supplies the websocket tests with a fake connection, clock and probe, a base class that installs
 * them, and a wrapper that counts what goes through a real connection. NetTest fills
 * WebsocketHelper.Services in its constructor, before a test asks for the client, whose
 * connections then come from the factory given there. The test plays the server by calling Open,
 * Receive and ServerClose on the latest FakeConnection. FakeProbe and the client share one
 * FakeRuntime, so a probe or a wait moves the time both see.
 */
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests.Net;

/// <summary>A connection the test drives: it records what is sent and raises events on request.</summary>
public sealed class FakeConnection(string url) : IWebSocketConnection
{
    private readonly List<string> sent = new();
    public string Url { get; } = url;
    public string? Authorization { get; private set; }
    public int ConnectCalls { get; private set; }
    public bool Connected { get; private set; }
    public bool RefuseConnect { get; set; }
    public bool Disposed { get; private set; }

    public IReadOnlyList<string> Sent
    {
        // A copy made under the lock, so a later send cannot disturb a test that is going through
        // the list.
        get { lock (sent) return sent.ToArray(); }
    }

    public event Action? OnOpen;
    public event Action<string>? OnMessage;
    public event Action<string>? OnError;
    public event Action<int>? OnClose;
    /// <summary>
    /// The interface asks for this event, but it is not raised here, so handlers are not kept.
    /// </summary>
    public event Action<string, string>? OnSendFailed { add { } remove { } }

    public void UpdateToken(string token) => Authorization = "bearer " + token;

    /// <summary>
    /// Only counts the call; the connection opens when the test calls Open. A refused call is
    /// counted before it throws.
    /// </summary>
    public void ConnectAsync()
    {
        ConnectCalls++;
        if (RefuseConnect) throw new InvalidOperationException("already connecting");
    }

    public void Send(string text)
    {
        // A client that sends too early gets an exception instead of having its text recorded.
        if (!Connected) throw new InvalidOperationException("not open");
        lock (sent) sent.Add(text);
    }

    public void Close()
    {
        // Closing twice raises OnClose once, and the flag is cleared before the event so that a
        // handler calling Close again returns here.
        if (!Connected) return;
        Connected = false;
        OnClose?.Invoke(WebSocketCloseCodes.ManualClose);
    }

    public void Dispose() => Disposed = true;

    public void Open()
    {
        // Set before the event, because the client sends from its open handlers and Send would
        // throw otherwise.
        Connected = true;
        OnOpen?.Invoke();
    }

    public void Receive(string text) => OnMessage?.Invoke(text);

    /// <summary>
    /// Does not ask whether the connection was open, so it can also end an attempt that never
    /// opened. The error is raised before the close code.
    /// </summary>
    public void ServerClose(int code)
    {
        Connected = false;
        OnError?.Invoke("closed");
        OnClose?.Invoke(code);
    }

    public void ClearSent()
    {
        lock (sent) sent.Clear();
    }
}

/// <summary>Time that moves only when a wait passes; waits are recorded instead of slept.</summary>
public sealed class FakeRuntime(bool inlineThreads = true) : IConnectionRuntime
{
    /// <summary>
    /// Guards both the time and the list of waits, which other threads may touch when threads are
    /// not inline.
    /// </summary>
    private readonly object gate = new();
    private DateTime now = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly List<int> waits = new();

    public DateTime UtcNow
    {
        get { lock (gate) return now; }
    }

    public IReadOnlyList<int> Waits
    {
        get { lock (gate) return waits.ToArray(); }
    }

    /// <summary>Runs inside a wait, before it ends.</summary>
    public Action? DuringSleep { get; set; }

    public void Advance(TimeSpan by)
    {
        lock (gate) now += by;
    }

    /// <summary>
    /// When inline, the action has finished by the time this returns, which lets a test go on
    /// without waiting.
    /// </summary>
    public void RunOnNewThread(Action action)
    {
        if (inlineThreads) action();
        else ThreadingHelper.RunOnSeperateThread(action);
    }

    public void Sleep(int milliseconds, CancellationToken cancel)
    {
        lock (gate)
        {
            waits.Add(milliseconds);
            now += TimeSpan.FromMilliseconds(milliseconds);
        }
        // Called outside the lock, and after the clock has moved: in a wait of 500 the callback
        // already sees a time half a second later.
        DuringSleep?.Invoke();
    }
}

public sealed class FakeProbe(FakeRuntime runtime) : IReachabilityProbe
{
    public string Page { get; set; } = NetTest.Marker + " page";
    public TimeSpan Takes { get; set; } = TimeSpan.FromMilliseconds(20);
    public int Calls { get; private set; }

    public string GetHtmlFromUri(string? url)
    {
        Calls++;
        // Each call costs fake time, so three calls at the default setting move the clock by 60
        // milliseconds.
        runtime.Advance(Takes);
        return Page;
    }
}

/// <summary>An app test whose websocket client talks to fake connections on a fake clock.</summary>
public abstract class NetTest : AppTest
{
    public const string Marker = "probe-marker";
    public const string Token = "secret-token-123";
    public const string Url = "wss://server.test/ws/spaces_async/";

    protected NetTest()
    {
        Bridge.Token = Token;
        Bridge.WebSocketPath = Url;
        // Runtime and Connections are set by their initialisers, which run before this body, so
        // the probe can share the clock.
        Probe = new FakeProbe(Runtime);
        WebsocketHelper.Services = new WebsocketServices
        {
            CreateConnection = (url, _) =>
            {
                var c = new FakeConnection(url);
                lock (Connections) Connections.Add(c);
                return c;
            },
            Runtime = Runtime,
            Probe = Probe,
            ProbeSettings = () => new ProbeSettings("https://probe.test/", Marker),
        };
    }

    protected FakeRuntime Runtime { get; } = new();
    protected FakeProbe Probe { get; }
    protected List<FakeConnection> Connections { get; } = new();
    protected FakeConnection Connection
    {
        // The latest connection made. With none made yet the index throws, so the client has to be
        // asked for first.
        get { lock (Connections) return Connections[^1]; }
    }

    protected WebsocketHelper Client => WebsocketHelper.Instatnce;

    /// <summary>Makes the client and opens its connection.</summary>
    protected WebsocketHelper OpenClient()
    {
        var client = Client;
        Connection.Open();
        return client;
    }

    /// <summary>
    /// The request and the response go in as raw JSON and only the command is quoted: get_blocks
    /// with {} and [] gives {"command":"get_blocks","request":{},"response":[]}.
    /// </summary>
    protected static string Reply(string command, string request, string response) =>
        $"{{\"command\":\"{command}\",\"request\":{request},\"response\":{response}}}";
}

/// <summary>
/// Counts what goes through a real connection. The texts sent are kept as they are and read only when asked, so a
/// send through it makes nothing of its own.
/// </summary>
public sealed class CountingConnection(IWebSocketConnection inner) : IWebSocketConnection
{
    private readonly List<string> sent = new(4096);
    /// <summary>
    /// A field rather than a property, because Interlocked.Increment needs a reference to it.
    /// </summary>
    public int Opens;

    /// <summary>Every connection made from now on is counted, and added to the list as it is made.</summary>
    public static void CountEvery(List<CountingConnection> made)
    {
        // Taken before the swap, so the new factory calls the earlier one and not itself.
        var services = WebsocketHelper.Services;
        WebsocketHelper.Services = new WebsocketServices
        {
            CreateConnection = (url, log) =>
            {
                var counting = new CountingConnection(services.CreateConnection(url, log));
                lock (made) made.Add(counting);
                return counting;
            },
            Runtime = services.Runtime,
            Probe = services.Probe,
            ProbeSettings = services.ProbeSettings,
        };
    }

    /// <summary>
    /// Parses the whole text on each call and gives null when there is no req_cmd.
    /// </summary>
    private static string CommandOf(string text) => (string)JObject.Parse(text)["req_cmd"]!;

    /// <summary>The command of the first text sent.</summary>
    public string? FirstSent
    {
        get { lock (sent) return sent.Count > 0 ? CommandOf(sent[0]) : null; }
    }

    public int SentOf(string command)
    {
        lock (sent) return sent.Count(t => CommandOf(t) == command);
    }

    /// <summary>The texts sent with the command, in the order sent.</summary>
    public List<string> SentTexts(string command)
    {
        lock (sent) return sent.Where(t => CommandOf(t) == command).ToList();
    }

    public string Url => inner.Url;

    public event Action? OnOpen
    {
        add => inner.OnOpen += value;
        remove => inner.OnOpen -= value;
    }

    public event Action<string>? OnMessage
    {
        add => inner.OnMessage += value;
        remove => inner.OnMessage -= value;
    }

    public event Action<string>? OnError
    {
        add => inner.OnError += value;
        remove => inner.OnError -= value;
    }

    public event Action<int>? OnClose
    {
        add => inner.OnClose += value;
        remove => inner.OnClose -= value;
    }

    public event Action<string, string>? OnSendFailed
    {
        add => inner.OnSendFailed += value;
        remove => inner.OnSendFailed -= value;
    }

    public void UpdateToken(string token) => inner.UpdateToken(token);

    public void ConnectAsync()
    {
        // Removing first keeps one handler however often ConnectAsync is called. Without it, a
        // second connect would add a second handler and two opens would count as three.
        inner.OnOpen -= CountOpen;
        inner.OnOpen += CountOpen;
        inner.ConnectAsync();
    }

    private void CountOpen() => Interlocked.Increment(ref Opens);

    public void Send(string text)
    {
        // A send that throws is not recorded, since the text is added only afterwards.
        inner.Send(text);
        lock (sent) sent.Add(text);
    }

    public void Close() => inner.Close();

    public void Dispose() => inner.Dispose();
}
