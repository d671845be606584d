/*
 * Runs the real websocket client against a sample server in the same process, covering the
 * handshake, the cache, the spaces grid, close codes and reconnects. The constructor starts the
 * server, then points the bridge and the client's services at it, which has to happen before a
 * test first asks for the client. Sockets run on real threads, so tests poll with Until, which
 * steps frames until a condition holds. Retry waits go to a FakeRuntime, whose list of waits shows
 * the schedule, while CountingConnection shows what was sent and how often a connection opened.
 */
using Brimvale.Platform;
using Brimvale.SampleServer;
using Newtonsoft.Json.Linq;
using ServerWorld = Brimvale.SampleServer.WorldType;

namespace Brimvale.Tests.Net;

/// <summary>The real client against the sample server on loopback; waits are recorded, not slept.</summary>
public sealed class LoopbackTests : AppTest
{
    private const string ServerToken = "loopback-token-9c1e";
    private const string ServerMarker = "loopback-marker";
    /// <summary>
    /// Measured in real time, because the server and the sockets do not follow the fake clock.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly SampleServerHost server = new(new SampleServerOptions { Token = ServerToken, Seed = 3, ProbeMarker = ServerMarker });
    /// <summary>
    /// Attempts get threads of their own here, so connecting to the real server does not hold up
    /// the frame that started it.
    /// </summary>
    private readonly FakeRuntime runtime = new(inlineThreads: false);
    private readonly List<CountingConnection> connections = new();

    public LoopbackTests()
    {
        // The server must be running before its addresses are read below.
        server.StartAsync().GetAwaiter().GetResult();
        Bridge.Token = ServerToken;
        Bridge.WebSocketPath = server.WebSocketUrl(ServerWorld.Normal).ToString();
        WebsocketHelper.Services = new WebsocketServices
        {
            CreateConnection = (url, log) =>
            {
                var c = new CountingConnection(new ClientWebSocketConnection(url, log));
                lock (connections) connections.Add(c);
                return c;
            },
            Runtime = runtime,
            ProbeSettings = () => new ProbeSettings(server.ProbeUrl.ToString(), ServerMarker),
        };
    }

    public override void Dispose()
    {
        // IsInitialize is asked first so that no client is made just to be taken down. The client
        // goes before the server, so that stopping the server is not met as a dropped connection
        // to retry.
        if (WebsocketHelper.IsInitialize) WebsocketHelper.Instatnce.Deintialize();
        server.Dispose();
        base.Dispose();
    }

    private int SentCount(string command)
    {
        // Adds up the connections made so far, so a resend after a reconnect raises the count
        // whichever connection carries it.
        lock (connections) return connections.Sum(c => c.SentOf(command));
    }

    /// <summary>Steps frames until the condition holds; fails the test after the patience runs out.</summary>
    private void Until(Func<bool> condition, string what) => Until(condition, () => what);

