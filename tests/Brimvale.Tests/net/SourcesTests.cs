/*
 * Exercises the websocket data sources and the area requests they send. Source tests open a
 * client, register a callback, feed raw JSON through Connection.Receive and, where delivery needs
 * a frame, run Host.Step before asserting. The request-building tests need no client and only
 * inspect the JSON object returned. Two tests also drop the client midway, to show that listeners
 * and pending callbacks outlive it.
 */
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests.Net;

public sealed class SourcesTests : NetTest
{
    private const string Metrics = "{\"command\":\"get_metrics\",\"bounds\":{\"x_min\":-100,\"y_min\":-50,\"x_max\":300,\"y_max\":150}," +
        "\"ratio_colors\":[{\"lower_bound_inclusive\":0,\"upper_bound_exclusive\":0.5,\"scale_color\":\"#00FF00\",\"price\":\"1\"}," +
        "{\"lower_bound_inclusive\":0.5,\"upper_bound_exclusive\":0.9,\"scale_color\":\"#FFFF00\",\"price\":\"2\"}," +
        "{\"lower_bound_inclusive\":0.9,\"upper_bound_exclusive\":1.1,\"scale_color\":\"#FF0000\",\"price\":\"3\"}]}";

    [Fact]
    public void Metrics_give_bounds_and_bands_and_late_listeners_ask_again()
    {
        OpenClient();
        var bounds = new List<Rect>();
        BoundsWebsocketDataSource.Instance.AddListener(bounds.Add);
        var bands = RatioColorWebsocketDataSource.Instance;
        Connection.Receive(Metrics);
        Host.Step();
        // The rectangle is built from minimum corner and size: 300 - (-100) = 400 wide, 150 -
        // (-50) = 200 high.
        Assert.Equal(new Rect(-100, -50, 400, 200), bounds.Single());
        Assert.False(bands.IsDataReady);

        var got = new List<List<BlockRatioData>>();
        bands.AddListener(got.Add);
        // No second message is fed in by hand: the request and one frame must be enough to bring
        // the three bands to a listener that came after the first metrics.
        bands.Request();
        Host.Step();
        Assert.Equal(["1", "2", "3"], got.Single().Select(b => b.price));
        Assert.True(bands.IsDataReady);
    }

    [Fact]
    public void Metrics_sources_follow_a_new_client()
    {
        var old = OpenClient();
        var bounds = new List<Rect>();
        BoundsWebsocketDataSource.Instance.AddListener(bounds.Add);
        old.Deintialize();
        Connection.Open();
        Connection.Receive(Metrics);
        Host.Step();
        // Exactly one delivery: the listener added under the old client is neither lost nor
        // registered twice with the new one.
        Assert.Single(bounds);
    }

    /// <summary>
    /// First row: the centre is -10 + 50.5 = 40.5 and 20 + 25.5 = 45.5, and half the height is
    /// 25.5, giving 40, 45 and 25. Second row: -1.4 + 0.5 = -0.9 must become 0, which tells
    /// truncation from rounding down to -1.
    /// </summary>
    [Theory]
    [InlineData(-10, 20, 101, 51, 40, 45, 25)]
    [InlineData(-1.4f, 0, 1, 1.4f, 0, 0, 0)]
    public void Spaces_requests_truncate_the_centre_and_halve_the_height(float x, float y, float w, float h, int cx, int cy, int r)
    {
        var request = AreaRequests.SpacesNoExclude(3, 200, new Rect(x, y, w, h), new JObject { ["all"] = true });
        Assert.Equal(["req_cmd", "x", "y", "z", "r", "interest", "limit", "all"], request.Properties().Select(p => p.Name));
        Assert.Equal((cx, cy, r), ((int)request["x"]!, (int)request["y"]!, (int)request["r"]!));
    }

