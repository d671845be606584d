using System.Globalization;
using System.Text;
using Brimvale.DataLoader;
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>
/// Requests of the area loaders over the websocket client: answers from its store when the same request was
/// answered before, else sends (or holds the request until the connection opens), matches the reply by the key of
/// its echoed "request", parses it on the connection's thread and calls back on the main thread.
/// </summary>
public abstract class WebSocketCache<T> : IWebSocketObserver, IDisposable, IAreaRequestCache<T>
{
    private readonly Dictionary<string, List<T>> cache = new();
    private readonly Dictionary<string, Waiting> receiveQueue = new();
    // Keys whose reply came and whose answer is on its way to the main thread: not lost with the connection.
    private readonly HashSet<string> answered = new();
    // Keys are written into a kept buffer and looked up by their characters, so a request answered from the store
    // and a reply's echo make no key text of their own; taken by one thread at a time, the socket's or the main one.
    private KeyWriter? spareWriter;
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
    public string GetHash(JObject request)
    {
        var writer = TakeWriter();
        var key = new string(writer.Key(this, request));
        spareWriter = writer;
        return key;
    }

    /// <summary>Writes the key of a request; its indented text by default, which is then also what is sent.</summary>
    protected virtual void WriteKey(JObject request, KeyWriter into) => into.Write(request, Formatting.Indented);

    /// <summary>Whether <see cref="WriteKey"/> writes the request's indented text, so the key can be sent as it is.</summary>
    protected virtual bool KeyIsRequestText => true;

    internal void WriteKeyOf(JObject request, KeyWriter into) => WriteKey(request, into);

    internal bool WriteKeyOf(IRequestWriter request, KeyWriter into) => WriteKey(request, into);

    /// <summary>Turns the text of a reply's "response" array into records.</summary>
    public abstract List<T> Parse(string json);

    /// <summary>The callback gets the records (or none) and whether they came from the store.</summary>
    public void Request(JObject request, Action<List<T>?, bool> onComplete)
    {
        List<T>? stored;
        string? key = null;
        // A writer left half-way by a request it could not key is not given back.
        var writer = TakeWriter();
        var text = writer.Key(this, request);
        lock (_lock) cache.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out stored);
        if (stored is null) key = new string(text);
        spareWriter = writer;
        if (stored is not null)
        {
            onComplete(stored, true);
            return;
        }
        var waiting = new Waiting(key!, KeyIsRequestText ? key! : request.ToString(Formatting.Indented), request, onComplete);
        if (websocket.State == WebSocketState.Open)
        {
            Send(waiting);
            return;
        }
        lock (_lock)
        {
            if (sendQueue.Any(w => ReferenceEquals(w.Request, request))) return;
            sendQueue.Add(waiting);
        }
    }

    /// <summary>
    /// As <see cref="Request(JObject, Action{List{T}, bool})"/> for the request the writer writes, which is then
    /// never made: what is sent is the text it writes. False, having done nothing, when its key cannot be told so.
    /// </summary>
    public bool Request(IRequestWriter request, Action<List<T>?, bool> onComplete)
    {
        var writer = TakeWriter();
        if (!writer.Key(this, request, asked: true, out var text))
        {
            spareWriter = writer;
            return false;
        }
        List<T>? stored;
        lock (_lock) cache.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out stored);
        string? key = null, sent = null;
        if (stored is null)
        {
            key = new string(text);
            sent = KeyIsRequestText ? key : writer.TextOf(request);
        }
        spareWriter = writer;
        if (stored is not null)
        {
            onComplete(stored, true);
            return true;
        }
        var waiting = new Waiting(key!, sent!, null, onComplete);
        if (websocket.State == WebSocketState.Open)
        {
            Send(waiting);
            return true;
        }
        lock (_lock) sendQueue.Add(waiting);
        return true;
    }

    public List<T>? Stored(IRequestWriter request)
    {
        var writer = TakeWriter();
        List<T>? stored = null;
        if (writer.Key(this, request, asked: false, out var text))
            lock (_lock) cache.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out stored);
        spareWriter = writer;
        return stored;
    }

    /// <summary>
    /// Writes the key of the request the writer writes, as <see cref="WriteKey(JObject, KeyWriter)"/> would of the
    /// request made; false when it cannot be told that way.
    /// </summary>
    protected virtual bool WriteKey(IRequestWriter request, KeyWriter into)
    {
        into.Write(request, Formatting.Indented);
        return true;
    }

    public void Send(JObject request, Action<List<T>?, bool> onComplete)
    {
        var key = GetHash(request);
        Send(new Waiting(key, KeyIsRequestText ? key : request.ToString(Formatting.Indented), request, onComplete));
    }

    private void Send(Waiting waiting)
    {
        var (key, onComplete) = (waiting.Key, waiting.OnComplete);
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
                receiveQueue[key] = waiting;
            }
        }
        if (replaced is not null)
        {
            replaced(null, false);
            return;
        }
        websocket.Send(waiting.Text);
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
            lost = receiveQueue.Values.Where(w => !answered.Contains(w.Key)).ToArray();
        }
        foreach (var w in lost) websocket.Send(w.Text);
        foreach (var w in held) Send(w);
    }

    public void OnReceive(JObject reply)
    {
        string? key;
        List<T> list;
        try
        {
            var echoed = reply["request"] as JObject ?? throw new FormatException("no \"request\" object");
            var writer = TakeWriter();
            var text = writer.Key(this, echoed);
            lock (_lock) receiveQueue.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out key, out _);
            spareWriter = writer;
            if (key is null)
            {
                Log.Warning("receive response that doesn't have receiver " + echoed.ToString(Formatting.None));
                return;
            }
            var response = reply["response"] as JArray ?? throw new FormatException("no \"response\" array");
            list = Parse(response.ToString(Formatting.None));
            lock (_lock) answered.Add(key);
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
            answered.Remove(key);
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
            answered.Clear();
            sendQueue.Clear();
        }
        websocket.AttachObserver(this);
    }

    private KeyWriter TakeWriter() => Interlocked.Exchange(ref spareWriter, null) ?? new KeyWriter();

    /// <summary>A request asked for: its key, the text sent for it, the request object when one was made.</summary>
    private sealed record Waiting(string Key, string Text, JObject? Request, Action<List<T>?, bool> OnComplete);
}

