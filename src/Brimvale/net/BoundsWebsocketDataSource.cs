/*
 * Parses metrics messages into a rectangle, keeps it in bounds and passes it to the listeners
 * through the dispatcher. Messages arrive at OnGetMetricsMessage, and Request feeds the client's
 * last one through the same path. One shared instance is made on first use; once it is disposed,
 * Instance makes a new one.
 */
using Brimvale.DataLoader;
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>The world bounds from the server's metrics, for the quadtree block loader.</summary>
public sealed class BoundsWebsocketDataSource : IDataSource<Rect>, IWebSocketMetricsMsgObserver, Brimvale.DataLoader.IWorldBoundsSource
{
    private static BoundsWebsocketDataSource? instance;

    private readonly WebsocketSourceAttachment attachment;
    private readonly Dispatcher dispatcher;
    private BoundsJsonParser? parser;
    private Rect bounds;
    private Action<Rect>? onMetricsMessageReceived;

    private BoundsWebsocketDataSource()
    {
        parser = new BoundsJsonParser();
        dispatcher = Engine.Current.Dispatcher;
        attachment = new WebsocketSourceAttachment(this, () => true);
        dispatcher.EnsureExists();
    }

    public static BoundsWebsocketDataSource Instance => instance ??= new BoundsWebsocketDataSource();

    public bool IsDataReady => throw new NotImplementedException();

    public void Request()
    {
        // Lets a listener added after the last message still get its bounds; with no response
        // kept, nothing is posted.
        var last = attachment.Client.LastMetricMessage;
        if (last.Response is not null) OnGetMetricsMessage(last.Response);
    }

    public void AddListener(Action<Rect> listener) => onMetricsMessageReceived += listener;

    public void RemoveListener(Action<Rect> listener) => onMetricsMessageReceived -= listener;

    public void OnGetMetricsMessage(JObject response)
    {
        // Dispose clears the parser, so a message that comes later is ignored.
        var p = parser;
        if (p is null) return;
        p.Parse(response.ToString(Formatting.None), (Rect r) => bounds = r);
        // The posted action carries this copy, so a later message cannot change what this delivery
        // hands over.
        var value = bounds;
        dispatcher.Post(() =>
        {
            // Read when the action runs, so a listener removed in the meantime is not called.
            var listeners = onMetricsMessageReceived;
            if (listeners is null) return;
            try { listeners(value); }
            catch (Exception e) { Log.Error("BoundsWebsocketDataSource onMetricsMessageReceived event : " + e.Message); }
        });
    }

    public void OnConnectionOpened() { }

    public void GetById(long id, Action<Rect> onComplete) => onComplete(bounds);

    public void List(Action<List<Rect>> onComplete) => throw new NotImplementedException();

    public void List(Func<Rect, bool> predicate, Action<List<Rect>> onComplete) => throw new NotImplementedException();

    public void Dispose()
    {
        // Disposing an older instance must not drop a newer one.
        if (instance == this) instance = null;
        attachment.Dispose();
        parser = null;
    }

    internal static void ResetStatics() => instance = null;
}
