/*
 * Feeds the heat map's colour bands to any number of listeners. A metrics reply is parsed on the
 * calling thread into the inherited list, and the listeners are then run through the dispatcher.
 * Metrics may have arrived before a listener did, so a consumer calls AddListener first and then
 * Request, which replays the last reply the client kept.
 */
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>The heat map's colour bands from the server's metrics.</summary>
public sealed class RatioColorWebsocketDataSource : BaseDataSource<BlockRatioData>, IWebSocketMetricsMsgObserver
{
    private static RatioColorWebsocketDataSource? instance;

    private readonly WebsocketSourceAttachment attachment;
    private readonly Dispatcher dispatcher;

    private RatioColorWebsocketDataSource()
    {
        parser = new RatioColorsParser();
        dispatcher = Engine.Current.Dispatcher;
        attachment = new WebsocketSourceAttachment(this, () => true);
        dispatcher.EnsureExists();
    }

    public static RatioColorWebsocketDataSource Instance => instance ??= new RatioColorWebsocketDataSource();

    public void Request()
    {
        var last = attachment.Client.LastMetricMessage;
        if (last.Response is not null) OnGetMetricsMessage(last.Response);
    }

    public void AddListener(Action<List<BlockRatioData>> listener) => onMessageReceived += listener;

    public void RemoveListener(Action<List<BlockRatioData>> listener) => onMessageReceived -= listener;

    public void OnGetMetricsMessage(JObject response)
    {
        // With no listener the reply is not even parsed; a later Request can still replay it from
        // the client.
        if (onMessageReceived is null || parser is null) return;
        parser.Parse(response.ToString(Formatting.None), (List<BlockRatioData> bands) => list = bands);
        dispatcher.Post(() =>
        {
            // Read when the posted action runs, so a listener removed in the meantime is not
            // called.
            var listeners = onMessageReceived;
            if (listeners is not null)
            {
                // A throwing listener ends the round for those added after it, but the error stays
                // here and dataLoaded is still set.
                try { listeners(list!); }
                catch (Exception e) { Log.Error("RatioColorWebsocketDataSource onMessageReceived event : " + e.Message); }
            }
            dataLoaded = true;
        });
    }

    public void OnConnectionOpened() { }

    public override void GetById(long id, Action<BlockRatioData?> onComplete) => throw new NotImplementedException();

    public override void Dispose()
    {
        // Guarded so that disposing an older object does not drop a newer shared one.
        if (instance == this) instance = null;
        attachment.Dispose();
    }

    internal static void ResetStatics() => instance = null;
}