/// <summary>Writes request keys into buffers it keeps from one key to the next.</summary>
public sealed class KeyWriter
{
    private readonly StringBuilder text = new();
    private readonly JsonTextWriter json;
    private char[] chars = new char[256];

    public KeyWriter() => json = new FloatsInPlace(new StringWriter(text, CultureInfo.InvariantCulture), text);

    /// <summary>Appends a token's text as <see cref="JToken.ToString(Formatting, JsonConverter[])"/> gives it.</summary>
    public void Write(JToken token, Formatting formatting)
    {
        json.Formatting = formatting;
        token.WriteTo(json);
        json.Flush();
    }

    public void Write(char c) => text.Append(c);

    internal ReadOnlySpan<char> Key<T>(WebSocketCache<T> cache, JObject request)
    {
        text.Clear();
        cache.WriteKeyOf(request, this);
        return Written();
    }

    internal bool Key<T>(WebSocketCache<T> cache, IRequestWriter request, bool asked, out ReadOnlySpan<char> key)
    {
        text.Clear();
        asking = asked;
        bool written = cache.WriteKeyOf(request, this);
        key = written ? Written() : default;
        return written;
    }

    /// <summary>The indented text of the request the writer writes, in place of what was written before.</summary>
    internal string TextOf(IRequestWriter request)
    {
        text.Clear();
        json.Formatting = Formatting.Indented;
        request.WriteRequest(json, asked: true);
        json.Flush();
        return text.ToString();
    }

    // Whether the key being written is for an ask (so the request reports what it leaves out) or only to find an answer.
    private bool asking;

    /// <summary>Appends the text of the request the writer writes.</summary>
    public void Write(IRequestWriter request, Formatting formatting)
    {
        json.Formatting = formatting;
        request.WriteRequest(json, asking);
        json.Flush();
    }

    /// <summary>
    /// Appends the whole-number values of two top-level properties of the request the writer writes, a comma between
    /// them, as their tokens' own text gives them; false when either is missing or is not written as a whole number.
    /// </summary>
    public bool WriteWholeNumbers(IRequestWriter request, string first, string second)
    {
        var picker = numbers ??= new NumberPicker();
        picker.Start(first, second);
        request.WriteRequest(picker, asked: false);
        if (picker.First is not { } a || picker.Second is not { } b) return false;
        text.Append(CultureInfo.InvariantCulture, $"{a},{b}");
        return true;
    }

    private NumberPicker? numbers;

    // Writes nothing: keeps the values of two top-level properties when they are whole numbers.
    private sealed class NumberPicker : JsonWriter
    {
        private string first = "", second = "";
        private string? property;

        public long? First { get; private set; }

        public long? Second { get; private set; }

        public void Start(string firstName, string secondName)
        {
            (first, second, property) = (firstName, secondName, null);
            (First, Second) = (null, null);
        }

        public override void Flush() { }

        public override void WritePropertyName(string name)
        {
            base.WritePropertyName(name);
            property = Top == 1 ? name : null;
        }

        public override void WriteValue(int value)
        {
            base.WriteValue(value);
            Keep(value);
        }

        public override void WriteValue(long value)
        {
            base.WriteValue(value);
            Keep(value);
        }

        private void Keep(long value)
        {
            if (property == first) First = value;
            else if (property == second) Second = value;
            property = null;
        }
    }

    // Writes floats as the library does (shortest round-trip text, ".0" on whole numbers) without a string for each.
    private sealed class FloatsInPlace(TextWriter writer, StringBuilder text) : JsonTextWriter(writer)
    {
        public override void WriteValue(float value)
        {
            if (!float.IsFinite(value))
            {
                base.WriteValue(value);
                return;
            }
            // A raw value of nothing takes the value's place (its separators and indentation); the digits follow.
            WriteRawValue(null);
            Span<char> digits = stackalloc char[32];
            value.TryFormat(digits, out int n, "R", CultureInfo.InvariantCulture);
            text.Append(digits[..n]);
            if (digits[..n].IndexOfAny('.', 'E', 'e') < 0) text.Append(".0");
        }
    }

    private ReadOnlySpan<char> Written()
    {
        if (chars.Length < text.Length) chars = new char[Math.Max(text.Length, chars.Length * 2)];
        text.CopyTo(0, chars, text.Length);
        return chars.AsSpan(0, text.Length);
    }
}
