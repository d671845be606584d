using System.Collections;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Brimvale.DataLoader.Utility;
using Brimvale.Platform;

namespace Brimvale.DataLoader;

/// <summary>
/// Loads the leaf blocks of a pre-built quadtree that lie in a square around the camera's view, nearest first and
/// only while the camera moves slowly; forgets blocks that left the square.
/// </summary>
public abstract class BaseDataLoader : Component, IDrawable
{
    private const float MaxSpeedSquared = 2000f;
    private static readonly Color LoadSquareColor = new(0f, 1f, 1f, 1f);

    /// <summary>Receives the world bounds as move limits when set.</summary>
    public IMoveLimitsTarget? CameraController;
    /// <summary>Shared app data; subclasses read the chosen interest from it.</summary>
    public AppDataContainer? DataContainer;
    public int treeDepth = 9;
    public float frustumMultiplyer = 2f;
    protected Rect lastLoadedArea;
    protected IWorldBoundsSource? boundsDataSource;
    protected QuadTree<BaseLoaderBlock>? grid;
    protected List<BaseLoaderBlock> loadedBlocks = new(4);
    protected Vector2 lastCamPos;
    public float cameraEventThresholdTime;
    protected float lastCameraEventTime;
    private bool autoLoadingEnabled;

    // The last update's listing and what it was made for, kept so that an update allocates nothing once they have
    // grown, and so that a square over the same blocks (the whole world in view) need not list them again.
    private readonly List<BaseLoaderBlock> listed = new();
    private readonly List<BaseLoaderBlock> toLoad = new();
    private readonly NearestFirst<BaseLoaderBlock> sorter = new();
    private List<int> listedColumns = new(), listedRows = new(), columns = new(), rows = new();
    private int listedLevel = -1;
    private Rect listedArea;
    // Loaded blocks are all among the listed ones: true after each update, until a block is loaded outside one.
    private bool loadedWithinListing;
    private bool updating;
    private int updateStamp;
    private bool cameraUpdated;
    private Action? cameraHandler;
    private Action<Rect>? boundsHandler;

    /// <summary>The camera the loader follows; the scene's camera owner unless set before the creation step.</summary>
    public ICameraRectSource? CameraView { get; set; }

    /// <summary>Where the world bounds come from; set before the creation step.</summary>
    public IWorldBoundsSource? BoundsSource { get; set; }

    public virtual bool AutoLoadingEnabled
    {
        get => autoLoadingEnabled;
        set => autoLoadingEnabled = value;
    }

    protected bool AllowLeveling { get; set; }

    /// <summary>Block requests not yet answered; subclasses that track answers lower it.</summary>
    protected int RequestResponseDiff { get; set; }

    private ICameraRectSource Camera => CameraView ?? throw new InvalidOperationException("The loader has no camera view.");

    protected override void Awake()
    {
        boundsDataSource = BoundsSource ?? BoundsWebsocketDataSource.Instance;
        if (boundsDataSource is not null)
        {
            boundsHandler = SetLimits;
            boundsDataSource.AddListener(boundsHandler);
            boundsDataSource.Request();
        }
        loadedBlocks = new List<BaseLoaderBlock>(4);
        CameraView ??= BaseCamera.Instance;
        cameraHandler = OnCameraRectChange;
        CameraView.CameraRectChanged += cameraHandler;
    }

    protected override void OnDestroy()
    {
        if (CameraView is not null && cameraHandler is not null)
            CameraView.CameraRectChanged -= cameraHandler;
        if (boundsDataSource is not null && boundsHandler is not null)
            boundsDataSource.RemoveListener(boundsHandler);
        grid?.Dispose();
    }

    protected virtual void OnCameraRectChange()
    {
        if (!AutoLoadingEnabled || grid is null)
            return;
        // The first camera-driven update has nothing to be held back against, even at time 0.
        float now = Engine.Time.Time;
        if (!cameraUpdated || now - lastCameraEventTime > cameraEventThresholdTime)
        {
            UpdateActiveBlocks(false);
            lastCameraEventTime = now;
            cameraUpdated = true;
        }
    }

    protected virtual void LoadData(BaseLoaderBlock? block)
    {
        if (block is null || block.Visited)
            return;
        block.Visited = true;
        loadedBlocks.Add(block);
        if (!updating) loadedWithinListing = false;
        LoadData(block.Area);
        RequestResponseDiff++;
    }

    protected virtual void UnloadData(BaseLoaderBlock? block)
    {
        if (block is not null && block.Visited)
            block.Visited = false;
    }

    protected virtual void DeactivateData(Rect area) { }

    public abstract void LoadData(Rect area);

    public abstract void UnloadData(Rect area);

    public abstract void UnloadDataOutside(Rect area);

    /// <summary>Loads the blocks around the camera as soon as the tree exists, whatever the camera's speed.</summary>
    public void ForceLoad()
    {
        var position = Camera.CameraPosition;
        lastCamPos = new Vector2(position.X, position.Y);
        StartCoroutine(ForceLoadCoroutine());
    }

    public IEnumerator ForceLoadCoroutine()
    {
        yield return new WaitUntil(() => grid is not null);
        UpdateActiveBlocks(true);
    }

    public void ForceDeload()
    {
        foreach (var block in loadedBlocks)
            UnloadData(block);
        loadedBlocks.Clear();
    }

