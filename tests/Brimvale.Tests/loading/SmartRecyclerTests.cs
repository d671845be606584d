/*
 * Drives SmartRecycler with a pointer object and checks the window of markers it keeps around the
 * pointer. The constructor builds the recycler and a pool of six markers on one object and wires
 * the pointers before the build ends. Each test then moves the pointer along Z, steps the host and
 * compares head, tail and the marker depths. Markers travel between the recycler's quads and the
 * pool.
 */
using System.Numerics;
using Brimvale.DataLoader.Utility;
using Brimvale.Platform;

namespace Brimvale.Tests.loading;

public class SmartRecyclerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SmartRecycler recycler;
    private readonly SceneObject pointer;
    private readonly NodePool pool;

    public SmartRecyclerTests()
    {
        host.Engine.BeginBuild();
        var o = new SceneObject("recycler");
        pool = o.AddComponent<NodePool>();
        pool.ObjectType = new Template("quad", _ => { });
        pool.intialSize = 6;
        recycler = o.AddComponent<SmartRecycler>();
        pointer = new SceneObject("pointer");
        recycler.currentPointerSphere = pointer;
        recycler.headPointerSphere = new SceneObject("head");
        recycler.headPointerText = new SceneObject("head text").AddComponent<TextMesh>();
        host.Engine.EndBuild();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sorted, because dictionary order says nothing about depth. Each marker's Z is its index in
    /// the list of ids.
    /// </summary>
    private int[] MarkerDepths() =>
        recycler.quads.Values.Select(q => (int)q.Transform.Position.Z).Order().ToArray();

    /// <summary>
    /// Both ends are included, so Window(2, 7) holds six numbers.
    /// </summary>
    private static int[] Window(int from, int to) => Enumerable.Range(from, to - from + 1).ToArray();

    [Fact]
    public void Window_follows_the_pointer_and_recycles_the_markers_it_leaves()
    {
        host.Step();
        Assert.Equal((0, 5), (recycler.head, recycler.tail));
        Assert.Equal(Window(0, 5), MarkerDepths());
        // The first window takes all six pooled markers.
        Assert.Equal(0, pool.getPoolSize());
        Assert.Equal("0", recycler.headPointerText!.text);

        pointer.Transform.Position = new Vector3(0, 0, 3.2f);
        host.Step();
        // A pointer at 3.2 counts as index 4, and the window moves from 0–5 to 2–7.
        Assert.Equal(4, recycler.currentQuadIndex);
        Assert.Equal(Window(2, 7), MarkerDepths());
        Assert.All(recycler.quads.Values, q => Assert.Same(recycler.Transform, q.Transform.Parent));

        // An even window cannot keep half its size on both sides, so it swings by one.
        var windows = new List<(int, int)>();
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            windows.Add((recycler.head, recycler.tail));
            Assert.Equal(Window(recycler.head, recycler.tail), MarkerDepths());
        }
        // Around index 4, the window 1–6 has three markers below and two above, and 2–7 has the
        // reverse. Neither is balanced, so each step moves to the other.
        Assert.Equal([(1, 6), (2, 7), (1, 6), (2, 7)], windows);
        // No marker is lost or added while the window moves.
        Assert.Equal(6, recycler.quads.Count + pool.getPoolSize());
    }

    [Fact]
    public void Reaching_the_last_id_brings_one_page_after_a_delay()
    {
        host.Step();
        pointer.Transform.Position = new Vector3(0, 0, 9);
        host.Step();
        // Ten ids are loaded at first, so a tail of 9 is the last one and triggers the page
        // request.
        Assert.Equal(9, recycler.tail);

        host.StepSeconds(1.4f);
        Assert.Equal(10, recycler.ids.Count);
        // The page has not come after 1.4 s but is there after 2.4 s.
        host.StepSeconds(1f);
        Assert.Equal(20, recycler.ids.Count);
        Assert.Equal(20, recycler.ids.Distinct().Count());
        host.StepSeconds(3f);
        // The last id is now 19, out of the window's reach, so more waiting brings no further
        // page.
        Assert.Equal(20, recycler.ids.Count);
        Assert.Equal(Window(recycler.head, recycler.tail), MarkerDepths());
    }
}
