/*
 * Checks which observer the client hands a reply to, and how SpaceWebSocketCache holds, merges,
 * answers and drops requests. Spy notes the handlers called on it. The cache tests make a request,
 * answer it through Connection.Receive with the same x and y, and step the host, because an answer
 * from the server reaches its callback on the main thread. Opening, dropping and replying happen
 * only when a test asks for them, so each test fixes their order itself.
 */
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests.Net;

public sealed class RoutingAndCacheTests : NetTest
{
    /// <summary>
    /// Implements the four observer interfaces at once, so a single attach makes it hear the
    /// different kinds of reply.
    /// </summary>
    private sealed class Spy : IWebSocketSpacesMsgObserver, IWebSocketMetricsMsgObserver, IWebSocketHeatmapMsgObserver, IWebSocketUsersMsgObserver
    {
        public readonly List<string> Got = new();
        public bool Throw;
        public int Opened;
        public void OnConnectionOpened() => Opened++;
        public void OnGetSpacesMessage(JObject r) => Note("spaces");
        public void OnGetMetricsMessage(JObject r) => Note("metrics");
        public void OnGetBlocksMessage(JObject r) => Note("blocks");
        public void OnGetUsersInBlockMessage(JObject r) => Note("users");

        private void Note(string kind)
        {
            // Noted before the throw, so a failing observer still shows that it was called.
            // Opening notices do not pass through here and never throw.
            Got.Add(kind);
            if (Throw) throw new InvalidOperationException("observer failed");
        }
    }

    /// <summary>
    /// The command has to match exactly: the last two rows differ by letter case and by one added
    /// letter, and nobody is called for them.
    /// </summary>
    [Theory]
    [InlineData("get_spaces", "spaces")]
    [InlineData("get_spaces_no_exclude", "spaces")]
    [InlineData("get_spaces_in_rect", "spaces")]
    [InlineData("get_blocks", "blocks")]
    [InlineData("get_blocks_no_exclude", "blocks")]
    [InlineData("get_metrics", "metrics")]
    [InlineData("get_users_in_block", "users")]
    [InlineData("Get_Metrics", null)]
    [InlineData("get_spaces_in_rects", null)]
    public void Replies_are_routed_by_command(string command, string? kind)
    {
        var client = OpenClient();
        var spy = new Spy();
        client.AttachObserver(spy);
        Connection.Receive($"{{\"command\":\"{command}\"}}");
        Assert.Equal(kind is null ? [] : new[] { kind }, spy.Got);
    }

    [Fact]
    public void A_throwing_observer_ends_the_reply_but_not_the_open_notice()
    {
        var client = Client;
        var first = new Spy { Throw = true };
        var second = new Spy();
        client.AttachObserver(first);
        client.AttachObserver(second);
        // Attached twice on purpose. It is told of the opening twice, and one detach below removes
        // only one of the two, so the last reply is noted once.
        client.AttachObserver(second);
        Connection.Open();
        Connection.Receive("{\"command\":\"get_metrics\"}");
        // The first observer threw on this reply, so the ones after it were not reached.
        Assert.Empty(second.Got);
        Assert.Equal(1, first.Opened);
        Assert.Equal(2, second.Opened);
        client.DetachObserver(first);
        client.DetachObserver(second);
        Connection.Receive("{\"command\":\"get_metrics\"}");
        Assert.Single(second.Got);
    }

    /// <summary>
    /// The texts run from ones that are not JSON, through JSON of the wrong shape, to replies with
    /// a known command whose members have the wrong type. The last two test depth and size, with
    /// 5000 nested arrays and 20000 elements that each hold an array for x.
    /// </summary>
    public static TheoryData<string> MalformedReplies => new()
    {
        "not json at all",
        "",
        "[1,2,3]",
        "{\"response\":[]}",
        "{\"command\":5,\"response\":[]}",
        "{\"command\":null}",
        "{\"command\":\"get_spaces_no_exclude\",\"request\":{\"x\":1,\"y\":2},\"response\":[{\"id\":\"abc\"}]}",
        "{\"command\":\"get_spaces_no_exclude\",\"request\":{\"x\":1,\"y\":2},\"response\":{\"id\":1}}",
        "{\"command\":\"get_spaces_no_exclude\",\"request\":\"x\",\"response\":[]}",
        "{\"command\":\"get_spaces_no_exclude\",\"request\":{\"x\":1,\"y\":2},\"response\":[{\"id\":1},",
        "{\"command\":\"get_metrics\"} trailing",
        "{\"command\":\"get_metrics\",\"bounds\":{\"x_min\":\"a\"},\"ratio_colors\":7}",
        "{\"command\":\"get_users_in_block\",\"user_ids\":[\"x\"]}",
        "{\"command\":\"get_blocks\",\"response\":[{\"capacity\":[]}]}",
        "{\"command\":\"get_spaces_in_rect\",\"request\":{\"tl_x\":1},\"response\":[{\"zoom_level\":{}}]}",
        new string('[', 5000) + new string(']', 5000),
        "{\"command\":\"get_spaces_no_exclude\",\"request\":{\"x\":1,\"y\":2},\"response\":[" + string.Join(",", Enumerable.Repeat("{\"id\":7,\"x\":[1]}", 20000)) + "]}",
    };

