/*
 * Turns area requests into websocket messages and brings the parsed replies back to their
 * callbacks. A request waits in RequestsToSend, or in RequestInQueue when that is full, until
 * SendStep moves it to sentRequests and sends it. OnGetSpacesMessage parses the reply and posts a
 * notifier to the dispatcher, which finds the sent request, removes it and calls its callback. The
 * lists and requestResponseDiff are shared between threads and guarded by listLock. No new batch
 * leaves until sentRequests is empty.
 */
using System.Collections;
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>
/// The gray world's entities by rectangle and zoom level. Requests are queued and sent at most four a frame, and only
/// when nothing is outstanding; each reply goes to the sent request it echoes.
/// </summary>
public sealed class GrayWebSocketEntityDataSource : BaseDataSource<GreyWebSocketEntity>, IWebSocketSpacesMsgObserver
{
    public const int RequestPoolSize = 16;
    public const int RequestSentPerFrame = 4;
    /// <summary>
    /// Compared with differences of RealtimeSinceStartup, so it is in the same unit.
    /// </summary>
    public const float LateRequestThreshold = 0.4f;

    private static GrayWebSocketEntityDataSource? instance;

    private readonly LinkedList<SendRequest> RequestsToSend = new();
    /// <summary>
    /// Overflow behind RequestsToSend. When it is full too, its oldest entry is dropped and that
    /// request's callback is never called.
    /// </summary>
    private readonly DQueue<SendRequest> RequestInQueue = new(RequestPoolSize);
    /// <summary>
    /// Requests sent and not yet matched, in sending order; they leave on a match, on ClearMessages
    /// or when the connection stops being open.
    /// </summary>
    private readonly List<SendRequest> sentRequests = new();
    private readonly object listLock = new();
    private readonly WebsocketSourceAttachment attachment;
    private readonly Engine engine;
    private WebsocketHelper? stateSource;
    private int counter;
    /// <summary>
    /// Requests sent minus replies received, kept at 0 or above. It drops when a reply arrives,
    /// before the callback runs, so it can differ from sentRequests.Count.
    /// </summary>
    private int requestResponseDiff;
    private double timeOnLastSend;
    private bool isConnected;

    private GrayWebSocketEntityDataSource()
    {
        engine = Engine.Current;
        attachment = new WebsocketSourceAttachment(this, WebsocketSourceAttachment.InGrayWorld, ClearMessages);
        attachment.Attached += (_, next) => WatchState(next);
        // The handler above covers later clients; this call covers the one already there.
        WatchState(attachment.Client);
        engine.Dispatcher.EnsureExists();
        engine.Dispatcher.StartRoutine(SendEveryFrame());
    }

    /// <summary>
    /// Creation takes no lock, so the first use should not be made from two threads at once.
    /// </summary>
    public static GrayWebSocketEntityDataSource Instance => instance ??= new GrayWebSocketEntityDataSource();

    public bool DebugRequest { get; set; }

    public int RequestResponseDiff
    {
        get { lock (listLock) return requestResponseDiff; }
        set { lock (listLock) requestResponseDiff = Math.Max(0, value); }
    }

    public int QueuedCount
    {
        get { lock (listLock) return RequestsToSend.Count; }
    }

    public int OverflowCount
    {
        get { lock (listLock) return RequestInQueue.Count; }
    }

    public void SendMsg(int top, int bottom, int right, int left, int zoom, int limit, Action<List<GreyWebSocketEntity>> onComplete) =>
        Queue(AreaRequests.SpacesInRect(top, bottom, right, left, zoom, limit), onComplete);

    public void SendMsg(int top, int bottom, int right, int left, int zoom, int limit,
        int top_ex, int bottom_ex, int right_ex, int left_ex, Action<List<GreyWebSocketEntity>> onComplete) =>
        Queue(AreaRequests.SpacesInRect(top, bottom, right, left, zoom, limit, top_ex, bottom_ex, right_ex, left_ex), onComplete);

    /// <summary>An area round a point; its replies echo no rectangle, so none of them is matched to it.</summary>
    public void SendMsg(int zoom, int limit, int x, int y, int radius, JObject? filters, Action<List<GreyWebSocketEntity>> onComplete) =>
        Queue(AreaRequests.SpacesAroundPoint(x, y, radius, zoom, limit), onComplete);

