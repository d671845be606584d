/*
 * Runs one WebSocket connection through its life: opening, retrying, sending, routing replies and
 * shutting down. Connect leads to StartAttempt, whose thread probes the server and then opens the
 * socket; the outcome comes back as OnOpen or OnClose, and OnClose either stops or goes through
 * RetryConnect to Connect again. Send writes to an open connection and otherwise files the text,
 * which OnOpen sends later and OnMessage drops once its command is answered. The state, the retry
 * counters and the table of waiting texts are shared between threads under gate, while state
 * changes reach listeners through the dispatcher.
 */
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>
/// The one client of the application's server: made at first use, it probes the server, connects on a thread of
/// its own, retries on a growing schedule, keeps the last request of each command until it is answered, and hands
/// every reply to its observers. Host calls and initialisation happen on the main thread.
/// </summary>
public sealed class WebsocketHelper : WebSocketObserver
{
    public const int MAX_RETRY = 10;
    public const int RETRY_SLEEP_TIME = 500;
    public static readonly TimeSpan ProbeLimit = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan RetrySeriesReset = TimeSpan.FromMilliseconds(10_000);

    private static readonly string MetricsRequest = new JObject { ["req_cmd"] = PendingRequests.Metrics }.ToString();

    private static WebsocketHelper? instance;

    private readonly object gate = new();
    private readonly PendingRequests messagesToBeSend = new();
    private readonly WebsocketServices services;
    private readonly Dispatcher dispatcher;
    private readonly Logger log;
    private readonly CancellationTokenSource stopRetries = new();
    private IWebSocketConnection? webSocket;
    private WebSocketState state = WebSocketState.NotInitialize;
    private Message lastMetricMessage;
    private volatile bool isRetryEnabled;
    private volatile bool tokenRefreshRequested;
    /// <summary>
    /// Retries made in the current series; it picks the wait and ends the series at MAX_RETRY.
    /// </summary>
    private int retryCount;
    /// <summary>
    /// Closes since the last open or the last new connection object; it decides only when Connect
    /// rebuilds the connection with a newly read token.
    /// </summary>
    private int internalRetryCount;

    private WebsocketHelper(Engine engine) : base(engine.Log)
    {
        services = Services;
        dispatcher = engine.Dispatcher;
        log = engine.Log;
        isRetryEnabled = true;
        URL = BridgesHandler.Instance.GetWebSocketPath() ?? "";
        initWebSocket();
        // Without a token, or with an address that may not carry one, webSocket is still null here
        // and the state stays NotInitialize until TryConnect is called.
        if (webSocket is not null) Connect();
    }

    /// <summary>The parts the next client is built from.</summary>
    public static WebsocketServices Services { get; set; } = new();

    public static event Action? OnDeinitialize;

    public event Action<WebSocketState>? OnStateChange;

    /// <summary>
    /// Reading this has an effect: with no client, at first use or after a shutdown, it makes one
    /// that starts connecting. Use IsInitialize to ask without making one. Nothing locks the
    /// making, so the first read belongs on the main thread.
    /// </summary>
    public static WebsocketHelper Instatnce
    {
        get
        {
            var existing = Volatile.Read(ref instance);
            if (existing is not null) return existing;
            var made = new WebsocketHelper(Engine.Current);
            instance = made;
            return made;
        }
    }

    public static bool IsInitialize => Volatile.Read(ref instance) is not null;

    public string URL { get; }

    public string? url => webSocket?.Url;

    public WebSocketState State
    {
        get { lock (gate) return state; }
    }

    public Message LastMetricMessage
    {
        get { lock (gate) return lastMetricMessage; }
    }

    public int LastErorrCode { get; private set; }

    public volatile bool WasManualClose;

    /// <summary>
    /// The UTC moment of the last open, not a span, and null before the first open. RetryConnect
    /// subtracts it from the present time.
    /// </summary>
    public DateTime? TimeSinceLastOpen { get; private set; }

