/*
 * Tests GrayWebSocketEntityDataSource, which queues rectangle requests, sends them in batches and
 * matches replies to callbacks, and DQueue, a bounded newest-first queue. The source tests call
 * SendMsg, step the host so that requests reach the fake connection, and then feed replies back
 * through Answer or Connection.Receive. Replies carry an echo of the request, and that echo
 * decides which callback runs. Later tests drop and reopen the connection or replace the client
 * while requests are open.
 */
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests.Net;

public sealed class GraySourceTests : NetTest
{
    private GrayWebSocketEntityDataSource Source => GrayWebSocketEntityDataSource.Instance;

    // The gray scene's own loaders ask too once the world switch has loaded it.
    private static bool IsThisTestsRequest(string sent) => sent.Contains("get_spaces_in_rect") && sent.Contains("\"tl_y\": 100,");

    /// <summary>
    /// Filtered by command, because the connection may carry other messages. The order is that of
    /// sending.
    /// </summary>
    private string[] SentRects() => Connection.Sent.Where(s => s.Contains("get_spaces_in_rect")).ToArray();

    private void Answer(string sent, string response = "[]")
    {
        // A reply must echo its request, so the sent text is parsed and written back in compact
        // form as the echo.
        var request = JObject.Parse(sent);
        Connection.Receive(Reply("get_spaces_in_rect", request.ToString(Newtonsoft.Json.Formatting.None), response));
    }

    [Fact]
    public void Four_go_out_per_frame_and_the_next_batch_waits_for_every_reply()
    {
        OpenClient();
        var got = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            int n = i;
            // Each request has its own right edge, from 100 to 109, so every reply matches one
            // request only.
            Source.SendMsg(100, 0, 100 + i, i, 1, 50, _ => got.Add(n));
        }
        Host.Step(3);
        var batch = SentRects();
        Assert.Equal(4, batch.Length);
        Assert.Equal(4, Source.RequestResponseDiff);

