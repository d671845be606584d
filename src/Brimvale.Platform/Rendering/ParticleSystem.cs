using System.Numerics;

namespace Brimvale.Platform;

/// <summary>One live particle. Positions are world points when the system simulates in world space, else local.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public float Age;
    /// <summary>Seconds it lives; infinity for a particle that never dies.</summary>
    public float Lifetime;

    public readonly float NormalizedAge => float.IsPositiveInfinity(Lifetime) || Lifetime <= 0 ? 0f : Age / Lifetime;
}

/// <summary>What a single <see cref="ParticleSystem.Emit(EmitParams)"/> call gives its particle.</summary>
public struct EmitParams
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public float Lifetime;
}

/// <summary>
/// Camera-facing points emitted at a rate or one by one, each with a lifetime, a velocity, and a size and colour that
/// change over its life. The backend draws each particle as a round billboard of its size.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private readonly List<Particle> particles = new();
    private float emitDebt;
    private Random random = new(0);

    public Material? Material { get; set; }
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Particles per second while playing and emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public bool EmissionEnabled { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetime { get; set; } = 5f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.white;
    /// <summary>Radius of the sphere around the object in which particles are born.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Half-angle in degrees of the cone around the object's forward axis along which particles leave.</summary>
    public float ShapeAngle { get; set; } = 25f;
    /// <summary>Size factor at the start and at the end of a particle's life.</summary>
    public Vector2 SizeOverLifetime { get => sizeOverLifetime; set { sizeOverLifetime = value; Version++; } }
    /// <summary>Multiplies the start colour over a particle's life; none keeps it.</summary>
    public Gradient? ColorOverLifetime { get => colorOverLifetime; set { colorOverLifetime = value; Version++; } }
    public float SimulationSpeed { get; set; } = 1f;
    /// <summary>Scales how fast live particles travel along their velocity.</summary>
    public float VelocityMultiplier { get; set; } = 1f;
    /// <summary>Units a second of turbulent drift added to every particle; 0 for none.</summary>
    public float NoiseStrength { get; set; }
    /// <summary>How quickly the turbulence changes across space and time.</summary>
    public float NoiseFrequency { get; set; } = 0.5f;
    /// <summary>Particles stay where they were born when the object moves; otherwise they move with it.</summary>
    public bool WorldSpace { get => worldSpace; set { worldSpace = value; Version++; } }

    public bool IsPlaying { get; private set; }
    public int ParticleCount => particles.Count;

    /// <summary>
    /// Changes whenever what the particles show may have changed (one added, gone, moved or aged, a setting of their
    /// look), and only then: a drawing made at one version holds while it stands.
    /// </summary>
    public int Version { get; private set; }

    private Vector2 sizeOverLifetime = Vector2.One;
    private Gradient? colorOverLifetime;
    private bool worldSpace = true;
    public IReadOnlyList<Particle> Particles => particles;

    public int Seed { set => random = new Random(value); }

    protected internal override void Awake()
    {
        if (PlayOnAwake) IsPlaying = true;
    }

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles run out on their own.</summary>
    public void Stop()
    {
        IsPlaying = false;
        emitDebt = 0;
    }

    public void Clear()
    {
        particles.Clear();
        extentDirty = true;
        Version++;
    }

    /// <summary>Emits count particles by the start settings at once, up to the maximum.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && particles.Count < MaxParticles; i++) Add(NewParticle());
        extentDirty = true;
    }

    public void Emit(EmitParams p)
    {
        if (particles.Count >= MaxParticles) return;
        Add(new Particle { Position = p.Position, Velocity = p.Velocity, Size = p.Size, Color = p.Color, Lifetime = p.Lifetime });
        extentDirty = true;
    }

    // Room for the cap at the first growth: how many live at once follows the frame rate (a trail emits every frame),
    // so growing by doubling would keep allocating on steady frames whenever the rate rises.
    private void Add(in Particle p)
    {
        if (particles.Count == particles.Capacity) particles.Capacity = Math.Max(particles.Capacity * 2, MaxParticles);
        particles.Add(p);
        Version++;
    }

    /// <summary>The size and colour a particle shows now.</summary>
    public (float Size, Color Color) Appearance(in Particle p)
    {
        float u = p.NormalizedAge;
        float size = p.Size * Mathf.LerpUnclamped(SizeOverLifetime.X, SizeOverLifetime.Y, u);
        var color = ColorOverLifetime is { } g ? p.Color * g.Evaluate(u) : p.Color;
        return (size, color);
    }

    /// <summary>A particle's position in the world.</summary>
    public Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Vector3.Transform(p.Position, Transform.LocalToWorldMatrix);

    protected internal override void Update() => Simulate(Engine.Time.DeltaTime);

    /// <summary>Advances the particles by dt seconds and emits what the rate owes.</summary>
    public void Simulate(float dt)
    {
        dt *= SimulationSpeed;
        if (dt <= 0 || particles.Count == 0 && (!IsPlaying || !EmissionEnabled)) return;
        bool ageShows = sizeOverLifetime.X != sizeOverLifetime.Y || colorOverLifetime is not null;
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                extentDirty = true;
                Version++;
                continue;
            }
            // Age shows only over a finite life, and only where size or colour follow it.
            if (ageShows && float.IsFinite(p.Lifetime) && p.Lifetime > 0) Version++;
            if (p.Velocity != Vector3.Zero)
            {
                p.Position += p.Velocity * (dt * VelocityMultiplier);
                extentDirty = true;
                Version++;
            }
            if (NoiseStrength > 0f)
            {
                p.Position += Turbulence(p.Position, p.Age) * (NoiseStrength * dt);
                extentDirty = true;
                Version++;
            }
            particles[i] = p;
        }
        if (!IsPlaying || !EmissionEnabled || EmissionRate <= 0) return;
        emitDebt += EmissionRate * dt;
        int due = (int)emitDebt;
        emitDebt -= due;
        Emit(due);
    }

    // Three offset samples of 2D noise, centred on zero: a smooth drift that differs from place to place.
    private Vector3 Turbulence(Vector3 at, float age)
    {
        float f = NoiseFrequency;
        float x = PerlinNoise.Sample(at.Y * f + age, at.Z * f) - 0.5f;
        float y = PerlinNoise.Sample(at.Z * f + 31.7f, at.X * f + age) - 0.5f;
        float z = PerlinNoise.Sample(at.X * f + age, at.Y * f + 57.3f) - 0.5f;
        return new Vector3(x, y, z) * 2f;
    }

    private float Next(float min, float max) => min + (max - min) * (float)random.NextDouble();

    private Particle NewParticle()
    {
        var local = Vector3.Zero;
        if (ShapeRadius > 0)
        {
            Vector3 r;
            do r = new Vector3(Next(-1, 1), Next(-1, 1), Next(-1, 1)); while (r.LengthSquared() > 1);
            local = r * ShapeRadius;
        }
        float spread = Next(0, ShapeAngle) * Mathf.Deg2Rad, around = Next(0, 2 * MathF.PI);
        var direction = new Vector3(MathF.Sin(spread) * MathF.Cos(around), MathF.Sin(spread) * MathF.Sin(around), MathF.Cos(spread));
        Vector3 position = local, velocity = direction * StartSpeed;
        if (WorldSpace)
        {
            position = Vector3.Transform(local, Transform.LocalToWorldMatrix);
            velocity = Vector3.Transform(velocity, Transform.Rotation);
        }
        return new Particle { Position = position, Velocity = velocity, Size = StartSize, Color = StartColor, Lifetime = StartLifetime };
    }

    public override int RenderQueue => Material?.RenderQueue ?? Material.TransparentQueue;

    protected override Bounds LocalBounds => default;

    private Bounds extent;
    private bool extentDirty = true;

    // Bounds are asked for by visibility and by every camera's draw list; work them out once per change.
    public override Bounds WorldBounds
    {
        get
        {
            if (particles.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            if (extentDirty)
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                float grow = 0;
                foreach (var p in particles)
                {
                    min = Vector3.Min(min, p.Position);
                    max = Vector3.Max(max, p.Position);
                    grow = MathF.Max(grow, p.Size);
                }
                extent = Bounds.FromMinMax(min - new Vector3(grow), max + new Vector3(grow));
                extentDirty = false;
            }
            return WorldSpace ? extent : extent.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