    internal int RetryCount
    {
        get { lock (gate) return retryCount; }
    }

    internal int PendingCount
    {
        get { lock (gate) return messagesToBeSend.Count; }
    }

    internal string? PendingText(string command)
    {
        lock (gate) return messagesToBeSend.Get(command);
    }

    // ------------------------------------------------------------ connecting

    private void initWebSocket()
    {
        try
        {
            var token = BridgesHandler.Instance.GetToken();
            if (string.IsNullOrEmpty(token)) return;
            if (!ConnectionAddress.MaySendToken(URL))
            {
                log.Error("WebsocketHelper: the token is sent only to a wss:// address or to ws:// on this machine; not connecting to " + LoggedAddress.Of(URL));
                return;
            }
            var connection = services.CreateConnection(URL, log);
            connection.UpdateToken(token);
            connection.OnOpen += OnOpen;
            connection.OnMessage += OnMessage;
            connection.OnError += OnError;
            connection.OnClose += OnClose;
            connection.OnSendFailed += OnSendFailed;
            IWebSocketConnection? former;
            // The swap happens under the lock and before the former connection is unhooked, so an
            // attempt still probing for the former one finds another reference in webSocket and
            // gives up.
            lock (gate)
            {
                former = webSocket;
                webSocket = connection;
                internalRetryCount = 0;
            }
            tokenRefreshRequested = false;
            if (former is not null) Unhook(former);
            isRetryEnabled = true;
        }
        catch (Exception e)
        {
            log.Error("WebsocketHelper initialisation : " + e.Message);
        }
    }

    private void Unhook(IWebSocketConnection connection)
    {
        // The handlers come off before Dispose, so a close event raised by the disposal does not
        // reach OnClose and start a retry.
        connection.OnOpen -= OnOpen;
        connection.OnMessage -= OnMessage;
        connection.OnError -= OnError;
        connection.OnClose -= OnClose;
        connection.OnSendFailed -= OnSendFailed;
        connection.Dispose();
    }

    public void TryConnect()
    {
        // Open and TryToConnect fall through without effect, so repeated calls, such as one from
        // each Send while connecting, do not stack attempts.
        switch (State)
        {
            case WebSocketState.NotInitialize:
                initWebSocket();
                if (webSocket is null) return;
                lock (gate) retryCount = 0;
                Connect();
                break;
            case WebSocketState.Closed:
                // After "token expired" the host has sent a fresh token; read it before the next attempt.
                if (tokenRefreshRequested) initWebSocket();
                // A call from outside starts a new series with all ten retries and the shortest
                // wait.
                lock (gate) retryCount = 0;
                Connect();
                break;
        }
    }

    private void Connect()
    {
        bool rebuild;
        // With ten closes counted, (10 + 1) % 11 is 0 and the connection is rebuilt; with nine, 10
        // % 11 is 10 and the present one is used again. If no token can be read, initWebSocket
        // leaves the old connection in place and the attempt uses that.
        lock (gate) rebuild = (internalRetryCount + 1) % 11 == 0;
        if (rebuild)
        {
            // Every eleventh attempt reads the token again, which the host answers on the main thread.
            dispatcher.Post(() =>
            {
                // A shutdown may come between the post and this run; initWebSocket would otherwise
                // build a connection and switch retries on again.
                if (!isRetryEnabled) return;
                initWebSocket();
                StartAttempt();
            });
            return;
        }
        StartAttempt();
    }

    // Texts sent while the open's observers run; null the rest of the time.
    private HashSet<string>? sentByObserversAtOpen;

    private void StartAttempt()
    {
        IWebSocketConnection? connection;
        lock (gate)
        {
            // The connection is fixed here for the whole attempt, so the check after the probe can
            // tell whether webSocket was replaced meanwhile.
            connection = webSocket;
            if (connection is null) return;
            SetStateLocked(WebSocketState.TryToConnect);
        }
        services.Runtime.RunOnNewThread(() => Attempt(connection));
    }

