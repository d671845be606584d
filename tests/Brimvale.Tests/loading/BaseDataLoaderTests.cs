/*
 * Tests a loader that splits the world into a tree of blocks and loads those under a square near
 * the camera. Make builds a loader on a headless host and wires it to fake camera, bounds and
 * limits objects, which the tests drive by hand. LoggingLoader turns each load and unload into a
 * string, so results and their order can be compared as lists. The longest test runs the same
 * camera path through Oracle, a plain model of the rules, and expects identical logs. Bounds must
 * be delivered before camera changes have an effect, because they build the tree.
 */
using System.Numerics;
using Brimvale.DataLoader;
using Brimvale.Platform;

namespace Brimvale.Tests.loading;

public class BaseDataLoaderTests : IDisposable
{
    /// <summary>
    /// With Depth 4 each side is halved four times, so a leaf block is 1600 / 16 = 100 units wide.
    /// </summary>
    private static readonly Rect World = new(-800, -800, 1600, 1600);
    private const int Depth = 4;
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    internal sealed class FakeCamera : ICameraRectSource
    {
        public Rect CameraRect { get; set; }
        public Vector3 CameraPosition { get; set; }
        public Vector3 CameraForward { get; set; } = Vector3.UnitZ;
        public event Action? CameraRectChanged;
        /// <summary>
        /// The event is null while nobody subscribes, hence the fallback to 0.
        /// </summary>
        public int Subscribers => CameraRectChanged?.GetInvocationList().Length ?? 0;

        /// <summary>
        /// Sets rectangle, position and direction before raising the event, so a handler sees one
        /// consistent camera. Without a direction the previous one stays in force.
        /// </summary>
        public void Show(Vector2 centre, Vector3? forward = null)
        {
            if (forward is { } f)
                CameraForward = f;
            CameraRect = new Rect(centre.X - 80, centre.Y - 45, 160, 90);
            CameraPosition = new Vector3(centre, -50);
            CameraRectChanged?.Invoke();
        }
    }

    internal sealed class FakeBounds : IWorldBoundsSource
    {
        private readonly List<Action<Rect>> listeners = new();
        private Rect? last;
        public int Listeners => listeners.Count;
        public void AddListener(Action<Rect> listener) => listeners.Add(listener);
        public void RemoveListener(Action<Rect> listener) => listeners.Remove(listener);
        /// <summary>
        /// Repeats the last delivered bounds, and does nothing before the first delivery.
        /// </summary>
        public void Request() { if (last is { } r) Deliver(r); }

        public void Deliver(Rect bounds)
        {
            last = bounds;
            // Iterates over a copy so that a listener may remove itself during the call.
            foreach (var listener in listeners.ToArray())
                listener(bounds);
        }
    }

    internal sealed class FakeLimits : IMoveLimitsTarget
    {
        public readonly List<(float, float, float, float)> Calls = new();
        public void UpdateLimits(float xMin, float xMax, float yMin, float yMax) => Calls.Add((xMin, xMax, yMin, yMax));
    }

    public sealed class LoggingLoader : BaseDataLoader
    {
        public readonly List<string> Calls = new();
        public object? Tree => grid;

        public override void LoadData(Rect area) => Calls.Add($"load {area}");
        public override void UnloadData(Rect area) => Calls.Add($"unload area {area}");
        public override void UnloadDataOutside(Rect area) => Calls.Add($"outside {area}");

        /// <summary>
        /// Logs before calling the base, so the entry stands ahead of anything the base call logs.
        /// A null block would throw here.
        /// </summary>
        protected override void UnloadData(BaseLoaderBlock? block)
        {
            Calls.Add($"unload {block!.Area}");
            base.UnloadData(block);
        }
    }

    /// <summary>
    /// The sources and settings are assigned between BeginBuild and EndBuild, so they are in place
    /// when the build ends. A threshold of 0 lets an update through in each new frame.
    /// </summary>
    private (LoggingLoader loader, FakeCamera camera, FakeBounds bounds, FakeLimits limits) Make(float threshold = 0f, bool auto = true)
    {
        var camera = new FakeCamera();
        var bounds = new FakeBounds();
        var limits = new FakeLimits();
        host.Engine.BeginBuild();
        var loader = new SceneObject("loader").AddComponent<LoggingLoader>();
        loader.CameraView = camera;
        loader.BoundsSource = bounds;
        loader.CameraController = limits;
        loader.treeDepth = Depth;
        loader.cameraEventThresholdTime = threshold;
        loader.AutoLoadingEnabled = auto;
        host.Engine.EndBuild();
        return (loader, camera, bounds, limits);
    }

