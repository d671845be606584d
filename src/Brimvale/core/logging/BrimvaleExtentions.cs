/*
 * Each helper leaves the given array untouched, so the caller must store the result.
 */
namespace BrimvaleLoggingSystem;

/// <summary>Array helpers that copy: the settings asset keeps plain arrays.</summary>
public static class BrimvaleExtentions
{
    public static T[] Add<T>(this T[] array, T item)
    {
        if (array is null) throw new ArgumentNullException(nameof(array), "The array you're trying to add to is null!");
        var copy = new T[array.Length + 1];
        array.CopyTo(copy, 0);
        copy[^1] = item;
        return copy;
    }

    public static T[] Remove<T>(this T[] array, int index)
    {
        if (array is null) throw new ArgumentNullException(nameof(array), "The array you're trying to remove from is null!");
        // An index out of range returns the same array, not a copy.
        if (index < 0 || index >= array.Length) return array;
        var copy = new T[array.Length - 1];
        Array.Copy(array, 0, copy, 0, index);
        Array.Copy(array, index + 1, copy, index, array.Length - index - 1);
        return copy;
    }

    /// <summary>
    /// On an int array, a call with an int picks the index overload, whose parameter type is more
    /// specific.
    /// </summary>
    public static T[] Remove<T>(this T[] array, T item)
    {
        if (array is null) throw new ArgumentNullException(nameof(array), "The array you're trying to remove from is null!");
        // Only the first match goes; an absent item gives -1, which the index overload ignores.
        return array.Remove(Array.IndexOf(array, item));
    }
}
