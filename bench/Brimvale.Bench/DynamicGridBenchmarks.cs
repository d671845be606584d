using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Brimvale.Bench;

/// <summary>
/// One move of the grid of request cells: within its cell (nothing to do), across one cell (one column recycled)
/// and a jump past the whole grid (every cell recycled). A move should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DynamicGridBenchmarks
{
    private const float Cell = 100f;
    private PlainGrid grid = null!;
    private bool flip;

    [Params(3, 7, 11, 15)]
    public int Resolution { get; set; }

    [GlobalSetup]
    public void Setup() => grid = new PlainGrid(Resolution * Cell, Resolution);

    [Benchmark]
    public void NoCrossing() => Move(new Vector2(10, 10), new Vector2(30, -20));

    [Benchmark]
    public void OneCell() => Move(Vector2.Zero, new Vector2(Cell, 0));

    [Benchmark]
    public void FullJump() => Move(Vector2.Zero, new Vector2(3 * Resolution * Cell, -2 * Resolution * Cell));

    private void Move(Vector2 a, Vector2 b)
    {
        flip = !flip;
        grid.SetPosition(flip ? b : a);
    }

    private sealed class PlainGrid : DynamicGrid
    {
        public PlainGrid(float size, int resolution) : base(Vector2.Zero, new Vector2(size, size), resolution) => CreateCells();

        protected override void PrepareRequirements() { }

        protected override IDynamicGridCell CreateDynamicCell(Vector2 pos, float cellWidth, float cellHeight) =>
            new GridCell(pos, new Vector2(cellWidth, cellHeight));
    }
}
