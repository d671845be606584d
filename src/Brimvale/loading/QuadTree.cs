using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.DataLoader.Utility;

/// <summary>
/// Spatial index with two modes sharing one node type: pre-built (a full pyramid to a fixed depth, one
/// object per node) and capacity (nodes split into four when they hold more than their capacity).
/// </summary>
public class QuadTree<T> : IDisposable where T : IQuadTreeObject
{
    internal int level;
    internal int maxObjectCount;
    internal List<T> storedObjects;
    internal Rect bounds;
    internal QuadTree<T>?[] cells;

    /// <summary>An empty capacity-mode node.</summary>
    public QuadTree(int maxSize, Rect bounds)
    {
        this.bounds = bounds;
        maxObjectCount = maxSize;
        cells = new QuadTree<T>?[4];
        storedObjects = new List<T>(maxSize);
        level = 0;
    }

    /// <summary>The root of a pre-built tree of the given depth.</summary>
    public QuadTree(Rect bounds, int maxDepth, Func<T> construct) : this(bounds, maxDepth, maxDepth, construct) { }

    /// <summary>A pre-built node; its subtree's objects are made before its own.</summary>
    public QuadTree(Rect bounds, int level, int maxDepth, Func<T> construct) : this(1, bounds)
    {
        this.level = maxDepth - level;
        if (level != 0)
        {
            float w = bounds.width / 2f, h = bounds.height / 2f;
            float xMid = bounds.xMin + w, yMid = bounds.yMin + h;
            cells[0] = new QuadTree<T>(new Rect(bounds.xMin, bounds.yMin, w, h), level - 1, maxDepth, construct);
            cells[1] = new QuadTree<T>(new Rect(xMid, yMid, w, h), level - 1, maxDepth, construct);
            cells[2] = new QuadTree<T>(new Rect(bounds.xMin, yMid, w, h), level - 1, maxDepth, construct);
            cells[3] = new QuadTree<T>(new Rect(xMid, bounds.yMin, w, h), level - 1, maxDepth, construct);
        }
        var obj = construct();
        obj.SetArea(bounds);
        storedObjects.Add(obj);
    }

    private bool HasChildren => cells[0] != null;

    public void Insert(T obj)
    {
        if (HasChildren)
        {
            int slot = GetCellToInsertObject(obj.GetPosition());
            if (slot >= 0)
                cells[slot]!.Insert(obj);
            return;
        }

        storedObjects.Add(obj);
        if (storedObjects.Count <= maxObjectCount || !CanSplit())
            return;

        float w = bounds.width / 2f, h = bounds.height / 2f;
        cells[0] = new QuadTree<T>(maxObjectCount, new Rect(bounds.xMin + w, bounds.yMin, w, h));
        cells[1] = new QuadTree<T>(maxObjectCount, new Rect(bounds.xMin, bounds.yMin, w, h));
        cells[2] = new QuadTree<T>(maxObjectCount, new Rect(bounds.xMin, bounds.yMin + h, w, h));
        cells[3] = new QuadTree<T>(maxObjectCount, new Rect(bounds.xMin + w, bounds.yMin + h, w, h));

        for (int i = storedObjects.Count - 1; i >= 0; i--)
        {
            var stored = storedObjects[i];
            int slot = GetCellToInsertObject(stored.GetPosition());
            if (slot >= 0)
                cells[slot]!.Insert(stored);
            storedObjects.RemoveAt(i);
        }
    }

    // Splitting cannot separate objects that share one position, nor halve a node below float resolution;
    // without this check such objects would split the node again and again until they were lost.
    private bool CanSplit()
    {
        float w = bounds.width / 2f, h = bounds.height / 2f;
        if (!(bounds.xMin + w > bounds.xMin && bounds.yMin + h > bounds.yMin))
            return false;
        var first = storedObjects[0].GetPosition();
        for (int i = 1; i < storedObjects.Count; i++)
        {
            if (storedObjects[i].GetPosition() != first)
                return true;
        }
        return false;
    }

    public void Remove(T obj)
    {
        if (!bounds.Contains(obj.GetPosition()))
            return;
        storedObjects.Remove(obj);
        if (!HasChildren)
            return;
        foreach (var cell in cells)
            cell!.Remove(obj);
    }

