/*
 * Asks the server for the spaces in an area and hands the parsed records to a callback.
 * RequestSpacesAtArea stores the callback and sends the request; OnGetSpacesMessage later parses
 * the reply, keeps the records for GetById and posts the callback through the dispatcher. Replies
 * are not matched to requests, so one callback slot serves them all.
 */
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>Spaces inside an area for the older area loader; every spaces reply goes to the one current callback.</summary>
public sealed class SpacesWebsocketDataSource : BaseDataSource<SpaceWebSocketEntity>, IWebSocketSpacesMsgObserver
{
    private static SpacesWebsocketDataSource? instance;

    private readonly object listLock = new();
    private readonly WebsocketSourceAttachment attachment;
    private readonly Dispatcher dispatcher;

    private SpacesWebsocketDataSource()
    {
        dispatcher = Engine.Current.Dispatcher;
        attachment = new WebsocketSourceAttachment(this, WebsocketSourceAttachment.InNormalWorld);
        dispatcher.EnsureExists();
    }

    public static SpacesWebsocketDataSource Instance => instance ??= new SpacesWebsocketDataSource();

    public void RequestSpacesAtArea(int interestId, int limit, Rect area, JObject? filters, Action<List<SpaceWebSocketEntity>> onComplete)
    {
        // Set before sending, so that a quick reply finds it. It replaces the previous callback,
        // and a late reply to an earlier request then goes to the new one.
        onMessageReceived = onComplete;
        SendMsg(interestId, limit, area, filters);
    }

    public void SendMsg(int interestId, int limit, Rect area, JObject? filters) =>
        attachment.Client.Send(AreaRequests.SpacesNoExclude(interestId, limit, area, filters).ToString(Formatting.Indented));

    public void OnGetSpacesMessage(JObject response)
    {
        var callback = onMessageReceived;
        if (callback is null) return;
        try
        {
            // Storing the list and posting it happen under one lock, so overlapping replies are
            // posted in the same order as they replace the list.
            lock (listLock)
            {
                var records = JsonHelper.getJsonArrayList<SpaceWebSocketEntity>(response["response"] ?? throw new FormatException("no \"response\""));
                list = records;
                // Bound to this reply's records and callback; a later request or reply does not
                // change what was posted.
                dispatcher.Post(new Executer(records, callback).Execute);
            }
        }
        catch (Exception e)
        {
            Log.Warning("SpacesWebsocketDataSource dropped a reply : " + e.Message);
        }
    }

    public void OnConnectionOpened() { }

    /// <summary>
    /// Searches just the latest readable reply, and answers null when there is none or the id is
    /// not in it.
    /// </summary>
    public override void GetById(long id, Action<SpaceWebSocketEntity?> onComplete) =>
        onComplete(list?.FirstOrDefault(s => s.uniqueId == id));

    public override void Dispose()
    {
        attachment.Dispose();
        base.Dispose();
    }

    internal static void ResetStatics() => instance = null;
}
