namespace Brimvale.Platform;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops run backwards.</summary>
    Yoyo,
    /// <summary>Each loop starts where the last one ended (value tweens only; sequences restart).</summary>
    Incremental,
}

/// <summary>
/// A timed change. Its state is a pure function of its play position: every frame the engine moves the position on
/// and the tween renders what belongs there, so going to a time (forward or back) gives the same values as playing
/// to it.
/// </summary>
public abstract class Tween
{
    internal TweenEngine? engine;
    internal Sequence? parent;
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal float timeScale = 1f;
    internal bool unscaled;
    internal bool autoKill = true;
    internal bool playing = true;
    internal bool killed;
    internal bool started;
    internal bool completed;
    internal bool prepared;
    // Time since play began, delay included; -1 before the first step and after a rewind.
    internal float position = -1f;
    internal Action? onStart, onUpdate, onComplete, onKill;

    public object? Target { get; internal set; }
    public float Delay => delay;
    /// <summary>Length of one loop.</summary>
    public float Duration => duration;
    public int Loops => loops;
    public LoopType LoopType => loopType;
    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;
    /// <summary>Time played past the delay, loops included.</summary>
    public float Elapsed => MathF.Max(0f, position - delay);
    public float TimeScale { get => timeScale; set => timeScale = MathF.Max(0f, value); }
    public bool IsActive => !killed;
    public bool IsPlaying => !killed && playing && !completed;
    public bool IsComplete => completed;
    public bool IsNested => parent is not null;

    public void Play()
    {
        if (!killed && parent is null) playing = true;
    }

    public void Pause()
    {
        if (parent is null) playing = false;
    }

    /// <summary>Back to before the start (crossed sequence callbacks fire backwards) and paused.</summary>
    public void Rewind()
    {
        if (killed || parent is not null) return;
        MoveTo(-1f, false);
        playing = false;
    }

    public void Restart()
    {
        if (killed || parent is not null) return;
        Rewind();
        playing = true;
    }

    /// <summary>Moves to a time past the delay and pauses there unless told to play.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (killed || parent is not null) return;
        MoveTo(delay + MathF.Max(0f, time), false);
        if (!killed) playing = andPlay;
    }

    /// <summary>Jumps to the end; a tween with endless loops cannot complete.</summary>
    public void Complete()
    {
        if (killed || parent is not null || loops < 0) return;
        MoveTo(FullDuration, false);
    }

    public void Kill(bool complete = false)
    {
        if (killed || parent is not null) return;
        if (complete) Complete();
        if (killed) return;
        MarkKilled();
        Fire(onKill, "OnKill");
    }

    internal virtual void MarkKilled()
    {
        killed = true;
        playing = false;
    }

    internal virtual bool TargetGone => Target switch
    {
        EngineObject o => o.destroyed,
        Transform t => t.SceneObject.destroyed,
        _ => false,
    };

    internal void Step(float deltaSeconds)
    {
        if (!playing || killed || completed) return;
        MoveTo(MathF.Max(position, 0f) + deltaSeconds * timeScale, false);
    }

    /// <summary>Moves the play position; -1 means before the start. Silent moves fire no crossed callbacks.</summary>
    internal void MoveTo(float to, bool silent)
    {
        if (killed) return;
        if (to < 0f) to = -1f;
        else if (loops >= 0) to = MathF.Min(to, FullDuration);
        float from = position;
        if (to == from) return;
        position = to;
        bool active = to >= 0f && to >= delay;
        if (active && !started)
        {
            started = true;
            if (!prepared)
            {
                prepared = true;
                Prepare();
            }
            if (!silent) Fire(onStart, "OnStart");
            if (killed) return;
        }
        float localFrom = from >= 0f && from >= delay ? from - delay : -1f;
        float localTo = active ? to - delay : -1f;
        if (prepared && localFrom != localTo)
        {
            if (!TargetGone) Render(localFrom, localTo, silent);
            if (killed) return;
            if (!silent) Fire(onUpdate, "OnUpdate");
            if (killed) return;
        }
        if (!active) started = false;
        bool atEnd = loops >= 0 && to >= FullDuration;
        if (!atEnd)
        {
            completed = false;
            return;
        }
        if (completed) return;
        completed = true;
        if (parent is null) playing = false;
        if (!silent) Fire(onComplete, "OnComplete");
        if (!killed && parent is null && autoKill) Kill();
    }

    /// <summary>Takes the start values, once, when the tween first starts.</summary>
    protected virtual void Prepare() { }

    /// <summary>Shows the state at a local time past the delay (-1: before the start), coming from another.</summary>
    internal abstract void Render(float from, float to, bool silent);

    internal (int Loop, float Time) Split(float local)
    {
        int last = loops > 0 ? loops - 1 : int.MaxValue;
        if (duration <= 0f) return (loops > 0 ? last : 0, 0f);
        int loop = (int)MathF.Floor(local / duration);
        if (loop > last) loop = last;
        if (loop < 0) loop = 0;
        return (loop, Math.Clamp(local - loop * duration, 0f, duration));
    }

    internal void Fire(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e)
        {
            if (engine is not null) engine.Log.Error($"Tween {what} event : {e.Message}");
        }
    }
}

/// <summary>A tween of one value along an easing curve.</summary>
public abstract class Tweener : Tween
{
    internal Ease ease;

    public Ease Ease => ease;

    /// <summary>Loop index and eased fraction at a local time.</summary>
    internal (int Loop, float Eased) Progress(float local)
    {
        if (local < 0f) return (0, 0f);
        var (loop, t) = Split(local);
        float u = duration <= 0f ? 1f : t / duration;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) u = 1f - u;
        return (loop, Easing.Evaluate(ease, u));
    }
}