    /// <summary>
    /// The text comes from a function so that it describes the state at the moment of failure. A
    /// condition that already holds returns without stepping a frame, so callers needing one must
    /// step it themselves.
    /// </summary>
    private void Until(Func<bool> condition, Func<string> what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for " + what());
            // The frame lets main thread work finish, and the short real sleep gives the socket
            // threads time to run.
            Host.Step();
            Thread.Sleep(5);
        }
    }

    private WebsocketHelper OpenClient()
    {
        var client = WebsocketHelper.Instatnce;
        // Waiting for the metrics reply as well as the open state means the opening exchange is
        // over before a test begins its own.
        Until(() => client.State == WebSocketState.Open && client.LastMetricMessage.Response is not null, "the metrics reply");
        return client;
    }

    [Fact]
    public void Handshake_with_the_token_then_metrics_first()
    {
        var client = OpenClient();
        Assert.Equal(1, server.ConnectionCount);
        Assert.Equal("get_metrics", connections[0].FirstSent);
        Assert.NotNull(client.LastMetricMessage.Response!["bounds"]);
        // The token must not turn up in a log line, wherever in the message it might stand.
        Assert.DoesNotContain(Host.LogSink.Lines, l => l.Message.Contains(ServerToken, StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_named_without_its_probe_page_is_probed_at_its_own_and_reached()
    {
        // Only the address and the token are named; the lookup answers null for other variables,
        // so no probe page is given.
        var named = new Dictionary<string, string>
        {
            [ConnectionSettings.ServerUrlVariable] = server.BaseAddress.AbsoluteUri,
            [ConnectionSettings.TokenVariable] = ServerToken,
        };
        ConnectionSettings.Current = ConnectionSettings.FromEnvironment(n => named.GetValueOrDefault(n));
        var services = WebsocketHelper.Services;
        // Replaced before the client is made. The factory and the clock are carried over, and only
        // the source of the probe settings changes.
        WebsocketHelper.Services = new WebsocketServices
        {
            CreateConnection = services.CreateConnection,
            Runtime = services.Runtime,
            ProbeSettings = ProbeSettings.FromConnectionSettings,
        };

        OpenClient();
        Assert.Equal(1, server.ConnectionCount);
        Assert.DoesNotContain(Host.LogSink.Lines, l => l.Message == "no connection");
    }

    [Fact]
    public void Spaces_come_through_the_cache_and_a_second_ask_is_answered_without_a_send()
    {
        OpenClient();
        var cache = new SpaceWebSocketCache();
        var area = AreaRequests.SpacesNoExclude(1, 200, new Rect(-500, -500, 1000, 1000), null);
        List<SpaceEntity>? first = null;
        cache.Request(area, (list, _) => first = list);
        Until(() => first is not null, "the spaces reply");
        Assert.Equal(0, cache.RequestsInQueue);
        Assert.Equal(1, SentCount("get_spaces_no_exclude"));

        (List<SpaceEntity>? List, bool Cached) second = default;
        // The request is built afresh, so it matches by content. Its callback has run by the time
        // Request returns, as second is read without a frame in between, and the very same list is
        // handed out.
        cache.Request(AreaRequests.SpacesNoExclude(1, 200, new Rect(-500, -500, 1000, 1000), null), (l, c) => second = (l, c));
        Assert.True(second.Cached);
        Assert.Same(first, second.List);
        Assert.Equal(1, SentCount("get_spaces_no_exclude"));
        cache.Dispose();
    }

    [Fact]
    public void The_spaces_scene_grid_fills_its_manager_from_the_server()
    {
        OpenClient();
        // An entered interest keeps the scene's first-interest fallback from rebuilding the grid midway.
        AppManager.Instance.dataContainer.LastInterestID = 1;
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Host.Step();
        var loader = Engine.FindObjectOfType<SpacesGridLoader>()!;
        var manager = loader.GetSpacesManager()!;
        // Replies finish on the main thread a frame after they leave the cache, so wait for the centre's brand space too.
        bool spun = false;
        // The spinner may show only for a while, so spun gathers what each poll sees. It comes
        // first in the condition because a false operand further left would keep it from being
        // sampled.
        Until(() => (spun |= LoadingIndicator.Instance.IsVisible) && manager.SpacesNumber > 20 && loader.RequestHandler!.RequestsInQueue == 0 && manager.GetAllSpaces().Any(s => s.IsBrimvaleSpace),
            () => $"the grid's spaces (have {manager.SpacesNumber}, queued {loader.RequestHandler?.RequestsInQueue}, socket {WebsocketHelper.Instatnce.State}, sent {SentCount("get_spaces_no_exclude")})");
        // The last replies' spaces are placed on the main thread in the frame after they are read.
        Host.Step(2);
        // The spinner turned while the grid's requests waited for their replies and is gone once none waits.
        Assert.False(LoadingIndicator.Instance.IsVisible);
        var spaces = manager.GetAllSpaces();
        Assert.Single(spaces, s => s.IsBrimvaleSpace);
        Assert.All(spaces, s => Assert.InRange(s.z, -161, -150));
        Assert.All(spaces, s => Assert.True(Math.Abs(s.x) <= 120 && Math.Abs(s.y) <= 120, $"{s.x}, {s.y} outside the grid"));
        // One ask per cell.
        Assert.Equal(36, SentCount("get_spaces_no_exclude"));
    }

    [Fact]
    public void Requests_made_while_closed_go_out_on_open()
    {
        var client = OpenClient();
        // After this close nothing but the request below brings the client back, and the request
        // has to survive until the connection is open.
        client.CloseConnection();
        var users = new List<long>[1];
        UsersWebsocketDataSource.Instance.RequestUsersAtPoint(1, new System.Numerics.Vector2(0, 0), 400, ids => users[0] = ids);
        // The attempt runs on a thread of its own and may have opened already.
        Assert.True(client.State is WebSocketState.TryToConnect or WebSocketState.Open, $"the request left the client {client.State}");
        Until(() => users[0] is not null, "the users reply");
        Assert.Equal(WebSocketState.Open, client.State);
    }

    [Fact]
    public void A_dropped_connection_is_retried_on_the_schedule_and_reopens()
    {
        var client = OpenClient();
        // The fake clock stands still while frames pass, so without this the connection would seem
        // to drop at the very moment it opened.
        runtime.Advance(TimeSpan.FromSeconds(30));
        server.DropConnections();
        // The open is counted by a handler that may run just after the client's own has set its state.
        Until(() => runtime.Waits.Count == 1 && client.State == WebSocketState.Open && server.ConnectionCount == 1
            && connections.Sum(c => c.Opens) >= 2, "the reconnect");
        // One wait of 500 milliseconds, recorded rather than slept, lies between the two opens.
        Assert.Equal([500], runtime.Waits);
        Assert.Equal(2, connections.Sum(c => c.Opens));
    }

    /// <summary>
    /// A close with 1000 is retried after one wait of 500 milliseconds. The codes 4002 and 4006
    /// leave the client closed with no wait, and 4006 also makes it ask the bridge for a new token.
    /// </summary>
    [Theory]
    [InlineData(1000, true)]
    [InlineData(4002, false)]
    [InlineData(4006, false)]
    public void Server_close_codes(int code, bool retries)
    {
        var client = OpenClient();
        runtime.Advance(TimeSpan.FromSeconds(30));
        var closing = server.CloseConnectionsAsync(code);
        Until(() => client.LastErorrCode == code, "the close event");
        if (retries)
        {
            Until(() => client.State == WebSocketState.Open, "the reopen");
            Assert.Equal([500], runtime.Waits);
        }
        else
        {
            Assert.Equal(WebSocketState.Closed, client.State);
            Assert.Empty(runtime.Waits);
        }
        if (code == 4006) Until(() => Bridge.CountOf("RefreshToken") == 1, "the token refresh");
    }

    [Fact]
    public void A_bad_token_is_refused_without_retry()
    {
        // Set before the client is made, since making it starts the first attempt. The handshake
        // is then refused, so the server counts no connection.
        Bridge.Token = "wrong-token";
        var client = WebsocketHelper.Instatnce;
        Until(() => client.LastErorrCode == WebSocketCloseCodes.Unauthorized, "the refusal");
        Assert.Equal(WebSocketState.Closed, client.State);
        Assert.Empty(runtime.Waits);
        Assert.Equal(0, server.ConnectionCount);
    }

    [Fact]
    public void A_reply_lost_in_a_drop_is_asked_again_after_the_reopen()
    {
        var client = OpenClient();
        runtime.Advance(TimeSpan.FromSeconds(30));
        var cache = new SpaceWebSocketCache();
        // The server takes the request but keeps its reply back, which leaves it unanswered when
        // the connection drops. Replies are allowed again before the drop, so that the repeated
        // request can be answered.
        server.Faults.WithholdReplies = true;
        List<SpaceEntity>? got = null;
        cache.Request(AreaRequests.SpacesNoExclude(1, 50, new Rect(0, 0, 400, 400), null), (l, _) => got = l);
        Until(() => SentCount("get_spaces_no_exclude") == 1, "the send");
        server.Faults.WithholdReplies = false;
        server.DropConnections();
        Until(() => got is not null, "the reply after the reopen");
        Assert.Equal(0, cache.RequestsInQueue);
        cache.Dispose();
    }

    [Fact]
    public void A_request_made_while_the_client_waits_to_retry_is_sent_once_after_the_reopen()
    {
        OpenClient();
        runtime.Advance(TimeSpan.FromSeconds(30));
        var cache = new SpaceWebSocketCache();
        List<SpaceEntity>? got = null;
        // Called inside the retry wait, when there is no open connection to send on. It clears
        // itself first, so a second wait would not ask again, and the single send shows that the
        // request is neither lost nor doubled.
        runtime.DuringSleep = () =>
        {
            runtime.DuringSleep = null;
            cache.Request(AreaRequests.SpacesNoExclude(1, 50, new Rect(0, 0, 400, 400), null), (l, _) => got = l);
        };
        server.DropConnections();
        Until(() => got is not null, "the reply after the reopen");
        Assert.Equal(1, SentCount("get_spaces_no_exclude"));
        cache.Dispose();
    }
}
