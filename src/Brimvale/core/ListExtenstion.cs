/*
 * Shuffles any indexable list by swapping, so the list must be writable; lists of zero or one item
 * stay unchanged.
 */
namespace Brimvale;

public static class ListExtenstion
{
    /// <summary>In-place Fisher-Yates from the end.</summary>
    public static void Shuffle<T>(this IList<T> list) => list.Shuffle(Random.Shared);

    public static void Shuffle<T>(this IList<T> list, Random random)
    {
        int n = list.Count;
        while (n > 1)
        {
            // Drawn before n drops, so k can be the last open slot itself and an item may stay
            // where it is.
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
