/*
 * Checks how InfiniteGrid gets its GridLayout and what its content query returns. One test reaches
 * the grid through its singleton and then through a hand-built object; the other queries with a
 * cell type that only stores its area.
 */
using System.Numerics;
using Brimvale.DataLoader.Utility;
using Brimvale.Platform;

namespace Brimvale.Tests.loading;

public class InfiniteGridTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Content : IGridCell
    {
        public Rect? Area { get; private set; }
        public Vector2 GetPosition() => Area?.center ?? Vector2.Zero;
        public void SetArea(Rect rec) => Area = rec;
        public void Dispose() { }
    }

    [Fact]
    public void Takes_the_grid_layout_of_its_object_or_adds_one()
    {
        var made = InfiniteGrid.Instance;
        Assert.NotNull(made.grid);
        Assert.Same(made.grid, made.SceneObject.GetComponent<GridLayout>());

        host.Engine.Destroy(made.SceneObject);
        // The step lets the destruction of the first grid's object finish before a second grid is
        // made.
        host.Step();
        var o = new SceneObject("grid");
        var own = o.AddComponent<GridLayout>();
        var grid = o.AddComponent<InfiniteGrid>();
        Assert.Same(own, grid.grid);
        Assert.Single(o.GetComponents<GridLayout>());
    }

    [Fact]
    public void Content_query_gives_one_placeholder_whatever_the_area()
    {
        var content = InfiniteGrid.Instance.GetOverlappingCellsContent<Content>(new Rect(0, 0, 500, 500));
        // The placeholder has zero size and lies outside the queried rectangle, which shows that
        // the query area plays no part.
        Assert.Equal(new Rect(-100, -100, 0, 0), Assert.Single(content).Area);
    }
}
