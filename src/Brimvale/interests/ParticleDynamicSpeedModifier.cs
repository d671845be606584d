using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Speeds the scene's particles with the globe's spin and makes them burst when an interest is chosen. It keeps the
/// two values a particle system reads: the velocity multiplier and the noise strength.
/// </summary>
public sealed class ParticleDynamicSpeedModifier : Component
{
    public const float MinMultiplier = 1f;
    public const float MaxMultiplier = 5f;
    public const float BurstNoise = 2f;

    private Arcball? arcball;

    public float SpeedMultiplier { get; private set; } = MinMultiplier;

    public float NoiseStrength { get; private set; }

    protected override void Awake() => arcball = Engine.FindObjectOfType<Arcball>();

    public void Explode() => NoiseStrength = BurstNoise;

    protected override void Update()
    {
        if (arcball is null) return;
        SpeedMultiplier = Mathf.Clamp(MathF.Abs(arcball.RotSpeed), MinMultiplier, MaxMultiplier);
    }
}