    /// <summary>
    /// Runs on its own thread because the probe and its time limit are measured by waiting for the
    /// answer. A failed probe sets Closed and raises no close event, so it is not retried; the next
    /// TryConnect starts again.
    /// </summary>
    private void Attempt(IWebSocketConnection connection)
    {
        var runtime = services.Runtime;
        var started = runtime.UtcNow;
        var settings = services.ProbeSettings();
        var text = services.Probe.GetHtmlFromUri(settings.Url);
        var took = runtime.UtcNow - started;
        if (text.Length == 0)
        {
            log.Info("no connection");
            SetState(WebSocketState.Closed);
            return;
        }
        // A null marker becomes an empty text, which every answer contains, so any answer that is
        // not empty then passes.
        if (!text.Contains(settings.Marker ?? "", StringComparison.Ordinal))
        {
            log.Info("connection error");
            SetState(WebSocketState.Closed);
            return;
        }
        // A right answer that took too long counts as a failure too; exactly two seconds is
        // already too long.
        if (took >= ProbeLimit)
        {
            SetState(WebSocketState.Closed);
            return;
        }
        lock (gate)
        {
            // A close or a shutdown during the probe wins over the attempt.
            if (state != WebSocketState.TryToConnect || !isRetryEnabled || !ReferenceEquals(connection, webSocket)) return;
        }
        try
        {
            // Success or failure normally arrives later through OnOpen or OnClose; only an
            // exception thrown by the call itself is handled here.
            connection.ConnectAsync();
        }
        catch (Exception e)
        {
            log.Error("WebsocketHelper connect : " + e.Message);
            SetState(WebSocketState.Closed);
        }
    }

    // ------------------------------------------------------------ connection events

    private void OnOpen()
    {
        bool metricsPending;
        lock (gate)
        {
            internalRetryCount = 0;
            // The state must be Open before anything is sent below, since Send would otherwise
            // file the text and call TryConnect.
            SetStateLocked(WebSocketState.Open);
            TimeSinceLastOpen = services.Runtime.UtcNow;
            metricsPending = messagesToBeSend.Contains(PendingRequests.Metrics);
        }
        // A metrics request already waiting goes out with the other waiting texts below, so
        // sending one here as well would ask twice.
        if (!metricsPending) Send(MetricsRequest);
        // A request the observers send again at the open (a cache's lost request) may also wait in the table.
        var resent = new HashSet<string>(StringComparer.Ordinal);
        lock (gate) sentByObserversAtOpen = resent;
        try { NotifyConnectionOpenedObservers(); }
        finally { lock (gate) sentByObserversAtOpen = null; }
        string[] pending;
        // Texts are read after the observers ran, so one whose sending failed during their calls
        // is tried again here. Entries stay in the table until a reply removes them, and a close
        // before the reply therefore makes them go out at the next open.
        lock (gate) pending = messagesToBeSend.Texts();
        foreach (var text in pending)
            if (!resent.Contains(text)) Send(text);
    }

    private void OnMessage(string text)
    {
        JObject reply;
        try
        {
            reply = JsonHelper.ParseObject(text);
        }
        catch (Exception e)
        {
            log.Warning("WebsocketHelper dropped a reply that is not a JSON object : " + e.Message);
            return;
        }
        // A command that is missing, null or a number is dropped here, because routing and the
        // table both work by its text.
        if (reply["command"] is not JValue { Type: JTokenType.String } value)
        {
            log.Warning("WebsocketHelper dropped a reply without a command");
            return;
        }
        var command = (string)value!;
        var message = new Message(command, reply);
        lock (gate)
        {
            // The entry is matched by command name and removed before the observers run, so a
            // request of the same command that an observer files while handling this reply is
            // kept.
            messagesToBeSend.Remove(command);
            if (command == PendingRequests.Metrics) lastMetricMessage = message;
        }
        if (services.LogReplies) log.Info("WebsocketHelper reply : " + text);
        NotifyMessagesObservers(message);
    }