    [Theory]
    [MemberData(nameof(MalformedReplies))]
    public void Malformed_replies_are_dropped_with_a_log_line(string text)
    {
        OpenClient();
        var cache = new SpaceWebSocketCache();
        int delivered = 0;
        // Uses the x and y found in several of the broken spaces replies, so those have a waiting
        // receiver and are not dropped merely for lack of one.
        cache.Request(new JObject { ["req_cmd"] = "get_spaces_no_exclude", ["x"] = 1, ["y"] = 2 }, (_, _) => delivered++);
        var blocks = new List<List<BlockData>>();
        HeatMapBlocksWebsocketDataSource.Instance.OnResponseRecieved += blocks.Add;
        var users = new List<List<long>>();
        UsersWebsocketDataSource.Instance.OnUsersReceived = users.Add;
        var bounds = new List<Rect>();
        BoundsWebsocketDataSource.Instance.AddListener(bounds.Add);
        var gray = new List<List<GreyWebSocketEntity>>();
        GrayWebSocketEntityDataSource.Instance.SendMsg(10, 0, 10, 0, 1, 5, gray.Add);
        Host.Step(2);
        // The frames above let the setup settle, and clearing the log then leaves only the lines
        // caused by the reply.
        Host.LogSink.Clear();

        Connection.Receive(text);
        Host.Step(2);

        // The longest texts run to many thousands of characters, so the message shows at most 120.
        Assert.True(delivered == 0, "delivered for " + text[..Math.Min(120, text.Length)]);
        // An unreadable blocks reply is still an answer, with no blocks in it.
        Assert.All(blocks, Assert.Empty);
        Assert.Empty(users);
        Assert.Empty(gray);
        // A listener may still be called for a broken metrics reply, but only with an empty
        // rectangle.
        Assert.All(bounds, b => Assert.Equal(default, b));
        Assert.NotEmpty(Host.LogSink.Lines);
        // The request is still waiting, as none of the broken replies may count as its answer.
        Assert.Equal(1, cache.RequestsInQueue);
    }

    [Fact]
    public void Equal_requests_in_flight_share_one_send_and_the_answer_is_kept()
    {
        OpenClient();
        Connection.ClearSent();
        var cache = new SpaceWebSocketCache();
        var calls = new List<(int Who, List<SpaceEntity>? List, bool Cached)>();
        // Builds a new object each time, so equal requests are recognised by content and not by
        // reference.
        JObject Ask() => new() { ["req_cmd"] = "get_spaces_no_exclude", ["x"] = 120, ["y"] = 45, ["interest"] = 1 };
        cache.Request(Ask(), (l, c) => calls.Add((1, l, c)));
        var second = Ask();
        // A different interest does not make a different request here: x and y are equal, so the
        // second ask shares the first one's send.
        second["interest"] = 2;
        cache.Request(second, (l, c) => calls.Add((2, l, c)));
        Assert.Single(Connection.Sent);
        // The second ask takes the place of the first, whose callback is told at once with a null
        // list. The reply then goes to the second caller alone.
        Assert.Equal((1, null, false), calls.Single());

        Connection.Receive(Reply("get_spaces_no_exclude", "{\"x\":120,\"y\":45}", "[{\"id\":7,\"z\":10},{\"id\":8,\"z\":-150}]"));
        Host.Step();
        var answer = calls[1];
        Assert.Equal(2, answer.Who);
        Assert.False(answer.Cached);
        // The z values 10 and -150 come out as 0 and -160, each ten lower, and the list starts
        // with the lowest.
        Assert.Equal([-160L, 0L], answer.List!.Select(s => s.z));

        cache.Request(Ask(), (l, c) => calls.Add((3, l, c)));
        // Answered inside Request from the kept list, with no frame stepped and nothing more sent.
        Assert.Same(answer.List, calls[2].List);
        Assert.True(calls[2].Cached);
        Assert.Single(Connection.Sent);
    }

