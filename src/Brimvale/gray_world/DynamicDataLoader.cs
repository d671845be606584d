/*
 * Decides which rectangles of the world a subclass loads and unloads as the camera moves. Camera
 * events recompute LoadArea; its height sets blockSize, its centre places WorkingGrid, and its
 * corners pick the cells that form the load rectangle. ProcessLoadData compares that rectangle
 * with LastLoadRect, has the outside unloaded and requests the blocks missing from LoadedBlocks,
 * while a zoom-out to bigger blocks goes through ZoomOutPass as a single request. Indexes only
 * make sense for the grid they were looked up in, so the grid is rebuilt first.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

public enum LoaderDebugMode { Load = 0, Deload = 1, Both = 2, None = 3 }

/// <summary>
/// Picks the areas to request as the camera pans and zooms: square blocks a power of two above the load area's
/// height, a small working grid of them round the camera, only blocks not loaded before, neighbours merged in pairs
/// and the nearest first. Zooming out asks for the whole coarser area at once with an exclusion.
/// </summary>
public abstract class DynamicDataLoader : Component
{
    /// <summary>
    /// Passed as the count of a single request, so a merged pair of blocks shares one limit.
    /// </summary>
    public const int RequestLimit = 200;

    public bool useMerge = true;
    public LoaderDebugMode Debug = LoaderDebugMode.Load;
    public bool DrawGizmo;
    public float LoadAreaMultiplier = 2f;
    /// <summary>
    /// Above this zoom level camera events request nothing; 0 means there is no limit.
    /// </summary>
    public float MinZoomLimit;
    /// <summary>
    /// Cells of one block size round the centre of LoadArea, with indexes growing along world x and
    /// y. ZoomOutPass swaps in a 6 by 6 grid for a while.
    /// </summary>
    public Rect[,] WorkingGrid = new Rect[3, 3];
    /// <summary>
    /// Holds the blocks of the latest load rectangle only, so a block that was left behind and is
    /// reached again counts as new.
    /// </summary>
    public List<Rect> LoadedBlocks = new(4);
    public Rect LoadArea;
    public Rect LastLoadRect;
    /// <summary>
    /// The whole part of log2 of the load area's height at the last size change; UpdateBlockSize
    /// compares against it.
    /// </summary>
    public int zoomIndex;
    public float blockSize = 1f;
    public float threshold = 0.01f;

    public bool Enable { get; set; }

    /// <summary>
    /// The camera stands at negative Z, so Z = -20 gives a zoom level of 20.
    /// </summary>
    public static float zoomLevel => -BaseCamera.MainCamera.Transform.Position.Z;

    protected override void Awake()
    {
        BaseCamera.baseMove.OnMove += OnCameraMove;
        BaseCamera.baseZoom.OnZoomed += OnCameraZoom;
        Enable = true;
    }

    protected override void Start() => OnInitialize();

    protected override void OnDestroy()
    {
        // Once the camera's owner is gone there is nothing left to unsubscribe from.
        if (!BaseCamera.IsOwnerAlive) return;
        BaseCamera.baseMove.OnMove -= OnCameraMove;
        BaseCamera.baseZoom.OnZoomed -= OnCameraZoom;
    }

    public virtual void OnInitialize() { }

    public virtual Rect GetLoadArea() => RectUtility.Scale(BaseCamera.CameraRect, LoadAreaMultiplier);

    public abstract void LoadData(Rect area, int count);

    public abstract void LoadData(Rect area, Rect exclude, int count);

    public abstract void UnloadDataOutside(Rect area);

    public abstract void UnloadAllData();

    public void ReInitialize()
    {
        UnloadAllData();
        LoadedBlocks.Clear();
        // Without this, a camera that has not moved would give the same rectangle again and
        // ProcessLoadData would return without loading.
        LastLoadRect = default;
        OnInitialize();
    }

    public void InitLoadData()
    {
        // Each step needs the one before: the block size comes from the area's height, and the
        // grid from both.
        LoadArea = GetLoadArea();
        UpdateBlockSize();
        UpdateGridAndLoadData();
    }

    public void Reload()
    {
        // Asks for the whole area in one request and leaves LoadedBlocks and LastLoadRect as they
        // are.
        UnloadDataOutside(LoadArea);
        LoadData(LoadArea, RequestLimit);
    }

    public void OnCameraChange() => LoadArea = GetLoadArea();

    /// <summary>
    /// Leaves the block size alone; only a zoom or InitLoadData works it out again.
    /// </summary>
    public void OnCameraMove()
    {
        if (MinZoomLimit != 0 && zoomLevel > MinZoomLimit) return;
        if (!Enable) return;
        LoadArea = GetLoadArea();
        UpdateGridAndLoadData();
    }

    public void OnCameraZoom(MoveAndZoom.ZoomType zoomType, float delta)
    {
        // Comes before the checks, so LoadArea stays current even while loading is switched off.
        LoadArea = GetLoadArea();
        if (MinZoomLimit != 0 && GrayWorldLayersController.zoomLevel > MinZoomLimit) return;
        if (!Enable) return;
        // Kept because UpdateBlockSize overwrites blockSize, and ZoomOutPass needs both sizes.
        float old = blockSize;
        if (UpdateBlockSize())
        {
            switch (zoomType)
            {
                case MoveAndZoom.ZoomType.ZoomOut:
                    ZoomOutPass(blockSize, old);
                    return;
                case MoveAndZoom.ZoomType.InRange:
                    return;
                default:
                    // Zooming in to smaller blocks: with the list empty, all the blocks of the new
                    // grid count as fresh and are requested below.
                    LoadedBlocks.Clear();
                    break;
            }
        }
        UpdateGridAndLoadData();
    }

    /// <summary>
    /// Finds the load rectangle in blocks of the new size, requests it with the old-size grid in
    /// place, then goes back to the new size.
    /// </summary>
    private void ZoomOutPass(float size, float old)
    {
        UpdateWorkingGrid(size);
        GetMinMaxIndex(out var min, out var max, LoadArea, size);
        var rect = GetRectFromIndex(min, max);
        WorkingGrid = new Rect[6, 6];
        UpdateWorkingGrid(old);
        // Pulled in a little because a corner on a block edge can fall to the neighbour. With
        // blocks of 8, a lower edge at 0 belongs to the block from -8 to 0, while 0.02 belongs to
        // the one from 0 to 8.
        var inner = Rect.MinMaxRect(rect.xMin + 2 * threshold, rect.yMin + 2 * threshold, rect.xMax - 2 * threshold, rect.yMax - 2 * threshold);
        GetMinMaxIndex(out var min2, out var max2, inner, old);
        ZoomOutLoadData(rect, min2, max2);
        WorkingGrid = new Rect[3, 3];
        // The same size and LoadArea give the same cells as at the start, so min and max still
        // fit. The list then holds blocks of the new size, which the next pan can match.
        UpdateWorkingGrid(size);
        UpdateLoadedBlocks(min, max);
    }

    // Blocks are half-open toward the origin's side: 0 lies in [-b, 0], b in [0, b].
    public (int x, int y) GetBlockIndex(Vector2 position, float size) => (Index(position.X, size), Index(position.Y, size));

    public (int x, int y) GetBlockIndex(Vector2 position) => GetBlockIndex(position, blockSize);

    /// <summary>
    /// Rounds away from zero. With blocks of 8, 5 and 8 give 1, 9 gives 2, -3 gives -1, and exactly
    /// 0 gives 0.
    /// </summary>
    private static int Index(float p, float b) => p < 0 ? (int)MathF.Floor(p / b) : (int)MathF.Ceiling(p / b);

    public Vector2 GetBlockPosition((int x, int y) index, float size) => new(Centre(index.x, size), Centre(index.y, size));

    public Vector2 GetBlockPosition((int x, int y) index) => GetBlockPosition(index, blockSize);

    /// <summary>
    /// Half a block back toward zero: with blocks of 8, index 1 has its centre at 4 and index -1 at
    /// -4. Index 0 also gives -4, so 0 and -1 name the same block.
    /// </summary>
    private static float Centre(int i, float b) => (i - (i < 0 ? -1 : 1) * 0.5f) * b;

    public Vector2 Quantize(Vector2 position, float size) => GetBlockPosition(GetBlockIndex(position, size), size);

    public Vector2 Quantize(Vector2 position) => Quantize(position, blockSize);

    /// <summary>
    /// Positions come out of float arithmetic, so equality allows a difference up to and including
    /// threshold on both axes.
    /// </summary>
    public bool CompareVectors(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= threshold && MathF.Abs(a.Y - b.Y) <= threshold;

    /// <summary>Same centre and height within the threshold; widths are not compared.</summary>
    public bool CompareRects(Rect a, Rect b) => CompareVectors(a.center, b.center) && MathF.Abs(a.height - b.height) <= threshold;

    public bool RectExists(Rect rect, List<Rect> lookup)
    {
        foreach (var r in lookup)
            if (CompareRects(r, rect)) return true;
        return false;
    }

    /// <summary>True when two different corners of b coincide with corners of a: a shared edge, not a touching corner.</summary>
    public bool RectMergeCheck(Rect a, Rect b)
    {
        var ca = Corners(a);
        var cb = Corners(b);
        int first = -1;
        foreach (var p in ca)
            for (int j = 0; j < 4; j++)
            {
                if (!CompareVectors(p, cb[j])) continue;
                // Blocks side by side share two corners and pass. Blocks that touch diagonally
                // share one, so first is set but no second corner follows.
                if (first >= 0 && first != j) return true;
                first = j;
            }
        return false;
    }

    private static Vector2[] Corners(Rect r) =>
        new[] { new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin) };

    /// <summary>Pairs only, never chains; every input ends up in exactly one result.</summary>
    public List<Rect> MergeRect(List<Rect> rects)
    {
        // Indexes already taken as the second half of a pair. Of three blocks in a row the first
        // two are paired and the third stays alone.
        var partners = new HashSet<int>();
        var pairs = new List<(int first, int partner)>();
        for (int i = 0; i < rects.Count; i++)
        {
            if (partners.Contains(i)) continue;
            int found = -1;
            for (int c = i + 1; c < rects.Count; c++)
            {
                if (partners.Contains(c) || !RectMergeCheck(rects[i], rects[c])) continue;
                found = c;
                break;
            }
            if (found >= 0) partners.Add(found);
            pairs.Add((i, found));
        }
        var result = new List<Rect>(pairs.Count);
        foreach (var (first, partner) in pairs)
        {
            var a = rects[first];
            if (partner < 0) { result.Add(a); continue; }
            var b = rects[partner];
            // For two blocks that share a full edge, the box round both covers exactly their area.
            result.Add(Rect.MinMaxRect(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax)));
        }
        return result;
    }

    public void UpdateWorkingGrid() => UpdateWorkingGrid(blockSize);

    public void UpdateWorkingGrid(float size)
    {
        int w = WorkingGrid.GetLength(0), h = WorkingGrid.GetLength(1);
        int cx = w / 2, cy = h / 2;
        // The middle cell is the block that holds the centre of LoadArea. A side of 3 reaches one
        // block each way; a side of 6 reaches three back and two forward.
        var centre = Quantize(LoadArea.center, size);
        for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
            {
                var c = centre + new Vector2((i - cx) * size, (j - cy) * size);
                WorkingGrid[i, j] = new Rect(c.X - size / 2, c.Y - size / 2, size, size);
            }
    }

    public void GetMinMaxIndex(out (int x, int y) min, out (int x, int y) max, Rect rect) => GetMinMaxIndex(out min, out max, rect, blockSize);

    /// <summary>
    /// Finds the cells that hold the rectangle's lower and upper corners by comparing block
    /// centres. The grid must have been built with the same size; an index that no cell matches
    /// stays (0, 0).
    /// </summary>
    public void GetMinMaxIndex(out (int x, int y) min, out (int x, int y) max, Rect rect, float size)
    {
        min = (0, 0);
        max = (0, 0);
        var upper = Quantize(new Vector2(rect.xMax, rect.yMax), size);
        var lower = Quantize(new Vector2(rect.xMin, rect.yMin), size);
        for (int i = 0; i < WorkingGrid.GetLength(0); i++)
            for (int j = 0; j < WorkingGrid.GetLength(1); j++)
            {
                var c = WorkingGrid[i, j].center;
                if (CompareVectors(upper, c)) max = (i, j);
                if (CompareVectors(lower, c)) min = (i, j);
            }
    }

    public Rect GetRectFromIndex((int x, int y) min, (int x, int y) max)
    {
        var a = WorkingGrid[min.x, min.y];
        var b = WorkingGrid[max.x, max.y];
        return Rect.MinMaxRect(a.xMin, a.yMin, b.xMax, b.yMax);
    }

    public void UpdateLoadedBlocks((int x, int y) min, (int x, int y) max)
    {
        LoadedBlocks.Clear();
        for (int i = min.x; i <= max.x; i++)
            for (int j = min.y; j <= max.y; j++)
                LoadedBlocks.Add(WorkingGrid[i, j]);
    }

    /// <summary>A block is always taller than the load area; true when its size changed.</summary>
    public bool UpdateBlockSize()
    {
        // The next power of two above the height: 5 gives n = 2 and blocks of 8, while 8 gives n =
        // 3 and blocks of 16.
        int n = (int)MathF.Floor(MathF.Log2(LoadArea.height));
        if (n == zoomIndex) return false;
        blockSize = MathF.Pow(2, n + 1);
        zoomIndex = n;
        return true;
    }

    public void UpdateGridAndLoadData()
    {
        UpdateWorkingGrid(blockSize);
        GetMinMaxIndex(out var min, out var max, LoadArea, blockSize);
        ProcessLoadData(GetRectFromIndex(min, max), min, max);
    }

    public void ProcessLoadData(Rect LoadRect, (int x, int y) min, (int x, int y) max)
    {
        // Small moves mostly end here, as the corners still lie in the same blocks.
        if (CompareRects(LoadRect, LastLoadRect)) return;
        LastLoadRect = LoadRect;
        DrawDeload(LoadRect);
        UnloadDataOutside(LoadRect);
        // A copy, because UpdateLoadedBlocks empties the list. If blocks A and B were held and the
        // camera moves on to B and C, only C is fresh.
        var previous = new List<Rect>(LoadedBlocks);
        UpdateLoadedBlocks(min, max);
        var fresh = LoadedBlocks.Where(b => !RectExists(b, previous)).ToList();
        if (fresh.Count > 1 && useMerge)
        {
            var centre = LoadArea.center;
            // Merging comes before sorting, so the order follows the centres of the merged
            // rectangles. With useMerge off the blocks keep their grid order.
            fresh = MergeRect(fresh).OrderBy(r => Vector2.DistanceSquared(centre, r.center)).ToList();
        }
        foreach (var rect in fresh)
        {
            DrawLoad(rect);
            LoadData(rect, RequestLimit);
        }
    }

    /// <summary>
    /// The exclusion is the area loaded before the zoom: what lies there is already held, and a record that comes
    /// again is kept once per id.
    /// </summary>
    public void ZoomOutLoadData(Rect LoadRect, (int x, int y) min, (int x, int y) max)
    {
        if (CompareRects(LoadRect, LastLoadRect)) return;
        // Read before the next line overwrites it with the new rectangle.
        var exclusion = LastLoadRect;
        LastLoadRect = LoadRect;
        DrawDeload(LoadRect);
        UnloadDataOutside(LoadRect);
        // Reads the grid as it stands, which during ZoomOutPass has old-size cells; min and max
        // must be indexes into that grid.
        UpdateLoadedBlocks(min, max);
        DrawLoad(LoadRect);
        LoadData(LoadRect, exclusion, RequestLimit);
    }

    private void DrawLoad(Rect r)
    {
        if (Debug is LoaderDebugMode.Load or LoaderDebugMode.Both) DebugUtil.DrawRectXY(r, 0, Color.green, 2f);
    }

    /// <summary>
    /// Draws the rectangle that is kept; what gets unloaded lies outside it.
    /// </summary>
    private void DrawDeload(Rect r)
    {
        if (Debug is LoaderDebugMode.Deload or LoaderDebugMode.Both) DebugUtil.DrawRectXY(r, 0, Color.red, 2f);
    }
}
