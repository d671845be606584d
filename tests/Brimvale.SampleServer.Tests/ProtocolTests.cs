/*
 * Exercises the websocket protocol of the shared sample server, each test over connections of its
 * own. Requests are JSON texts with a req_cmd, and replies carry the command name, the request as
 * sent and a payload whose key depends on the command. Expected results are computed from
 * server.Host.World, the same world the server answers from, or by comparing several replies with
 * each other. Since a socket delivers replies in sequence, every test must read its replies in the
 * order it sent the requests.
 */
using System.Net.WebSockets;
using Brimvale.SampleServer.World;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale.SampleServer.Tests;

[Collection(ServerCollection.Name)]
public sealed class ProtocolTests(ServerFixture server)
{
    /// <summary>
    /// The texts differ on purpose in spacing, line breaks and number forms such as 1E2, -0.0 and
    /// 10.50, which parsing and writing again would change. The first value is the key under which
    /// the reply holds its payload.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        { "ratio_colors", "{\"req_cmd\": \"get_metrics\"}" },
        { "response", "{\"req_cmd\":\"get_spaces_no_exclude\",\"x\":0,\"y\":0,\"z\":0,\"r\":100,\"interest\":1,\"limit\":50,\"with_depth\":1,\"all\":true}" },
        { "response", "{\n  \"req_cmd\": \"get_blocks_no_exclude\",\n  \"x\": 40.5,\n  \"y\": 45.5,\n  \"z\": 0,\n  \"r\": 25,\n  \"interest\": 3\n}" },
        { "response", "{\"req_cmd\":\"get_blocks\",\"x\":1.0,\"y\":1,\"z\":0,\"r\":1E2,\"interest\":2,\"tl_x\":-0.0,\"tl_y\":20.0,\"br_x\":10.50,\"br_y\":0}" },
        { "response", "{\"req_cmd\":\"get_spaces_in_rect\",\"tl_x\":-300,\"br_x\":300,\"tl_y\":300,\"br_y\":-300,\"tl_x_exclude\":-10,\"br_x_exclude\":10,\"tl_y_exclude\":10,\"br_y_exclude\":-10,\"zoom\":2,\"limit\":20}" },
        { "user_ids", "{\"req_cmd\":\"get_users_in_block\",\"x\":10,\"y\":10,\"z\":0,\"r\":20,\"interest\":1}" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Reply_names_the_command_and_echoes_the_request_text_unchanged(string payloadKey, string request)
    {
        await using var client = await server.ConnectAsync();
        await client.SendAsync(request);
        var text = await client.ReceiveAsync();

        // Searches the raw reply, because parsing it first would hide a changed number form or
        // lost white space.
        Assert.Contains("\"request\":" + request, text, StringComparison.Ordinal);
        var reply = JObject.Parse(text);
        Assert.Equal((string?)JObject.Parse(request)["req_cmd"], (string?)reply["command"]);
        Assert.NotNull(reply[payloadKey]);
        // The client hashes the re-serialised echo; it must equal its own request's form.
        Assert.Equal(JObject.Parse(request).ToString(Formatting.Indented), reply["request"]!.ToString(Formatting.Indented));
    }

    [Fact]
    public async Task Metrics_carry_world_bounds_and_contiguous_colour_bands()
    {
        await using var client = await server.ConnectAsync();
        var reply = await client.AskAsync("{\"req_cmd\":\"get_metrics\"}");

        var bounds = (JObject)reply["bounds"]!;
        Assert.All(new[] { "x_min", "y_min", "x_max", "y_max" }, key => Assert.Equal(JTokenType.Integer, bounds[key]!.Type));
        Assert.True((long)bounds["x_min"]! < (long)bounds["x_max"]! && (long)bounds["y_min"]! < (long)bounds["y_max"]!);
        var bands = ((JArray)reply["ratio_colors"]!).Cast<JObject>().ToList();
        Assert.Equal(0.0, (double)bands[0]["lower_bound_inclusive"]!);
        // Bounds must meet exactly: a gap would leave some ratios without a band, and an overlap
        // would give them two.
        for (var i = 1; i < bands.Count; i++)
            Assert.Equal((double)bands[i - 1]["upper_bound_exclusive"]!, (double)bands[i]["lower_bound_inclusive"]!);
        // The upper bound is exclusive, so a last band ending at exactly 1.0 would miss a block
        // whose ratio is 1.
        Assert.True((double)bands[^1]["upper_bound_exclusive"]! > 1.0, "a full block must fall in a band");
        Assert.All(bands, b => Assert.Equal(JTokenType.String, b["price"]!.Type));
        Assert.All(bands, b => Assert.StartsWith("#", (string)b["scale_color"]!));
    }

    [Fact]
    public async Task Spaces_are_those_of_the_interest_inside_the_area_cut_to_the_limit()
    {
        var world = server.Host.World;
        var area = WorldRect.AroundCenter(100, -60, 80);
        // A space's position is its X and Y plus the displacement; the area test has to use the
        // sum, or spaces near the edge would be counted wrongly.
        var expected = world.Interest(2)!.Spaces.Where(s => area.Contains(s.X + s.XDisp, s.Y + s.YDisp)).Select(s => s.Id).Order().ToList();
        // The limited request below asks for 5, so the area must hold more than that for the limit
        // to cut anything.
        Assert.True(expected.Count > 5, "fixture area should hold several spaces");
        await using var client = await server.ConnectAsync();

        var all = await client.AskAsync("{\"req_cmd\":\"get_spaces_no_exclude\",\"x\":100,\"y\":-60,\"z\":0,\"r\":80,\"interest\":2,\"limit\":5000,\"with_depth\":1}");
        var limited = await client.AskAsync("{\"req_cmd\":\"get_spaces_no_exclude\",\"x\":100,\"y\":-60,\"z\":0,\"r\":80,\"interest\":2,\"limit\":5,\"with_depth\":1}");
        // An interest that doesn't exist still gets a reply, with an empty list.
        var unknown = await client.AskAsync("{\"req_cmd\":\"get_spaces_no_exclude\",\"x\":100,\"y\":-60,\"z\":0,\"r\":80,\"interest\":999,\"limit\":5}");

        Assert.Equal(expected, Ids(all).Order());
        Assert.All(all["response"]!, s => Assert.Equal(2, (long)s["interest_id"]!));
        Assert.Equal(5, Ids(limited).Count);
        // Only membership is checked, so the server is free to choose which five spaces it keeps.
        Assert.Subset(expected.ToHashSet(), Ids(limited).ToHashSet());
        Assert.Empty(unknown["response"]!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public async Task Gray_rect_minus_exclusion_plus_exclusion_is_the_whole_rect(int zoom)
    {
        await using var client = await server.ConnectAsync(WorldType.Gray);
        // Builds a request for a square centred on 0,0 that reaches half units each way, with y
        // growing upwards, so tl_y is the larger one. The exclude text goes in before zoom and
        // must bring its own leading comma.
        string Rect(int half, string exclude = "") =>
            $"{{\"req_cmd\":\"get_spaces_in_rect\",\"tl_x\":{-half},\"br_x\":{half},\"tl_y\":{half},\"br_y\":{-half}{exclude},\"zoom\":{zoom},\"limit\":100000}}";

        var whole = await client.AskAsync(Rect(900));
        // Leaves out the same 400 square that the next request asks for, so the two replies should
        // split the whole between them.
        var ring = await client.AskAsync(Rect(900, ",\"tl_x_exclude\":-400,\"br_x_exclude\":400,\"tl_y_exclude\":400,\"br_y_exclude\":-400"));
        var inner = await client.AskAsync(Rect(400));

        // Without an entity in the inner square the comparisons below would hold even if the
        // exclusion did nothing.
        Assert.NotEmpty(Ids(inner));
        Assert.All(whole["response"]!, e => Assert.Equal(zoom, (long)e["zoom_level"]!));
        Assert.Empty(Ids(ring).Intersect(Ids(inner)));
        // Sorted lists rather than sets are compared, so an entity on the border of the inner
        // square must turn up once, neither lost nor given twice.
        Assert.Equal(Ids(whole).Order(), Ids(ring).Concat(Ids(inner)).Order());
        Assert.All(ring["response"]!, e => Assert.InRange((double)e["x"]! + (double)e["x_disp"]!, -900, 900));
    }

    [Fact]
    public async Task Gray_limit_keeps_the_biggest_clusters()
    {
        await using var client = await server.ConnectAsync(WorldType.Gray);
        var reply = await client.AskAsync("{\"req_cmd\":\"get_spaces_in_rect\",\"tl_x\":-1200,\"br_x\":1200,\"tl_y\":1200,\"br_y\":-1200,\"zoom\":3,\"limit\":10}");

        var counts = reply["response"]!.Select(e => (int)e["space_count"]!).ToList();
        Assert.Equal(10, counts.Count);
        // The ten biggest are taken from the entire level without an area filter, so the requested
        // rectangle has to contain them. Counts are compared instead of ids because clusters of
        // equal size may be picked either way.
        var biggest = server.Host.World.Gray.Level(3).Select(e => e.SpaceCount).OrderDescending().Take(10);
        Assert.Equal(biggest, counts.OrderDescending());
    }

    [Fact]
    public async Task Get_blocks_leaves_out_the_blocks_of_the_previous_area()
    {
        await using var client = await server.ConnectAsync();
        var previous = await client.AskAsync("{\"req_cmd\":\"get_blocks_no_exclude\",\"x\":0,\"y\":0,\"z\":0,\"r\":100,\"interest\":1}");
        var moved = await client.AskAsync("{\"req_cmd\":\"get_blocks_no_exclude\",\"x\":60,\"y\":0,\"z\":0,\"r\":100,\"interest\":1}");
        // Here x, y and r give the new area, while tl and br give the previous one, the square
        // from -100 to 100. The centre moved by 60, which is three blocks of 20, so only blocks on
        // the side it moved towards are new.
        var fresh = await client.AskAsync("{\"req_cmd\":\"get_blocks\",\"x\":60,\"y\":0,\"z\":0,\"r\":100,\"interest\":1,\"tl_x\":-100,\"tl_y\":100,\"br_x\":100,\"br_y\":-100}");

        Assert.Equal(100, Ids(previous).Count); // 10 by 10 blocks of 20
        Assert.NotEmpty(Ids(fresh));
        // The expected blocks come from two requests without exclusion: those in the moved area
        // minus those already seen.
        Assert.Equal(Ids(moved).Except(Ids(previous)).Order(), Ids(fresh).Order());
        Assert.All(fresh["response"]!, b => Assert.InRange((double)b["population_ratio"]!, 0, 1));
    }

    [Fact]
    public async Task Users_of_an_area_are_the_owners_of_its_spaces()
    {
        var area = WorldRect.AroundCenter(0, 0, 60);
        // An owner of several spaces is expected once; the reply isn't made distinct below, so a
        // repeated user id there fails the test.
        var owners = server.Host.World.Interest(1)!.Spaces.Where(s => area.Contains(s.X + s.XDisp, s.Y + s.YDisp))
            .Select(s => s.OwnerUserId).Distinct().Order().ToList();
        await using var client = await server.ConnectAsync();

        var reply = await client.AskAsync("{\"req_cmd\":\"get_users_in_block\",\"x\":0,\"y\":0,\"z\":0,\"r\":60,\"interest\":1}");

        // Makes sure the area includes a space of the sample world's own user.
        Assert.Contains(SampleWorld.MyUserId, owners);
        Assert.Equal(owners, reply["user_ids"]!.Select(u => (long)u).Order());
    }

    [Fact]
    public async Task Bad_messages_get_no_reply_and_keep_the_connection_open()
    {
        await using var client = await server.ConnectAsync();
        // The cases are text that isn't JSON, a root that isn't an object, a second value after
        // the first, an unknown or non-string command, missing fields, an x far beyond the range
        // of a long, a string for a number, one exclusion edge without the other three, and a
        // message of over 70 KB.
        string[] bad =
        [
            "not json", "[1,2]", "{\"req_cmd\":\"get_metrics\"} {}", "{\"req_cmd\":\"no_such_command\"}", "{\"req_cmd\":42}",
            "{\"req_cmd\":\"get_spaces_no_exclude\",\"x\":1}",
            "{\"req_cmd\":\"get_spaces_no_exclude\",\"x\":100000000000000000000000000000,\"y\":0,\"z\":0,\"r\":10,\"interest\":1}",
            "{\"req_cmd\":\"get_blocks\",\"x\":\"a\",\"y\":0,\"z\":0,\"r\":10,\"interest\":1}",
            "{\"req_cmd\":\"get_spaces_in_rect\",\"tl_x\":0,\"br_x\":1,\"tl_y\":1,\"br_y\":0,\"tl_x_exclude\":0,\"zoom\":1,\"limit\":1}",
            "{\"req_cmd\":\"get_metrics\",\"pad\":\"" + new string('x', 70 * 1024) + "\"}",
        ];
        foreach (var text in bad) await client.SendAsync(text);

        // Nothing was read after the bad messages, so a reply to any of them would arrive here
        // first. This command is used by none of them, which lets the check below tell such a
        // reply from the right one.
        var reply = await client.AskAsync("{\"req_cmd\":\"get_users_in_block\",\"x\":0,\"y\":0,\"z\":0,\"r\":5,\"interest\":1}");

        Assert.Equal("get_users_in_block", (string?)reply["command"]);
    }

    [Fact]
    public async Task Pipelined_requests_are_answered_in_order_per_connection()
    {
        await using var first = await server.ConnectAsync();
        await using var second = await server.ConnectAsync(WorldType.Gray);
        // Four different commands, so that the names in the replies reveal their order. All share
        // one set of fields, and get_metrics must be answered although it needs none of them.
        string[] commands = ["get_spaces_no_exclude", "get_metrics", "get_blocks_no_exclude", "get_users_in_block"];
        foreach (var command in commands)
            await first.SendAsync($"{{\"req_cmd\":\"{command}\",\"x\":0,\"y\":0,\"z\":0,\"r\":40,\"interest\":4,\"limit\":3}}");
        await second.SendAsync("{\"req_cmd\":\"get_metrics\"}");

        var replies = new List<string?>();
        // Reading starts only after everything has been sent, so the server has to keep the order
        // of waiting requests itself.
        for (var i = 0; i < commands.Length; i++) replies.Add((string?)JObject.Parse(await first.ReceiveAsync())["command"]);

        Assert.Equal(commands, replies);
        // The second connection gets its own answer, unaffected by the four requests on the first.
        Assert.Equal("get_metrics", (string?)JObject.Parse(await second.ReceiveAsync())["command"]);
    }

    /// <summary>
    /// A reply without a response key makes this throw, so a test can't mistake it for an empty
    /// list.
    /// </summary>
    private static List<long> Ids(JObject reply) => reply["response"]!.Select(r => (long)r["id"]!).ToList();
}