    private void OnError(string message) => log.Warning("WebsocketHelper error : " + message);

    /// <summary>
    /// Sorts closes into three kinds: those that stay closed, an expired token that waits for the
    /// host, and the rest, which are retried. The retry wait runs inside this call, so the calling
    /// thread is held for its length.
    /// </summary>
    private void OnClose(int code)
    {
        WasManualClose = false;
        lock (gate) internalRetryCount++;
        switch (code)
        {
            case WebSocketCloseCodes.ManualClose or WebSocketCloseCodes.TlsFailure or (>= 4001 and <= 4005):
                SetState(WebSocketState.Closed);
                break;
            case WebSocketCloseCodes.TokenExpired:
                // Closed, not stuck: the host's answer calls TryConnect, which then reads the fresh token.
                tokenRefreshRequested = true;
                SetState(WebSocketState.Closed);
                dispatcher.Post(() => BridgesHandler.Instance.RefreshToken());
                break;
            default:
                RetryConnect();
                break;
        }
        LastErorrCode = code;
    }

    private void RetryConnect()
    {
        if (!isRetryEnabled) return;
        int wait;
        int count;
        lock (gate)
        {
            var now = services.Runtime.UtcNow;
            bool longAgo = TimeSinceLastOpen is null || now - TimeSinceLastOpen.Value >= RetrySeriesReset;
            // A drop ten seconds or more after the last open starts a new series. While an attempt
            // is under way the count is kept, since otherwise a server that stays unreachable
            // would reset it at each failure and the limit would not be reached.
            if (longAgo && state != WebSocketState.TryToConnect) retryCount = 0;
            // After ten retries the series ends in Closed, the state from which TryConnect can
            // start another.
            if (retryCount == MAX_RETRY)
            {
                retryCount = 0;
                SetStateLocked(WebSocketState.Closed);
                return;
            }
            int before = retryCount;
            retryCount = before + 1;
            count = retryCount;
            wait = RetryWait(before);
        }
        log.Info("retryCount: " + count + " sleep time: " + wait);
        // The token lets a shutdown end the wait early; the check that follows then stops the
        // woken thread from connecting.
        services.Runtime.Sleep(wait, stopRetries.Token);
        if (!isRetryEnabled) return;
        Connect();
    }

    /// <summary>500 ms for the first four retries, then 500 ms more each time.</summary>
    internal static int RetryWait(int retriesBefore) =>
        retriesBefore + 1 <= 4 ? RETRY_SLEEP_TIME : retriesBefore * RETRY_SLEEP_TIME - 1500;

    // ------------------------------------------------------------ sending and closing

    public void Send(string? msg)
    {
        // A null text while not open only asks for a connection. A text is filed before
        // TryConnect, so it is already in the table when the open comes; if an attempt is under
        // way, it waits for that one.
        if (State != WebSocketState.Open)
        {
            if (msg is not null) AddToMessagesToBeSend(msg);
            TryConnect();
            return;
        }
        if (msg is null) return;
        try
        {
            var connection = webSocket ?? throw new InvalidOperationException("no connection");
            // A text sent over an open connection is not filed, so if the connection closes before
            // the reply, sending it again is left to the observers at the next open.
            connection.Send(msg);
            // Recorded only after the call succeeded, so OnOpen does not skip a text that failed
            // here.
            lock (gate) sentByObserversAtOpen?.Add(msg);
        }
        catch (Exception e)
        {
            OnSendFailed(msg, e.Message);
        }
    }

    /// <summary>
    /// Reached from a throwing Send and from the connection's own event. The text is filed for the
    /// next open, and no connection attempt is started here.
    /// </summary>
    private void OnSendFailed(string msg, string error)
    {
        AddToMessagesToBeSend(msg);
        log.Error("WebsocketHelper send : " + error);
    }

