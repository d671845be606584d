/*
 * Times building the quad tree and asking it for the cells under camera-sized views, at three
 * depths. Setup makes one tree and 64 views for each Depth; both queries share them and only read,
 * while Build makes a fresh tree each time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.DataLoader.Utility;
using Brimvale.Platform;

namespace Brimvale.Bench;

/// <summary>The block loader builds a depth-9 pyramid once and queries it on every camera update.</summary>
[MemoryDiagnoser]
public class QuadTreeBenchmarks
{
    private static readonly Rect World = new(-10_000, -10_000, 20_000, 20_000);
    private QuadTree<Block> tree = null!;
    private Rect[] views = [];

    [Params(7, 8, 9)]
    public int Depth { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        tree = new QuadTree<Block>(World, Depth, () => new Block());
        var random = new Random(1);
        // The seed is fixed, so each run asks for the same views. Corners lie from -10,000 to
        // 8,000, so a view ends at 9,500 by 8,900 at most, inside the world.
        views = Enumerable.Range(0, 64).Select(_ => new Rect(
            (float)(random.NextDouble() * 18_000 - 10_000), (float)(random.NextDouble() * 18_000 - 10_000), 1_500, 900)).ToArray();
    }

    [Benchmark]
    public QuadTree<Block> Build() => new(World, Depth, () => new Block());

    /// <summary>
    /// The 64 must match the number of views, as the reported time is divided by it.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 64)]
    public int QueryLeaves()
    {
        int count = 0;
        foreach (var view in views)
            count += tree.GetOverlappingCellsContent(view, Depth).Count;
        return count;
    }

    [Benchmark(OperationsPerInvoke = 64)]
    public int QueryMidLevel()
    {
        // Halving rounds down: depths 7, 8 and 9 query levels 3, 4 and 4.
        int count = 0;
        foreach (var view in views)
            count += tree.GetOverlappingCellsContent(view, Depth / 2).Count;
        return count;
    }

    public sealed class Block : IQuadTreeObject
    {
        private Rect area;
        public Vector2 GetPosition() => area.center;
        public void SetArea(Rect rec) => area = rec;
        public void Dispose() { }
    }
}
