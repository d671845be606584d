/*
 * Evaluates a chain of clips at a given time, for vectors and for single floats. Callers ask the
 * first clip; GetValueAtTime passes times after its end down the NextAnimation links, and
 * otherwise combines the subclass's AnimationMethod with Blend. Each clip remembers its latest
 * result, so sampling changes state and the end of a chain depends on what was sampled before.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.AnimationTools;

/// <summary>The fields and timing every clip shares; the kind of value only says how two values blend.</summary>
public abstract class Transtion<T> : IAnimationClip<T> where T : struct
{
    public float startTime;
    public float endTime;
    public T startValue;
    public T endValue;

    public virtual IAnimationClip<T>? NextAnimation { get; set; }
    public virtual float StartTime { get => startTime; set => startTime = value; }
    public virtual float EndTime { get => endTime; set => endTime = value; }
    public virtual T StartValue { get => startValue; set => startValue = value; }
    public virtual T EndValue { get => endValue; set => endValue = value; }
    public virtual T LastValue { get; protected set; }

    public virtual T GetValueAtTime(float time)
    {
        // A time equal to endTime still belongs to this clip. After it the next clip answers, even
        // if it has not begun, in which case its fraction clamps to 0. The last clip holds the
        // value it last computed, so it has to be sampled while it runs.
        if (time > endTime) return NextAnimation is { } next ? next.GetValueAtTime(time) : LastValue;
        var v = AnimationMethod(ClipTiming.Fraction(time, startTime, endTime));
        // The weight grows from 0 at the next clip's start to 1 at this clip's end, so the
        // handover does not jump: with an end of 10 and a next start of 8, time 9 mixes both
        // halves equally.
        if (ClipTiming.Overlap(NextAnimation, time, endTime) is { } w) v = Blend(v, NextAnimation!.GetValueAtTime(time), w);
        LastValue = v;
        return v;
    }

    /// <summary>The value at a fraction t (0..1) of the clip.</summary>
    public abstract T AnimationMethod(float t);

    /// <summary>a × (1 − w) + b × w.</summary>
    protected abstract T Blend(T a, T b, float w);
}

public abstract class VectorTranstion : Transtion<Vector3>
{
    protected override Vector3 Blend(Vector3 a, Vector3 b, float w) => a * (1 - w) + b * w;

    protected static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    protected static Vector3 AddOnAxis(Vector3 v, Axis axis, float amount) => axis switch
    {
        Axis.x => v with { X = v.X + amount },
        Axis.y => v with { Y = v.Y + amount },
        _ => v with { Z = v.Z + amount },
    };
}

public abstract class ValueTranstion : Transtion<float>
{
    protected override float Blend(float a, float b, float w) => a * (1 - w) + b * w;
}

public sealed class ValueEaseOut : ValueTranstion
{
    public override float AnimationMethod(float t) => Mathf.Lerp(startValue, endValue, TweenUtil.QuadraticEasingOut(t));
}
