/*
 * Hashes the four corners of a point's grid cell through a shuffled table, takes a gradient value
 * from each corner and blends the four by the eased position inside the cell.
 */
namespace Brimvale.Platform;

/// <summary>Smooth 2D gradient noise, about 0..1, the same for the same point on every run.</summary>
public static class PerlinNoise
{
    private static readonly int[] Perm = BuildPermutation();

    private static int[] BuildPermutation()
    {
        var p = new int[256];
        for (int i = 0; i < 256; i++) p[i] = i;
        // The fixed seed yields the same shuffle on each run; another seed would change all
        // sampled patterns.
        var random = new Random(1234);
        for (int i = 255; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        // The largest index used is 255 + 255 + 1 = 511, so the second copy spares wrapping inside
        // the lookups.
        var doubled = new int[512];
        for (int i = 0; i < 512; i++) doubled[i] = p[i & 255];
        return doubled;
    }

    public static float Sample(float x, float y)
    {
        // The mask repeats the pattern every 256 units and also handles negatives: -0.5 floors to
        // -1, which becomes 255.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = Mathf.LerpUnclamped(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Mathf.LerpUnclamped(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // Gradient noise lies in about -0.7..0.7; moved to 0..1.
        return Mathf.Clamp01((Mathf.LerpUnclamped(x1, x2, v) + 1f) / 2f);
    }

    /// <summary>
    /// Slope and curvature are zero at 0 and 1, so neighbouring cells join without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    /// <summary>
    /// Dot product of the corner's offset with one of eight directions, picked by the low three
    /// bits of the hash.
    /// </summary>
    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y, 1 => -x + y, 2 => x - y, 3 => -x - y,
        4 => x, 5 => -x, 6 => y, _ => -y,
    };
}