    public void RequestEntities(int top, int bottom, int right, int left, int zoom, int limit, JObject? filters,
        Action<List<GreyWebSocketEntity>> onComplete) => SendMsg(top, bottom, right, left, zoom, limit, onComplete);

    public void RequestEntities(int top, int bottom, int right, int left, int top_ex, int bottom_ex, int right_ex, int left_ex,
        int zoom, int limit, JObject? filters, Action<List<GreyWebSocketEntity>> onComplete) =>
        SendMsg(top, bottom, right, left, zoom, limit, top_ex, bottom_ex, right_ex, left_ex, onComplete);

    private void Queue(JObject request, Action<List<GreyWebSocketEntity>> onComplete)
    {
        var entry = new SendRequest(request, onComplete);
        lock (listLock)
        {
            // With 16 requests waiting, the 17th goes to the overflow, so up to 32 can wait
            // through this path.
            if (RequestsToSend.Count >= RequestPoolSize) RequestInQueue.Enqueue(entry);
            else RequestsToSend.AddLast(entry);
        }
    }

    /// <summary>
    /// Despite the name, true means replies are overdue, not that the socket is open; SendStep
    /// works it out each frame.
    /// </summary>
    public bool GetConnectionState() => isConnected;

    public int GetSentCount()
    {
        lock (listLock) return sentRequests.Count;
    }

    /// <summary>
    /// The number of requests taken in the latest SendStep, 0 to 4, as each step starts it again
    /// from 0.
    /// </summary>
    public int GetCounter() => counter;

    public void ResetCounter() => counter = 0;

    public void ClearMessages()
    {
        lock (listLock)
        {
            requestResponseDiff = 0;
            RequestsToSend.Clear();
            sentRequests.Clear();
        }
    }

    private IEnumerator SendEveryFrame()
    {
        // The constructor starts this routine before Instance has stored the new object, so the
        // first check of instance has to wait a frame or the loop could end at once.
        yield return null;
        // Clearing or replacing instance is what stops the routine.
        while (instance == this)
        {
            SendStep();
            yield return null;
        }
    }

    // Reused every frame; only the main thread sends.
    private readonly List<SendRequest> sendBatch = new();

    internal void SendStep()
    {
        counter = 0;
        var client = attachment.Current;
        var batch = sendBatch;
        batch.Clear();
        double now = engine.Time.RealtimeSinceStartup;
        lock (listLock)
        {
            // Checked under the lock together with the move below, so a request is either waiting
            // or sent, never both.
            if (client is not null && sentRequests.Count == 0 && client.State == WebSocketState.Open)
            {
                while (RequestsToSend.Count > 0 && counter < RequestSentPerFrame)
                {
                    var next = RequestsToSend.First!.Value;
                    RequestsToSend.RemoveFirst();
                    // Recorded before the actual send, so even a very quick reply finds its
                    // request.
                    sentRequests.Add(next);
                    batch.Add(next);
                    requestResponseDiff++;
                    counter++;
                }
            }
        }
        // Sent outside the lock, so a slow send does not block the thread that delivers replies.
        // The batch is empty when client is null.
        foreach (var entry in batch) client!.Send(entry.request.ToString(Formatting.Indented));
        if (batch.Count > 0)
        {
            // Refills the places just freed; the overflow gives its newest request first, so the
            // latest area asked for overtakes older ones.
            MoveQueueToSend();
            timeOnLastSend = now;
        }
        // With a batch sent at 10.0 and one reply still missing, this is false at 10.3 and true at
        // 10.5. In the frame of a send the difference is 0, so it is false.
        isConnected = now - timeOnLastSend > LateRequestThreshold && RequestResponseDiff != 0;
    }

    private void MoveQueueToSend()
    {
        lock (listLock)
        {
            while (RequestsToSend.Count < RequestPoolSize && RequestInQueue.Count > 0)
                RequestsToSend.AddLast(RequestInQueue.Dequeue()!);
        }
    }

