using System.Numerics;

namespace Brimvale.Platform;

public enum TransformChannel { LocalPosition, LocalRotation, LocalScale }

/// <summary>
/// Punch (a decaying spring around the start value) or shake (a decaying random wobble) of a transform channel. The
/// offset is a function of time only; a shake draws its points once, when it starts, from a seeded generator.
/// </summary>
public sealed class VibrateTween : Tweener
{
    private readonly Transform transform;
    private readonly TransformChannel channel;
    private readonly Vector3 strength;
    private readonly float vibrato;
    private readonly float elasticityOrRandomness;
    private readonly bool shake;
    private readonly bool fadeOut;
    private readonly int seed;
    private Vector3 baseValue;
    private Quaternion baseRotation;
    private Vector3[] points = Array.Empty<Vector3>();

    private VibrateTween(Transform transform, TransformChannel channel, Vector3 strength, float duration, float vibrato,
        float elasticityOrRandomness, bool shake, bool fadeOut, int seed)
    {
        this.transform = transform;
        this.channel = channel;
        this.strength = strength;
        this.duration = MathF.Max(0f, duration);
        this.vibrato = MathF.Max(0f, vibrato);
        this.elasticityOrRandomness = elasticityOrRandomness;
        this.shake = shake;
        this.fadeOut = fadeOut;
        this.seed = seed;
        Target = transform;
        ease = Ease.Linear;
    }

    /// <param name="vibrato">Oscillations over the whole tween.</param>
    /// <param name="elasticity">0: never swings past the start value; 1: swings back as far as forward.</param>
    internal static VibrateTween Punch(Transform t, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity, int seed) =>
        new(t, channel, punch, duration, vibrato, Mathf.Clamp01(elasticity), false, true, seed);

    /// <param name="vibrato">Shakes per second.</param>
    /// <param name="randomness">Degrees (0..180) by which each shake may turn away from straight back.</param>
    internal static VibrateTween Shake(Transform t, TransformChannel channel, Vector3 strength, float duration, float vibrato, float randomness, bool fadeOut, int seed) =>
        new(t, channel, strength, duration, vibrato, Math.Clamp(randomness, 0f, 180f), true, fadeOut, seed);

    protected override void Prepare()
    {
        baseValue = channel == TransformChannel.LocalPosition ? transform.LocalPosition : transform.LocalScale;
        baseRotation = transform.LocalRotation;
        if (shake) points = ShakePoints();
    }

    private Vector3[] ShakePoints()
    {
        int n = Math.Max(2, (int)MathF.Round(vibrato * duration));
        var result = new Vector3[n + 1];
        var random = new Random(seed);
        var dir = RandomUnit(random);
        for (int k = 1; k < n; k++)
        {
            float turn = ((float)random.NextDouble() * 2f - 1f) * elasticityOrRandomness * Mathf.Deg2Rad;
            dir = Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(RandomUnit(random), turn));
            float amplitude = fadeOut ? 1f - (float)k / n : 1f;
            result[k] = dir * strength * amplitude;
        }
        return result;
    }

    private static Vector3 RandomUnit(Random random)
    {
        float z = (float)random.NextDouble() * 2f - 1f;
        float a = (float)random.NextDouble() * 2f * MathF.PI;
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>Offset at a fraction u of one loop; zero at both ends.</summary>
    internal Vector3 OffsetAt(float u)
    {
        if (u <= 0f || u >= 1f) return Vector3.Zero;
        if (!shake)
        {
            float s = MathF.Sin(2f * MathF.PI * vibrato * u);
            if (s < 0f) s *= elasticityOrRandomness;
            return strength * s * (1f - u);
        }
        float x = u * (points.Length - 1);
        int i = (int)x;
        return Vector3.Lerp(points[i], points[i + 1], x - i);
    }

    internal override void Render(float from, float to, bool silent)
    {
        var (_, eased) = Progress(to);
        var offset = OffsetAt(eased);
        switch (channel)
        {
            case TransformChannel.LocalPosition: transform.LocalPosition = baseValue + offset; break;
            case TransformChannel.LocalScale: transform.LocalScale = baseValue + offset; break;
            default: transform.LocalRotation = baseRotation * Rotations.Euler(offset); break;
        }
    }
}
