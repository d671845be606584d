/*
 * Turns the fraction of a loop played into the fraction of the change to show. Tweener.Progress
 * divides the time by the duration, mirrors it on odd yoyo loops and passes it with the chosen
 * Ease to Easing.Evaluate. The switch there keeps no state, so the same u gives the same result
 * whichever way a tween is moved. The Back and Elastic curves leave 0..1 on the way, so what takes
 * the result must bear values a little below 0 or above 1.
 */
namespace Brimvale.Platform;

public enum Ease
{
    /// <summary>
    /// The zero value, and so what an Ease field holds until it is set.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Easing curves over a fraction u in 0..1; every curve gives 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the curve swings past its ends: InBack dips to about -0.1 near u = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Each half of InOutBack is scaled by 0.5, so the larger factor keeps its dip at about 0.1 as
    /// well.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// An angle per unit of u * 10, not a time: one sine wave takes 3 such units, or 0.3 of u.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float u)
    {
        // Only the Expo and Elastic cases guard against u outside 0..1; Circ would take the root
        // of a negative number and give NaN.
        switch (ease)
        {
            case Ease.Linear: return u;
            case Ease.InSine: return 1f - MathF.Cos(u * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(u * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * u) - 1f) / 2f;
            case Ease.InQuad: return u * u;
            case Ease.OutQuad: return u * (2f - u);
            // The second half is the first one turned about the middle, with -2u + 2 running from
            // 1 to 0: u = 0.75 gives 1 - 0.25 / 2 = 0.875.
            case Ease.InOutQuad: return u < 0.5f ? 2f * u * u : 1f - Pow(-2f * u + 2f, 2) / 2f;
            case Ease.InCubic: return u * u * u;
            case Ease.OutCubic: return 1f - Pow(1f - u, 3);
            case Ease.InOutCubic: return u < 0.5f ? 4f * u * u * u : 1f - Pow(-2f * u + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(u, 4);
            case Ease.OutQuart: return 1f - Pow(1f - u, 4);
            case Ease.InOutQuart: return u < 0.5f ? 8f * Pow(u, 4) : 1f - Pow(-2f * u + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(u, 5);
            case Ease.OutQuint: return 1f - Pow(1f - u, 5);
            case Ease.InOutQuint: return u < 0.5f ? 16f * Pow(u, 5) : 1f - Pow(-2f * u + 2f, 5) / 2f;
            // The power alone would give 2^-10, about 0.001, at u = 0, so the ends are returned
            // exactly.
            case Ease.InExpo: return u <= 0f ? 0f : u >= 1f ? 1f : MathF.Pow(2f, 10f * u - 10f);
            case Ease.OutExpo: return u <= 0f ? 0f : u >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * u);
            case Ease.InOutExpo:
                if (u <= 0f) return 0f;
                if (u >= 1f) return 1f;
                return u < 0.5f ? MathF.Pow(2f, 20f * u - 10f) / 2f : (2f - MathF.Pow(2f, -20f * u + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - u * u);
            case Ease.OutCirc: return MathF.Sqrt(1f - Pow(u - 1f, 2));
            case Ease.InOutCirc:
                return u < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow(2f * u, 2))) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * u + 2f, 2)) + 1f) / 2f;
            case Ease.InBack: return (BackOvershoot + 1f) * u * u * u - BackOvershoot * u * u;
            case Ease.OutBack: return 1f + (BackOvershoot + 1f) * Pow(u - 1f, 3) + BackOvershoot * Pow(u - 1f, 2);
            case Ease.InOutBack:
                return u < 0.5f
                    ? Pow(2f * u, 2) * ((BackOvershootInOut + 1f) * 2f * u - BackOvershootInOut) / 2f
                    : (Pow(2f * u - 2f, 2) * ((BackOvershootInOut + 1f) * (u * 2f - 2f) + BackOvershootInOut) + 2f) / 2f;
            case Ease.InElastic:
                if (u <= 0f) return 0f;
                if (u >= 1f) return 1f;
                return -MathF.Pow(2f, 10f * u - 10f) * MathF.Sin((u * 10f - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                if (u <= 0f) return 0f;
                if (u >= 1f) return 1f;
                return MathF.Pow(2f, -10f * u) * MathF.Sin((u * 10f - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
                if (u <= 0f) return 0f;
                if (u >= 1f) return 1f;
                // Both halves meet at 0.5: there the power is 1 and the sine -1.
                return u < 0.5f
                    ? -(MathF.Pow(2f, 20f * u - 10f) * MathF.Sin((20f * u - 11.125f) * ElasticPeriodInOut)) / 2f
                    : MathF.Pow(2f, -20f * u + 10f) * MathF.Sin((20f * u - 11.125f) * ElasticPeriodInOut) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - u);
            case Ease.OutBounce: return OutBounce(u);
            case Ease.InOutBounce: return u < 0.5f ? (1f - OutBounce(1f - 2f * u)) / 2f : (1f + OutBounce(2f * u - 1f)) / 2f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    /// <summary>
    /// Four arcs of one parabola, the later ones centred at 1.5/d, 2.25/d and 2.625/d, touch 1
    /// where they join. For u = 0.5 the second arc applies: 7.5625 * 0.04545² + 0.75 = 0.7656.
    /// </summary>
    private static float OutBounce(float u)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (u < 1f / d) return n * u * u;
        if (u < 2f / d) { u -= 1.5f / d; return n * u * u + 0.75f; }
        if (u < 2.5f / d) { u -= 2.25f / d; return n * u * u + 0.9375f; }
        u -= 2.625f / d;
        return n * u * u + 0.984375f;
    }

    private static float Pow(float v, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= v;
        return r;
    }
}