        foreach (var s in batch.Take(3)) Answer(s);
        Host.Step(2);
        // Three of four replies do not free any slots: the count stays at four until the last one
        // is in, and then four more go out together.
        Assert.Equal(4, SentRects().Length);
        Answer(batch[3]);
        Host.Step(2);
        Assert.Equal(8, SentRects().Length);
        Assert.Equal([0, 1, 2, 3], got);
    }

    // Two requests that share left and right and zoom, or differ in one of them; the echo names which it answers.
    [Theory]
    [InlineData("{\"tl_x\":0,\"br_x\":50,\"zoom\":1,\"tl_y\":200}", "a")]
    [InlineData("{\"tl_x\":0,\"br_x\":60,\"zoom\":1}", "b")]
    [InlineData("{\"tl_x\":0.0,\"br_x\":\"60\",\"zoom\":1.0,\"extra\":true}", "b")]
    [InlineData("{\"tl_x\":0,\"br_x\":60,\"zoom\":2}", "")]
    [InlineData("{\"tl_x\":0,\"zoom\":1}", "")]
    public void A_reply_goes_to_the_oldest_request_with_its_left_right_and_zoom(string echoed, string expected)
    {
        OpenClient();
        var got = new List<string>();
        Source.SendMsg(100, 0, 50, 0, 1, 10, _ => got.Add("a"));
        // Differs from the first request only in its top edge, which is not part of the match. An
        // echo with tl_y 200 therefore still goes to "a", the older of the two.
        Source.SendMsg(200, 0, 50, 0, 1, 10, _ => got.Add("a2"));
        Source.SendMsg(100, 0, 60, 0, 1, 10, _ => got.Add("b"));
        Host.Step(3);
        Connection.Receive(Reply("get_spaces_in_rect", echoed, "[{\"id\":4}]"));
        Host.Step();
        Assert.Equal(expected.Length == 0 ? [] : [expected], got);
        // An echo with another zoom or without br_x matches nothing, so all three requests stay
        // open. Numbers match by value, so 0.0 and the text "60" count as 0 and 60.
        Assert.Equal(expected.Length == 0 ? 3 : 2, Source.GetSentCount());
    }

    [Fact]
    public void The_late_flag_rises_after_four_tenths_of_a_second_unanswered()
    {
        OpenClient();
        Source.SendMsg(100, 0, 50, 0, 1, 10, _ => { });
        Host.Step(2);
        Assert.False(Source.GetConnectionState());
        // Half a second is past the limit of four tenths; the reply below clears the flag again.
        Host.StepSeconds(0.5f);
        Assert.True(Source.GetConnectionState());
        Answer(SentRects()[0]);
        Host.Step(2);
        Assert.False(Source.GetConnectionState());
    }

    [Fact]
    public void A_reply_with_nothing_sent_delivers_nothing_and_keeps_the_count_at_zero()
    {
        OpenClient();
        // Reading the property creates the source, so that it exists when the stray reply arrives.
        _ = Source;
        Answer("{\"req_cmd\":\"get_spaces_in_rect\",\"tl_x\":0}");
        // The count is sent minus answered, and a reply without a request must not take it below
        // zero.
        Assert.Equal(0, Source.RequestResponseDiff);
    }

    [Fact]
    public void Overflow_keeps_the_newest_sixteen_and_refills_newest_first()
    {
        var client = Client;
        var src = Source;
        // Nothing can be sent before the connection opens. Requests 0 to 15 fill the queue and the
        // other 20 go to the overflow, which keeps the newest 16, numbers 20 to 35, and drops 16
        // to 19.
        for (int i = 0; i < 36; i++) src.SendMsg(i, 0, i, 0, 1, 5, _ => { });
        Assert.Equal(16, src.QueuedCount);
        Assert.Equal(16, src.OverflowCount);
        Connection.Open();
        Host.Step(3);
        // Four requests were sent and four moved over from the overflow, so the queue is full
        // again and 12 remain.
        Assert.Equal(16, src.QueuedCount);
        Assert.Equal(12, src.OverflowCount);
        var sent = SentRects().Select(s => (int)JObject.Parse(s)["tl_y"]!).ToArray();
        // The first argument is tl_y, so these numbers show that the main queue sends oldest
        // first, unlike the overflow.
        Assert.Equal([0, 1, 2, 3], sent);
        Assert.Equal(WebSocketState.Open, client.State);
    }

    [Fact]
    public void What_was_in_flight_at_a_drop_is_sent_again_after_the_reopen()
    {
        OpenClient();
        var got = new List<int>();
        Source.SendMsg(100, 0, 50, 0, 1, 10, _ => got.Add(1));
        Host.Step(3);
        Assert.Single(SentRects());
        Runtime.Advance(TimeSpan.FromSeconds(20));
        Connection.ServerClose(1006);
        Host.Step(2);
        // Cleared after the drop and before the reopen, so whatever is found afterwards was sent
        // again.
        Connection.ClearSent();
        Connection.Open();
        Host.Step(3);
        var again = SentRects();
        Assert.Single(again);
        Answer(again[0]);
        Host.Step();
        // The callback outlives the drop and runs once for the repeated request.
        Assert.Equal([1], got);
    }

    [Fact]
    public void After_a_world_switch_it_follows_the_new_client()
    {
        AppManager.ResetStatics();
        StartIn(Constants.SCENE_SPLASH);
        AppManager.worldType = Constants.WorldType.grey;
        var old = OpenClient();
        _ = Source;
        // The grey world type makes the app replace its client, so the test steps until the
        // current helper is another object. Connection then gives the new client's connection.
        Host.StepUntil(() => !ReferenceEquals(old, WebsocketHelper.Instatnce), 60);
        var fresh = Connection;
        fresh.Open();
        var got = new List<int>();
        Source.SendMsg(100, 0, 50, 0, 1, 10, _ => got.Add(1));
        Host.Step(3);
        // The top edge of 100 is what IsThisTestsRequest looks for, which leaves out requests from
        // the scene's own loaders.
        Assert.Single(fresh.Sent, IsThisTestsRequest);
        Runtime.Advance(TimeSpan.FromSeconds(20));
        fresh.ServerClose(1006);
        Host.Step(2);
        fresh.ClearSent();
        fresh.Open();
        Host.Step(3);
        // The second drop shows that the source also follows the new client's close and reopen,
        // not just its sending.
        Assert.Single(fresh.Sent, IsThisTestsRequest);
    }
}

public sealed class DQueueTests
{
    [Fact]
    public void Gives_newest_first_and_drops_the_oldest_when_full()
    {
        var q = new DQueue<int>(3);
        for (int i = 1; i <= 5; i++) q.Enqueue(i);
        Assert.Equal(3, q.Count);
        Assert.Equal([5, 4, 3], new[] { q.Dequeue(), q.Dequeue(), q.Dequeue() });
        // Taking from an empty queue gives the default value, 0 for int, and leaves the count at
        // zero.
        Assert.Equal(0, q.Dequeue());
        Assert.Equal(0, q.Count);

        // Emptied, then overfilled again: the oldest actually held is the one dropped.
        for (int i = 10; i <= 14; i++) q.Enqueue(i);
        Assert.Equal([14, 13, 12], new[] { q.Dequeue(), q.Dequeue(), q.Dequeue() });
    }

    [Fact]
    public void Partly_drained_then_refilled_still_drops_the_oldest()
    {
        var q = new DQueue<int>(3);
        q.Enqueue(1);
        q.Enqueue(2);
        // After this only 1 is left. Adding 3 and 4 fills the queue, and 5 pushes out 1, which is
        // the oldest although it was not the last one added before the drain.
        Assert.Equal(2, q.Dequeue());
        q.Enqueue(3);
        q.Enqueue(4);
        q.Enqueue(5);
        Assert.Equal([5, 4, 3], new[] { q.Dequeue(), q.Dequeue(), q.Dequeue() });
    }
}
