/*
 * Drives the WebsocketHelper client against a fake connection, probe, bridge and clock, so each
 * close code, wait and token change plays out without a network. The first read of Client creates
 * the helper and starts its connection attempt, so a test sets up its fakes before that read.
 * Tests then play the server through Connection.Open, Receive and ServerClose, and check the
 * client's state, the waits recorded in Runtime.Waits and the connect calls. Work the client hands
 * to the main thread, such as state events and token requests, shows only after Host.Step.
 */
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests.Net;

public sealed class WebsocketHelperTests : NetTest
{
    private static string Cmd(string text) => (string)JObject.Parse(text)["req_cmd"]!;

    [Fact]
    public void Open_sends_metrics_first_then_the_last_request_of_each_command()
    {
        // Reading Client has already begun an attempt, so the state is TryToConnect and the sends
        // below are held until Connection.Open.
        var client = Client;
        Assert.Equal(WebSocketState.TryToConnect, client.State);
        Assert.Equal("bearer " + Token, Connection.Authorization);

        client.Send("{\"req_cmd\":\"get_blocks\",\"x\":1}");
        client.Send("{\"req_cmd\":\"get_spaces_no_exclude\",\"x\":1}");
        client.Send("{\"req_cmd\":\"get_spaces_no_exclude\",\"x\":2}");
        Connection.Open();

        var sent = Connection.Sent;
        // Three sends give three messages: get_metrics is added by the open itself, and the second
        // get_spaces_no_exclude replaces the first, which is why x is 2 below.
        Assert.Equal(["get_metrics", "get_blocks", "get_spaces_no_exclude"], sent.Select(Cmd));
        Assert.Equal(2, (int)JObject.Parse(sent[2])["x"]!);

        // The table keeps an entry until a reply of its command comes, even for an earlier request.
        Connection.Receive("{\"command\":\"get_spaces_no_exclude\",\"request\":{},\"response\":[]}");
        Assert.Null(client.PendingText("get_spaces_no_exclude"));
        Assert.NotNull(client.PendingText("get_blocks"));
    }

    [Fact]
    public void Metrics_pending_is_sent_once_on_open()
    {
        var client = Client;
        client.Send("{\"req_cmd\":\"get_metrics\"}");
        Connection.Open();
        // The open sends metrics of its own accord, so a pending get_metrics must merge with that
        // one rather than go out a second time.
        Assert.Single(Connection.Sent, s => Cmd(s) == "get_metrics");
    }

    [Fact]
    public void A_full_pending_table_is_emptied_but_for_metrics()
    {
        var client = Client;
        client.Send("{\"req_cmd\":\"get_metrics\"}");
        // Metrics and c1 to c6 fill the table with 7 entries. The next new command, c8, clears it
        // except for metrics and is then added, which leaves 2.
        for (int i = 1; i <= 6; i++) client.Send($"{{\"req_cmd\":\"c{i}\"}}");
        Assert.Equal(7, client.PendingCount);
        client.Send("{\"req_cmd\":\"c8\"}");
        Assert.Equal(2, client.PendingCount);
        Assert.NotNull(client.PendingText("get_metrics"));
        Assert.NotNull(client.PendingText("c8"));
    }

    [Theory]
    [InlineData(1005)]
    [InlineData(1015)]
    [InlineData(4001)]
    [InlineData(4002)]
    [InlineData(4005)]
    public void Closes_that_end_the_connection_start_no_retry(int code)
    {
        var client = OpenClient();
        Connection.ServerClose(code);
        Assert.Equal(WebSocketState.Closed, client.State);
        // An empty wait list shows that no retry was even scheduled, which the Closed state alone
        // would not prove.
        Assert.Empty(Runtime.Waits);
        Assert.Equal(code, client.LastErorrCode);
        Assert.False(client.WasManualClose);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(1006)]
    [InlineData(4000)]
    public void Other_closes_retry_after_a_wait(int code)
    {
        var client = OpenClient();
        Connection.ServerClose(code);
        // The fake wait runs inside ServerClose, so on return the retry has already happened: the
        // second connect call is made on the same connection.
        Assert.Equal([500], Runtime.Waits);
        Assert.Equal(WebSocketState.TryToConnect, client.State);
        Assert.Equal(2, Connection.ConnectCalls);
    }