    /// <summary>The loader's rules written out plainly, over leaf rectangles, with list searches.</summary>
    private sealed class Oracle(float threshold, Rect world)
    {
        public readonly List<string> Calls = new();
        private readonly List<Rect> loaded = new();
        /// <summary>
        /// Starts as the empty rectangle, which is why the first "outside" entry of a run names (0,
        /// 0, 0, 0).
        /// </summary>
        private Rect lastLoadedArea;
        private Vector2 lastCamPos;
        /// <summary>
        /// Null until an event has been accepted, so the first one passes whatever the threshold. A
        /// forced update does not set it.
        /// </summary>
        private float? lastEventTime;
        public bool HasTree;

        /// <summary>
        /// Quarters in the order lower left, upper right, upper left, lower right. The order
        /// matters: the later sort by distance is stable, so blocks equally far away keep it in the
        /// log.
        /// </summary>
        private static readonly (int dx, int dy)[] SlotCorner = [(0, 0), (1, 1), (0, 1), (1, 0)];

        /// <summary>
        /// Yields the leaf rectangles depth first by halving both sides at each level; depth 4
        /// gives 4^4 = 256 leaves.
        /// </summary>
        private static IEnumerable<Rect> Leaves(Rect b, int depth)
        {
            if (depth == 0)
            {
                yield return b;
                yield break;
            }
            float w = b.width / 2f, h = b.height / 2f;
            foreach (var (dx, dy) in SlotCorner)
            {
                foreach (var leaf in Leaves(new Rect(b.xMin + dx * w, b.yMin + dy * h, w, h), depth - 1))
                    yield return leaf;
            }
        }

        /// <summary>
        /// A forced load makes the camera's own position the reference for the next speed check,
        /// where an update uses the square's centre.
        /// </summary>
        public void ForceLoad(Vector3 cameraPosition) => lastCamPos = new Vector2(cameraPosition.X, cameraPosition.Y);

        public void OnCamera(FakeCamera camera, EngineTime time)
        {
            if (!HasTree)
                return;
            // The comparison is strict, so at threshold 0 a second event at the same clock time is
            // ignored.
            if (lastEventTime is null || time.Time - lastEventTime > threshold)
            {
                Update(camera, time.DeltaTime, false);
                lastEventTime = time.Time;
            }
        }

        /// <summary>
        /// Lists the leaves under the load square nearest first, unloads what left it, then loads
        /// what is new if the camera is slow or the load is forced.
        /// </summary>
        public void Update(FakeCamera camera, float dt, bool force)
        {
            // The square is shifted 50 units up when the view direction has y of zero or more,
            // else 50 down. A camera at (0, -50) looking along z gets a square centred on (0, 0).
            float s = Vector3.Dot(camera.CameraForward, Vector3.UnitY) >= 0 ? 1 : -1;
            var c = camera.CameraRect.center;
            var square = new Rect(c.X - 100, c.Y + 50 * s - 100, 200, 200);
            var blocks = Leaves(world, Depth).Where(l => l.Overlaps(square))
                .OrderBy(l => Vector2.DistanceSquared(square.center, l.center)).ToList();
            // Off the world nothing changes: loaded blocks stay loaded, and the next speed check
            // still measures from the last square that touched a block.
            if (blocks.Count == 0)
                return;
            foreach (var block in loaded.Where(b => !blocks.Contains(b)))
                Calls.Add($"unload {block}");
            loaded.RemoveAll(b => !blocks.Contains(b));
            // Logs the area of the previous update, so this must come before the area is replaced.
            Calls.Add($"outside {lastLoadedArea}");
            // Starting from the nearest block and not from an empty rectangle keeps the origin
            // from being pulled into the union.
            lastLoadedArea = blocks[0];
            // Squared distance over frame time. At 1/60 s a move of 5 gives 25 * 60 = 1500, which
            // is slow, and 6 gives 2160, which is not. A zero frame time counts as slow and avoids
            // the division.
            bool slow = dt <= 0 || Vector2.DistanceSquared(square.center, lastCamPos) / dt < 2000;
            foreach (var block in blocks)
            {
                // The area grows over all listed blocks, including those a fast camera leaves
                // unloaded.
                lastLoadedArea = RectUtility.Combine(lastLoadedArea, block);
                if ((slow || force) && !loaded.Contains(block))
                {
                    loaded.Add(block);
                    Calls.Add($"load {block}");
                }
            }
            // Recorded after fast updates too, so speed is measured from one update to the next.
            lastCamPos = square.center;
        }
    }