    [Fact]
    public void Blocks_requests_carry_the_former_area_only_when_there_is_one()
    {
        var area = new Rect(-10, 20, 101, 51);
        var first = AreaRequests.Blocks(1, area, Rect.zero, null);
        Assert.Equal("get_blocks_no_exclude", (string)first["req_cmd"]!);
        Assert.Null(first["tl_x"]);
        // Unlike the spaces request, the centre keeps its fraction here; only the radius is cut to
        // a whole number.
        Assert.Equal((40.5f, 45.5f, 25), ((float)first["x"]!, (float)first["y"]!, (int)first["r"]!));

        var next = AreaRequests.Blocks(1, area, new Rect(0, 0, 10, 20), null);
        Assert.Equal("get_blocks", (string)next["req_cmd"]!);
        // The top edge is the larger y: a former area at 0,0 sized 10 by 20 has its top left at
        // (0, 20) and its bottom right at (10, 0).
        Assert.Equal((0f, 20f, 10f, 0f), ((float)next["tl_x"]!, (float)next["tl_y"]!, (float)next["br_x"]!, (float)next["br_y"]!));
    }

    /// <summary>
    /// Both requests go out before any reply, and the second callback replaces the first. It
    /// therefore gets both replies, with counts 1 and 0, so an empty reply is still delivered.
    /// </summary>
    [Fact]
    public void Spaces_replies_go_to_the_latest_callback()
    {
        OpenClient();
        var source = SpacesWebsocketDataSource.Instance;
        var first = new List<int>();
        var second = new List<int>();
        source.RequestSpacesAtArea(1, 10, new Rect(0, 0, 10, 10), null, l => first.Add(l.Count));
        source.RequestSpacesAtArea(1, 10, new Rect(0, 0, 10, 10), null, l => second.Add(l.Count));
        Connection.Receive(Reply("get_spaces_no_exclude", "{}", "[{\"id\":5,\"coolness\":null}]"));
        Connection.Receive(Reply("get_spaces_no_exclude", "{}", "[]"));
        Host.Step();
        Assert.Empty(first);
        Assert.Equal([1, 0], second);
    }

    [Fact]
    public void Users_source_answers_ids_and_follows_a_new_client()
    {
        var old = OpenClient();
        var users = UsersWebsocketDataSource.Instance;
        var got = new List<List<long>>();
        users.RequestUsersAtPoint(1, new System.Numerics.Vector2(3.7f, -2.2f), 20, got.Add);
        var sent = JObject.Parse(Connection.Sent.Last());
        // Truncation is toward zero, so -2.2 gives -2 and not -3.
        Assert.Equal((3, -2), ((int)sent["x"]!, (int)sent["y"]!));

        old.Deintialize();
        Connection.Open();
        // The reply comes over the new connection to a request made on the old one, so the
        // callback has to survive the change of client.
        Connection.Receive("{\"command\":\"get_users_in_block\",\"user_ids\":[11,12]}");
        Host.Step();
        Assert.Equal([11L, 12L], got.Single());
        long found = -1;
        users.GetById(12, id => found = id);
        Assert.Equal(12, found);
        // An unknown id still calls back, with 0, overwriting the 12 found before.
        users.GetById(99, id => found = id);
        Assert.Equal(0, found);
    }

    [Fact]
    public void The_list_is_handed_out_itself_and_emptied_by_dispose()
    {
        OpenClient();
        var source = SpacesWebsocketDataSource.Instance;
        source.RequestSpacesAtArea(1, 10, new Rect(0, 0, 10, 10), null, _ => { });
        Connection.Receive(Reply("get_spaces_no_exclude", "{}", "[{\"id\":5}]"));
        List<SpaceWebSocketEntity>? held = null;
        // No frame runs between the reply and this call, so the entity must already be in the
        // list.
        source.List(l => held = l);
        Assert.Single(held!);
        source.Dispose();
        // A second dispose must do no harm.
        source.Dispose();
        Assert.Empty(held!);
        bool called = false;
        source.List(_ => true, _ => called = true);
        Assert.False(called);
    }
}
