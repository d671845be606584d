/*
 * Looks up the particle system and the arcball once in Awake, then sets the particles' velocity
 * from the ball's RotSpeed every frame; Explode raises the noise, which nothing here lowers again.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Speeds the scene's particles with the globe's spin and makes them burst when an interest is chosen.</summary>
public sealed class ParticleDynamicSpeedModifier : Component
{
    public const float MinMultiplier = 1f;
    public const float MaxMultiplier = 5f;
    public const float BurstNoise = 2f;

    private Arcball? arcball;
    private ParticleSystem? particles;

    public float SpeedMultiplier => particles?.VelocityMultiplier ?? MinMultiplier;

    public float NoiseStrength => particles?.NoiseStrength ?? 0f;

    protected override void Awake()
    {
        particles = GetComponent<ParticleSystem>();
        arcball = Engine.FindObjectOfType<Arcball>();
    }

    public void Explode()
    {
        if (particles is not null) particles.NoiseStrength = BurstNoise;
    }

    protected override void Update()
    {
        if (arcball is null || particles is null) return;
        // The absolute value makes both spin directions count alike: a RotSpeed of -3 gives 3, 0.2
        // gives 1 and 9 gives 5.
        particles.VelocityMultiplier = Mathf.Clamp(MathF.Abs(arcball.RotSpeed), MinMultiplier, MaxMultiplier);
    }
}
