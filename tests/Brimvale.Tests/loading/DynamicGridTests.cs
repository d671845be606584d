/*
 * Tests a square grid of cells that follows a position, snaps its centre to whole cells and reuses
 * the cells that fall off one side for the places uncovered on the other. TestGrid opens up the
 * grid's protected state and records the cells it makes and the order in which they are activated.
 * Tests clear that activation list before a move, so it then holds the cells activated by that
 * move. The random walk checks each slot against the table as it was before the step.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.loading;

public class DynamicGridTests
{
    /// <summary>
    /// All cells of a grid write to one shared list, which gives the activation order across cells,
    /// while deactivations are counted per cell.
    /// </summary>
    internal sealed class LoggingCell(Vector2 center, Vector2 size, List<LoggingCell> activations) : GridCell(center, size)
    {
        public int Deactivations { get; private set; }

        public override void Activate()
        {
            base.Activate();
            activations.Add(this);
        }

        public override void Deactivate()
        {
            base.Deactivate();
            Deactivations++;
        }
    }

    internal sealed class TestGrid : DynamicGrid
    {
        /// <summary>
        /// Field initialisers run before the base constructor, so both lists exist before any cell
        /// can be made.
        /// </summary>
        public readonly List<LoggingCell> Made = new();
        public readonly List<LoggingCell> Activations = new();

        /// <summary>
        /// With build false the cell table is not created here, which lets a test move the grid
        /// first.
        /// </summary>
        public TestGrid(Vector2 center, Vector2 size, int resolution, bool build = true) : base(center, size, resolution)
        {
            if (build)
                CreateCells();
        }

        public Vector2 Center => center;
        public int Resolution => resolution;
        public bool Initialized => initialized;
        public LoggingCell? Slot(int i, int j) => (LoggingCell?)cells?[i][j];
        public void Build() => CreateCells();

        /// <summary>
        /// Drops the cell without returning it to the pool, so the refill finds a gap and no spare
        /// cell to put there.
        /// </summary>
        public void EmptySlotAndRefill(int i, int j)
        {
            cells![i][j] = null;
            RecycleExcludedCells();
        }

        protected override void PrepareRequirements() { }

        /// <summary>
        /// Records each new cell, so an unchanged count of Made after a move proves that cells were
        /// reused.
        /// </summary>
        protected override IDynamicGridCell CreateDynamicCell(Vector2 pos, float cellWidth, float cellHeight)
        {
            var cell = new LoggingCell(pos, new Vector2(cellWidth, cellHeight), Activations);
            Made.Add(cell);
            return cell;
        }
    }

    private static readonly Vector2 Size300 = new(300, 300);

    private static Vector2[] Positions(IEnumerable<LoggingCell> cells) => cells.Select(c => c.GetPosition()).ToArray();

    [Fact]
    public void First_cells_are_activated_nearest_first_around_the_snapped_centre()
    {
        // 149 / 100 rounds to 1, so the centre snaps to x = 100.
        var grid = new TestGrid(new Vector2(149, 0), Size300, 3);

        Assert.Equal(new Vector2(100, 0), grid.Center);
        Assert.Equal(new Vector2(100, 0), grid.Activations[0].GetPosition());
        // Equal distances keep column-by-column order.
        Assert.Equal([new(0, 0), new(100, -100), new(100, 100), new(200, 0)], Positions(grid.Activations.Skip(1).Take(4)));
        // The area is built on the snapped centre: 100 - 150 = -50.
        Assert.Equal(new Rect(-50, -150, 300, 300), grid.GetArea());
    }

    [Fact]
    public void Crossing_one_cell_recycles_the_column_that_fell_off()
    {
        var grid = new TestGrid(Vector2.Zero, Size300, 3);
        // Taken before the move, because the move shifts the table's contents.
        var column0 = new[] { grid.Slot(0, 0)!, grid.Slot(0, 1)!, grid.Slot(0, 2)! };
        var kept = grid.Slot(1, 1)!;
        grid.Activations.Clear();

        grid.SetPosition(new Vector2(149, 0));

        Assert.Equal(new Vector2(100, 0), grid.Center);
        Assert.All(column0, c => Assert.Equal(1, c.Deactivations));
        // The cell itself is not moved; it now sits one column further left in the table.
        Assert.Same(kept, grid.Slot(0, 1));
        // The column that lay at x = -100 comes back at x = 200, nearest cell first.
        Assert.Equal([new(200, 0), new(200, -100), new(200, 100)], Positions(grid.Activations));
        Assert.Equal(column0.ToHashSet(), grid.Activations.ToHashSet());
        Assert.Equal(9, grid.Made.Count);
    }

    /// <summary>
    /// In cells, 1.5 and 2.5 both round to 2, -1.5 rounds to -2 and -0.5 rounds to 0.
    /// </summary>
    [Theory]
    [InlineData(150, 0, 200, 0)]
    [InlineData(250, 0, 200, 0)]
    [InlineData(40, 40, 0, 0)]
    [InlineData(-150, -50, -200, 0)]
    public void Centre_snaps_to_the_nearest_cell_with_halves_to_even(float x, float y, float cx, float cy)
    {
        var grid = new TestGrid(Vector2.Zero, Size300, 3);
        grid.SetPosition(new Vector2(x, y));
        Assert.Equal(new Vector2(cx, cy), grid.Center);
    }

    [Fact]
    public void Before_cells_exist_the_grid_follows_without_recycling()
    {
        var grid = new TestGrid(Vector2.Zero, Size300, 3, build: false);
        grid.SetPosition(new Vector2(420, -90));
        Assert.Empty(grid.Made);
        // The centre has snapped to (400, -100) although no cell exists yet, so the area starts
        // 150 below that on both axes.
        Assert.Equal(new Rect(250, -250, 300, 300), grid.GetArea());

        grid.Build();
        Assert.Equal(new Vector2(400, -100), grid.Activations[0].GetPosition());
    }

    /// <summary>
    /// Moves the grid 400 times at random and checks the full table after each move. The seeds are
    /// fixed, so a failure can be repeated.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    public void Random_walk_keeps_every_slot_filled_with_a_distinct_active_cell(int resolution, int seed)
    {
        const float cell = 100f;
        var size = new Vector2(cell * resolution, cell * resolution);
        var grid = new TestGrid(Vector2.Zero, size, resolution);
        var random = new Random(seed);
        var position = Vector2.Zero;
        int crossings = 0, jumps = 0;

        for (int step = 0; step < 400; step++)
        {
            // About one step in ten may jump up to 1500 units per axis, further than the widest
            // grid of 500, so that all cells can be replaced at once.
            float reach = random.Next(10) == 0 ? 1500f : 160f;
            position += new Vector2((random.NextSingle() * 2 - 1) * reach, (random.NextSingle() * 2 - 1) * reach);
            var before = Snapshot(grid);
            var oldCenter = grid.Center;
            grid.Activations.Clear();

            grid.SetPosition(position);

            var center = grid.Center;
            Assert.Equal(new Vector2(cell * Mathf.RoundToInt(position.X / cell), cell * Mathf.RoundToInt(position.Y / cell)), center);
            // The shift in whole cells: slot (i, j) now covers the place that was slot (i + dx, j
            // + dy).
            int dx = Mathf.RoundToInt((center.X - oldCenter.X) / cell), dy = Mathf.RoundToInt((center.Y - oldCenter.Y) / cell);
            var newlyCovered = new List<(int i, int j)>();
            var seen = new HashSet<LoggingCell>();
            for (int i = 0; i < resolution; i++)
            {
                for (int j = 0; j < resolution; j++)
                {
                    var slot = grid.Slot(i, j);
                    Assert.NotNull(slot);
                    Assert.True(slot.IsActive);
                    // Add returns false for a cell already seen, so no cell may fill two slots.
                    Assert.True(seen.Add(slot));
                    var expected = SlotPosition(center, size, cell, i, j);
                    Assert.True(Vector2.Distance(expected, slot.GetPosition()) < 1e-3f, $"slot ({i}, {j}) at {slot.GetPosition()}, expected {expected}");
                    int fromI = i + dx, fromJ = j + dy;
                    // A place that was already inside the grid must keep the very same cell;
                    // others are noted in table order for the sort below.
                    if (fromI >= 0 && fromI < resolution && fromJ >= 0 && fromJ < resolution)
                        Assert.Same(before[fromI, fromJ], slot);
                    else
                        newlyCovered.Add((i, j));
                }
            }

            // Oracle: the newly covered slots in table order, stably ordered by distance from the centre.
            var expectedOrder = newlyCovered
                .OrderBy(s => Vector2.DistanceSquared(SlotPosition(center, size, cell, s.i, s.j), center))
                .Select(s => grid.Slot(s.i, s.j)!)
                .ToList();
            Assert.Equal(expectedOrder, grid.Activations);
            Assert.Equal(resolution * resolution, grid.Made.Count);
            if (newlyCovered.Count > 0) crossings++;
            if (newlyCovered.Count == resolution * resolution) jumps++;
        }
        // Makes sure the walk really exercised recycling and full replacement.
        Assert.True(crossings > 100 && jumps > 10, $"walk too tame: {crossings} crossings, {jumps} jumps");
    }

    /// <summary>
    /// The centre of a slot's cell. For a grid of 300 around 0 with cells of 100, slot 0 lies at
    /// -150 + 50 = -100.
    /// </summary>
    private static Vector2 SlotPosition(Vector2 center, Vector2 size, float cell, int i, int j) =>
        new(center.X - size.X / 2f + (i + 0.5f) * cell, center.Y - size.Y / 2f + (j + 0.5f) * cell);

    /// <summary>
    /// Copies the references into a new table, since the grid rearranges its own when it moves.
    /// </summary>
    private static LoggingCell[,] Snapshot(TestGrid grid)
    {
        var table = new LoggingCell[grid.Resolution, grid.Resolution];
        for (int i = 0; i < grid.Resolution; i++)
        {
            for (int j = 0; j < grid.Resolution; j++)
                table[i, j] = grid.Slot(i, j)!;
        }
        return table;
    }

    [Fact]
    public void Disposed_grid_deactivates_its_cells_and_stops_recycling()
    {
        var grid = new TestGrid(Vector2.Zero, Size300, 3);
        grid.Dispose();
        Assert.All(grid.Made, c => Assert.False(c.IsActive));
        grid.Activations.Clear();

        grid.SetPosition(new Vector2(500, 500));

        Assert.Empty(grid.Activations);
        Assert.False(grid.Initialized);
        // Neither disposing nor the later move makes new cells.
        Assert.Equal(9, grid.Made.Count);
    }

    [Fact]
    public void Making_cells_again_disposes_the_old_ones_first()
    {
        var grid = new TestGrid(Vector2.Zero, Size300, 3);
        // Copied, because Made grows to 18 when the cells are built again.
        var old = grid.Made.ToList();

        grid.Build();

        Assert.All(old, c => Assert.False(c.IsActive));
        Assert.Equal(18, grid.Made.Count);
        Assert.All(grid.Made.Skip(9), c => Assert.True(c.IsActive));
        Assert.DoesNotContain(grid.Slot(1, 1), old);
    }

    [Fact]
    public void An_empty_pool_makes_a_new_cell_with_a_warning()
    {
        // The host is there for its log sink, where the warning is looked up at the end.
        using var host = new HeadlessHost();
        var grid = new TestGrid(Vector2.Zero, Size300, 3);
        grid.Activations.Clear();

        grid.EmptySlotAndRefill(2, 0);

        var made = Assert.Single(grid.Activations);
        Assert.Same(made, grid.Slot(2, 0));
        // Slot (2, 0) is the right column and bottom row: x = -150 + 250 and y = -150 + 50.
        Assert.Equal(new Vector2(100, -100), made.GetPosition());
        Assert.Equal(new Vector2(100, 100), made.GetSize());
        Assert.Contains(host.LogSink.Messages(LogLevel.Warning), m => m.Contains("pool is empty"));
    }

    [Fact]
    public void Cell_area_is_its_size_centred_on_its_centre()
    {
        var cell = new GridCell(new Vector2(10, 20), new Vector2(4, 6));
        var area = cell.GetArea();
        Assert.Equal(new Rect(8, 17, 4, 6), area);
        // The upper edge, 8 + 4 = 12, is outside the area while the lower edges are inside, so
        // neighbouring cells do not share edge points.
        Assert.False(area.Contains(new Vector2(12, 20)));
        Assert.True(area.Contains(new Vector2(8, 17)));
        cell.Activate();
        cell.Dispose();
        Assert.False(cell.IsActive);
    }
}
