/*
 * Supplies buy mode with a moving grid of cells that each request and draw the heat-map blocks of
 * their own square. On enabling, BuyModeGridLoader hands its one HeatmapBlockCache to a new
 * DynamicGridHeatmap. The grid asks for the colour bands and creates its cells when they arrive,
 * giving them the same cache, tilemap and band list. Disposing the grid disposes the cache too, so
 * the loader has to reattach it before it builds the next grid.
 */
using System.Numerics;
using Brimvale.DataLoader;
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>Blocks replies matched by the whole request text; answered areas stay for the life of the cache.</summary>
public sealed class HeatmapBlockCache : WebSocketCache<BlockData>, IWebSocketHeatmapMsgObserver
{
    public override List<BlockData> Parse(string json) => JsonHelper.getJsonArrayList<BlockData>(json);

    public void OnGetBlocksMessage(JObject response) => OnReceive(response);

    /// <summary>Back among the websocket client's observers after a dispose, answers kept.</summary>
    public void Reattach() => Reopen();
}

/// <summary>One square of the buy-mode grid: asks for its blocks and draws them in buy mode.</summary>
public sealed class HeatmapLoaderCell : LoaderCell<BlockData>
{
    public const int BlockSize = 20;

    private readonly BlockAdapter blockAdapter = new(BlockSize);
    private readonly TilemapHeatmap? heatmap;
    private readonly List<BlockRatioData> ratioColors;

    public HeatmapLoaderCell(TilemapHeatmap? heatmap, List<BlockRatioData> ratioColors, Vector2 center, Vector2 size,
        IAreaRequestCache<BlockData> cache, int interestId) : base(center, size, interestId, cache)
    {
        this.heatmap = heatmap;
        this.ratioColors = ratioColors;
        // Creating a cell is what switches the tilemap's rendering on.
        if (heatmap is not null && heatmap) heatmap.IsRendering = true;
    }

    protected override JObject GetRequest(int interestId, IRequestFilters? filters) =>
        AreaRequests.Blocks(interestId, GetArea(), default, filters?.getFilters());

    /// <summary>
    /// Passes the same arguments as GetRequest, plus asked. A change to the area or filters in one
    /// belongs in the other as well, since replies are matched by the request text.
    /// </summary>
    protected override void WriteRequest(JsonWriter into, int interestId, IRequestFilters? filters, bool asked) =>
        AreaRequests.WriteBlocks(into, interestId, GetArea(), default, filters?.getFilters(), asked);

    protected override void OnDataRecevied(List<BlockData>? data, bool wasCached)
    {
        // A reply can arrive after the user has left buy mode; it is then not drawn.
        if (data is null || SpacesTypeController.currentMode != SpacesTypeController.SpcaesMode.BuyMode) return;
        if (heatmap is null || !heatmap) return;
        heatmap.UpdateHeatmap(data, blockAdapter, ratioColors);
    }

    public void FillDefaultTiles(Vector2 position, Vector2 size)
    {
        // The position is the middle of the square: (100, 50) with size (20, 20) gives a rectangle
        // starting at (90, 40).
        if (heatmap is not null && heatmap) heatmap.ConstructDefault(new Rect(position - size / 2, size));
    }
}

/// <summary>The moving grid of heat-map cells; no cell exists before the colour bands have come.</summary>
public sealed class DynamicGridHeatmap : DynamicGrid
{
    private readonly int interestId;
    private readonly TilemapHeatmap? heatmap;
    private readonly RatioColorWebsocketDataSource ratioColorDataSource;
    private readonly HeatmapBlockCache requestHandler;
    private List<BlockRatioData> ratioColors = new();
    private bool disposed;

    public DynamicGridHeatmap(Vector2 center, Vector2 size, int resolution, int interestId, HeatmapBlockCache cache)
        : base(center, size, resolution)
    {
        this.interestId = interestId;
        requestHandler = cache;
        heatmap = TilemapHeatmap.Heatmap;
        ratioColorDataSource = RatioColorWebsocketDataSource.Instance;
        // Comes after the fields are set, because a delivery runs OnDataRecived and the cells
        // built there use them. Listening before requesting also keeps an immediate answer from
        // being missed.
        ratioColorDataSource.AddListener(OnDataRecived);
        ratioColorDataSource.Request();
    }

    public IReadOnlyList<BlockRatioData> RatioColors => ratioColors;

    protected override void PrepareRequirements() { }

    private void OnDataRecived(List<BlockRatioData> bands)
    {
        // A new list for each delivery, so cells built earlier keep the bands they were given.
        ratioColors = new List<BlockRatioData>(bands);
        CreateCells();
    }

    protected override IDynamicGridCell CreateDynamicCell(Vector2 pos, float cellWidth, float cellHeight) =>
        new HeatmapLoaderCell(heatmap, ratioColors, pos, new Vector2(cellWidth, cellHeight), requestHandler, interestId);

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        base.Dispose();
        // Without this the source would go on calling OnDataRecived, which would create cells on a
        // disposed grid.
        ratioColorDataSource.RemoveListener(OnDataRecived);
        if (heatmap is not null && heatmap) heatmap.ClearAllTiles();
        requestHandler.Dispose();
    }
}

/// <summary>The buy mode's loader: a heat-map grid that follows this object, rebuilt on every enabling.</summary>
public sealed class BuyModeGridLoader : GridLoader
{
    private HeatmapBlockCache? requestHandler;

    public HeatmapBlockCache? RequestHandler => requestHandler;

    protected override void Awake() => waitTime = 0.35f;

    protected override void OnEnable()
    {
        base.OnEnable();
        // The cache outlives the grids so that answered areas need not be asked for again. From
        // the second enabling on it must be reattached.
        if (requestHandler is null) requestHandler = new HeatmapBlockCache();
        else requestHandler.Reattach();
        TilemapHeatmap.Heatmap?.EnableBackground();
        // AppManager.Instance is used only once it is initialised; with no container at all the
        // grid is built for interest 0.
        var data = dataContainer ?? (AppManager.IsInitialize ? AppManager.Instance.dataContainer : null);
        var p = Transform.Position;
        grid = new DynamicGridHeatmap(new Vector2(p.X, p.Y), new Vector2(size, size), resolution, (int)(data?.LastInterestID ?? 0), requestHandler);
    }
}
