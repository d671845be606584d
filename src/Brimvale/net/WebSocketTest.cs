/*
 * Asks the server for the spaces around one fixed point and keeps the newest answer in a list.
 * Start sends the request through the shared client and attaches this component, so replies come
 * back through OnGetSpacesMessage until OnDestroy detaches it. The list is shared between the
 * reply handler and its readers under listLock.
 */
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>Development check of the gray world's area request: one fixed area asked for at start, its replies read.</summary>
public sealed class WebSocketTest : Component, IWebSocketSpacesMsgObserver
{
    public const int X = 21899624;
    public const int Y = 24476142;
    public const int Radius = 50;
    public const int Limit = 200;

    private readonly object listLock = new();
    private WebsocketHelper? client;
    private BridgesHandler? bridge;
    private List<GreyWebSocketEntity> entities = new();

    public List<GreyWebSocketEntity> Entities
    {
        get { lock (listLock) return entities; }
    }

    public static JObject Request(int zoom) => AreaRequests.SpacesAroundPoint(X, Y, Radius, zoom, Limit);

    /// <summary>The same area asked for by interest instead of zoom level.</summary>
    public static JObject RequestByInterest(int interest)
    {
        // Replies to this command are routed to the same OnGetSpacesMessage as those to
        // "get_spaces", so whichever reply comes last fills the list.
        var request = new JObject { ["req_cmd"] = "get_spaces_no_exclude", ["x"] = X, ["y"] = Y, ["z"] = 0, ["r"] = Radius };
        request["interest"] = interest;
        request["limit"] = Limit;
        return request;
    }

    protected override void Start()
    {
        client = WebsocketHelper.Instatnce;
        bridge = BridgesHandler.Instance;
        client.Send(Request(1).ToString(Formatting.None));
        client.AttachObserver(this);
        Engine.Dispatcher.EnsureExists();
    }

    public void SendByInterest(int interest) => client?.Send(RequestByInterest(interest).ToString(Formatting.None));

    protected override void OnDestroy() => client?.DetachObserver(this);

    public void OnGetSpacesMessage(JObject response)
    {
        try
        {
            lock (listLock)
            {
                // The list is replaced whole and not changed in place, so a caller holding an
                // earlier Entities result can go on reading it. A reply without "response" throws
                // before the assignment, and the former list stays.
                entities = JsonHelper.getJsonArrayList<GreyWebSocketEntity>(response["response"] ?? throw new FormatException("no \"response\""));
                Engine.Dispatcher.Post(() => { });
            }
        }
        catch (Exception e)
        {
            Console.WriteLine(e.Message);
        }
    }

    public void OnConnectionOpened() { }
}