    [Fact]
    public void The_spaces_key_keeps_x_and_y_apart()
    {
        OpenClient();
        var cache = new SpaceWebSocketCache();
        // Merely joining the numbers would give 123 for both pairs, and one request would receive
        // the other's spaces.
        Assert.NotEqual(cache.GetHash(new JObject { ["x"] = 1, ["y"] = 23 }), cache.GetHash(new JObject { ["x"] = 12, ["y"] = 3 }));
    }

    [Fact]
    public void Requests_held_while_closed_go_once_on_open()
    {
        var client = Client;
        var cache = new SpaceWebSocketCache();
        var request = new JObject { ["req_cmd"] = "get_spaces_no_exclude", ["x"] = 1, ["y"] = 1 };
        var got = new List<int>();
        cache.Request(request, (_, _) => got.Add(1));
        cache.Request(request, (_, _) => got.Add(2));
        // Requests held for a closed connection are not counted in the queue.
        Assert.Equal(0, cache.RequestsInQueue);
        Connection.Open();
        Assert.Single(Connection.Sent, s => s.Contains("get_spaces_no_exclude"));
        Connection.Receive(Reply("get_spaces_no_exclude", "{\"x\":1,\"y\":1}", "[]"));
        Host.Step();
        // Among equal requests held while closed, the first caller gets the answer and the second
        // callback is not called, unlike equal requests made on an open connection, where the
        // later one takes over.
        Assert.Equal([1], got);
        Assert.Equal(WebSocketState.Open, client.State);
    }

    // The reply may also drop in just before the connection, so its answer is still on its way to the main thread.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_answered_request_goes_out_no_more_when_the_connection_opens_again(bool askedWhileOpen, bool answerTakenBeforeTheDrop)
    {
        if (askedWhileOpen) OpenClient();
        else _ = Client;
        var cache = new SpaceWebSocketCache();
        var got = new List<int>();
        cache.Request(new JObject { ["req_cmd"] = "get_spaces_no_exclude", ["x"] = 1, ["y"] = 1 }, (_, _) => got.Add(1));
        if (!askedWhileOpen) Connection.Open();
        // Counts across the connections made so far, so a repeat sent on a new one after the drop
        // would be found.
        int Sent() => Connections.Sum(c => c.Sent.Count(s => s.Contains("get_spaces_no_exclude")));
        Assert.Equal(1, Sent());
        Connection.Receive(Reply("get_spaces_no_exclude", "{\"x\":1,\"y\":1}", "[]"));
        if (answerTakenBeforeTheDrop) Host.Step();

        // Makes the connection 20 seconds old on the fake clock before it drops.
        Runtime.Advance(TimeSpan.FromSeconds(20));
        Connection.ServerClose(1006);
        // Skipped in the last row, so the answer has not yet reached the main thread when the
        // connection drops and opens again. Even then the request must not be sent a second time.
        if (answerTakenBeforeTheDrop) Host.Step(2);
        Connection.Open();
        Host.Step(3);
        Assert.Equal(1, Sent());
        Assert.Equal([1], got);
    }

    [Fact]
    public void A_reply_for_nobody_is_logged_and_a_disposed_cache_hears_nothing()
    {
        OpenClient();
        var cache = new SpaceWebSocketCache();
        Connection.Receive(Reply("get_spaces_no_exclude", "{\"x\":5,\"y\":5}", "[]"));
        // Only the start of the warning is compared, as the rest depends on the reply.
        Assert.Contains(Host.LogSink.Messages(LogLevel.Warning), m => m.StartsWith("receive response that doesn't have receiver ", StringComparison.Ordinal));

        int got = 0;
        cache.Request(new JObject { ["req_cmd"] = "get_spaces_no_exclude", ["x"] = 5, ["y"] = 6 }, (_, _) => got++);
        // Disposed between the request and its matching reply. The frame stepped afterwards gives
        // a wrongly queued callback its chance to run, so the zero below means something.
        cache.Dispose();
        Connection.Receive(Reply("get_spaces_no_exclude", "{\"x\":5,\"y\":6}", "[]"));
        Host.Step();
        Assert.Equal(0, got);
    }
}
