namespace Brimvale.Platform.Raylib;

/// <summary>
/// Plays button edges back in order, at most one change per button per frame, so a press and release that arrived together
/// hold the button down for one frame and let it go the next, and a finger begins and ends instead of vanishing.
/// </summary>
public sealed class ButtonLevels
{
    private readonly Queue<ButtonEdge> pending = new();
    private readonly bool[] level = new bool[2];

    public void Add(IEnumerable<ButtonEdge> edges)
    {
        foreach (var e in edges) pending.Enqueue(e);
    }

    /// <summary>The buttons' state for the next frame.</summary>
    public (bool Left, bool Right) Next()
    {
        Span<bool> changed = stackalloc bool[2];
        while (pending.TryPeek(out var e))
        {
            int b = (int)e.Button;
            bool change = level[b] != e.Down;
            if (change && changed[b]) break;
            pending.Dequeue();
            level[b] = e.Down;
            changed[b] |= change;
        }
        return (level[0], level[1]);
    }
}