    /// <summary>None when the area misses this node; else stored objects in the area, then each child's, in slot order.</summary>
    public List<T>? RetrieveObjectsInArea(Rect area)
    {
        if (!bounds.Overlaps(area))
            return null;
        var result = new List<T>();
        AppendObjectsInArea(area, result);
        return result;
    }

    private void AppendObjectsInArea(Rect area, List<T> result)
    {
        if (!bounds.Overlaps(area))
            return;
        foreach (var obj in storedObjects)
        {
            if (area.Contains(obj.GetPosition()))
                result.Add(obj);
        }
        if (!HasChildren)
            return;
        foreach (var cell in cells)
            cell!.AppendObjectsInArea(area, result);
    }

    public void Clear()
    {
        storedObjects.Clear();
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i] is { } cell)
            {
                cell.Clear();
                cells[i] = null;
            }
        }
    }

    public bool ContainsLocation(Vector2 location) => bounds.Contains(location);

    public T? GetCellThatContains(Vector2 point)
    {
        var node = DeepestNodeContaining(point);
        return node.storedObjects.Count > 0 ? node.storedObjects[0] : default;
    }

    public Rect GetCellBoundsThatContains(Vector2 point) => DeepestNodeContaining(point).bounds;

    private QuadTree<T> DeepestNodeContaining(Vector2 point)
    {
        var node = this;
        while (node.HasChildren)
        {
            int slot = node.GetCellToInsertObject(point);
            if (slot < 0)
                break;
            node = node.cells[slot]!;
        }
        return node;
    }

    /// <summary>
    /// Objects of the overlapping nodes at level min(maxLevel + 1, depth), depth first in slot order;
    /// touching edges do not overlap.
    /// </summary>
    public List<T> GetOverlappingCellsContent(Rect rect, int maxLevel)
    {
        var result = new List<T>();
        AppendOverlappingCellsContent(rect, maxLevel, result);
        return result;
    }

    /// <summary>The same objects as <see cref="GetOverlappingCellsContent"/>, appended to a list the caller keeps.</summary>
    public void AppendOverlappingCellsContent(Rect rect, int maxLevel, List<T> result)
    {
        if (!bounds.Overlaps(rect))
            return;
        if (level <= maxLevel && HasChildren)
        {
            foreach (var cell in cells)
                cell!.AppendOverlappingCellsContent(rect, maxLevel, result);
        }
        else if (storedObjects.Count > 0)
        {
            // An empty capacity-mode leaf has nothing to give.
            result.Add(storedObjects[0]);
        }
    }

    /// <summary>
    /// Pre-built trees only: along one axis, the positions (columns for x, rows for y) of the nodes that
    /// <see cref="AppendOverlappingCellsContent"/> reaches and whose span overlaps the rect's on that axis. A node's
    /// span on one axis depends only on its ancestors' spans on that axis, and the overlap test is one test per axis,
    /// so two rects with equal columns and rows get the very same objects.
    /// </summary>
    public void AppendOverlappingSpans(Rect rect, int maxLevel, bool rows, List<int> into) => AppendSpans(rect, maxLevel, rows, 0, into);

    private void AppendSpans(Rect rect, int maxLevel, bool rows, int position, List<int> into)
    {
        bool overlaps = rows ? rect.yMax > bounds.yMin && rect.yMin < bounds.yMax : rect.xMax > bounds.xMin && rect.xMin < bounds.xMax;
        if (!overlaps)
            return;
        if (level <= maxLevel && HasChildren)
        {
            // Slots 0 and 3 halve the node across x, slots 0 and 2 across y; the other two repeat those spans.
            cells[0]!.AppendSpans(rect, maxLevel, rows, position * 2, into);
            cells[rows ? 2 : 3]!.AppendSpans(rect, maxLevel, rows, position * 2 + 1, into);
        }
        else if (storedObjects.Count > 0)
        {
            into.Add(position);
        }
    }

    private int GetCellToInsertObject(Vector2 location)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i]!.bounds.Contains(location))
                return i;
        }
        return -1;
    }

    /// <summary>Development outline of this node at depth 0, then of its filled children.</summary>
    public void DrawDebug()
    {
        DebugShapes.WireRect(bounds, Color.white);
        foreach (var cell in cells)
            cell?.DrawDebug();
    }

    /// <summary>Drops the stored objects without disposing them.</summary>
    public void Dispose()
    {
        if (HasChildren)
        {
            foreach (var cell in cells)
                cell?.Dispose();
        }
        Clear();
        GC.SuppressFinalize(this);
    }
}
