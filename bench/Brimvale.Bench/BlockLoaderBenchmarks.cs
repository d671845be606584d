using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.DataLoader;
using Brimvale.DataLoader.Utility;
using Brimvale.Platform;

namespace Brimvale.Bench;

/// <summary>
/// The block loader's work per camera update: the leaves under the 200-unit view square, nearest first. The cost
/// should follow the blocks in view (the whole world at width 200, a few dozen at 20,000), not the world.
/// </summary>
[MemoryDiagnoser]
public class BlockLoaderBenchmarks
{
    private const int Depth = 9;
    private const int Views = 32;
    private QuadTree<BaseDataLoader.BaseLoaderBlock> tree = null!;
    private readonly List<BaseDataLoader.BaseLoaderBlock> listed = new();
    private readonly NearestFirst<BaseDataLoader.BaseLoaderBlock> sorter = new();
    private Rect[] squares = [];

    private HeadlessHost host = null!;
    private Camera camera = null!;
    private Vector2 flingAt;
    private Vector2 panAt;

    [Params(200, 2_000, 20_000)]
    public int WorldWidth { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        float half = WorldWidth / 2f;
        var world = new Rect(-half, -half, WorldWidth, WorldWidth);
        tree = new QuadTree<BaseDataLoader.BaseLoaderBlock>(world, Depth, () => new BaseDataLoader.BaseLoaderBlock());
        var random = new Random(3);
        squares = Enumerable.Range(0, Views).Select(_ => new Rect(
            (random.NextSingle() - 0.5f) * WorldWidth - 100, (random.NextSingle() - 0.5f) * WorldWidth - 100, 200, 200)).ToArray();
        QueryAndSort();

        host = new HeadlessHost();
        camera = new Camera();
        var bounds = new Bounds(world);
        host.Engine.BeginBuild();
        var loader = new SceneObject("loader").AddComponent<QuietLoader>();
        loader.CameraView = camera;
        loader.BoundsSource = bounds;
        loader.AutoLoadingEnabled = true;
        // Every camera change updates: no frames are stepped between updates here.
        loader.cameraEventThresholdTime = -1f;
        host.Engine.EndBuild();
        host.Step();
        for (int i = 0; i < 200; i++)
            FlingUpdate();
        for (int i = 0; i < 200; i++)
            PanFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Views)]
    public int QueryAndSort()
    {
        int count = 0;
        foreach (var square in squares)
        {
            listed.Clear();
            tree.AppendOverlappingCellsContent(square, Depth, listed);
            sorter.Sort(listed, square.center, static b => b.Area.center);
            count += listed.Count;
        }
        return count;
    }

    /// <summary>One camera change of a fling: 30 units a frame, too fast to load, across the world and round again.</summary>
    [Benchmark]
    public void FlingUpdate()
    {
        camera.Show(Advance(ref flingAt, new Vector2(30f, 11f)));
    }

    /// <summary>One frame of a slow pan, slow enough to load what comes into the square: 0 bytes allocated.</summary>
    [Benchmark]
    public void PanFrame()
    {
        camera.Show(Advance(ref panAt, new Vector2(0.4f, 0.15f)));
        host.Step();
    }

    // Across the world and round again.
    private Vector2 Advance(ref Vector2 at, Vector2 step)
    {
        at += step;
        float half = WorldWidth / 2f;
        if (at.X > half) at.X -= WorldWidth;
        if (at.Y > half) at.Y -= WorldWidth;
        return at;
    }

    private sealed class Camera : ICameraRectSource
    {
        public Rect CameraRect { get; private set; }
        public Vector3 CameraPosition => new(CameraRect.center, -50);
        public Vector3 CameraForward => Vector3.UnitZ;
        public event Action? CameraRectChanged;

        public void Show(Vector2 centre)
        {
            CameraRect = new Rect(centre.X - 80, centre.Y - 45, 160, 90);
            CameraRectChanged?.Invoke();
        }
    }

    private sealed class Bounds(Rect world) : IWorldBoundsSource
    {
        public void AddListener(Action<Rect> listener) => listener(world);
        public void RemoveListener(Action<Rect> listener) { }
        public void Request() { }
    }

    public sealed class QuietLoader : BaseDataLoader
    {
        public override void LoadData(Rect area) { }
        public override void UnloadData(Rect area) { }
        public override void UnloadDataOutside(Rect area) { }
    }
}
