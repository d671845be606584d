/*
 * Adds ranged 64-bit draws to Random; the two shorter overloads delegate to the one with both
 * bounds, which redraws eight random bytes until they fall within an evenly divisible span.
 */
using System.Buffers.Binary;

namespace Brimvale;

public static class RandomExtensionMethods
{
    /// <summary>Uniform in [min, max), by rejection so that no value is favoured.</summary>
    public static long NextLong(this Random random, long min, long max)
    {
        if (max <= min)
            throw new ArgumentOutOfRangeException(nameof(max), "max must be > min!");

        // The difference may overflow long, but its wrapped bits are the right unsigned distance:
        // the full range gives 2^64 - 1.
        ulong range = unchecked((ulong)(max - min));
        // Largest u that keeps the accepted count a multiple of range. For range 10 the remainder
        // is 6, so the top 6 values are redrawn; for range 8 it is 0 and none are.
        ulong limit = ulong.MaxValue - ((ulong.MaxValue % range + 1) % range);
        Span<byte> bytes = stackalloc byte[8];
        ulong u;
        do
        {
            random.NextBytes(bytes);
            u = BinaryPrimitives.ReadUInt64LittleEndian(bytes);
        } while (u > limit);
        return unchecked(min + (long)(u % range));
    }

    public static long NextLong(this Random random, long max) => random.NextLong(0, max);

    /// <summary>
    /// The upper bound is exclusive, so long.MaxValue itself is not returned.
    /// </summary>
    public static long NextLong(this Random random) => random.NextLong(long.MinValue, long.MaxValue);
}
