/*
 * Checks which blocks of spaces the gray scene's loaders request, by parsing the messages the test
 * connection has sent. The constructor enters the scene, opens the client and settles, so a test
 * starts with the first view already asked for and answered. Asked then runs one camera step,
 * settles again and returns just the requests added since, filtered by their zoom field, which
 * carries the layer's number. Area and Exclusion turn a request into rectangles that the tests
 * compare with those of earlier requests.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests;

/// <summary>What the gray scene's layer loaders ask the server for, read off the connection.</summary>
public sealed class GrayLoaderWireTests : NetTest
{
    /// <summary>
    /// Index of the first request in Requests still without a reply, which relies on Sent keeping
    /// its order and only growing.
    /// </summary>
    private int answered;

    public GrayLoaderWireTests()
    {
        EnterWorld(Constants.SCENE_GREY);
        OpenClient();
        Settle();
    }

    private List<JObject> Requests => Connection.Sent.Where(s => s.Contains("get_spaces_in_rect")).Select(JObject.Parse).ToList();

    // Every request is answered, empty, until no more go out.
    private void Settle()
    {
        for (int i = 0; i < 30; i++)
        {
            Host.Step(2);
            var sent = Requests;
            foreach (var r in sent.Skip(answered))
                Connection.Receive(Reply("get_spaces_in_rect", r.ToString(Newtonsoft.Json.Formatting.None), "[]"));
            // Rounds 0 to 2 can't end the loop, so a request that goes out a few steps late still
            // gets its reply.
            if (sent.Count == answered && i > 2) return;
            answered = sent.Count;
        }
    }

    /// <summary>The requests of one layer that a step of the camera sends.</summary>
    private List<JObject> Asked(int layer, Action step)
    {
        // Counted before the step runs, so requests sent at once by the step itself are included.
        int before = Requests.Count;
        step();
        Settle();
        return Requests.Skip(before).Where(r => (int)r["zoom"]! == layer).ToList();
    }

    private List<JObject> AskedSoFar(int layer) => Requests.Where(r => (int)r["zoom"]! == layer).ToList();

    /// <summary>
    /// y grows upwards: the bottom-right corner holds the smaller y, so the minimum is (tl_x,
    /// br_y).
    /// </summary>
    private static Rect Area(JObject r) => Rect.MinMaxRect((int)r["tl_x"]!, (int)r["br_y"]!, (int)r["br_x"]!, (int)r["tl_y"]!);

    /// <summary>
    /// Null when the request leaves nothing out; tl_x_exclude decides, and the other three fields
    /// are expected along with it.
    /// </summary>
    private static Rect? Exclusion(JObject r) => r["tl_x_exclude"] is null ? null
        : Rect.MinMaxRect((int)r["tl_x_exclude"]!, (int)r["br_y_exclude"]!, (int)r["br_x_exclude"]!, (int)r["tl_y_exclude"]!);

    private static void Zoom(float level) => GrayWorldLayersController.zoomLevel = level;

    [Fact]
    public void A_pan_asks_only_for_the_blocks_not_asked_for_before()
    {
        var before = AskedSoFar(1).Select(Area).ToList();
        Assert.NotEmpty(before);
        var fresh = Asked(1, () => BaseCamera.baseMove.SetPosition(new Vector2(100, 0))).Select(Area).ToList();
        Assert.NotEmpty(fresh);
        Assert.All(fresh, a => Assert.DoesNotContain(before, b => a.Overlaps(b)));
        // The new column of two blocks goes as one request.
        Assert.Single(fresh);
    }

    [Fact]
    public void A_camera_that_stays_in_its_blocks_asks_for_nothing() =>
        Assert.Empty(Asked(1, () => BaseCamera.baseMove.SetPosition(new Vector2(3, 2))));

    [Fact]
    public void Zooming_out_asks_once_for_the_whole_area_without_the_part_asked_for_before()
    {
        var first = Assert.Single(Asked(2, () => Zoom(60f)));
        var second = Assert.Single(Asked(2, () => Zoom(100f)));
        // The second request spans the whole wider view and names the first one's area as the part
        // to leave out.
        Assert.Equal(Area(first), Exclusion(second));
        Assert.True(Area(second).Contains(Area(first).min) && Area(second).Contains(Area(first).center));
        Assert.True(Area(second).height > Area(first).height);
    }

    [Fact]
    public void Zooming_in_across_a_block_size_asks_again_for_every_finer_block()
    {
        var coarse = AskedSoFar(1).Select(Area).ToList();
        var fine = Asked(1, () => Zoom(18f)).Select(Area).ToList();
        Assert.NotEmpty(fine);
        Assert.All(fine, f => Assert.Contains(coarse, c => c.Overlaps(f)));
        Assert.All(fine, f => Assert.True(f.height < coarse[0].height));
    }

    [Fact]
    public void Past_its_layers_opaque_range_a_loader_asks_for_nothing_on_a_zoom()
    {
        Assert.Empty(Asked(1, () => Zoom(56f)));
        // The layer above it, opaque there, does ask.
        Assert.NotEmpty(AskedSoFar(2));
    }

    [Fact]
    public void The_odd_loader_asks_the_layer_it_is_handed_for_its_view_and_its_first_layer_afresh_on_the_way_back()
    {
        Assert.NotEmpty(AskedSoFar(1));
        Zoom(100f);
        Settle();
        Assert.NotEmpty(Asked(3, () => Zoom(200f)));
        Assert.Equal(3, GrayWorldLayersController.Instance.OddLayer.Index);

        // The way back passes through 100 and settles there, so Asked sees just the requests of
        // the last zoom to 20.
        Zoom(100f);
        Settle();
        var again = Asked(1, () => Zoom(20f));
        Assert.Equal(1, GrayWorldLayersController.Instance.OddLayer.Index);
        // What it had loaded went with the other layer: nothing is left out of the new asks.
        Assert.NotEmpty(again);
        // An exclusion here would mean the loader still counted blocks from before the switch as
        // loaded.
        Assert.All(again, r => Assert.Null(Exclusion(r)));
    }
}
