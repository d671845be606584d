/*
 * Each frame the pointer's depth becomes an index, and UpdatePointers shifts the window, head to
 * tail inclusive, when either end is less than half a pool away. Markers that leave go back to the
 * pool before empty slots ask for theirs. ids turns an index into an id, and quads turns that id
 * into its marker. When tail reaches the last id, a coroutine appends another page, which lets the
 * window move on.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.DataLoader.Utility;

/// <summary>
/// Keeps a window of pooled markers, one per id, around a pointer along the depth axis, and asks for another page
/// of ids when the window reaches the last one.
/// </summary>
public class SmartRecycler : Component
{
    private const int PageSize = 10;
    private const float PageDelay = 1.5f;

    public SceneObject? currentPointerSphere;
    public TextMesh? currentPointerText;
    public SceneObject? headPointerSphere;
    public TextMesh? headPointerText;
    public SceneObject? tailPointerSphere;
    public TextMesh? tailPointerText;
    public List<long> ids = new();
    public Dictionary<long, SceneObject> quads = new(6);
    public NodePool? quadsPool;
    public int currentQuadIndex;
    public int head;
    public int tail;
    public bool pageRequested;

    private readonly Random random = new();

    /// <summary>The pool's capacity: the copies it makes up front.</summary>
    private int cap => quadsPool?.intialSize ?? 0;

    private int halfCap => cap / 2;

    private int lastIdIndex => ids.Count - 1;

    protected override void Awake()
    {
        ids = new List<long>();
        quads = new Dictionary<long, SceneObject>(6);
        quadsPool = GetComponent<NodePool>();
        FillIds();
    }

    protected override void Update()
    {
        // Rounding up makes depth 2.1 index 3; without a sphere the last index is kept.
        if (currentPointerSphere)
            currentQuadIndex = Mathf.CeilToInt(currentPointerSphere!.Transform.Position.Z);
        Label(currentPointerText, currentQuadIndex);
        UpdatePointers();
        Place(headPointerSphere, headPointerText, head);
        Place(tailPointerSphere, tailPointerText, tail);
    }

    public void FillIds()
    {
        for (int i = 0; i < PageSize; i++)
            ids.Add(random.NextLong());
        pageRequested = false;
    }

    private void UpdatePointers()
    {
        if (currentQuadIndex - head < halfCap)
            BackRecycle();
        else if (tail - currentQuadIndex < halfCap)
            FrontRecycle();
        if (tail == lastIdIndex)
            RequestNewPage();
    }

    /// <summary>
    /// Sets the head half a pool before the pointer and derives the tail from it: with a pool of 6,
    /// enough ids and the pointer at 10, the window is 7 to 12. The head stops at 0, so a pointer
    /// at 0 gives 0 to 5.
    /// </summary>
    private void BackRecycle()
    {
        int newHead = Math.Max(0, currentQuadIndex - cap / 2);
        int newTail = Math.Min(lastIdIndex, newHead + cap - 1);
        MoveWindow(tail, newTail, newHead, newTail);
    }

    /// <summary>
    /// The tail is fixed first here, so the window stays full near the last id: a pool of 6, last
    /// index 9 and pointer 8 give 4 to 9.
    /// </summary>
    private void FrontRecycle()
    {
        int newTail = Math.Min(lastIdIndex, currentQuadIndex + cap / 2);
        int newHead = Math.Max(0, newTail - cap + 1);
        MoveWindow(head, newHead, newHead, newTail);
    }

    private void MoveWindow(int despawnFrom, int despawnTo, int newHead, int newTail)
    {
        DespawnRange(despawnFrom, despawnTo);
        head = newHead;
        tail = newTail;
        RenderEmptySlots();
    }

    /// <summary>
    /// Walks from the old end towards the new one, excluding the index it ends on. Stopping after
    /// cap steps is enough after a jump: with markers at 0 to 5 and a new head of 48, it ends after
    /// index 5.
    /// </summary>
    private void DespawnRange(int from, int to)
    {
        int step = to < from ? -1 : 1;
        for (int index = from, done = 0; index != to && done < cap; index += step, done++)
            Despawn(index);
    }

    private void Despawn(int index)
    {
        if (index < 0 || index > lastIdIndex || !quads.Remove(ids[index], out var marker)) return;
        quadsPool?.addtoPool(marker);
    }

    /// <summary>
    /// An id whose marker could not be fetched gets no entry in quads, so the next pass tries it
    /// again.
    /// </summary>
    private void RenderEmptySlots()
    {
        for (int index = Math.Max(0, head); index <= tail; index++)
        {
            long id = ids[index];
            if (quads.ContainsKey(id)) continue;
            var marker = FetchQuad(index);
            if (marker is not null) quads[id] = marker;
        }
    }

    private SceneObject? FetchQuad(int index)
    {
        var marker = quadsPool?.GetPooledObject();
        if (marker is null) return null;
        marker.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        marker.Transform.SetParent(Transform);
        marker.SetActive(true);
        marker.Transform.Position = new Vector3(0f, 0f, index);
        return marker;
    }

    /// <summary>
    /// The tail can rest on the last id for many frames during the delay; the flag allows one
    /// coroutine until FillIds clears it.
    /// </summary>
    private void RequestNewPage()
    {
        if (!pageRequested)
            StartCoroutine(FillIdsLater());
        pageRequested = true;
    }

    private IEnumerator FillIdsLater()
    {
        yield return new WaitForSeconds(PageDelay);
        FillIds();
    }

    private static void Place(SceneObject? marker, TextMesh? label, int index)
    {
        if (marker) marker!.Transform.Position = new Vector3(0f, 0f, index);
        Label(label, index);
    }

    private static void Label(TextMesh? label, int index)
    {
        if (label) label!.text = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
