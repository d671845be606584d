using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brimvale.Platform;

/// <summary>The saved position of a <see cref="SharedRandom"/> sequence.</summary>
public readonly record struct RandomState(uint A, uint B, uint C, uint D);

/// <summary>
/// An engine's shared random generator (xorshift128). Its state can be saved and restored, so a seeded user puts the
/// sequence back for everyone else.
/// </summary>
public sealed class SharedRandom
{
    private static readonly ConditionalWeakTable<Engine, SharedRandom> generators = new();
    private uint a, b, c, d;

    public SharedRandom(int seed) => InitState(seed);

    public static SharedRandom Of(Engine engine) => generators.GetValue(engine, _ => new SharedRandom(Environment.TickCount));

    /// <summary>The generator of the current engine.</summary>
    public static SharedRandom Current => Of(Engine.Current);

    public RandomState State
    {
        get => new(a, b, c, d);
        set => (a, b, c, d) = (value.A, value.B, value.C, value.D);
    }

    public void InitState(int seed)
    {
        // Spread the seed with a multiplier so nearby seeds give unrelated sequences.
        a = (uint)seed;
        b = a * 1812433253u + 1;
        c = b * 1812433253u + 1;
        d = c * 1812433253u + 1;
        if ((a | b | c | d) == 0) d = 1;
    }

    private uint Next()
    {
        uint t = a ^ (a << 11);
        (a, b, c) = (b, c, d);
        d = d ^ (d >> 19) ^ t ^ (t >> 8);
        return d;
    }

    /// <summary>0..1 inclusive.</summary>
    public float Value => (Next() & 0x7FFFFF) / (float)0x7FFFFF;

    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>min inclusive, max exclusive.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (uint)(max - min));

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
