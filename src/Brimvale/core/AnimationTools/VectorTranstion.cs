using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.AnimationTools;

public abstract class VectorTranstion : IAnimationClip<Vector3>
{
    public float startTime;
    public float endTime;
    public Vector3 startValue;
    public Vector3 endValue;

    public virtual IAnimationClip<Vector3>? NextAnimation { get; set; }
    public virtual float StartTime { get => startTime; set => startTime = value; }
    public virtual float EndTime { get => endTime; set => endTime = value; }
    public virtual Vector3 StartValue { get => startValue; set => startValue = value; }
    public virtual Vector3 EndValue { get => endValue; set => endValue = value; }
    public virtual Vector3 LastValue { get; protected set; }

    public virtual Vector3 GetValueAtTime(float time)
    {
        if (time > endTime) return NextAnimation is { } next ? next.GetValueAtTime(time) : LastValue;
        var v = AnimationMethod(ClipTiming.Fraction(time, startTime, endTime));
        if (ClipTiming.Overlap(NextAnimation, time, endTime) is { } w) v = v * (1 - w) + NextAnimation!.GetValueAtTime(time) * w;
        LastValue = v;
        return v;
    }

    /// <summary>The value at a fraction t (0..1) of the clip.</summary>
    public abstract Vector3 AnimationMethod(float t);

    protected static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    protected static Vector3 AddOnAxis(Vector3 v, Axis axis, float amount) => axis switch
    {
        Axis.x => v with { X = v.X + amount },
        Axis.y => v with { Y = v.Y + amount },
        _ => v with { Z = v.Z + amount },
    };
}

public abstract class ValueTranstion : IAnimationClip<float>
{
    public float startTime;
    public float endTime;
    public float startValue;
    public float endValue;

    public virtual IAnimationClip<float>? NextAnimation { get; set; }
    public virtual float StartTime { get => startTime; set => startTime = value; }
    public virtual float EndTime { get => endTime; set => endTime = value; }
    public virtual float StartValue { get => startValue; set => startValue = value; }
    public virtual float EndValue { get => endValue; set => endValue = value; }
    public virtual float LastValue { get; protected set; }

    public virtual float GetValueAtTime(float time)
    {
        if (time > endTime) return NextAnimation is { } next ? next.GetValueAtTime(time) : LastValue;
        var v = AnimationMethod(ClipTiming.Fraction(time, startTime, endTime));
        if (ClipTiming.Overlap(NextAnimation, time, endTime) is { } w) v = v * (1 - w) + NextAnimation!.GetValueAtTime(time) * w;
        LastValue = v;
        return v;
    }

    public abstract float AnimationMethod(float t);
}

public sealed class ValueEaseOut : ValueTranstion
{
    public override float AnimationMethod(float t) => Mathf.Lerp(startValue, endValue, TweenUtil.QuadraticEasingOut(t));
}
