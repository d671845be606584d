/*
 * Follows a LoaderCell from activation through request to answer, alone and inside a DynamicGrid.
 * FakeCache takes the place of the request cache: it answers stored areas inside the call and
 * holds other callbacks until the test calls Reply. AreaCell builds the request from its centre
 * and writes each answer to a shared log as one line with area, data, cached flag and active flag.
 * The tests compare those lines, so the order of events and the cell's state at the time of an
 * answer both count.
 */
using System.Numerics;
using Brimvale.DataLoader;
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests.loading;

public class LoaderCellTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Keys requests by x and y; answers stored ones at once, holds the rest until <see cref="Reply"/>.</summary>
    private sealed class FakeCache : IAreaRequestCache<string>
    {
        public readonly Dictionary<(int, int), List<string>> Stored = new();
        public readonly List<JObject> Sent = new();
        private readonly Dictionary<(int, int), List<Action<List<string>?, bool>>> waiting = new();

        /// <summary>Whether a second request for an area waiting for its reply keeps the first one waiting too.</summary>
        public bool KeepsEarlier { get; init; }

        private static (int, int) Key(JObject request) => ((int)request["x"]!, (int)request["y"]!);

        public void Request(JObject request, Action<List<string>?, bool> callback)
        {
            var key = Key(request);
            if (Stored.TryGetValue(key, out var list))
            {
                // Called before Request returns, so the cell gets its data while it is still
                // inside its own activation.
                callback(list, true);
                return;
            }
            // The replaced callbacks hear null data and false, which AreaCell logs as "none". They
            // are taken out of the dictionary first, so the new callback starts a fresh list.
            if (!KeepsEarlier && waiting.Remove(key, out var replaced))
                replaced.ForEach(r => r(null, false));
            if (!waiting.TryGetValue(key, out var callbacks)) waiting[key] = callbacks = new();
            callbacks.Add(callback);
            Sent.Add(request);
        }

        public void Reply(int x, int y, params string[] records)
        {
            var list = records.ToList();
            // Stored before the callbacks run, so a request for the same area made from inside a
            // callback is answered as cached.
            Stored[(x, y)] = list;
            if (waiting.Remove((x, y), out var callbacks))
                callbacks.ForEach(c => c(list, false));
        }
    }

    /// <summary>
    /// Primary constructor parameters are captured, so GetRequest and OnDataRecevied read the
    /// centre given at construction, the cache's log and nothing from the grid.
    /// </summary>
    private sealed class AreaCell(Vector2 center, Vector2 size, FakeCache cache, List<string> log)
        : LoaderCell<string>(center, size, 7, cache)
    {
        protected override JObject GetRequest(int interestId, IRequestFilters? filters)
        {
            // The casts cut towards zero, so a centre of (-12.7, 30.2) gives x = -12 and y = 30.
            // Reply has to be called with these cut values to reach the waiting callback.
            var request = new JObject { ["req_cmd"] = "get_test", ["x"] = (int)center.X, ["y"] = (int)center.Y, ["interest"] = interestId };
            if (filters is not null)
            {
                foreach (var property in filters.getFilters().Properties())
                    request[property.Name] = property.Value;
            }
            return request;
        }

        protected override void OnDataRecevied(List<string>? data, bool wasCached)
        {
            // Logs the area the answer belongs to, which can differ from the area the cell covers
            // now. Rounding to one decimal hides float error from computing the centre out of a
            // rectangle, and the invariant format keeps the text the same in each culture.
            var at = AnsweredArea.center;
            log.Add(FormattableString.Invariant($"{new Vector2(MathF.Round(at.X, 1), MathF.Round(at.Y, 1))} {(data is null ? "none" : string.Join(",", data))} cached={wasCached} active={isActive}"));
        }
    }

    private sealed class AreaGrid : DynamicGrid
    {
        private readonly FakeCache cache;
        private readonly List<string> log;

        public AreaGrid(Vector2 size, int resolution, FakeCache cache, List<string> log) : base(Vector2.Zero, size, resolution)
        {
            this.cache = cache;
            this.log = log;
            // CreateCells leads to CreateDynamicCell, which needs cache and log, so it runs only
            // after both are set. Made is ready even earlier, because field initialisers run
            // before the base constructor.
            CreateCells();
        }

        protected override void PrepareRequirements() { }

        public readonly List<AreaCell> Made = new();

        protected override IDynamicGridCell CreateDynamicCell(Vector2 pos, float cellWidth, float cellHeight)
        {
            var cell = new AreaCell(pos, new Vector2(cellWidth, cellHeight), cache, log);
            Made.Add(cell);
            return cell;
        }

        /// <summary>
        /// Single throws unless exactly one active cell has this centre, so each lookup also checks
        /// that the grid left no second active cell there. The centres are compared exactly,
        /// without tolerance.
        /// </summary>
        public AreaCell At(Vector2 center) => Made.Single(c => c.IsActive && c.GetArea().center == center);
    }

    /// <summary>
    /// The cell is never handed this component. It has to find it in the scene by itself, which is
    /// what the filter test relies on.
    /// </summary>
    public sealed class TestFilters : Component, IRequestFilters
    {
        public JObject filters = new();
        public JObject getFilters() => filters;
    }

    [Fact]
    public void Cached_answer_arrives_before_activation_returns()
    {
        var cache = new FakeCache();
        cache.Stored[(100, 0)] = ["a", "b"];
        var log = new List<string>();
        var cell = new AreaCell(new Vector2(100, 0), new Vector2(50, 50), cache, log);

        cell.Activate();

        // active=False shows that the data came while Activate was still running; the next line
        // finds the cell active once the call is over. Nothing reaches Sent, because a stored
        // answer returns early.
        Assert.Equal(["<100, 0> a,b cached=True active=False"], log);
        Assert.True(cell.IsActive);
        Assert.False(cell.IsRequesting);
        Assert.Empty(cache.Sent);
    }

    [Fact]
    public void Sent_request_stays_pending_until_its_reply()
    {
        var cache = new FakeCache();
        var log = new List<string>();
        var cell = new AreaCell(new Vector2(-12.7f, 30.2f), new Vector2(25, 25), cache, log);

        cell.Activate();
        Assert.True(cell.IsRequesting);
        Assert.Empty(log);
        var sent = Assert.Single(cache.Sent);
        // With no filter component in the scene, the request has just the four base properties, in
        // this order.
        Assert.Equal(["req_cmd", "x", "y", "interest"], sent.Properties().Select(p => p.Name));
        Assert.Equal(-12, (int)sent["x"]!);

        cache.Reply(-12, 30, "s");
        Assert.Equal(["<-12.7, 30.2> s cached=False active=True"], log);
        Assert.False(cell.IsRequesting);
    }

    [Fact]
    public void Late_reply_for_an_area_left_by_a_grid_move_is_handed_over_for_that_area()
    {
        var cache = new FakeCache();
        var log = new List<string>();
        var grid = new AreaGrid(new Vector2(100, 100), 1, cache, log);

        grid.SetPosition(new Vector2(100, 0));
        // The grid has already moved to (100, 0), yet the log line must name (0, 0), the area that
        // was asked for. If an answer were tied to the current area, old data would be shown in
        // the wrong place.
        cache.Reply(0, 0, "old");
        Assert.Equal(["<0, 0> old cached=False active=True"], log);
        // The request of the area the grid now covers is still open.
        Assert.True(grid.At(new Vector2(100, 0)).IsRequesting);

        cache.Reply(100, 0, "new");
        Assert.Equal("<100, 0> new cached=False active=True", log[^1]);
        Assert.False(grid.At(new Vector2(100, 0)).IsRequesting);

        grid.SetPosition(new Vector2(200, 0));
        grid.SetPosition(new Vector2(300, 0));
        // Two moves leave the requests for (200, 0) and (300, 0) open together. The answer for the
        // first must not end the wait for the second.
        cache.Reply(200, 0, "far");
        Assert.Equal("<200, 0> far cached=False active=True", log[^1]);
        Assert.True(grid.At(new Vector2(300, 0)).IsRequesting);
    }

    [Fact]
    public void A_reply_for_an_area_the_cell_has_asked_for_again_is_taken_once()
    {
        // With KeepsEarlier the cache holds both callbacks for (0, 0) and calls both with the same
        // list. The single log line shows that the cell ignores one of them.
        var cache = new FakeCache { KeepsEarlier = true };
        var log = new List<string>();
        var cell = new AreaCell(Vector2.Zero, new Vector2(10, 10), cache, log);
        cell.Activate();
        cell.Deactivate();
        cell.Activate();
        cache.Reply(0, 0, "a");
        Assert.Equal(["<0, 0> a cached=False active=True"], log);
        Assert.False(cell.IsRequesting);
    }

    [Fact]
    public void Cell_of_a_disposed_grid_still_takes_its_late_reply()
    {
        var cache = new FakeCache();
        var log = new List<string>();
        var grid = new AreaGrid(new Vector2(100, 100), 1, cache, log);

        grid.Dispose();
        cache.Reply(0, 0, "late");

        // Disposing the grid makes the cell inactive but does not cut it off from its request, so
        // the data still arrives, with active=False.
        Assert.Equal(["<0, 0> late cached=False active=False"], log);
    }

    [Fact]
    public void Filter_set_is_looked_up_again_when_its_scene_object_is_gone()
    {
        var cache = new FakeCache();
        var first = new SceneObject("filters").AddComponent<TestFilters>();
        first.filters["only_bought"] = true;
        var cell = new AreaCell(new Vector2(0, 0), new Vector2(10, 10), cache, []);

        cell.Activate();
        Assert.True((bool)cache.Sent[^1]["only_bought"]!);

        // Destroying the object makes a filter set remembered by the cell unusable, so the next
        // request must come from a new search.
        host.Engine.Destroy(first.SceneObject);
        var second = new SceneObject("filters again").AddComponent<TestFilters>();
        second.filters["min_coolness"] = 2;
        cell.SetPosition(new Vector2(10, 0));
        cell.Activate();

        var request = cache.Sent[^1];
        Assert.Null(request["only_bought"]);
        // Filter properties follow the base ones. Only the second component's filter is present,
        // so nothing was carried over from the first request.
        Assert.Equal(["req_cmd", "x", "y", "interest", "min_coolness"], request.Properties().Select(p => p.Name));
    }

    [Fact]
    public void Debug_colours_follow_the_request_state()
    {
        var cache = new FakeCache();
        var cell = new AreaCell(new Vector2(0, 0), new Vector2(10, 10), cache, []);
        var lines = RenderRegistry.Of(host.Engine).DebugLines;
        cell.Draw();
        cell.Activate();
        cell.Draw();
        // A reply without records hands over an empty list, not null, and that is enough to turn
        // the outline from yellow to green.
        cache.Reply(0, 0);
        cell.Draw();

        // Each outline is four development lines round the cell's area.
        Assert.Equal([Color.red, Color.yellow, Color.green], lines.Chunk(4).Select(c => c[0].Color));
        // A 10 by 10 cell centred on the origin has its minimum corner at (-5, -5), where each
        // outline starts.
        Assert.All(lines.Chunk(4), c => Assert.Equal(new Vector3(-5, -5, 0), c[0].From));
    }
}
