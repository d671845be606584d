/*
 * Plays nested tweens and callbacks from a single play position. The building methods pass through
 * Adopt, which takes a tween over, and Add, which keeps the items sorted, while duration grows to
 * cover the furthest end. In play, Tween.MoveTo calls Render, which cuts a move into sweeps that
 * each stay within one loop. Sweep then moves the children and fires the callbacks crossed; a time
 * of -1 means before the start throughout.
 */
namespace Brimvale.Platform;

/// <summary>
/// Tweens and callbacks laid out on one timeline. A callback fires whenever the play position crosses its time,
/// forward or backward; a nested tween is driven by the sequence and cannot be played or killed by itself.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// Sorted by time, equal times in the order added; Sweep relies on it.
    /// </summary>
    private readonly List<Item> items = new();
    private float lastStart;

    /// <summary>
    /// Exactly one of Tween and Callback is set.
    /// </summary>
    private readonly record struct Item(float Time, Tween? Tween, Action? Callback);

    internal Sequence() { }

    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Starts with the last appended or inserted element.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    /// <summary>
    /// Appending 1 s, joining 2 s and appending 0.5 s gives starts 0, 0 and 2 and a duration of
    /// 2.5. The child's full length, delay and loops included, is read here once, so set those
    /// before inserting it.
    /// </summary>
    public Sequence Insert(float time, Tween tween)
    {
        Adopt(tween);
        time = MathF.Max(0f, time);
        Add(new Item(time, tween, null));
        lastStart = time;
        duration = MathF.Max(duration, time + tween.FullDuration);
        return this;
    }

    /// <summary>
    /// Leaves lastStart alone, so a Join after it still starts with the last element, not after the
    /// gap.
    /// </summary>
    public Sequence AppendInterval(float seconds)
    {
        duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        // An equal shift keeps the sort order; the items are structs, so each changed copy is
        // written back.
        for (int i = 0; i < items.Count; i++) items[i] = items[i] with { Time = items[i].Time + seconds };
        lastStart += seconds;
        duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        time = MathF.Max(0f, time);
        Add(new Item(time, null, callback));
        // A Join after a callback starts at the callback's time.
        lastStart = time;
        duration = MathF.Max(duration, time);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("A sequence cannot hold itself.");
        if (tween.parent is not null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.killed) throw new InvalidOperationException("The tween was killed.");
        // Its infinite length would make the sequence's duration infinite too.
        if (tween.loops < 0) throw new ArgumentException("A tween with endless loops cannot be nested.");
        tween.parent = this;
        // With playing off, Step passes the child by; only the sequence's MoveTo moves it.
        tween.playing = false;
    }

    private void Add(Item item)
    {
        int index = items.Count;
        while (index > 0 && items[index - 1].Time > item.Time) index--;
        items.Insert(index, item);
    }

    /// <summary>
    /// Gone with its own target, or, without one, once every scene object its tweens move is destroyed: a paused
    /// sequence kept for replay must not outlive the interface it animates.
    /// </summary>
    internal override bool TargetGone
    {
        get
        {
            if (Target is not null) return base.TargetGone;
            int targets = 0, gone = 0;
            CountTargets(ref targets, ref gone);
            // Callbacks and tweens without a scene target are not counted, so a sequence of those
            // alone is never gone.
            return targets > 0 && gone == targets;
        }
    }

    private void CountTargets(ref int targets, ref int gone)
    {
        foreach (var item in items)
        {
            switch (item.Tween)
            {
                case Sequence { Target: null } inner:
                    inner.CountTargets(ref targets, ref gone);
                    break;
                case { Target: EngineObject or Transform } tween:
                    targets++;
                    if (tween.TargetGone) gone++;
                    break;
            }
        }
    }

    internal override void MarkKilled()
    {
        base.MarkKilled();
        // Marked directly, because Kill ignores nested tweens; their own OnKill does not fire
        // here.
        foreach (var item in items) item.Tween?.MarkKilled();
    }

    internal override void Render(float from, float to, bool silent)
    {
        bool yoyo = loopType == LoopType.Yoyo;
        var (la, ta) = from < 0f ? (0, -1f) : Split(from);
        var (lb, tb) = to < 0f ? (0, -1f) : Split(to);
        // Mirrors the time on odd yoyo loops: with a duration of 2, moving from 1.5 to 2.5 sweeps
        // 1.5 to 2, then 2 back to 1.5.
        float At(int loop, float t) => yoyo && (loop & 1) == 1 && t >= 0f ? duration - t : t;
        float Begin(int loop) => yoyo && (loop & 1) == 1 ? duration : 0f;
        float End(int loop) => yoyo && (loop & 1) == 1 ? 0f : duration;

        if (la == lb)
        {
            Sweep(At(la, ta), At(lb, tb), silent);
            return;
        }
        if (lb > la)
        {
            Sweep(At(la, ta), End(la), silent);
            // A callback may kill the sequence, hence the check before each loop.
            for (int k = la + 1; k <= lb && !killed; k++)
            {
                float target = k == lb ? At(lb, tb) : End(k);
                if (yoyo) Sweep(Begin(k), target, silent);
                else
                {
                    // Rewinds silently so that the next loop can cross its callbacks again. With a
                    // duration of 2, moving from 1.5 to 2.5 sweeps 1.5 to 2, 2 to -1 in silence,
                    // then -1 to 0.5.
                    Sweep(duration, -1f, true);
                    Sweep(-1f, target, silent);
                }
            }
        }
        else
        {
            Sweep(At(la, ta), Begin(la), silent);
            for (int k = la - 1; k >= lb && !killed; k--)
            {
                float target = k == lb ? At(lb, tb) : Begin(k);
                if (yoyo) Sweep(End(k), target, silent);
                else
                {
                    // Going back, the children are first put at their ends in silence, then swept
                    // down.
                    Sweep(-1f, duration, true);
                    Sweep(duration, target, silent);
                }
            }
        }
    }

    // Moves every element from local time a to b, in timeline order going forward and reverse order going back.
    private void Sweep(float a, float b, bool silent)
    {
        if (a == b) return;
        bool forward = b > a;
        int n = items.Count;
        for (int j = 0; j < n && !killed; j++)
        {
            var item = items[forward ? j : n - 1 - j];
            if (item.Tween is { } child)
            {
                float local = b < item.Time ? -1f : b - item.Time;
                child.MoveTo(local, silent);
            }
            else if (!silent)
            {
                // The earlier edge is left out and the later one counts, so a callback at 1 fires
                // on 0.9 to 1 but not again on 1 to 1.1. One at 0 fires on the first move, which
                // comes from -1.
                bool crossed = forward ? a < item.Time && item.Time <= b : b < item.Time && item.Time <= a;
                if (crossed) Fire(item.Callback, "callback");
            }
        }
    }
}
