/*
 * Runs the grid loader and the delayed cell on a headless engine, which the tests advance frame by
 * frame. TestGridLoader puts a RecordingGrid in place of its own grid, so each position the loader
 * pushes is kept with the engine time at which it arrived. The tests then read the number and
 * spacing of those moves.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.loading;

public class GridLoaderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    internal sealed class RecordingGrid : IDynamicGrid
    {
        public readonly List<(float Time, Vector2 Position)> Moves = new();
        public bool Disposed { get; private set; }
        public void SetPosition(Vector2 position) => Moves.Add((Engine.Current.Time.Time, position));
        public void SetSize(Vector2 size) { }
        public void SetResolution(int resolution) { }
        public void Dispose() => Disposed = true;
        public void Draw() { }
    }

    public sealed class TestGridLoader : GridLoader
    {
        internal RecordingGrid Grid { get; } = new();

        protected override void OnEnable()
        {
            base.OnEnable();
            // Set after base.OnEnable, so that a grid assigned there cannot replace the recording
            // one.
            grid = Grid;
        }
    }

    [Fact]
    public void Grid_follows_the_object_at_most_once_per_wait_time()
    {
        host.FrameSeconds = 0.03f;
        var loader = new SceneObject("grid loader").AddComponent<TestGridLoader>();
        loader.Transform.Position = new Vector3(12, -7, 40);

        host.Step(33);

        var moves = loader.Grid.Moves;
        // 33 frames of 0.03 s make 0.99 s; eight moves in that time is about one every four
        // frames, or 0.12 s.
        Assert.Equal(8, moves.Count);
        Assert.All(moves, m => Assert.Equal(new Vector2(12, -7), m.Position));
        Assert.All(moves.Zip(moves.Skip(1)), p => Assert.True(p.Second.Time - p.First.Time > loader.waitTime));

        loader.CleanGrid();
        Assert.True(loader.Grid.Disposed);
    }

    [Fact]
    public void Delayed_cell_becomes_active_within_two_seconds()
    {
        var cell = new DelayedGridCell(Vector2.Zero, new Vector2(10, 10));

        cell.Activate();
        Assert.False(cell.IsActive);

        // Two seconds at 60 frames a second, plus two frames of slack.
        Assert.True(host.StepUntil(() => cell.IsActive, maxFrames: 2 * 60 + 2));
    }
}
