/*
 * Tests QuadTree in its two modes. A pre-built tree makes an object for each node through a
 * factory and gives it the node's area; a capacity tree starts empty and splits as objects with
 * their own positions are inserted. The pre-built queries are compared with Nodes, a separate
 * recursive listing of the same pyramid, over random rectangles from a fixed seed. The capacity
 * queries are compared with a plain filter over the inserted blocks.
 */
using System.Numerics;
using Brimvale.DataLoader.Utility;
using Brimvale.Platform;

namespace Brimvale.Tests.loading;

public class QuadTreeTests
{
    private static readonly Rect Root = new(0, 0, 100, 100);

    private sealed class Block(int order) : IQuadTreeObject
    {
        public int Order { get; } = order;
        public Rect Area { get; private set; }
        public Vector2? Position { get; init; }
        public bool Disposed { get; private set; }
        /// <summary>
        /// Blocks in a pre-built tree have no Position and stand at the centre of their node.
        /// Blocks for a capacity tree bring their own, so their place does not depend on SetArea.
        /// </summary>
        public Vector2 GetPosition() => Position ?? Area.center;
        public void SetArea(Rect rec) => Area = rec;
        public void Dispose() => Disposed = true;
    }

    private static QuadTree<Block> PreBuilt(int depth, List<Block> made)
    {
        return new QuadTree<Block>(Root, depth, () =>
        {
            // The order number equals the index in made, so the list records the order in which
            // the tree calls the factory.
            var block = new Block(made.Count);
            made.Add(block);
            return block;
        });
    }

    // Independent enumeration of the pyramid: pre-order, children by their minimum corner in slot order.
    private static readonly (int dx, int dy)[] SlotCorner = [(0, 0), (1, 1), (0, 1), (1, 0)];

    /// <summary>
    /// Gives the node itself before its children and stops at maxDepth. Expected lists taken from
    /// it are therefore in the order the tree has to return, not just equal as sets.
    /// </summary>
    private static IEnumerable<(int depth, Rect bounds)> Nodes(Rect b, int depth, int maxDepth)
    {
        yield return (depth, b);
        if (depth == maxDepth)
            yield break;
        float w = b.width / 2, h = b.height / 2;
        foreach (var (dx, dy) in SlotCorner)
        {
            foreach (var node in Nodes(new Rect(b.x + dx * w, b.y + dy * h, w, h), depth + 1, maxDepth))
                yield return node;
        }
    }

    [Fact]
    public void Depth_one_tree_has_children_in_slot_order_made_before_the_root()
    {
        var made = new List<Block>();
        var tree = PreBuilt(1, made);

        Assert.Equal([new Rect(0, 0, 50, 50), new Rect(50, 50, 50, 50), new Rect(0, 50, 50, 50), new Rect(50, 0, 50, 50), Root],
            made.Select(b => b.Area));
        // The level argument is one less than the depth it reads: 0 gives the four children and -1
        // gives the root. The root is made[4] because the factory runs for the children first.
        Assert.Equal([made[0], made[1], made[2], made[3]], tree.GetOverlappingCellsContent(Root, 0));
        Assert.Equal([made[4]], tree.GetOverlappingCellsContent(new Rect(10, 10, 1, 1), -1));
    }

    [Fact]
    public void Depth_one_queries_at_edges()
    {
        var made = new List<Block>();
        var tree = PreBuilt(1, made);

        // Areas include their minimum edge but not their maximum edge. The query starting at x =
        // 50 only touches the left child, so it returns the right one alone.
        Assert.Equal([made[3]], tree.GetOverlappingCellsContent(new Rect(50, 0, 10, 10), 1));
        Assert.Empty(tree.GetOverlappingCellsContent(new Rect(100, 0, 10, 10), 1));
        Assert.Same(made[1], tree.GetCellThatContains(new Vector2(50, 50)));
        // (100, 100) lies on the root's outer edge and so outside it. The point queries then fall
        // back to the root, while the area query below returns null.
        Assert.Same(made[4], tree.GetCellThatContains(new Vector2(100, 100)));
        Assert.Equal(Root, tree.GetCellBoundsThatContains(new Vector2(100, 100)));
        Assert.Null(tree.RetrieveObjectsInArea(new Rect(100, 100, 5, 5)));
        Assert.True(tree.ContainsLocation(new Vector2(0, 0)));
        Assert.False(tree.ContainsLocation(new Vector2(100, 50)));
    }

    [Fact]
    public void Depth_four_queries_match_a_brute_force_oracle()
    {
        const int depth = 4;
        var made = new List<Block>();
        var tree = PreBuilt(depth, made);
        // A full tree of depth 4 has 1 + 4 + 16 + 64 + 256 = 341 nodes, which is (1024 - 1) / 3.
        Assert.Equal((Pow4(depth + 1) - 1) / 3, made.Count);

        var nodes = Nodes(Root, 0, depth).ToList();
        var random = new Random(11);
        for (int i = 0; i < 300; i++)
        {
            var rect = RandomRect(random);
            int maxLevel = random.Next(-2, depth + 2);
            // maxLevel runs from -2 to 5, past both ends. -2 is clamped to depth 0 and 5 to depth
            // 4, so levels out of range must act like the nearest valid one.
            int targetDepth = Math.Clamp(maxLevel + 1, 0, depth);

            var expected = nodes.Where(n => n.depth == targetDepth && n.bounds.Overlaps(rect)).Select(n => n.bounds);
            Assert.Equal(expected, tree.GetOverlappingCellsContent(rect, maxLevel).Select(b => b.Area));

            var inArea = tree.RetrieveObjectsInArea(rect);
            // Null means that the area misses the root. An area that overlaps the root without
            // holding any node centre must give an empty list instead.
            if (!Root.Overlaps(rect))
                Assert.Null(inArea);
            else
                Assert.Equal(nodes.Where(n => rect.Contains(n.bounds.center)).Select(n => n.bounds), inArea!.Select(b => b.Area));

            var point = new Vector2(rect.x, rect.y);
            // Single holds because leaves include only their minimum edges, so a point on a shared
            // edge belongs to one leaf. Points outside the root expect the root itself.
            var leaf = Root.Contains(point) ? nodes.Single(n => n.depth == depth && n.bounds.Contains(point)).bounds : Root;
            Assert.Equal(leaf, tree.GetCellThatContains(point)!.Area);
            Assert.Equal(leaf, tree.GetCellBoundsThatContains(point));
        }
    }

