/*
 * Asks which users are in a block and delivers their ids. The callback is set either by
 * RequestUsersAtPoint or through OnUsersReceived, and SendMsg then writes and sends the request. A
 * reply is parsed, kept for GetById and posted to the callback through the dispatcher. There is a
 * single callback slot, and replies are not matched to requests.
 */
using Brimvale.DataLoader;
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>The ids of the users in a block, for the spaces world's user counter.</summary>
public sealed class UsersWebsocketDataSource : BaseDataSource<long>, IWebSocketUsersMsgObserver
{
    private static UsersWebsocketDataSource? instance;

    private readonly WebsocketSourceAttachment attachment;
    private readonly Dispatcher dispatcher;

    private UsersWebsocketDataSource()
    {
        parser = new UsersJsonParser();
        dispatcher = Engine.Current.Dispatcher;
        attachment = new WebsocketSourceAttachment(this, WebsocketSourceAttachment.InNormalWorld);
        dispatcher.EnsureExists();
    }

    public static UsersWebsocketDataSource Instance => instance ??= new UsersWebsocketDataSource();

    /// <summary>The user counter sets it itself before calling <see cref="SendMsg"/>.</summary>
    public Action<List<long>>? OnUsersReceived
    {
        get => onMessageReceived;
        // Replaces the callback rather than adding to it; null makes later replies be ignored.
        set => onMessageReceived = value;
    }

    public void RequestUsersAtPoint(int interestID, System.Numerics.Vector2 point, int areaSize, Action<List<long>> onComplete)
    {
        onMessageReceived = onComplete;
        // The casts cut toward zero: 3.7 becomes 3 and -3.7 becomes -3.
        SendMsg(interestID, (int)point.X, (int)point.Y, areaSize);
    }

    // The ask's indented text is written into a kept buffer: only the text sent is new.
    private readonly System.Text.StringBuilder askText = new();
    private JsonTextWriter? askWriter;

    public void SendMsg(int interestID, int x, int y, int areaSize)
    {
        // Made on first use and kept, always writing into askText. Calls must not overlap, as they
        // share both without a lock, and each must write one complete JSON value, or open nesting
        // would carry into the next.
        var writer = askWriter ??= new JsonTextWriter(new StringWriter(askText, System.Globalization.CultureInfo.InvariantCulture))
        {
            Formatting = Formatting.Indented,
        };
        // Without this the new request would follow the text of the previous one.
        askText.Clear();
        AreaRequests.WriteUsersInBlock(writer, interestID, x, y, areaSize);
        writer.Flush();
        attachment.Client.Send(askText.ToString());
    }

    /// <summary>An unreadable reply delivers nothing.</summary>
    public void OnGetUsersInBlockMessage(JObject response)
    {
        var callback = onMessageReceived;
        if (callback is null || parser is null) return;
        List<long>? ids = null;
        // The parser calls back before it returns, or not at all, so a null ids afterwards means
        // the reply was unreadable and the earlier list stays.
        parser.Parse(response.ToString(Formatting.None), (List<long> parsed) => ids = parsed);
        if (ids is null) return;
        list = ids;
        dispatcher.Post(new Executer(ids, callback).Execute);
    }

    public void OnConnectionOpened() { }

    /// <summary>
    /// Answers the id itself when the latest list holds it, else 0, also before any reply has come.
    /// </summary>
    public override void GetById(long id, Action<long> onComplete) => onComplete(list?.Contains(id) == true ? id : 0);

    public override void Dispose() => base.Dispose();

    internal static void ResetStatics() => instance = null;
}
