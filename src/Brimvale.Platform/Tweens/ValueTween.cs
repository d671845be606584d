using System.Numerics;

namespace Brimvale.Platform;

/// <summary>Arithmetic a value tween needs of its value type.</summary>
public interface ITweenOps<T>
{
    static abstract T Lerp(T a, T b, float t);
    /// <summary>Start of loop k of an incremental tween: start moved k times by (end − start).</summary>
    static abstract T Offset(T start, T end, int k);
}

public readonly struct FloatOps : ITweenOps<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Offset(float start, float end, int k) => start + (end - start) * k;
}

public readonly struct Vector2Ops : ITweenOps<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Offset(Vector2 start, Vector2 end, int k) => start + (end - start) * k;
}

public readonly struct Vector3Ops : ITweenOps<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Offset(Vector3 start, Vector3 end, int k) => start + (end - start) * k;
}

public readonly struct ColorOps : ITweenOps<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public static Color Offset(Color start, Color end, int k) =>
        new(start.r + (end.r - start.r) * k, start.g + (end.g - start.g) * k, start.b + (end.b - start.b) * k, start.a + (end.a - start.a) * k);
}

/// <summary>Rotations take the short way; past 0..1 (overshooting eases) they go on along the same arc.</summary>
public readonly struct RotationOps : ITweenOps<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    public static Quaternion Offset(Quaternion start, Quaternion end, int k)
    {
        var delta = end * Quaternion.Inverse(start);
        var q = start;
        for (int i = 0; i < k; i++) q = delta * q;
        return Quaternion.Normalize(q);
    }
}

/// <summary>Tweens whatever a getter and a setter reach, from the value at its start to an end value.</summary>
public sealed class ValueTween<T, TOps> : Tweener where TOps : struct, ITweenOps<T>
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private T start = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration)
    {
        this.getter = getter;
        this.setter = setter;
        EndValue = end;
        this.duration = MathF.Max(0f, duration);
    }

    public T StartValue => start;
    public T EndValue { get; }

    protected override void Prepare() => start = getter();

    internal override void Render(float from, float to, bool silent)
    {
        var (loop, eased) = Progress(to);
        T a = start;
        T b = EndValue;
        if (loopType == LoopType.Incremental && loop > 0)
        {
            a = TOps.Offset(start, EndValue, loop);
            b = TOps.Offset(start, EndValue, loop + 1);
        }
        setter(TOps.Lerp(a, b, eased));
    }
}
