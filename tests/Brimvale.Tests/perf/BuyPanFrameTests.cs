using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;

namespace Brimvale.Tests.Perf;

/// <summary>Buy mode as the spaces world's builder makes it, fed by the sample server, while a finger pans it.</summary>
public sealed class BuyPanFrameTests : Brimvale.Tests.spaces.SpacesWorldServerTest
{
    private readonly List<CountingConnection> connections = new();

    public BuyPanFrameTests() : base("buy-pan-token-3c07", "buy-pan-marker", seed: 4)
    {
        CountingConnection.CountEvery(connections);
    }

    private int BlocksAsked()
    {
        lock (connections) return connections.Sum(c => c.SentOf("get_blocks") + c.SentOf("get_blocks_no_exclude"));
    }

    private HeatmapBlockCache Blocks => ((BuyModeGridLoader)Engine.FindObjectOfType<SpacesTypeController>()!.BuyModeGridLoader!).RequestHandler!;

    /// <summary>Frames until the blocks asked for have come, and a second of frames more to draw them.</summary>
    private void SettleBlocks()
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Blocks.RequestsInQueue > 0)
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for the blocks");
            Host.Step();
            Thread.Sleep(1);
        }
        for (int i = 0; i < 60; i++) { Host.Step(); Thread.Sleep(1); }
    }

    private void EnterBuyMode()
    {
        EnterSpaces(1);
        // A first visit opens with the gesture tutorial, which holds the free look until it is closed.
        Engine.FindObjectOfType<GestureTutorialV2>()?.Close();
        Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
        Host.StepSeconds(1f);
        SettleBlocks();
    }

    /// <summary>A finger drags by the step each frame and stops still before it lifts; bytes each frame made.</summary>
    private List<long> Pan(Vector2 from, Vector2 step, int frames)
    {
        var bytes = new List<long>();
        var finger = new Finger[1];
        finger[0] = new Finger(0, from, Vector2.Zero, FingerPhase.Began);
        Engine.Input.SetFingers(finger);
        Host.Step();
        for (int i = 1; i <= frames + 10; i++)
        {
            var moved = i <= frames ? step : Vector2.Zero;
            finger[0] = new Finger(0, from + step * Math.Min(i, frames), moved, moved == Vector2.Zero ? FingerPhase.Stationary : FingerPhase.Moved);
            Engine.Input.SetFingers(finger);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            Thread.Sleep(1);
        }
        finger[0] = new Finger(0, from + step * frames, Vector2.Zero, FingerPhase.Ended);
        Engine.Input.SetFingers(finger);
        Host.Step();
        Engine.Input.SetFingers([]);
        return bytes;
    }

    private static (Vector3Int Cell, long Id, Color Colour)[] Shown(Tilemap map)
    {
        var cells = new List<Vector3Int>();
        map.GetUsedCells(cells);
        return cells.Select(c => (c, map.GetTile<HeatmapTile>(c)!.BlockData.id, map.ShownColor(c))).OrderBy(t => (t.c.X, t.c.Y)).ToArray();
    }

    [Fact]
    public void A_pan_over_new_ground_makes_little_more_for_each_cell_asked_than_the_ask_and_the_answer_it_keeps()
    {
        EnterBuyMode();
        // Out over new ground once first: what a first pan makes once (buffers, the socket's own) is then behind.
        Pan(new Vector2(900, 400), new Vector2(-12, -4), 60);
        SettleBlocks();
        int asked = BlocksAsked();

        // On over more new ground, and the answers in.
        long made = Pan(new Vector2(900, 400), new Vector2(-12, -4), 120).Sum();
        made += Bytes(SettleBlocks);
        int asks = BlocksAsked() - asked;
        Assert.True(asks >= 10, $"only {asks} cells asked for");
        // Each ask keeps its key text and its answer, and the map a tile for each new block; the text it sends is
        // written into the socket's own buffer.
        long perAsk = made / asks;
        Assert.True(perAsk < 1400, $"{perAsk} B for each of {asks} cells asked for");
    }

    private static long Bytes(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_pan_back_over_ground_already_shown_makes_no_garbage_and_shows_the_same_blocks()
    {
        EnterBuyMode();
        var map = TilemapHeatmap.Heatmap!.Map!;
        var camera = BaseCamera.MainCamera.Transform;
        var start = camera.Position;
        var before = Shown(map);
        Assert.NotEmpty(before);

        // Out over new ground, three cells of the grid and more, and the answers in.
        Pan(new Vector2(900, 400), new Vector2(-12, -4), 120);
        Assert.True(Vector3.Distance(camera.Position, start) > 100, $"the pan went only to {camera.Position}");
        SettleBlocks();

        // Back: every cell the grid moves onto was answered before, so nothing is asked or made.
        var bytes = Pan(new Vector2(-540, -80), new Vector2(12, 4), 120);
        Assert.True(Vector3.Distance(camera.Position, start) < 5, $"the pan back ended at {camera.Position}");
        var made = bytes.Select((b, i) => (b, i)).Where(p => p.b > 0).Select(p => $"#{p.i} {p.b} B").ToList();
        // A timed effect may start in a frame or two; a grid move makes nothing.
        Assert.True(made.Count <= 2 && bytes.Max() < 1024, $"frames that allocated: {string.Join(", ", made)}");
        var after = Shown(map);
        Assert.All(before, b => Assert.Contains(b, after));
    }
}
