using System.Collections;

namespace Brimvale.Platform;

/// <summary>Wait the given scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait the given real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after every LateUpdate of the frame.</summary>
public sealed class WaitForEndOfFrame;

/// <summary>Resume on the first frame the predicate holds.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

public enum RoutinePhase { Update, EndOfFrame }

/// <summary>A running routine: a stack of enumerators, the top one waiting on what it last yielded.</summary>
public sealed class Routine
{
    // The top enumerator apart from those it was nested in: most routines never nest, and make no stack.
    private IEnumerator top;
    private Stack<IEnumerator>? outer;
    internal readonly Component Owner;
    private Func<bool>? ready;
    // Time waits are kept as numbers, not as conditions, so waiting makes no garbage.
    private double readyAt = double.NegativeInfinity;
    private bool realtime;
    private RoutinePhase phase;
    private long resumeFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        top = body;
    }

    public bool IsDone { get; private set; }

    internal void Stop() => IsDone = true;

    internal bool IsReady(RoutinePhase current, EngineTime time) =>
        !IsDone && phase == current && time.FrameCount >= resumeFrame
        && (realtime ? time.RealtimeSinceStartup : time.Time) >= readyAt && (ready is null || ready());

    /// <summary>Runs until the next yield that waits, or to the end.</summary>
    internal void Advance(Engine engine)
    {
        while (!IsDone)
        {
            if (Owner.destroyed || !Owner.IsActiveAndEnabled) { IsDone = true; return; }
            var current = top;
            bool moved;
            try { moved = current.MoveNext(); }
            catch (Exception e)
            {
                engine.Log.Exception(e);
                IsDone = true;
                return;
            }
            if (!moved)
            {
                if (outer is not { Count: > 0 }) { IsDone = true; return; }
                top = outer.Pop();
                continue;
            }
            if (Wait(current.Current, engine)) return;
        }
    }

    private bool Wait(object? yielded, Engine engine)
    {
        var time = engine.Time;
        phase = RoutinePhase.Update;
        ready = null;
        readyAt = double.NegativeInfinity;
        realtime = false;
        resumeFrame = time.FrameCount + 1;
        switch (yielded)
        {
            case null:
                return true;
            case IEnumerator nested:
                (outer ??= new Stack<IEnumerator>()).Push(top);
                top = nested;
                return false;
            case Routine other:
                ready = Done(other);
                resumeFrame = time.FrameCount;
                return true;
            case WaitForSeconds w:
                {
                    readyAt = time.Time + w.Seconds;
                    return true;
                }
            case WaitForSecondsRealtime w:
                {
                    realtime = true;
                    readyAt = time.RealtimeSinceStartup + w.Seconds;
                    return true;
                }
            case WaitForEndOfFrame:
                phase = RoutinePhase.EndOfFrame;
                resumeFrame = time.FrameCount;
                return true;
            case WaitUntil w:
                ready = w.Predicate;
                resumeFrame = time.FrameCount;
                return !w.Predicate() || WaitOneFrame(time);
            case WaitWhile w:
                ready = Not(w.Predicate);
                resumeFrame = time.FrameCount;
                return w.Predicate() || WaitOneFrame(time);
            case SceneLoadOperation op:
                ready = Done(op);
                resumeFrame = time.FrameCount;
                return true;
            default:
                return true; // any other value waits one frame
        }
    }

    // The conditions are made apart from Wait, whose every call would otherwise pay for their captured state.
    private static Func<bool> Done(Routine other) => () => other.IsDone;
    private static Func<bool> Done(SceneLoadOperation op) => () => op.IsDone;
    private static Func<bool> Not(Func<bool> predicate) => () => !predicate();

    private bool WaitOneFrame(EngineTime time)
    {
        // A condition already met still yields: the routine goes on next frame.
        ready = null;
        resumeFrame = time.FrameCount + 1;
        return true;
    }
}

/// <summary>Resumes every live routine once per phase per frame.</summary>
public sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly List<Routine> running = new();
    private Routine[] snapshot = Array.Empty<Routine>();

    internal RoutineRunner(Engine engine) => this.engine = engine;

    public int Count => running.Count(r => !r.IsDone);

    internal void Begin(Routine r)
    {
        running.Add(r);
        r.Advance(engine);
    }

    internal void Tick(RoutinePhase phase)
    {
        if (running.Count == 0) return;
        // Routines started meanwhile wait for the next tick; a reused copy keeps the frame free of garbage.
        int n = running.Count;
        if (snapshot.Length < n) snapshot = new Routine[Math.Max(n, snapshot.Length * 2)];
        running.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var r = snapshot[i];
            snapshot[i] = null!;
            if (r.IsReady(phase, engine.Time)) r.Advance(engine);
        }
        // A finished routine lets go of its owner too, or a long-lived owner would keep every routine it ever ran.
        running.RemoveAll(static r =>
        {
            if (!r.IsDone) return false;
            r.Owner.routines.Remove(r);
            return true;
        });
    }
}