    // A world of 100 lies wholly inside the load square while the square's centre is within 50 of its own.
    [Theory]
    [InlineData(0f, 1600f, 120f, -60f)]
    [InlineData(0.1f, 1600f, 120f, -60f)]
    [InlineData(0f, 100f, 0f, -50f)]
    public void Blocks_along_a_camera_path_are_loaded_and_unloaded_as_the_plain_rules_say(float threshold, float side, float x, float y)
    {
        var (loader, camera, bounds, _) = Make(threshold);
        // Leaves are 100 units wide in the large world and 100 / 16 = 6.25 in the small one.
        var world = new Rect(-side / 2, -side / 2, side, side);
        var oracle = new Oracle(threshold, world);
        var forward = Vector3.UnitZ;
        // The negative y flips the shift of the load square.
        var down = Vector3.Normalize(new Vector3(0, -0.5f, 0.8f));
        var position = new Vector2(x, y);
        var time = host.Engine.Time;

        // Steps the clock first, then raises the camera event and feeds the oracle, so both sides
        // judge the same camera at the same time.
        void Frame(Vector2 velocity, Vector3 look, bool raise = true)
        {
            host.Step();
            position += velocity;
            if (!raise)
                return;
            camera.Show(position, look);
            oracle.OnCamera(camera, time);
        }

        // Before the bounds: camera changes do nothing; a forced load waits for the tree.
        camera.Show(position, forward);
        loader.ForceLoad();
        oracle.ForceLoad(camera.CameraPosition);
        Frame(new Vector2(1, 0), forward);
        bounds.Deliver(world);
        oracle.HasTree = true;
        // The forced load asked for above runs in this step, now that the tree exists; the oracle
        // then repeats it with the same frame time.
        host.Step();
        oracle.Update(camera, time.DeltaTime, true);

        var path = new List<(Vector2 velocity, Vector3 look, int frames, bool raise)>
        {
            (new(3, 1), forward, 40, true),       // slow drift
            (new(28, -9), forward, 25, true),     // fling: nothing new loads
            (new(0, 0), forward, 5, false),       // finger holds still: no camera change
            (new(2, 2), forward, 20, true),       // slow again
            (new(-1, 3), down, 30, true),         // looking down the plane shifts the square
            (new(-60, 0), forward, 30, true),     // out past the world's edge
            (new(0, 0), forward, 5, true),        // still, outside: nothing listed
            (new(40, 0), forward, 20, true),      // back in fast
            (new(1, -2), forward, 40, true),
            (new(0.3f, 0.2f), forward, 120, true), // creeping: slow even across a throttled update
        };
        foreach (var (velocity, look, frames, raise) in path)
        {
            for (int f = 0; f < frames; f++)
                Frame(velocity, look, raise);
        }

        // Comparing whole lists checks the order of loads and unloads as well as their content.
        Assert.Equal(oracle.Calls, loader.Calls);
        // The checks from here on guard against an empty success: the path must really have loaded
        // and unloaded blocks.
        Assert.Contains(loader.Calls, c => c.StartsWith("unload ("));
        Assert.True(loader.Calls.Count(c => c.StartsWith("load")) > 20);
        Assert.DoesNotContain(loader.Calls, c => c.StartsWith("unload area"));
        Assert.Equal($"outside {new Rect(0, 0, 0, 0)}", loader.Calls.First(c => c.StartsWith("outside")));
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(6f, false)]
    public void Square_centre_moving_five_units_a_frame_is_slow_and_six_is_not(float step, bool loads)
    {
        var (loader, camera, bounds, _) = Make();
        bounds.Deliver(World);
        host.Step();
        // Updates once without loading, but leaves (300, 350) as the reference for the next move.
        camera.Show(new Vector2(300, 300));   // far from where the speed check starts: too fast to load
        Assert.DoesNotContain(loader.Calls, c => c.StartsWith("load"));

        host.Step();
        camera.Show(new Vector2(300 + step, 300));

        Assert.Equal(loads, loader.Calls.Any(c => c.StartsWith("load")));
    }