    // Half the coordinates land on node edges, where touching must not count as overlap.
    private static Rect RandomRect(Random random)
    {
        // Leaves at depth 4 are 6.25 wide, so even multiples of 3.125 fall on leaf edges and odd
        // ones on leaf centres. Both kinds of value reach a little beyond the root, from -12.5 to
        // 112.5 and from -10 to 110.
        float Coord() => random.Next(2) == 0 ? random.Next(-4, 37) * 3.125f : (float)(random.NextDouble() * 120 - 10);
        float x = Coord(), y = Coord();
        float w = random.Next(1, 12) * 3.125f, h = random.Next(1, 12) * 3.125f;
        // About one rectangle in three is only 0.5 wide, thin enough to fit inside a leaf and miss
        // its centre.
        return new Rect(x, y, random.Next(3) == 0 ? 0.5f : w, h);
    }

    /// <summary>
    /// Shifting by 2n gives 4 to the power n, so n = 5 gives 1024. An int holds this up to n = 15.
    /// </summary>
    private static int Pow4(int n) => 1 << (2 * n);

    [Fact]
    public void Capacity_mode_splits_into_lower_right_lower_left_upper_left_upper_right()
    {
        var tree = new QuadTree<Block>(1, Root);
        var blocks = new[] { At(10, 10), At(60, 10), At(10, 60), At(60, 60) };
        foreach (var b in blocks)
            tree.Insert(b);

        // The capacity of one forces a split, with one block in each quarter. The result order is
        // that of the quarters, not of insertion, and differs from the slot order of a pre-built
        // tree.
        Assert.Equal([blocks[1], blocks[0], blocks[2], blocks[3]], tree.RetrieveObjectsInArea(Root));
    }

    [Fact]
    public void Capacity_mode_finds_what_was_inserted()
    {
        var random = new Random(5);
        var tree = new QuadTree<Block>(3, Root);
        var blocks = Enumerable.Range(0, 400).Select(_ => At(random.Next(0, 100), random.Next(0, 100))).ToList();
        blocks.ForEach(tree.Insert);

        for (int i = 0; i < 100; i++)
        {
            var area = RandomRect(random);
            var expected = blocks.Where(b => area.Contains(b.GetPosition()));
            // Compared as sets, because splits change the order. The null for an area outside the
            // root counts as empty here.
            Assert.Equal(expected.ToHashSet(), (tree.RetrieveObjectsInArea(area) ?? []).ToHashSet());
        }

        tree.Remove(blocks[0]);
        Assert.DoesNotContain(blocks[0], tree.RetrieveObjectsInArea(Root)!);
        Assert.Equal(399, tree.RetrieveObjectsInArea(Root)!.Count);
    }

    [Fact]
    public void Capacity_mode_keeps_objects_that_share_a_position()
    {
        var tree = new QuadTree<Block>(1, Root);
        var same = Enumerable.Range(0, 5).Select(_ => At(30, 30)).ToList();
        same.ForEach(tree.Insert);
        var other = At(30.5f, 30);
        tree.Insert(other);

        // No split can separate five objects at the same point, so splitting has to stop and one
        // node must hold more than its capacity of one. The sixth block, half a unit away, must
        // survive as well.
        Assert.Equal([.. same, other], tree.RetrieveObjectsInArea(Root)!.ToHashSet());
        Assert.Contains(tree.GetCellThatContains(new Vector2(30, 30))!, same);
    }

    [Fact]
    public void Overlap_query_skips_empty_capacity_leaves()
    {
        var tree = new QuadTree<Block>(1, Root);
        tree.Insert(At(10, 10));
        tree.Insert(At(60, 60));

        // The two blocks sit in opposite quarters, so the split leaves two quarters empty. They
        // add no null entries to the result.
        Assert.Equal(2, tree.GetOverlappingCellsContent(Root, 5).Count);
        Assert.Null(new QuadTree<Block>(1, Root).GetCellThatContains(new Vector2(1, 1)));
    }

    [Fact]
    public void Dispose_empties_the_tree_without_disposing_objects()
    {
        var made = new List<Block>();
        var tree = PreBuilt(2, made);
        tree.Dispose();

        Assert.Empty(tree.GetOverlappingCellsContent(Root, 5));
        // After disposal the root's bounds remain but its children are gone, so a point that was
        // in a leaf now gives the root.
        Assert.Equal(Root, tree.GetCellBoundsThatContains(new Vector2(1, 1)));
        // The tree does not own its objects; whoever made them has to dispose them.
        Assert.DoesNotContain(made, b => b.Disposed);
    }

    private static Block At(float x, float y) => new(0) { Position = new Vector2(x, y) };
}
