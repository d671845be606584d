/*
 * Creates tweens, registers them in one list and advances them through Step, which afterwards
 * compacts the list. Killed tweens, and tweens that have gained a parent, stay listed until that
 * compaction, so an entry in the list is not necessarily live or free. The factory methods end in
 * Add, which binds the new tween to this engine. The static Tweens class forwards to whichever
 * engine is current.
 */
using System.Numerics;

namespace Brimvale.Platform;

/// <summary>Owns the running tweens of one engine and steps them once per frame, after Update and routines.</summary>
public sealed class TweenEngine
{
    private readonly List<Tween> tweens = new();
    /// <summary>
    /// Raised before each punch or shake, so the first gets 1 and two shakes started together still
    /// draw different points.
    /// </summary>
    private int seed;

    internal TweenEngine(Logger log) => Log = log;

    internal Logger Log { get; }

    /// <summary>Ease given to every new value tween.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live tweens that are not nested in a sequence.</summary>
    public int Count
    {
        // Counts by walking the list, because its length also includes killed and nested tweens
        // until the next compaction.
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (!t.killed && t.parent is null) n++;
            return n;
        }
    }

    public ValueTween<float, FloatOps> To(Func<float> getter, Action<float> setter, float end, float duration) => Value<float, FloatOps>(getter, setter, end, duration);
    public ValueTween<Vector2, Vector2Ops> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Value<Vector2, Vector2Ops>(getter, setter, end, duration);
    public ValueTween<Vector3, Vector3Ops> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Value<Vector3, Vector3Ops>(getter, setter, end, duration);
    public ValueTween<Color, ColorOps> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Value<Color, ColorOps>(getter, setter, end, duration);
    public ValueTween<Quaternion, RotationOps> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => Value<Quaternion, RotationOps>(getter, setter, end, duration);

    /// <summary>
    /// Does not read the getter: the start value is taken later, in Prepare. Null delegates are
    /// refused here so the error reaches the caller; inside Step it would only be logged.
    /// </summary>
    public ValueTween<T, TOps> Value<T, TOps>(Func<T> getter, Action<T> setter, T end, float duration) where TOps : struct, ITweenOps<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // The default ease is copied now, so changing DefaultEase later leaves this tween as it
        // is. Punches and shakes bypass this method and keep the linear ease of their constructor.
        return Add(new ValueTween<T, TOps>(getter, setter, end, duration) { ease = DefaultEase });
    }

    public Sequence Sequence() => Add(new Sequence());

    internal VibrateTween Punch(Transform t, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity) =>
        Add(VibrateTween.Punch(t, channel, punch, duration, vibrato, elasticity, ++seed));

    internal VibrateTween Shake(Transform t, TransformChannel channel, Vector3 strength, float duration, float vibrato, float randomness, bool fadeOut) =>
        Add(VibrateTween.Shake(t, channel, strength, duration, vibrato, randomness, fadeOut, ++seed));

    private T Add<T>(T tween) where T : Tween
    {
        tween.engine = this;
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every free tween whose target is the given object; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // An index loop with a live Count tolerates a callback that adds tweens during a kill,
        // where foreach would throw. Tweens added that way for the same target are reached too.
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent is not null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].parent is null) tweens[i].Kill(complete);
    }

    public bool IsTweening(object target)
    {
        // IsPlaying is required as well, so a live tween that is not playing gives false here
        // although Kill would still find it.
        foreach (var t in tweens)
            if (!t.killed && t.parent is null && t.IsPlaying && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    internal void Step(float deltaSeconds, float unscaledDeltaSeconds)
    {
        // Tweens made during the step start next frame.
        int n = tweens.Count;
        // Nothing is removed during this pass, so indexes stay valid while callbacks add or kill
        // tweens.
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            // Tested at each turn, so a tween killed by a callback earlier in this same step is
            // not advanced.
            if (t.killed || t.parent is not null) continue;
            // Checked before stepping, so the tween writes nothing more once its target is gone.
            if (t.TargetGone)
            {
                t.MarkKilled();
                continue;
            }
            // An exception from a getter, setter or callback ends only the tween that threw; the
            // rest of the list still gets its step.
            try { t.Step(t.unscaled ? unscaledDeltaSeconds : deltaSeconds); }
            catch (Exception e)
            {
                Log.Exception(e);
                t.MarkKilled();
            }
        }
        // Moves survivors down in order, then cuts the tail. With five entries of which 1 and 3
        // are killed, entries 0, 2 and 4 land at 0, 1 and 2, and RemoveRange(3, 2) drops the rest.
        // The loop runs to the current Count, not to n, so tweens added during the step are kept.
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent is not null) continue;
            tweens[kept++] = t;
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }
}

/// <summary>Static view of the current engine's tweens.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on each call, so a call acts on the engine current at that moment; a tween already
    /// made stays with the engine that made it.
    /// </summary>
    private static TweenEngine E => Engine.Current.Tweens;

    public static Ease DefaultEase { get => E.DefaultEase; set => E.DefaultEase = value; }
    public static ValueTween<float, FloatOps> To(Func<float> getter, Action<float> setter, float end, float duration) => E.To(getter, setter, end, duration);
    public static ValueTween<Vector2, Vector2Ops> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => E.To(getter, setter, end, duration);
    public static ValueTween<Vector3, Vector3Ops> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => E.To(getter, setter, end, duration);
    public static ValueTween<Color, ColorOps> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => E.To(getter, setter, end, duration);
    public static ValueTween<Quaternion, RotationOps> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => E.To(getter, setter, end, duration);
    public static Sequence Sequence() => E.Sequence();
    public static int Kill(object target, bool complete = false) => E.Kill(target, complete);
    public static void KillAll(bool complete = false) => E.KillAll(complete);
    public static bool IsTweening(object target) => E.IsTweening(target);
}
