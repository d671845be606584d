/*
 * Checks how buy mode loads heat map blocks area by area, on a scene built by hand over a fake
 * connection. The constructor builds the map and a grid loader and ties the loader to the mode
 * controller. The tests then switch the mode, push the bands and block answers in as server
 * messages, and step the host so that they take effect. Results are read from the requests sent
 * and from the tiles on the map.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests.spaces;

public sealed class HeatmapLoadingTests : NetTest
{
    /// <summary>
    /// The bands meet at 0.5, so the ratio 0.7 used below draws red and 0.1 draws green.
    /// </summary>
    private const string Metrics = "{\"command\":\"get_metrics\",\"ratio_colors\":[" +
        "{\"lower_bound_inclusive\":0,\"upper_bound_exclusive\":0.5,\"scale_color\":\"#00FF00\",\"price\":\"1\"}," +
        "{\"lower_bound_inclusive\":0.5,\"upper_bound_exclusive\":1.1,\"scale_color\":\"#FF0000\",\"price\":\"2\"}]}";

    private readonly TilemapHeatmap heatmap;
    private readonly SpacesTypeController mode;

    public HeatmapLoadingTests()
    {
        AppManager.Instance.dataContainer.LastInterestID = 4;
        OpenClient();
        var o = new SceneObject(Engine, "Heatmap");
        o.AddComponent<GridLayout>();
        new SceneObject(Engine, "Tilemap", o.Transform).AddComponent<Tilemap>();
        heatmap = o.AddComponent<TilemapHeatmap>();

        var loader = new SceneObject(Engine, "Loader").AddComponent<BuyModeGridLoader>();
        loader.size = 40;
        loader.resolution = 2;
        loader.Enabled = false;
        mode = new SceneObject(Engine, "Mode").AddComponent<SpacesTypeController>();
        mode.BuyModeGridLoader = loader;
        Host.Step();
        // Drops what was sent during set-up, so the tests see only the requests they cause.
        Connection.ClearSent();
    }

    private List<JObject> BlockRequests() =>
        Connection.Sent.Select(JObject.Parse).Where(r => (string?)r["req_cmd"] == "get_blocks_no_exclude").ToList();

    private void Answer(JObject request, string blocks) =>
        Connection.Receive(Reply("get_blocks_no_exclude", request.ToString(Newtonsoft.Json.Formatting.Indented), blocks));

    [Fact]
    public void Cells_ask_once_the_bands_have_come_and_draw_their_blocks_in_band_colours()
    {
        mode.SwitchToBuyMode();
        Host.Step();
        // Buy mode alone asks for nothing; the requests wait until the bands arrive.
        Assert.Empty(BlockRequests());

        Connection.Receive(Metrics);
        Host.Step(2);
        var requests = BlockRequests();
        Assert.Equal(4, requests.Count);
        Assert.All(requests, r => Assert.Equal(["req_cmd", "x", "y", "z", "r", "interest"], r.Properties().Select(p => p.Name)));
        Assert.All(requests, r => Assert.Equal((10, 4), ((int)r["r"]!, (int)r["interest"]!)));
        // A side of 40 cut into 2 gives 20-unit cells, whose centres lie at -10 and 10 on each
        // axis; the radius of 10 is half a cell.
        Assert.Equal([(-10f, -10f), (-10f, 10f), (10f, -10f), (10f, 10f)], requests.Select(r => ((float)r["x"]!, (float)r["y"]!)).Order());

        var first = requests.Single(r => (float)r["x"]! == 10f && (float)r["y"]! == 10f);
        Answer(first, "[{\"id\":3,\"block_x\":0,\"block_y\":0,\"population_ratio\":0.7,\"price\":90}]");
        Host.Step();
        Assert.Equal(Color.red, heatmap.Map!.ShownColor(new Vector3Int(0, 0, 0)));
        Assert.True(heatmap.IsRendering);
    }

    [Fact]
    public void Leaving_buy_mode_clears_the_map_and_coming_back_draws_answered_areas_without_asking_again()
    {
        Connection.Receive(Metrics);
        mode.SwitchToBuyMode();
        Host.Step(2);
        var first = BlockRequests()[0];
        Answer(first, "[{\"id\":3,\"block_x\":-1,\"block_y\":-1,\"population_ratio\":0.1}]");
        Host.Step();
        Assert.Equal(1, heatmap.Map!.TileCount);

        mode.SwitchToNormalMode();
        Host.Step();
        Assert.Equal(0, heatmap.Map.TileCount);
        Assert.False(heatmap.IsRendering);

        // An answer arriving in normal mode is dropped.
        Answer(BlockRequests()[1], "[{\"id\":4,\"block_x\":0,\"block_y\":0}]");
        Host.Step();
        Assert.Equal(0, heatmap.Map.TileCount);

        Connection.ClearSent();
        mode.SwitchToBuyMode();
        Host.Step(2);
        Assert.Equal(Color.green, heatmap.Map.ShownColor(new Vector3Int(-1, -1, 0)));
        Assert.DoesNotContain(BlockRequests(), r => JToken.DeepEquals(r, first));
        // Of the four areas only the first has a kept answer. The one whose answer came in normal
        // mode is asked for again, since that answer was dropped.
        Assert.Equal(3, BlockRequests().Count);
    }
}