    [Fact]
    public void Token_expired_closes_asks_the_host_and_reconnects_with_the_fresh_token()
    {
        var client = OpenClient();
        Connection.ServerClose(WebSocketCloseCodes.TokenExpired);
        Assert.Equal(WebSocketState.Closed, client.State);
        Assert.Empty(Runtime.Waits);
        // The request for a new token reaches the bridge on the main thread, so a frame must run
        // before it can be counted.
        Host.Step();
        Assert.Equal(1, Bridge.CountOf("RefreshToken"));

        Bridge.Token = "fresh-token";
        client.TryConnect();
        // The token is handed over when a connection is created, so a fresh one needs a second
        // connection, not another connect on the old one.
        Assert.Equal(2, Connections.Count);
        Assert.Equal("bearer fresh-token", Connection.Authorization);
        Assert.Equal(WebSocketState.TryToConnect, client.State);
    }

    [Fact]
    public void A_series_is_ten_retries_on_a_growing_schedule_then_rests_closed()
    {
        var client = OpenClient();
        // Twenty seconds open is past the ten that restart the count, so the first close below
        // begins a full series.
        Runtime.Advance(TimeSpan.FromSeconds(20));
        for (int i = 0; i < 11; i++) Connection.ServerClose(1006);
        // Eleven closes give ten waits. The first five are 500, then wait n is 500 * (n - 4), so
        // the sixth is 1000 and the tenth 3000. The eleventh close finds the series spent and adds
        // none.
        Assert.Equal([500, 500, 500, 500, 500, 1000, 1500, 2000, 2500, 3000], Runtime.Waits);
        Assert.Equal(WebSocketState.Closed, client.State);
    }

    [Fact]
    public void The_count_restarts_only_after_ten_seconds_open()
    {
        var client = OpenClient();
        Connection.ServerClose(1006);
        Connection.ServerClose(1006);
        Connection.Open();
        Runtime.Advance(TimeSpan.FromSeconds(1));
        Connection.ServerClose(1006);
        // One second open is too short to restart the count, so this close adds to the two before
        // it.
        Assert.Equal(3, client.RetryCount);

        Connection.Open();
        Runtime.Advance(TimeSpan.FromSeconds(10));
        // Exactly ten seconds is enough: the count drops to zero and this close makes it 1.
        Connection.ServerClose(1006);
        Assert.Equal(1, client.RetryCount);
    }

    [Fact]
    public void The_eleventh_attempt_reads_the_token_again_on_a_new_connection()
    {
        var client = OpenClient();
        var first = Connection;
        int tokenReads = Bridge.CountOf("GetToken");
        for (int i = 0; i < 10; i++)
        {
            Runtime.Advance(TimeSpan.FromSeconds(20));
            first.ServerClose(1006);
            client.TryConnect();
        }
        // After ten rounds the first connection is still in use. Its replacement, with one more
        // token read and the disposal of the old one, comes only in the next frame.
        Assert.Same(first, Connection);
        Host.Step();
        Assert.Equal(2, Connections.Count);
        Assert.Equal(tokenReads + 1, Bridge.CountOf("GetToken"));
        Assert.Equal(1, Connection.ConnectCalls);
        Assert.True(first.Disposed);
    }

    [Fact]
    public void Deintialize_during_a_retry_wait_stops_the_retry()
    {
        var client = OpenClient();
        // The hook runs within the retry's wait, so the client is shut down after the retry was
        // scheduled but before it connects. The connect count therefore stays at 1.
        Runtime.DuringSleep = client.Deintialize;
        Connection.ServerClose(1006);
        Assert.Equal(1, Connection.ConnectCalls);
        Assert.False(WebsocketHelper.IsInitialize);
    }

