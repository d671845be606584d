/*
 * Checks how mouse state becomes touch input. MouseFingers takes one sample per frame (pointer
 * position, left button, right button, Ctrl, time) and returns the fingers that are down or just
 * lifted; it judges each sample against earlier ones, so the tests send them in time order to a
 * fresh instance. ButtonLevels queues button edges and gives one pair of levels per call to Next.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

public sealed class MouseFingersTests
{
    [Fact]
    public void Left_drag_is_one_finger_through_its_phases()
    {
        var m = new MouseFingers();
        Assert.Empty(m.Update(new(new(10, 10), false, false, false, 0)));
        Assert.Equal(FingerPhase.Began, m.Update(new(new(10, 10), true, false, false, 0.1)).Single().Phase);
        var moved = m.Update(new(new(15, 12), true, false, false, 0.2)).Single();
        Assert.Equal((FingerPhase.Moved, new Vector2(5, 2)), (moved.Phase, moved.Delta));
        Assert.Equal(FingerPhase.Stationary, m.Update(new(new(15, 12), true, false, false, 0.3)).Single().Phase);
        Assert.Equal(FingerPhase.Ended, m.Update(new(new(15, 12), false, false, false, 0.4)).Single().Phase);
        Assert.Empty(m.Update(new(new(15, 12), false, false, false, 0.5)));
    }

    [Fact]
    public void A_held_drag_makes_no_garbage_frame_after_frame()
    {
        var m = new MouseFingers();
        m.Update(new(new(10, 10), true, true, false, 0));
        m.Update(new(new(12, 10), true, true, false, 0.01));
        // The press and the first move are already done, so only a steady two-finger drag is
        // measured: one repeat of x = 12, then 99 moves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) m.Update(new(new(12 + i, 10), true, true, false, 0.02 + i * 0.01));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A second press 0.2 after the first and 3 pixels away counts as 2; 0.5 is too late even on
    /// the same spot, and 30 pixels is too far even at 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.2, 3f, 2)]
    [InlineData(0.5, 0f, 1)]
    [InlineData(0.2, 30f, 1)]
    public void Second_press_soon_and_close_is_a_double_tap(double gap, float moved, int expected)
    {
        var m = new MouseFingers();
        m.Update(new(new(50, 50), true, false, false, 0));
        m.Update(new(new(50, 50), false, false, false, 0.05));
        var again = m.Update(new(new(50 + moved, 50), true, false, false, gap)).Single();
        Assert.Equal(expected, again.TapCount);
    }

    [Fact]
    public void Ctrl_or_right_drag_mirrors_a_second_finger_for_pinch_and_twist()
    {
        var m = new MouseFingers();
        // Copied because these positions are compared again after the next update, which may reuse
        // the storage it returns.
        var start = m.Update(new(new(100, 100), false, true, false, 0)).ToArray();
        Assert.Equal(2, start.Length);
        var centre = new Vector2(100, 100) - MouseFingers.PairOffset;
        Assert.Equal(2 * centre - new Vector2(100, 100), start[1].Position);
        var spread = m.Update(new(new(120, 100), false, true, false, 0.1));
        // Moving away from the centre spreads both fingers: a pinch out around the same centre.
        Assert.Equal(centre, (spread[0].Position + spread[1].Position) / 2);
        Assert.True(Vector2.Distance(spread[0].Position, spread[1].Position) > Vector2.Distance(start[0].Position, start[1].Position));
        var released = m.Update(new(new(120, 100), true, false, false, 0.2));
        // Letting go of the right button while the left is held keeps finger 0 and lifts finger 1.
        Assert.Equal(new[] { FingerPhase.Stationary, FingerPhase.Ended }, released.Select(f => f.Phase));
        var withCtrl = m.Update(new(new(120, 100), true, false, true, 0.3));
        Assert.Equal(FingerPhase.Began, withCtrl[1].Phase);
    }
}

/// <summary>
/// A frame takes queued edges in order until one would change a button a second time. In "L+ R+ L-"
/// the first frame takes both presses (LR) and the release waits for the next (.R). In "R+ R- L+"
/// the left press waits behind the right release, so order holds across buttons too. A repeated
/// press, as in "L+ L+ R+", changes nothing and costs no frame.
/// </summary>
public sealed class ButtonLevelsTests
{
    // Edges arriving before one frame: L/R pressed (+) or released (-); then the levels of the frames that follow.
    [Theory]
    [InlineData("L+ L-", "L. ..")]
    [InlineData("L+ L- L+ L-", "L. .. L. ..")]
    [InlineData("L+ R+ L-", "LR .R .R")]
    [InlineData("L+ L+ R+", "LR LR")]
    [InlineData("R+ R- L+", ".R L.")]
    public void Each_button_changes_at_most_once_a_frame_so_no_edge_is_lost(string edges, string frames)
    {
        var levels = new ButtonLevels();
        levels.Add(edges.Split(' ').Select(e => new ButtonEdge(e[0] == 'L' ? MouseButtonId.Left : MouseButtonId.Right, e[1] == '+')));
        // The query is lazy: Next runs when the Join below enumerates it, so enumerating it twice
        // would use up further frames.
        var seen = frames.Split(' ').Select(_ =>
        {
            var (left, right) = levels.Next();
            return $"{(left ? 'L' : '.')}{(right ? 'R' : '.')}";
        });
        Assert.Equal(frames, string.Join(' ', seen));
    }
}
