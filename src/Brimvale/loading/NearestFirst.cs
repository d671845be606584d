using System.Numerics;

namespace Brimvale.DataLoader.Utility;

/// <summary>
/// Stable sort of a list by squared distance to a point, reusing its buffers: equal distances keep the list's
/// order, so the result is the same as a stable ordering by that key.
/// </summary>
internal sealed class NearestFirst<T>
{
    private Entry[] entries = [];
    private T[] items = [];

    public void Sort(List<T> list, Vector2 centre, Func<T, Vector2> position)
    {
        int n = list.Count;
        if (n < 2)
            return;
        if (entries.Length < n)
        {
            entries = new Entry[Math.Max(n, entries.Length * 2)];
            items = new T[entries.Length];
        }
        for (int i = 0; i < n; i++)
        {
            var item = list[i];
            items[i] = item;
            entries[i] = new Entry(Vector2.DistanceSquared(centre, position(item)), i);
        }
        entries.AsSpan(0, n).Sort();
        for (int i = 0; i < n; i++)
            list[i] = items[entries[i].Order];
        Array.Clear(items, 0, n);
    }

    // Comparable itself so that the sort needs no comparer object.
    private readonly record struct Entry(float Distance, int Order) : IComparable<Entry>
    {
        public int CompareTo(Entry other)
        {
            int c = Distance.CompareTo(other.Distance);
            return c != 0 ? c : Order.CompareTo(other.Order);
        }
    }
}