    private void AddToMessagesToBeSend(string msg)
    {
        string command;
        try
        {
            // The request's "req_cmd" is the key under which the reply's "command" later finds the
            // entry, so a text without it is refused instead of waiting for ever.
            command = JsonHelper.ParseObject(msg)["req_cmd"]?.ToString() ?? throw new FormatException("no \"req_cmd\"");
        }
        catch (Exception e)
        {
            log.Error("WebsocketHelper refused a request that is not a JSON object with \"req_cmd\" : " + e.Message);
            return;
        }
        lock (gate) messagesToBeSend.File(command, msg);
    }

    public void CloseConnection()
    {
        IWebSocketConnection? connection;
        lock (gate)
        {
            if (state == WebSocketState.Closed || webSocket is null) return;
            connection = webSocket;
        }
        // Called outside the lock, so a close event handled on another thread can take gate
        // meanwhile.
        connection.Close();
        WasManualClose = true;
        // Set at once, without waiting for the close event; an attempt still in its probe sees
        // that the state is no longer TryToConnect and does not connect.
        SetState(WebSocketState.Closed);
    }

    /// <summary>Close, read the token again and reconnect.</summary>
    public void ReAuthenticate()
    {
        CloseConnection();
        var token = BridgesHandler.Instance.GetToken();
        // With no token the client stays closed. If no connection was ever made, the close and the
        // update do nothing and TryConnect builds one from the token it reads itself.
        if (string.IsNullOrEmpty(token)) return;
        webSocket?.UpdateToken(token);
        TryConnect();
    }

    public void Deintialize() => ShutDown(raiseDeinitialize: true);

    /// <summary>Shuts down as the application ends: no handler re-attaches, so no new client connects on the way out.</summary>
    public void DeintializeAtQuit() => ShutDown(raiseDeinitialize: false);

    private void ShutDown(bool raiseDeinitialize)
    {
        // Retries are switched off before the cancel, so a thread woken from its wait already sees
        // the flag down.
        isRetryEnabled = false;
        stopRetries.Cancel();
        var connection = webSocket;
        if (connection is not null)
        {
            connection.Close();
            Unhook(connection);
        }
        // Clears the instance only if it is still this client, leaving a newer one alone. It comes
        // before the handlers, so one that reads Instatnce gets a new client to attach to.
        Interlocked.CompareExchange(ref instance, null, this);
        DeAttachAllObserver();
        var handlers = OnDeinitialize;
        if (handlers is null || !raiseDeinitialize) return;
        try { handlers(); }
        catch (Exception e) { log.Error("WebsocketHelper OnDeinitialize event : " + e.Message); }
    }

    // ------------------------------------------------------------ state

    private void SetState(WebSocketState value)
    {
        lock (gate) SetStateLocked(value);
    }

    // Posting under the lock keeps the messages in the order of the stores.
    private void SetStateLocked(WebSocketState value)
    {
        if (state == value) return;
        state = value;
        dispatcher.Post(() => RaiseStateChange(value));
    }

    private static void RaiseStateChange(WebSocketState value)
    {
        // The client is looked up when the post runs, so a change posted before a shutdown is not
        // raised on the client that went away.
        var client = Volatile.Read(ref instance);
        var handler = client?.OnStateChange;
        if (handler is null) return;
        try { handler(value); }
        catch (Exception e) { client!.log.Error("WebsocketHelper OnStateChange event : " + e.Message); }
    }

    /// <summary>
    /// Drops the client without raising OnDeinitialize; the handlers and the Services are reset as
    /// well, so nothing set earlier carries over to the next client.
    /// </summary>
    internal static void ResetStatics()
    {
        var existing = Interlocked.Exchange(ref instance, null);
        if (existing is not null)
        {
            existing.isRetryEnabled = false;
            existing.stopRetries.Cancel();
            var connection = existing.webSocket;
            if (connection is not null) existing.Unhook(connection);
        }
        OnDeinitialize = null;
        Services = new WebsocketServices();
    }
}
