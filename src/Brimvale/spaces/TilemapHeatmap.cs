/*
 * Draws blocks as coloured tiles and answers taps on them with a dialog or the price panel. Blocks
 * arrive through the UpdateHeatmap overloads, as ready Blocks or as server data that BlockAdapter
 * places and colours, and end in the private SetTile, which leaves each block's data in its tile.
 * A tap is turned into a cell, and the tile found there gives the id to open. IsRendering gates
 * the list overloads and finger taps, so it has to be true before they are called; ClearAllTiles
 * sets it back to false. OnAwake finds the map, Start the collider and the tap event.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The buy mode's heat map: blocks as tinted tiles of a tile map on the plane z = 0, their taps, and the price
/// panel over the tapped block.
/// </summary>
public sealed class TilemapHeatmap : Singleton<TilemapHeatmap>
{
    public const string MissingComponentsWarning = "Unable to construct heatmap, not all components were found!";
    private const float DialogHeight = -50f;
    public const float TapAreaSide = 6000f;
    /// <summary>
    /// Spans -3000 to 3000 on both axes. ClearTilesOutsideRange clears within this square alone, so
    /// a tile farther out stays.
    /// </summary>
    private static readonly Rect ClearSquare = new(-TapAreaSide / 2, -TapAreaSide / 2, TapAreaSide, TapAreaSide);

    public SceneObject? defaultBackgroundObject;
    public string defaultColor = "#FFFFDF";
    public Sprite? HeatmapTileSprite;
    public Vector2 CellSize = new(Constants.BUY_MODE_CELL_SIZE, Constants.BUY_MODE_CELL_SIZE);
    public float MinSeperatorWidth;
    public float MaxSeperatorWidth;
    public HeatmapGridlines? Gridlines;
    public AppDataContainer? DataContainer;
    public PriceBlockUIController? PriceBlock;

    private GridLayout? grid;
    private Tilemap? tilemap;
    private Collider2D? collider;
    private bool foundRequieredComponents;
    private bool isRendering;
    private bool subscribed;

    /// <summary>The scene's heat map, if it has one; never makes one.</summary>
    public static TilemapHeatmap? Heatmap => IsInitialize ? Instance : Engine.HasCurrent ? Engine.Current.FindObjectOfType<TilemapHeatmap>() : null;

    public Tilemap? Map => tilemap;

    public bool IsRendering
    {
        get => isRendering;
        set
        {
            isRendering = value;
            if (Gridlines is not null && Gridlines) Gridlines.AllowRender = value;
            // Out of buy mode the map's tap area would stand in the way of every other tap on the plane.
            if (collider is not null && collider) collider.Enabled = value;
        }
    }

    protected override void OnAwake()
    {
        grid = GetComponent<GridLayout>();
        tilemap = SceneObject.GetComponentInChildren<Tilemap>();
        foundRequieredComponents = tilemap is not null;
        if (grid is not null) grid.CellSize = new Vector3(CellSize.X, CellSize.Y, 0);
    }

    protected override void Start()
    {
        if (tilemap is null) OnAwake();
        collider = SceneObject.GetComponentInChildren<Collider2D>();
        // IsRendering may have been set before the collider was found, when the setter could only
        // store the flag; it is applied here.
        if (collider is not null) collider.Enabled = isRendering;
        if (Gridlines is null && HeatmapGridlines.IsInitialize) Gridlines = HeatmapGridlines.Instance;
        if (Gridlines is not null && Gridlines) Gridlines.AllowRender = false;
        Engine.Fingers.FingerTap += OnFingerTap;
        subscribed = true;
    }

    /// <summary>
    /// Leaves IsRendering false too, so enabling the object again shows no tiles until that is set
    /// and the blocks are sent anew.
    /// </summary>
    protected override void OnDisable() => ClearAllTiles();

    protected override void OnDestroy()
    {
        if (subscribed) Engine.Fingers.FingerTap -= OnFingerTap;
        subscribed = false;
    }

    /// <summary>
    /// Adds to what is drawn: cells outside the list keep their tiles, and null entries are skipped
    /// by SetTile. The collider is renewed once, after the last tile.
    /// </summary>
    public void UpdateHeatmap(List<Block> blocks, int blockSize, bool interactive)
    {
        if (!isRendering) return;
        foreach (var block in blocks) SetTile(block);
        RebuildCollider();
    }

    /// <summary>Draws server blocks as the adapter colours them by the bands, as <see cref="UpdateHeatmap(List{Block}, int, bool)"/> would.</summary>
    public void UpdateHeatmap(List<BlockData> blocks, BlockAdapter adapter, List<BlockRatioData> bands)
    {
        if (!isRendering) return;
        foreach (var block in blocks)
        {
            var (at, colour) = adapter.Place(block, bands);
            SetTile(at, colour, block);
        }
        RebuildCollider();
    }

    /// <summary>
    /// Goes by the found components and not by IsRendering. The scale is set first because SetTile
    /// turns world positions into cells, and the map sits on this object or below it.
    /// </summary>
    public void UpdateHeatmap(Block[,] blocks, int blockSize)
    {
        if (!foundRequieredComponents) return;
        SetHeatmapScale(blockSize);
        for (int i = 0; i < blocks.GetLength(0); i++)
            for (int j = 0; j < blocks.GetLength(1); j++)
                SetTile(blocks[i, j]);
        tilemap!.RefreshAllTiles();
    }

    public void SetTile(Block? block)
    {
        if (block is not null) SetTile(block.Position, block.Color, block.BlockData);
    }

    // A tile is reached only through the map, so a cell drawn again keeps its tile object with the new block in it.
    private void SetTile(Vector2 position, Color colour, BlockData data)
    {
        if (tilemap is null) return;
        // Positions within one cell share its tile, so of two such blocks the later one gives both
        // colour and data.
        var cell = tilemap.WorldToCell(new Vector3(position, 0));
        var tile = tilemap.GetTile<HeatmapTile>(cell) ?? new HeatmapTile();
        tile.Sprite = HeatmapTileSprite;
        tile.Flags = TileFlags.None;
        tile.BlockData = data;
        tile.ColliderType = TileColliderType.None;
        tilemap.SetTile(cell, tile);
        tilemap.SetColor(cell, colour);
    }

    public void ClearTile(Block block)
    {
        if (tilemap is null) return;
        tilemap.SetTile(tilemap.WorldToCell(new Vector3(block.Position, 0)), null);
    }

    /// <summary>
    /// Needs IsRendering to be true, since it draws through the list overload. The cell of the
    /// area's upper corner is left out: cells 0 to 3 on both axes give x and y of 0, 1 and 2, nine
    /// blocks, and an area within one cell gives none.
    /// </summary>
    public void ConstructDefault(Rect area)
    {
        if (!foundRequieredComponents)
        {
            Log.Warning(MissingComponentsWarning);
            return;
        }
        var first = tilemap!.WorldToCell(new Vector3(area.min, 0));
        var last = tilemap.WorldToCell(new Vector3(area.max, 0));
        var colour = BlockAdapter.GetColorFromHex(defaultColor);
        var blocks = new List<Block>();
        for (int x = first.X; x < last.X; x++)
            for (int y = first.Y; y < last.Y; y++)
            {
                var corner = tilemap.CellToWorld(new Vector3Int(x, y, 0));
                blocks.Add(new Block(new Vector2(corner.X, corner.Y), colour, new BlockData()));
            }
        UpdateHeatmap(blocks, (int)CellSize.X, false);
    }

    public void ClearTilesInsideRange(Rect area)
    {
        if (tilemap is null) return;
        // Copied first, because setting a cell to null during the walk can change the used cells.
        foreach (var cell in tilemap.UsedCells.ToArray())
        {
            var centre = tilemap.GetCellCenterWorld(cell);
            // The centre decides: a cell cut by the area's edge goes when its centre is inside and
            // otherwise stays whole.
            if (area.Contains(new Vector2(centre.X, centre.Y))) tilemap.SetTile(cell, null);
        }
    }

    public void ClearTilesOutsideRange(Rect area)
    {
        foreach (var rest in RectUtility.Subtract(ClearSquare, area)) ClearTilesInsideRange(rest);
    }

    public void ClearAllTiles()
    {
        IsRendering = false;
        tilemap?.ClearAllTiles();
        if (PriceBlock is not null && PriceBlock) PriceBlock.Close();
        defaultBackgroundObject?.SetActive(false);
    }

    public void EnableBackground() => defaultBackgroundObject?.SetActive(true);

    public Vector3 GetNearestBlockToPoint(Vector3 point)
    {
        if (tilemap is null) return point;
        var z = tilemap.Transform.Position.Z;
        return tilemap.GetCellCenterWorld(tilemap.WorldToCell(new Vector3(point.X, point.Y, z)));
    }

    public Vector3 GetCellCenter(Vector3Int cell) => tilemap?.GetCellCenterWorld(cell) ?? Vector3.Zero;

    /// <summary>
    /// The block's position counts cells, with fractions cut off. Without a map CellSize does the
    /// conversion: at a size of 10 by 10, block (2, -3) is at (20, -30).
    /// </summary>
    public Vector3 GetWorldPosition(BlockData block)
    {
        var cell = new Vector3Int((int)block.positionX, (int)block.positionY, 0);
        return tilemap?.CellToWorld(cell) ?? new Vector3(cell.X * CellSize.X, cell.Y * CellSize.Y, 0);
    }

    public HeatmapTile? GetTile(Vector3 world) =>
        tilemap?.GetTile<HeatmapTile>(tilemap.WorldToCell(new Vector3(world.X, world.Y, 0)));

    public HeatmapTile? GetTappedTile(Vector2 screenPoint)
    {
        var ray = RenderRegistry.Of(Engine).MainCamera?.ScreenPointToRay(screenPoint);
        if (ray is not { } r || r.Direction.Z == 0) return null;
        // Follows the ray to z = 0: from an origin at z = -100 with direction (0.1, 0, 1) the
        // factor is 100, which adds 10 to x.
        return GetTile(r.Origin + r.Direction * (-r.Origin.Z / r.Direction.Z));
    }

    /// <summary>The tap routing's receiver; the event's position is the tapped point of the plane.</summary>
    public void OnTap(PointerEventData eventData)
    {
        if (eventData is AllCollidersPointerEventData { OtherCollidersTapped: true }) return;
        var point = new Vector3(eventData.Position, 0);
        // Camera z is negative in front of the plane, so this means nearer than 50 units: at -30
        // the tap opens the dialog directly, at -80 it takes a press on the panel.
        if (CameraZ > DialogHeight)
        {
            if (GetTile(point) is not { } tile) return;
            OpenDialog(tile.BlockData.id);
        }
        ShowPriceBlock(point);
    }

    public void ShowPriceBlock(Vector3 world)
    {
        if (tilemap is null || GetTile(world) is not { } tile || Data is not { } data) return;
        var cell = tilemap.WorldToCell(new Vector3(world.X, world.Y, 0));
        if (PriceBlock is null || !PriceBlock) return;
        // Read now, not at the press: SetTile reuses tile objects, so by then this tile may hold
        // another block.
        long id = tile.BlockData.id;
        PriceBlock.SetListener(() => OpenDialog(id, data));
        PriceBlock.Popup(cell, tilemap.GetColor(cell), tile.BlockData);
    }

    public void ShowPriceBlock(Vector2 screenPoint)
    {
        if (RenderRegistry.Of(Engine).MainCamera is not { } camera) return;
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint.X, Engine.Input.ScreenSize.Y - screenPoint.Y, 0));
        ShowPriceBlock(world);
    }

    /// <summary>
    /// Aims at the middle of the screen. The overload takes y from the screen height, so for a
    /// height of 1081 it is given 541 and arrives at 540, which is h / 2.
    /// </summary>
    public void ShowPriceBlock()
    {
        var screen = Engine.Input.ScreenSize;
        int w = (int)screen.X, h = (int)screen.Y;
        ShowPriceBlock(new Vector2(w / 2, h - h / 2));
    }

    public BlockData? GetBlockData(long id)
    {
        if (tilemap is null) return null;
        var (_, size) = tilemap.CellBounds;
        for (int x = -size.X / 2; x < size.X - size.X / 2; x++)
            for (int y = -size.Y / 2; y < size.Y - size.Y / 2; y++)
                if (tilemap.GetTile<HeatmapTile>(new Vector3Int(x, y, 0)) is { } tile && tile.BlockData.id == id) return tile.BlockData;
        return null;
    }

    public BlockData? this[long id] => GetBlockData(id);

    /// <summary>
    /// The positions count from the lower corner of the map's bounds, not from cell zero: with
    /// bounds starting at (-4, 2), a tile in cell (-3, 5) comes back as (1, 3, 0). Add the bounds'
    /// start to reach the cell again.
    /// </summary>
    public List<Vector3Int> GetCellsPositions()
    {
        var result = new List<Vector3Int>();
        if (tilemap is null) return result;
        var (min, size) = tilemap.CellBounds;
        for (int i = 0; i < size.X; i++)
            for (int j = 0; j < size.Y; j++)
                if (tilemap.HasTile(new Vector3Int(min.X + i, min.Y + j, min.Z))) result.Add(new Vector3Int(i, j, 0));
        return result;
    }

    /// <summary>
    /// Gives MaxSeperatorWidth at a camera z of -minZoom and MinSeperatorWidth at -maxZoom. With
    /// widths 1 and 5, a quarter of the way gives 1 - 0.25 = 0.75 and so 4.
    /// </summary>
    public float GetGridSeperator() =>
        Mathf.Lerp(MinSeperatorWidth, MaxSeperatorWidth, 1 - Mathf.InverseLerp(-CameraLimits.minZoom, -CameraLimits.maxZoom, CameraZ));

    public void SetHeatmapScale(float value) => Transform.LocalScale = new Vector3(value, value, 0);

    private AppDataContainer? Data => DataContainer ?? (AppManager.IsInitialize ? AppManager.Instance.dataContainer : null);

    private float CameraZ => RenderRegistry.Of(Engine).MainCamera?.Transform.Position.Z ?? 0f;

    private void OnFingerTap(TrackedFinger finger)
    {
        // A tap on a button (or the price panel) over the map is the button's, not the block's under it.
        if (!isRendering || finger.StartedOverInterface || finger.IsOverInterface || GetTappedTile(finger.ScreenPosition) is null) return;
        if (RenderRegistry.Of(Engine).MainCamera is not { } camera) return;
        // The third value is the depth from the camera: at z = -80 it is 80, which lands the point
        // on z = 0, where the tiles lie.
        var world = camera.ScreenToWorldPoint(new Vector3(finger.ScreenPosition, -CameraZ));
        ShowPriceBlock(world);
    }

    private void OpenDialog(long blockId) => OpenDialog(blockId, Data);

    private static void OpenDialog(long blockId, AppDataContainer? data) =>
        BridgesHandler.Instance.OpenHeatMapDialog(blockId, data?.LastInterestID ?? 0);

    /// <summary>
    /// Ends with the collider enabled whatever it was before, so call it only while isRendering is
    /// true, as both callers make sure.
    /// </summary>
    private void RebuildCollider()
    {
        if (collider is null || !collider) return;
        collider.Enabled = false;
        collider.Enabled = true;
    }

    /// <summary>A block as the heat map draws it.</summary>
    public class Block
    {
        protected Vector2 position;
        protected Color color;
        protected BlockData data;

        public Block() : this(Vector2.Zero, new Color(0, 0, 0, 1), new BlockData()) { }

        public Block(Vector2 position, Color color, BlockData data)
        {
            this.position = position;
            this.color = color;
            this.data = data;
        }

        public Color Color { get => color; set => color = value; }
        public Vector2 Position => position;
        public BlockData BlockData => data;
    }
}

public interface IBlock
{
    TilemapHeatmap.Block CreateBlock(BlockData block, List<BlockRatioData> bands);
}

/// <summary>Makes a drawable block from a server block and the colour bands.</summary>
public sealed class BlockAdapter : TilemapHeatmap.Block, IBlock
{
    private static readonly Color Black = new(0, 0, 0, 1);
    private readonly int blockSize;
    // Every block of a reply takes one of a few band colours: each colour text is read once.
    private readonly Dictionary<string, Color> colours = new();

    public BlockAdapter(int blockSize) => this.blockSize = blockSize;

    public TilemapHeatmap.Block CreateBlock(BlockData block, List<BlockRatioData> bands)
    {
        var (at, colour) = Place(block, bands);
        return new TilemapHeatmap.Block(at, colour, block);
    }

    /// <summary>Where a block is drawn and in the colour of the first band its ratio falls in (black in none).</summary>
    public (Vector2 At, Color Colour) Place(BlockData block, List<BlockRatioData> bands)
    {
        var colour = Black;
        foreach (var band in bands)
        {
            // The lower bound belongs to the band, the upper does not: with bands 0 to 0.5 and 0.5
            // to 1, a ratio of 0.5 takes the second colour and 1 stays black. Where bands overlap,
            // their order in the list decides.
            if (band.lowerBoundRatio <= block.populationRatioZ && block.populationRatioZ < band.upperBoundRatio)
            {
                colour = ColourOf(band.color);
                break;
            }
        }
        return (new Vector2(blockSize * block.positionX, blockSize * block.positionY), colour);
    }

    private Color ColourOf(string? text)
    {
        // A dictionary throws on a null key, so null goes round the cache.
        if (text is null) return GetColorFromHex(text);
        if (!colours.TryGetValue(text, out var colour)) colours[text] = colour = GetColorFromHex(text);
        return colour;
    }

    /// <summary>
    /// An alpha in the text is replaced by 1, and unreadable text gives opaque black, which
    /// ColourOf caches like any other result.
    /// </summary>
    public static Color GetColorFromHex(string? text) =>
        HtmlColor.TryParse(text, out var c) ? new Color(c.r, c.g, c.b, 1) : Black;
}

/// <summary>A heat-map tile that knows its block.</summary>
public sealed class HeatmapTile : Tile
{
    public BlockData BlockData { get; set; } = new();
}
