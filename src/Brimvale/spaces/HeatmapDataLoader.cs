/*
 * Requests heat-map blocks for the areas its base loader hands over and paints the replies into
 * the shared tilemap. Awake subscribes to the block source, Start finds the tilemap and filters
 * and asks for the ratio bands, and OnDestroy takes both subscriptions back. LoadData only sends;
 * the drawing happens later in CreateBlocks, which needs the bands to be there by then.
 */
using Brimvale.DataLoader;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Heat-map blocks by quadtree blocks around the view, only while the heat map renders; draws every blocks reply
/// the block source delivers, whoever asked for it.
/// </summary>
public sealed class HeatmapDataLoader : BaseDataLoader
{
    /// <summary>
    /// Awake reads this once to build the adapter, so a change made later does not reach the
    /// drawing.
    /// </summary>
    public int blockSize = 20;
    private long interestID;
    private TilemapHeatmap? heatmap;
    private Filters? filters;
    private BlockAdapter blockAdapter = new(20);
    private HeatMapBlocksWebsocketDataSource? blockDataSource;
    private RatioColorWebsocketDataSource? ratioColorDataSource;
    private List<BlockRatioData>? ratioColors;
    private Action<List<BlockRatioData>>? bandsHandler;

    public int BlockSize => blockSize;

    /// <summary>The band list last delivered.</summary>
    public IReadOnlyList<BlockRatioData>? RatioColors => ratioColors;

    protected override void Awake()
    {
        AutoLoadingEnabled = false;
        blockDataSource = HeatMapBlocksWebsocketDataSource.Instance;
        blockDataSource.OnResponseRecieved += CreateBlocks;
        ratioColorDataSource = RatioColorWebsocketDataSource.Instance;
        blockAdapter = new BlockAdapter(blockSize);
        interestID = (DataContainer ?? AppManager.Instance.dataContainer).LastInterestID;
        base.Awake();
    }

    protected override void Start()
    {
        heatmap = TilemapHeatmap.Heatmap;
        filters = Engine.FindObjectOfType<Filters>();
        // Keeps a copy, so later edits to the delivered list do not show here. The delegate is
        // held in a field because OnDestroy must hand RemoveListener the same one.
        bandsHandler = bands => ratioColors = new List<BlockRatioData>(bands);
        ratioColorDataSource!.AddListener(bandsHandler);
        ratioColorDataSource.Request();
        // Started straight into this scene, the interest is known only once the host's list has come.
        if (Engine.FindObjectOfType<SpacesInterestFallback>() is { Settled: false } fallback)
            fallback.OnSettled += () => interestID = (DataContainer ?? AppManager.Instance.dataContainer).LastInterestID;
    }

    protected override void OnDestroy()
    {
        if (blockDataSource is not null) blockDataSource.OnResponseRecieved -= CreateBlocks;
        if (ratioColorDataSource is not null && bandsHandler is not null) ratioColorDataSource.RemoveListener(bandsHandler);
        base.OnDestroy();
    }

    protected override void OnCameraRectChange()
    {
        // Set ahead of the base call, so the base handler already runs with the current rendering
        // state.
        AutoLoadingEnabled = heatmap is not null && heatmap && heatmap.IsRendering;
        base.OnCameraRectChange();
    }

    public override void LoadData(Rect area)
    {
        if (blockDataSource is null) return;
        blockDataSource.SendMsg((int)interestID, area, default, filters?.getFilters());
    }

    public override void UnloadData(Rect area)
    {
        if (heatmap is not null && heatmap) heatmap.ClearTilesInsideRange(area);
    }

    public override void UnloadDataOutside(Rect area)
    {
        if (heatmap is not null && heatmap) heatmap.ClearTilesOutsideRange(area);
    }

    private void CreateBlocks(List<BlockData> blocks)
    {
        // List hands the bands to a callback that fills this local. If it has not been called by
        // the time List returns, the blocks are dropped, not queued.
        List<BlockRatioData>? bands = null;
        ratioColorDataSource?.List(list => bands = list);
        if (bands is null || heatmap is null || !heatmap) return;
        heatmap.UpdateHeatmap(blocks, blockAdapter, bands);
    }
}