    [Theory]
    [InlineData("", 20, "no connection")]
    [InlineData("some other page", 20, "connection error")]
    [InlineData(Marker, 2000, null)]
    public void A_failed_probe_ends_the_attempt_closed(string page, int takesMs, string? line)
    {
        // The cases are an empty page, a page without the marker, and the right page arriving too
        // late at 2000 ms, for which no log line is checked.
        Probe.Page = page;
        Probe.Takes = TimeSpan.FromMilliseconds(takesMs);
        var client = Client;
        Assert.Equal(WebSocketState.Closed, client.State);
        Assert.Equal(0, Connection.ConnectCalls);
        if (line is not null) Assert.Contains(line, Host.LogSink.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_probe_under_two_seconds_connects()
    {
        // Together with the failing 2000 ms case above, this pins the time limit from both sides.
        Probe.Takes = TimeSpan.FromMilliseconds(1900);
        _ = Client;
        Assert.Equal(1, Connection.ConnectCalls);
    }

    [Fact]
    public void A_refused_connect_start_leaves_the_state_closed()
    {
        WebsocketHelper.Services = new WebsocketServices
        {
            CreateConnection = (url, _) => new FakeConnection(url) { RefuseConnect = true },
            Runtime = Runtime,
            Probe = Probe,
            ProbeSettings = () => new ProbeSettings("https://probe.test/", Marker),
        };
        Assert.Equal(WebSocketState.Closed, Client.State);
    }

    [Fact]
    public void No_token_means_no_connection_until_one_comes()
    {
        Bridge.Token = "";
        var client = Client;
        Assert.Equal(WebSocketState.NotInitialize, client.State);
        Assert.Empty(Connections);
        client.CloseConnection();
        // With no connection ever created, a close must not move the state to Closed.
        Assert.Equal(WebSocketState.NotInitialize, client.State);

        Bridge.Token = Token;
        // Send alone starts the attempt once a token is there; nothing calls TryConnect.
        client.Send("{\"req_cmd\":\"get_blocks\"}");
        Assert.Equal(WebSocketState.TryToConnect, client.State);
    }

    [Theory]
    [InlineData("ws://server.test/ws/spaces_async/", false)]
    [InlineData("ws://admin:s3cret-pw@server.test/ws/spaces_async/", false)]
    [InlineData("http://server.test/", false)]
    [InlineData("ws://127.0.0.1:5000/ws/gw/", true)]
    [InlineData("ws://localhost:5000/ws/gw/", true)]
    [InlineData("ws://[::1]:5000/ws/gw/", true)]
    [InlineData("wss://server.test/ws/gw/", true)]
    public void The_token_goes_only_to_wss_or_to_loopback(string url, bool connects)
    {
        Bridge.WebSocketPath = url;
        // A refused address leaves NotInitialize and creates no connection, unlike a failed probe,
        // which ends in Closed.
        Assert.Equal(connects ? WebSocketState.TryToConnect : WebSocketState.NotInitialize, Client.State);
        Assert.Equal(connects ? 1 : 0, Connections.Count);
        // Neither the token nor a password inside the address may reach the log, so the refusal is
        // checked below by its scheme only.
        Assert.DoesNotContain(Host.LogSink.Lines, l => l.Message.Contains(Token, StringComparison.Ordinal) || l.Message.Contains("s3cret", StringComparison.Ordinal));
        if (!connects) Assert.Contains(Host.LogSink.Lines, l => l.Message.Contains("not connecting to " + url.Split("://")[0], StringComparison.Ordinal));
    }

    [Fact]
    public void A_requested_close_is_marked_manual_and_starts_no_retry()
    {
        var client = OpenClient();
        client.CloseConnection();
        Assert.True(client.WasManualClose);
        Assert.Equal(WebSocketState.Closed, client.State);
        Assert.Equal(WebSocketCloseCodes.ManualClose, client.LastErorrCode);
        Assert.Empty(Runtime.Waits);

        // Closing again must keep the manual mark.
        client.CloseConnection();
        Assert.True(client.WasManualClose);
    }

    [Fact]
    public void State_changes_reach_handlers_once_each_in_order_on_the_main_thread()
    {
        var client = Client;
        var seen = new List<WebSocketState>();
        client.OnStateChange += seen.Add;
        Connection.Open();
        client.CloseConnection();
        client.CloseConnection();
        // Changes are queued for the main thread. That is why the handler, added after the attempt
        // began, still hears TryToConnect, and why the second close adds no event.
        Assert.Empty(seen);
        Host.Step();
        Assert.Equal([WebSocketState.TryToConnect, WebSocketState.Open, WebSocketState.Closed], seen);
    }

    [Fact]
    public void Deintialize_forgets_the_client_and_observers_and_tells_the_handlers()
    {
        var client = OpenClient();
        client.AttachObserver(new CountingObserver());
        int raised = 0;
        WebsocketHelper.OnDeinitialize += () => raised++;
        client.Deintialize();
        // IsInitialize is checked before Instatnce is read, because that read creates a new
        // client.
        Assert.False(WebsocketHelper.IsInitialize);
        Assert.Equal(0, client.ObserverCount);
        Assert.Equal(1, raised);
        Assert.NotSame(client, WebsocketHelper.Instatnce);
    }

    [Fact]
    public void World_switch_drops_the_client_at_the_next_scene_entry()
    {
        StartIn(Constants.SCENE_SPLASH);
        var old = Client;
        AppManager.worldType = Constants.WorldType.grey;
        // Changing the world type alone keeps the client; it is replaced only once a scene is
        // entered.
        Assert.Same(old, Client);
        Host.StepUntil(() => !ReferenceEquals(old, WebsocketHelper.Instatnce), 60);
        Assert.NotSame(old, Client);
    }

    internal sealed class CountingObserver : IWebSocketObserver
    {
        public int Opened;
        public void OnConnectionOpened() => Opened++;
    }
}
