using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>
/// Requests of the area loaders over the websocket client: answers from its store when the same request was
/// answered before, else sends (or holds the request until the connection opens), matches the reply by the key of
/// its echoed "request", parses it on the connection's thread and calls back on the main thread.
/// </summary>
public abstract class WebSocketCache<T> : IWebSocketObserver, IDisposable, Brimvale.DataLoader.IAreaRequestCache<T>
{
    private readonly Dictionary<string, List<T>> cache = new();
    private readonly Dictionary<string, Waiting> receiveQueue = new();
    private readonly List<Waiting> sendQueue = new();
    private readonly object _lock = new();
    private readonly Dispatcher dispatcher;
    private bool disposed;

    protected WebSocketCache()
    {
        var engine = Engine.Current;
        dispatcher = engine.Dispatcher;
        Log = engine.Log;
        dispatcher.EnsureExists();
        websocket = WebsocketHelper.Instatnce;
        websocket.AttachObserver(this);
    }

    protected WebsocketHelper websocket { get; }

    protected Logger Log { get; }

    /// <summary>Requests sent and still waiting for their reply.</summary>
    public int RequestsInQueue
    {
        get { lock (_lock) return receiveQueue.Count; }
    }

    /// <summary>The key under which a request and its echo are filed; the request's indented text by default.</summary>
    public virtual string GetHash(JObject request) => request.ToString(Formatting.Indented);

    /// <summary>Turns the text of a reply's "response" array into records.</summary>
    public abstract List<T> Parse(string json);

    /// <summary>The callback gets the records (or none) and whether they came from the store.</summary>
    public void Request(JObject request, Action<List<T>?, bool> onComplete)
    {
        var key = GetHash(request);
        List<T>? stored;
        lock (_lock) cache.TryGetValue(key, out stored);
        if (stored is not null)
        {
            onComplete(stored, true);
            return;
        }
        if (websocket.State == WebSocketState.Open)
        {
            Send(request, onComplete);
            return;
        }
        lock (_lock)
        {
            if (sendQueue.Any(w => ReferenceEquals(w.Request, request))) return;
            sendQueue.Add(new Waiting(request, onComplete));
        }
    }

    public void Send(JObject request, Action<List<T>?, bool> onComplete)
    {
        var key = GetHash(request);
        Action<List<T>?, bool>? replaced = null;
        lock (_lock)
        {
            if (disposed) return;
            if (receiveQueue.TryGetValue(key, out var inFlight))
            {
                replaced = inFlight.OnComplete;
                receiveQueue[key] = inFlight with { OnComplete = onComplete };
            }
            else
            {
                receiveQueue[key] = new Waiting(request, onComplete);
            }
        }
        if (replaced is not null)
        {
            replaced(null, false);
            return;
        }
        websocket.Send(request.ToString(Formatting.Indented));
    }

    /// <summary>
    /// Held requests go out now, and so do requests sent on a connection that dropped before their reply came:
    /// their replies are gone with it.
    /// </summary>
    public virtual void OnConnectionOpened()
    {
        Waiting[] held;
        Waiting[] lost;
        lock (_lock)
        {
            held = sendQueue.ToArray();
            sendQueue.Clear();
            lost = receiveQueue.Values.ToArray();
        }
        foreach (var w in lost) websocket.Send(w.Request.ToString(Formatting.Indented));
        foreach (var w in held) Send(w.Request, w.OnComplete);
    }

    public void OnReceive(JObject reply)
    {
        string key;
        List<T> list;
        try
        {
            var echoed = reply["request"] as JObject ?? throw new FormatException("no \"request\" object");
            key = GetHash(echoed);
            bool waiting;
            lock (_lock) waiting = receiveQueue.ContainsKey(key);
            if (!waiting)
            {
                Log.Warning("receive response that doesn't have receiver " + echoed.ToString(Formatting.None));
                return;
            }
            var response = reply["response"] as JArray ?? throw new FormatException("no \"response\" array");
            list = Parse(response.ToString(Formatting.None));
        }
        catch (Exception e)
        {
            Log.Error("error receiving request " + e.Message);
            return;
        }
        dispatcher.Post(() => Complete(key, list));
    }

    private void Complete(string key, List<T> list)
    {
        Action<List<T>?, bool>? callback = null;
        lock (_lock)
        {
            if (disposed) return;
            if (receiveQueue.Remove(key, out var waiting)) callback = waiting.OnComplete;
            cache[key] = list;
        }
        callback?.Invoke(list, false);
    }

    public virtual void Dispose()
    {
        lock (_lock) disposed = true;
        websocket.DetachObserver(this);
    }

    /// <summary>
    /// Back among the client's observers after a dispose, with the answers it kept; replies to requests sent before
    /// came while it was not listening, so those requests are forgotten and asked again.
    /// </summary>
    protected void Reopen()
    {
        lock (_lock)
        {
            disposed = false;
            receiveQueue.Clear();
            sendQueue.Clear();
        }
        websocket.AttachObserver(this);
    }

    private sealed record Waiting(JObject Request, Action<List<T>?, bool> OnComplete);
}
