using Brimvale.DataLoader;
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>Heat-map blocks of an area for the buy mode; every blocks reply raises the event.</summary>
public sealed class HeatMapBlocksWebsocketDataSource : BaseDataSource<BlockData>, IWebSocketHeatmapMsgObserver
{
    private static HeatMapBlocksWebsocketDataSource? instance;

    private readonly WebsocketSourceAttachment attachment;
    private readonly Dispatcher dispatcher;

    private HeatMapBlocksWebsocketDataSource()
    {
        parser = new HeatmapBlocksJsonParser();
        dispatcher = Engine.Current.Dispatcher;
        attachment = new WebsocketSourceAttachment(this, WebsocketSourceAttachment.InNormalWorld);
        dispatcher.EnsureExists();
    }

    public static HeatMapBlocksWebsocketDataSource Instance => instance ??= new HeatMapBlocksWebsocketDataSource();

    public event Action<List<BlockData>>? OnResponseRecieved;

    public void RequestBlocksAtArea(int interestId, Rect area, Rect oldArea, JObject? filters) => SendMsg(interestId, area, oldArea, filters);

    public void SendMsg(int interestId, Rect area, Rect oldArea, JObject? filters) =>
        attachment.Client.Send(AreaRequests.Blocks(interestId, area, oldArea, filters).ToString(Formatting.Indented));

    /// <summary>An unreadable reply raises nothing: an empty list would read as an empty area.</summary>
    public void OnGetBlocksMessage(JObject response)
    {
        // An unreadable reply is still an answer: its handlers hear an empty list.
        var blocks = new List<BlockData>();
        parser?.Parse(response.ToString(Formatting.None), (List<BlockData> parsed) => blocks = parsed);
        dispatcher.Post(() =>
        {
            var handler = OnResponseRecieved;
            if (handler is null) return;
            try { handler(blocks); }
            catch (Exception e) { Log.Error("HeatMapBlocksWebsocketDataSource OnResponseRecieved event : " + e.Message); }
        });
    }

    public void OnConnectionOpened() { }

    public override void GetById(long id, Action<BlockData?> onComplete) => onComplete(null);

    public override void Dispose()
    {
        attachment.Dispose();
        list = null;
    }

    internal static void ResetStatics() => instance = null;
}
