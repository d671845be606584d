/*
 * Keeps entries in a doubly linked list in which preview leads to the older neighbour and next to
 * the newer one. Enqueue and Dequeue both work at first, the newest end, and only overflow removes
 * at last, so neither walks a full list. It takes no lock itself.
 */
namespace Brimvale;

/// <summary>A queue bounded to <see cref="MaxCount"/> that gives out its newest entry first and drops its oldest when full.</summary>
public sealed class DQueue<T>
{
    private DLinkedNode? first;
    private DLinkedNode? last;

    public DQueue(int maxCount) => MaxCount = maxCount;

    public int MaxCount { get; }

    public int Count { get; private set; }

    public void Enqueue(T data)
    {
        var node = new DLinkedNode(data) { preview = first };
        if (first is not null) first.next = node;
        first = node;
        if (Count < MaxCount)
        {
            Count++;
            last ??= node;
            return;
        }
        // Count stays as it is, since one entry comes and one goes. With MaxCount 2 holding A and
        // B, adding C drops A and makes B last.
        var oldest = last ?? GetLast(node);
        last = oldest.next;
        if (last is not null) last.preview = null;
        oldest.next = null;
    }

    public T? Dequeue()
    {
        var node = first;
        // An empty queue gives default, which for a value type looks like a real entry; check
        // Count first.
        if (node is null) return default;
        first = node.preview;
        if (first is not null) first.next = null;
        node.preview = null;
        Count--;
        if (Count == 0)
        {
            first = null;
            last = null;
        }
        return node.data;
    }

    public DLinkedNode GetLast(DLinkedNode node)
    {
        while (node.preview is not null) node = node.preview;
        return node;
    }

    public sealed class DLinkedNode(T data)
    {
        public DLinkedNode? next;
        public DLinkedNode? preview;
        public T data = data;
    }
}