    /// <summary>
    /// The square has not moved and the frame time is zero. Dividing would give 0 / 0, which is NaN
    /// and not below the speed limit, so a zero frame time has to be treated as slow on its own.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Still_camera_loads_without_a_frame_time(bool pausedClock)
    {
        var (loader, camera, bounds, _) = Make();
        bounds.Deliver(World);
        if (pausedClock)
        {
            // Normal frames come first, so the paused step has to replace a frame time that was
            // not zero.
            host.Step(3);
            host.Engine.Time.TimeScale = 0f;
            host.Step();
        }

        // The square centre sits exactly where the speed check starts, (0, 0).
        camera.Show(new Vector2(0, -50));

        Assert.Contains(loader.Calls, c => c.StartsWith("load"));
    }

    [Fact]
    public void Bounds_build_the_tree_once_and_set_the_move_limits_every_time()
    {
        var (loader, camera, bounds, limits) = Make();
        camera.Show(new Vector2(0, 0));
        Assert.Empty(loader.Calls);

        bounds.Deliver(World);
        var tree = loader.Tree;
        // The second delivery reaches the move limits but must leave the tree built from the first
        // one alone.
        bounds.Deliver(new Rect(0, 0, 10, 10));

        Assert.Same(tree, loader.Tree);
        Assert.Equal([(-800f, 800f, -800f, 800f), (0f, 10f, 0f, 10f)], limits.Calls);
    }

    [Fact]
    public void Without_automatic_loading_only_a_forced_load_loads()
    {
        var (loader, camera, bounds, _) = Make(auto: false);
        bounds.Deliver(World);
        host.Step();
        camera.Show(new Vector2(0, -50));
        Assert.Empty(loader.Calls);

        loader.ForceLoad();
        host.Step();

        // The square spans -100 to 100 on both axes and overlaps the four 100-unit blocks that
        // meet at the origin. Blocks that merely touch its edge do not count.
        Assert.Equal(4, loader.Calls.Count(c => c.StartsWith("load")));
    }

    [Fact]
    public void Destroyed_loader_lets_go_of_the_camera_and_the_bounds()
    {
        var (loader, camera, bounds, _) = Make();
        Assert.Equal(1, camera.Subscribers);
        Assert.Equal(1, bounds.Listeners);

        host.Engine.Destroy(loader.SceneObject);

        Assert.Equal(0, camera.Subscribers);
        Assert.Equal(0, bounds.Listeners);
    }

    /// <summary>
    /// The camera stands at y = -50. Looking up centres the square on y = 0, so it starts at -100;
    /// looking down centres it on -100, so it starts at -200.
    /// </summary>
    [Theory]
    [InlineData(1f, -100f)]
    [InlineData(-1f, -200f)]
    public void Each_update_outlines_its_load_square_for_one_frame(float forwardY, float squareYMin)
    {
        var (_, camera, bounds, _) = Make();
        bounds.Deliver(World);
        camera.Show(new Vector2(0, -50), new Vector3(0, forwardY, 1));

        var lines = RenderRegistry.Of(host.Engine).DebugLines;
        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.Equal(new Color(0, 1, 1, 1), l.Color));
        // The first line is the left edge, drawn from bottom to top.
        Assert.Equal(new Vector3(-100, squareYMin, 0), lines[0].From);
        Assert.Equal(new Vector3(-100, squareYMin + 200, 0), lines[0].To);

        host.Step();
        // The same list is read again, so the step itself must have emptied it.
        Assert.Empty(lines);
    }
}
