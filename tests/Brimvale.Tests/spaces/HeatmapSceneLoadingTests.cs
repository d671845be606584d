/*
 * Runs buy mode in the full spaces scene and follows block requests from entry to drawn tile. A
 * typical test enters buy mode with the bands already received, picks the requests out of the sent
 * messages, answers them with a block under the area's centre, and reads the colour of the
 * matching cell. The tests cover a lost connection, a second entry served from kept answers,
 * filters added to the requests, and the price panel. Frames are stepped after messages and mode
 * changes, because their effects show only then.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests.spaces;

/// <summary>The buy mode's two block loaders as the spaces scene's builder places them, over a fake connection.</summary>
public sealed class HeatmapSceneLoadingTests : NetTest
{
    private const string Metrics = "{\"command\":\"get_metrics\",\"bounds\":{\"x_min\":-1280,\"y_min\":-1280,\"x_max\":1280,\"y_max\":1280}," +
        "\"ratio_colors\":[{\"lower_bound_inclusive\":0,\"upper_bound_exclusive\":0.5,\"scale_color\":\"#00FF00\",\"price\":\"1\"}," +
        "{\"lower_bound_inclusive\":0.5,\"upper_bound_exclusive\":1.1,\"scale_color\":\"#FF0000\",\"price\":\"2\"}]}";

    // Grid cells are two 20-unit blocks high.
    private const int GridRadius = 20;

    private readonly SpacesTypeController mode;
    private readonly TilemapHeatmap heatmap;

    public HeatmapSceneLoadingTests()
    {
        OpenClient();
        AppManager.Instance.DataContainer.LastInterestID = 4;
        EnterWorld(Constants.SCENE_SPACES);
        mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        heatmap = TilemapHeatmap.Heatmap!;
    }

    /// <summary>
    /// The radius is what tells the grid's requests from block requests of another size, so those
    /// are left out here.
    /// </summary>
    private List<JObject> BlockRequests(int radius) =>
        Connection.Sent.Select(JObject.Parse)
            .Where(r => (string?)r["req_cmd"] == "get_blocks_no_exclude" && (int)r["r"]! == radius).ToList();

    private void Answer(JObject request, string blocks) =>
        Connection.Receive(Reply("get_blocks_no_exclude", request.ToString(Newtonsoft.Json.Formatting.Indented), blocks));

    /// <summary>
    /// Puts one block under the centre of the area asked for, so CellOf finds it again. Floor
    /// matters for negative centres: -30 / 20 is -1.5 and must give block -2, where the cast alone
    /// would give -1. The invariant culture keeps the decimal point that JSON needs.
    /// </summary>
    private static string BlockAt(JObject request, double ratio) =>
        $"[{{\"id\":3,\"block_x\":{(int)MathF.Floor((float)request["x"]! / 20)},\"block_y\":{(int)MathF.Floor((float)request["y"]! / 20)},\"population_ratio\":{ratio.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}]";

    private Vector3Int CellOf(JObject request) => heatmap.Map!.WorldToCell(new Vector3((float)request["x"]!, (float)request["y"]!, 0));

    private void EnterBuyMode()
    {
        Connection.Receive(Metrics);
        Host.Step(2);
        mode.SwitchToBuyMode();
        Host.Step(150);
    }

    [Fact]
    public void A_reconnection_in_buy_mode_rebuilds_the_cells_drawing_answered_areas_at_once_and_asking_the_rest_again()
    {
        EnterBuyMode();
        var asked = BlockRequests(GridRadius);
        Assert.Equal(144, asked.Count);
        var answered = asked[0];
        Answer(answered, BlockAt(answered, 0.7));
        Host.Step();
        Assert.Equal(Color.red, heatmap.Map!.ShownColor(CellOf(answered)));

        Runtime.Advance(TimeSpan.FromSeconds(20));
        Connection.ServerClose(1006);
        Host.Step(2);
        // Emptied by hand, so a red cell after the reconnection can only have been drawn anew.
        heatmap.Map.ClearAllTiles();
        Connection.ClearSent();
        Connection.Open();
        Host.Step(2);
        Connection.Receive(Metrics);
        Host.Step(2);

        Assert.Equal(Color.red, heatmap.Map.ShownColor(CellOf(answered)));
        var again = BlockRequests(GridRadius);
        Assert.DoesNotContain(again, r => JToken.DeepEquals(r, answered));
        // Of the 144 areas one was answered, which leaves 143. Duplicates are folded first, so a
        // request sent twice does not fail the test.
        Assert.Equal(143, again.DistinctBy(r => r.ToString()).Count());
    }

    private int Unmatched => Host.LogSink.Messages(LogLevel.Warning).Count(m => m.Contains("doesn't have receiver", StringComparison.Ordinal));

    [Fact]
    public void Each_entry_asks_for_each_block_once_draws_every_answer_and_leaves_no_reply_unmatched()
    {
        EnterBuyMode();
        // No radius filter here: the 144 are the block requests of both loaders together, so
        // neither repeats the other's. The raw text is kept because each reply is built from the
        // request exactly as it was sent.
        var sent = Connection.Sent.Where(t => (string?)JObject.Parse(t)["req_cmd"] == "get_blocks_no_exclude").ToList();
        Assert.Equal(144, sent.Count);
        Assert.Equal(144, sent.Select(JObject.Parse).DistinctBy(r => ((float)r["x"]!, (float)r["y"]!)).Count());
        foreach (var text in sent) Connection.Receive(Reply("get_blocks_no_exclude", text, BlockAt(JObject.Parse(text), 0.7)));
        Host.Step(2);
        Assert.Equal(0, Unmatched);
        Assert.All(sent, t => Assert.Equal(Color.red, heatmap.Map!.ShownColor(CellOf(JObject.Parse(t)))));

        mode.SwitchToNormalMode();
        Host.Step(150);
        Assert.Equal(0, heatmap.Map!.TileCount);
        Connection.ClearSent();
        // The bands arrive again with this entry, and the kept answers must outlive that.
        EnterBuyMode();
        // The second entry is drawn from the answers kept.
        Assert.Empty(BlockRequests(GridRadius));
        Assert.All(sent, t => Assert.Equal(Color.red, heatmap.Map.ShownColor(CellOf(JObject.Parse(t)))));
        Assert.Equal(0, Unmatched);
    }

    [Fact]
    public void A_filter_named_like_a_key_of_the_blocks_ask_is_left_out_with_a_warning()
    {
        var filters = Engine.FindObjectOfType<Filters>()!;
        filters.setFilter("r", 999);
        filters.setFilter("colour", "red");
        EnterBuyMode();

        // Finding the requests by their radius of 20 already shows that the filter's 999 did not
        // overwrite it; the colour filter has no such clash and goes through.
        var asked = BlockRequests(GridRadius);
        Assert.Equal(144, asked.Count);
        Assert.All(asked, r => Assert.Equal("red", (string?)r["colour"]));
        Assert.Contains(Host.LogSink.Messages(LogLevel.Warning), m => m.Contains("Filter \"r\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_price_panel_opens_on_each_entry_once_the_block_under_the_camera_is_drawn()
    {
        var panel = heatmap.PriceBlock!;
        var at = BaseCamera.MainCamera.Transform.Position;
        Connection.Receive(Metrics);
        Host.Step(2);
        mode.SwitchToBuyMode();
        Host.StepSeconds(2f);
        // The requests are out but unanswered, so there is no block to price yet.
        Assert.False(panel.SceneObject.ActiveSelf);

        // The area holding the camera is the one whose centre lies within 20 units of it on both
        // axes.
        var under = Connection.Sent.Select(JObject.Parse).First(r => (string?)r["req_cmd"] == "get_blocks_no_exclude" &&
            MathF.Abs((float)r["x"]! - at.X) <= GridRadius && MathF.Abs((float)r["y"]! - at.Y) <= GridRadius);
        Answer(under, $"[{{\"id\":3,\"block_x\":{(int)MathF.Floor(at.X / 20)},\"block_y\":{(int)MathF.Floor(at.Y / 20)},\"population_ratio\":0.7,\"price\":77}}]");
        Host.Step(2);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Contains("77", panel.Price!.text);

        mode.SwitchToNormalMode();
        Host.Step(150);
        Assert.False(panel.SceneObject.ActiveSelf);
        // The second entry draws the block from the answer kept, with no request.
        mode.SwitchToBuyMode();
        Host.StepSeconds(2f);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Contains("77", panel.Price!.text);
    }
}