    public void OnGetSpacesMessage(JObject response)
    {
        try
        {
            lock (listLock)
            {
                // Counted before parsing, so an unreadable reply counts as received too.
                requestResponseDiff = Math.Max(requestResponseDiff - 1, 0);
                // A reply that comes after the sent list was cleared has no one to go to and is
                // dropped.
                if (sentRequests.Count == 0) return;
                var entities = JsonHelper.getJsonArrayList<GreyWebSocketEntity>(response["response"] ?? throw new FormatException("no \"response\""));
                var echoed = response["request"] as JObject ?? throw new FormatException("\"request\" is not an object");
                list = entities;
                if (DebugRequest && entities.Count > 0)
                {
                    Log.Info("request : " + echoed.ToString(Formatting.None));
                    Log.Info("data : " + response["response"]!.ToString(Formatting.None));
                }
                // Matching is left to the dispatcher, so callbacks run there and not on the thread
                // that received the message.
                engine.Dispatcher.Post(new MessageReceiveNotifier(this, entities, echoed).Execute);
            }
        }
        catch (Exception e)
        {
            Log.Error("error with parsing gray world entities : " + e.Message);
        }
    }

    /// <summary>
    /// Nothing to do: SendStep reads the client's state each frame and resumes by itself.
    /// </summary>
    public void OnConnectionOpened() { }

    /// <summary>
    /// Whatever was in flight when the connection stopped being open will get no reply: it goes back to the front
    /// of the queue and is sent again after the next open.
    /// </summary>
    public void OnStateChange(WebSocketState state)
    {
        if (state == WebSocketState.Open) return;
        lock (listLock)
        {
            // Walks backwards because each AddFirst goes in front of the last: sent A, B and
            // waiting C become A, B, C. The list may pass RequestPoolSize this way, and new
            // requests then overflow until it shrinks.
            for (int i = sentRequests.Count - 1; i >= 0; i--) RequestsToSend.AddFirst(sentRequests[i]);
            sentRequests.Clear();
            requestResponseDiff = 0;
        }
    }

    private void WatchState(WebsocketHelper client)
    {
        // Seeing the same client twice must not subscribe twice, or each state change would be
        // handled twice.
        if (ReferenceEquals(stateSource, client)) return;
        if (stateSource is not null) stateSource.OnStateChange -= OnStateChange;
        stateSource = client;
        client.OnStateChange += OnStateChange;
    }

    public override void GetById(long id, Action<GreyWebSocketEntity?> onComplete) => throw new NotImplementedException();

    public override void Dispose()
    {
        // Only the current instance clears the field, so disposing an older one leaves its
        // successor running.
        if (instance == this) instance = null;
        attachment.Dispose();
        if (stateSource is not null) stateSource.OnStateChange -= OnStateChange;
        stateSource = null;
        base.Dispose();
    }

    internal static void ResetStatics() => instance = null;

    /// <summary>A request to send and the callback its reply goes to.</summary>
    public sealed record SendRequest(JObject request, Action<List<GreyWebSocketEntity>> onComplete);

    /// <summary>Hands a parsed reply, on the main thread, to the oldest sent request it echoes.</summary>
    private sealed class MessageReceiveNotifier(GrayWebSocketEntityDataSource source, List<GreyWebSocketEntity> data, JObject request)
    {
        public void Execute()
        {
            SendRequest? match = null;
            lock (source.listLock)
            {
                // The list is in sending order, so of two requests for the same area the older
                // gets the first reply.
                var index = source.sentRequests.FindIndex(s => SameArea(s.request, request));
                if (index >= 0)
                {
                    match = source.sentRequests[index];
                    source.sentRequests.RemoveAt(index);
                }
            }
            // Called after the lock is released, so a long callback holds up no other thread.
            // Without a match, because the list was cleared meanwhile, the data is dropped.
            match?.onComplete(data);
        }

        private static readonly string[] MatchKeys = { "tl_x", "br_x", "zoom" };

        /// <summary>
        /// A reply answers a request with the same left, right and zoom, read as integers whatever form the server
        /// wrote them in; the other keys are not compared.
        /// </summary>
        public static bool SameArea(JObject sent, JObject echoed)
        {
            foreach (var key in MatchKeys)
            {
                // A key that is missing or unreadable on either side means no match, while 5 and
                // "5" are equal.
                if (!TryInt(sent[key], out int a) || !TryInt(echoed[key], out int b) || a != b) return false;
            }
            return true;
        }

        private static bool TryInt(JToken? token, out int value)
        {
            value = 0;
            if (token is null || token.Type is JTokenType.Null or JTokenType.Object or JTokenType.Array) return false;
            try
            {
                value = token.Value<int>();
                return true;
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
            {
                return false;
            }
        }
    }
}