    private void SetLimits(Rect rect)
    {
        grid ??= new QuadTree<BaseLoaderBlock>(rect, treeDepth, () => new BaseLoaderBlock());
        CameraController?.UpdateLimits(rect.xMin, rect.xMax, rect.yMin, rect.yMax);
    }

    private void UpdateActiveBlocks(bool forceLoading)
    {
        var square = GetStaticFrustum();
        bool sameBlocks = GetFilteredOverlappingCellsContent(square, GetZoomLevel(1f));
        if (listed.Count == 0)
            return;

        updating = true;
        try
        {
            // The same blocks as last time hold every loaded one already: none to unload.
            if (!sameBlocks || !loadedWithinListing)
                UnloadUnusedBlocks();
            UnloadDataOutside(lastLoadedArea);

            var centre = square.center;
            lastLoadedArea = listedArea;
            if (forceLoading || IsCameraSlowEnough(centre))
            {
                // Loaded blocks load nothing: only the others need ordering, and their order among themselves is
                // the one they have in the whole listing.
                foreach (var block in listed)
                {
                    if (!block.Visited)
                        toLoad.Add(block);
                }
                sorter.Sort(toLoad, centre, static b => b.Area.center);
                foreach (var block in toLoad)
                    LoadData(block);
                toLoad.Clear();
            }
            lastCamPos = centre;
            loadedWithinListing = true;
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>A square of side 100 × <see cref="frustumMultiplyer"/> around the view, pushed 50 units the way the camera looks.</summary>
    private Rect GetStaticFrustum()
    {
        var camera = Camera;
        float side = 100f * frustumMultiplyer;
        float s = Vector3.Dot(camera.CameraForward, Vector3.UnitY) >= 0f ? 1f : -1f;
        var c = camera.CameraRect.center;
        var square = new Rect(c.X - side / 2f, c.Y + 50f * s - side / 2f, side, side);
        DrawLoadSquare(square);
        return square;
    }

    // Development builds only, so that a release update stays free of drawing.
    [Conditional("DEBUG")]
    private static void DrawLoadSquare(Rect square) => DebugUtil.DrawRectXY(square, 0f, LoadSquareColor, 0f);

    /// <summary>Development outline of the tree, the loaded blocks (visited ones crossed to a corner) and their union.</summary>
    public virtual void Draw()
    {
        grid?.DrawDebug();
        foreach (var block in loadedBlocks)
        {
            DebugShapes.WireRect(block.Area, Color.black);
            if (block.Visited)
            {
                var area = block.Area;
                DebugShapes.Line(new Vector3(area.center, 0f), new Vector3(area.xMax, area.yMax, 0f), Color.black);
            }
        }
        DebugShapes.WireRect(lastLoadedArea, Color.blue);
    }

    private int GetZoomLevel(float t) =>
        AllowLeveling ? Mathf.FloorToInt(Mathf.Lerp(treeDepth - 3, treeDepth, t)) : treeDepth;

    /// <summary>
    /// Lists the blocks of the tree that overlap the square, in the tree's order; true when they are the ones the last
    /// update listed, which are then kept as they are. Ordering nearest first is left to the loading, which needs it.
    /// </summary>
    private bool GetFilteredOverlappingCellsContent(Rect square, int level)
    {
        columns.Clear();
        rows.Clear();
        grid!.AppendOverlappingSpans(square, level, false, columns);
        grid.AppendOverlappingSpans(square, level, true, rows);
        if (level == listedLevel && CollectionsMarshal.AsSpan(columns).SequenceEqual(CollectionsMarshal.AsSpan(listedColumns))
            && CollectionsMarshal.AsSpan(rows).SequenceEqual(CollectionsMarshal.AsSpan(listedRows)))
            return true;

        (listedColumns, columns) = (columns, listedColumns);
        (listedRows, rows) = (rows, listedRows);
        listedLevel = level;
        listed.Clear();
        grid.AppendOverlappingCellsContent(square, level, listed);
        if (listed.Count > 0)
        {
            listedArea = listed[0].Area;
            foreach (var block in listed)
                listedArea = RectUtility.Combine(listedArea, block.Area);
        }
        return false;
    }

    private void UnloadUnusedBlocks()
    {
        int stamp = ++updateStamp;
        foreach (var block in listed)
            block.listedIn = stamp;
        foreach (var block in loadedBlocks)
        {
            if (block.listedIn != stamp)
                UnloadData(block);
        }
        int kept = 0;
        for (int i = 0; i < loadedBlocks.Count; i++)
        {
            var block = loadedBlocks[i];
            if (block.listedIn == stamp)
                loadedBlocks[kept++] = block;
        }
        loadedBlocks.RemoveRange(kept, loadedBlocks.Count - kept);
    }

    // Without a frame time (a paused clock, the very first frame) there is no speed to hold loading back.
    private bool IsCameraSlowEnough(Vector2 p)
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f)
            return true;
        return Vector2.DistanceSquared(p, lastCamPos) / dt < MaxSpeedSquared;
    }

    /// <summary>One block of the tree; loaded while <see cref="Visited"/>.</summary>
    public class BaseLoaderBlock : IQuadTreeObject
    {
        internal int listedIn;

        public Rect Area { get; set; }

        public bool Visited { get; set; }

        public Vector2 GetPosition() => Area.center;

        public void SetArea(Rect rec) => Area = rec;

        public void Dispose() { }
    }
}
