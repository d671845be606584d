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
        set => onMessageReceived = value;
    }

    public void RequestUsersAtPoint(int interestID, System.Numerics.Vector2 point, int areaSize, Action<List<long>> onComplete)
    {
        onMessageReceived = onComplete;
        SendMsg(interestID, (int)point.X, (int)point.Y, areaSize);
    }

    public void SendMsg(int interestID, int x, int y, int areaSize) =>
        attachment.Client.Send(AreaRequests.UsersInBlock(interestID, x, y, areaSize).ToString(Formatting.Indented));

    /// <summary>An unreadable reply delivers nothing.</summary>
    public void OnGetUsersInBlockMessage(JObject response)
    {
        var callback = onMessageReceived;
        if (callback is null || parser is null) return;
        List<long>? ids = null;
        parser.Parse(response.ToString(Formatting.None), (List<long> parsed) => ids = parsed);
        if (ids is null) return;
        list = ids;
        dispatcher.Post(new Executer(ids, callback).Execute);
    }

    public void OnConnectionOpened() { }

    public override void GetById(long id, Action<long> onComplete) => onComplete(list?.Contains(id) == true ? id : 0);

    public override void Dispose() => base.Dispose();

    internal static void ResetStatics() => instance = null;
}
