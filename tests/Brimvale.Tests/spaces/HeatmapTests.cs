/*
 * Tests the heat map, its price panel and the legend as components built by hand, without the
 * spaces scene or a server. The constructor sets up a main camera and a map with 20-unit cells'
 * worth of data to come from the tests. Draw turns block records into coloured tiles through
 * BlockAdapter, and Panel builds a price panel that a test assigns to the map when it needs one.
 * Camera height decides much of the behaviour, so many tests set it and step a frame before they
 * look.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

public sealed class HeatmapTests : AppTest
{
    /// <summary>
    /// The order matters, because the first band that holds a ratio wins. The blue band lies wholly
    /// within the two before it, so no block takes its colour; it shows only in the legend.
    /// </summary>
    private static readonly List<BlockRatioData> Bands =
    [
        new(0, 0.5, "#00FF00", "1"),
        new(0.5, 1, "#FF0000", "2"),
        new(0.25, 0.75, "#0000FF", "3"),
        new(1, 1.5, "not a colour", "4"),
    ];

    private readonly TilemapHeatmap heatmap;
    private readonly Camera camera;

    public HeatmapTests()
    {
        var cam = new SceneObject(Engine, "Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -100);
        camera = cam.AddComponent<Camera>();
        var o = new SceneObject(Engine, "Heatmap");
        o.AddComponent<GridLayout>();
        new SceneObject(Engine, "Tilemap", o.Transform).AddComponent<Tilemap>();
        heatmap = o.AddComponent<TilemapHeatmap>();
        // A container of its own with interest 7, which the dialog call of the panel's button must
        // carry.
        heatmap.DataContainer = new AppDataContainer { LastInterestID = 7 };
        Host.Step();
    }

    private static BlockData Block(long id, long x, long y, double ratio = 0.1, int price = 0) =>
        new() { id = id, positionX = x, positionY = y, populationRatioZ = ratio, price = price };

    /// <summary>
    /// Rendering is switched on first, since UpdateHeatmap draws nothing without it.
    /// </summary>
    private void Draw(params BlockData[] blocks)
    {
        heatmap.IsRendering = true;
        var adapter = new BlockAdapter(20);
        heatmap.UpdateHeatmap(blocks.Select(b => adapter.CreateBlock(b, Bands)).ToList(), 20, true);
    }

    [Theory]
    [InlineData(0.0, "#00FF00")]
    [InlineData(0.4999, "#00FF00")]
    [InlineData(0.5, "#FF0000")]   // the upper bound belongs to the next band
    [InlineData(0.6, "#FF0000")]   // overlapping bands: the earlier one wins
    [InlineData(1.0, "#000000")]   // band found, colour unreadable
    [InlineData(1.5, "#000000")]   // no band
    [InlineData(-0.1, "#000000")]
    public void A_block_takes_the_first_band_holding_its_ratio(double ratio, string expected)
    {
        var block = new BlockAdapter(20).CreateBlock(Block(1, -3, 2, ratio), Bands);
        Assert.True(HtmlColor.TryParse(expected, out var colour));
        Assert.Equal(colour, block.Color);
        Assert.Equal(1f, block.Color.a);
        // The position is the block index times the block size: -3 * 20 = -60 and 2 * 20 = 40.
        Assert.Equal(new Vector2(-60, 40), block.Position);
    }

    [Fact]
    public void Blocks_are_drawn_only_while_rendering_and_a_later_reply_replaces_the_tile()
    {
        var adapter = new BlockAdapter(20);
        heatmap.UpdateHeatmap([adapter.CreateBlock(Block(1, 2, -1), Bands)], 20, true);
        // Rendering was never switched on, so the update leaves no tile behind.
        Assert.Equal(0, heatmap.Map!.TileCount);

        Draw(Block(1, 2, -1, 0.1));
        // Goes to the same cell as the block before it. The count stays 1, and both the data and
        // the colour become those of the newer block, whose 0.6 falls in the red band.
        Draw(Block(9, 2, -1, 0.6));
        var cell = new Vector3Int(2, -1, 0);
        Assert.Equal(1, heatmap.Map.TileCount);
        Assert.Equal(9, heatmap.Map.GetTile<HeatmapTile>(cell)!.BlockData.id);
        Assert.Equal(Color.red, heatmap.Map.ShownColor(cell));
        // The world position is the cell's corner, 2 * 20 and -1 * 20, and not its centre.
        Assert.Equal(new Vector3(40, -20, 0), heatmap.GetWorldPosition(Block(9, 2, -1)));
    }

    [Fact]
    public void Default_blocks_cover_the_rectangle_without_its_far_edges()
    {
        heatmap.IsRendering = true;
        heatmap.ConstructDefault(new Rect(0, 0, 40, 40));
        var cells = heatmap.Map!.UsedCells.OrderBy(c => c.X).ThenBy(c => c.Y).ToArray();
        // A side of 40 holds two 20-unit blocks. Cells starting at 40 would lie on the far edge
        // and are left out, which gives 2 * 2 = 4.
        Assert.Equal([new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0)], cells);
        Assert.True(HtmlColor.TryParse("#FFFFDF", out var pale));
        Assert.Equal(pale, heatmap.Map.ShownColor(cells[0]));
    }

    [Fact]
    public void Clearing_outside_an_area_keeps_the_tiles_whose_centre_is_inside()
    {
        Draw(Block(1, 0, 0), Block(2, 1, 0), Block(3, -5, 4), Block(4, 200, 0));
        // The rectangle spans x from -5 to 35 and y from -5 to 25. The centres (10, 10) and (30,
        // 10) lie inside and stay, while the third block's centre (-90, 90) lies outside and goes.
        heatmap.ClearTilesOutsideRange(new Rect(-5, -5, 40, 30));
        // The block at 4000 lies outside the cleared square and stays.
        Assert.Equal([1L, 2L, 4L], heatmap.Map!.UsedCells.Select(c => heatmap.Map.GetTile<HeatmapTile>(c)!.BlockData.id).Order());

        // Only the first block's centre (10, 10) lies in this square, so its tile is the one
        // removed.
        heatmap.ClearTilesInsideRange(new Rect(0, 0, 20, 20));
        Assert.Null(heatmap.GetTile(new Vector3(10, 10, 0)));
    }

    [Fact]
    public void Clearing_all_stops_rendering_closes_the_panel_and_hides_the_background()
    {
        var background = new SceneObject(Engine, "Background");
        heatmap.defaultBackgroundObject = background;
        heatmap.PriceBlock = Panel();
        Draw(Block(1, 0, 0));
        heatmap.EnableBackground();
        heatmap.ShowPriceBlock(new Vector3(5, 5, 0));
        // Shows that the panel was really open, so finding it closed after the clearing means
        // something.
        Assert.True(heatmap.PriceBlock.SceneObject.ActiveSelf);

        heatmap.ClearAllTiles();
        Assert.False(heatmap.IsRendering);
        Assert.Equal(0, heatmap.Map!.TileCount);
        Assert.False(heatmap.PriceBlock.SceneObject.ActiveSelf);
        Assert.False(background.ActiveSelf);
    }

    /// <summary>
    /// At a height of 49 a tap on a block opens the dialog, at exactly 50 it only shows the price.
    /// A tap that also hit another collider does neither.
    /// </summary>
    [Theory]
    [InlineData(-49f, true, false, 1, true)]
    [InlineData(-49f, false, false, 0, false)]
    [InlineData(-50f, true, false, 0, true)]
    [InlineData(-50f, false, false, 0, false)]
    [InlineData(-49f, true, true, 0, false)]
    public void A_tap_opens_the_dialog_only_close_to_the_plane(float z, bool onBlock, bool othersTapped, int dialogs, bool panel)
    {
        heatmap.PriceBlock = Panel();
        Draw(Block(11, 0, 0));
        camera.Transform.Position = new Vector3(0, 0, z);
        // Block (0, 0) covers 0 to 20 on both axes, so (5, 5) hits it and (-5, 5) falls in the
        // empty cell to its left.
        var at = onBlock ? new Vector2(5, 5) : new Vector2(-5, 5);

        heatmap.OnTap(new AllCollidersPointerEventData { Position = at, OtherCollidersTapped = othersTapped });

        Assert.Equal(dialogs, Bridge.CallsOf("OpenHeatMapDialog").Count());
        Assert.Equal(panel, heatmap.PriceBlock.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_panels_button_asks_for_the_dialog_of_the_block_it_shows()
    {
        var panel = Panel();
        heatmap.PriceBlock = panel;
        Draw(Block(11, 0, 0), Block(12, 1, 0));
        heatmap.ShowPriceBlock(new Vector3(5, 5, 0));
        // The second call moves the open panel to block 12, and the button must follow it rather
        // than keep block 11.
        heatmap.ShowPriceBlock(new Vector3(25, 5, 0));
        // From this height the panel's button accepts clicks; the step lets the panel take note of
        // it.
        camera.Transform.Position = new Vector3(0, 0, -60);
        Host.Step();

        panel.GetComponent<Button>()!.OnPointerClick(new PointerEventData());

        Assert.Equal([new object?[] { 12L, 7L }], Bridge.CallsOf("OpenHeatMapDialog"));
        Assert.Equal(new Vector3Int(1, 0, 0), panel.Cell);
    }

    [Fact]
    public void The_hosts_price_call_shows_the_block_under_the_camera()
    {
        heatmap.PriceBlock = Panel();
        Draw(Block(11, 1, 1));
        // Block (1, 1) covers 20 to 40 on both axes, so (30, 30) is right over its centre.
        camera.Transform.Position = new Vector3(30, 30, -80);
        // An odd width puts the middle of the screen at 540.5, between two whole pixels.
        Engine.Input.ScreenSize = new Vector2(1081, 720);

        heatmap.ShowPriceBlock();

        Assert.Equal(new Vector3Int(1, 1, 0), heatmap.PriceBlock.Cell);
    }

    /// <summary>
    /// The percentage is cut and not rounded: 0.375 is 37.5 and shows as 37. The ink turns from
    /// white to black between the greys 0.4 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.375, 0.4f, "37 %", 1f)]
    [InlineData(1.0, 0.5f, "100 %", 0f)]
    public void The_panel_shows_price_and_whole_percent_in_ink_that_reads_on_the_tint(double ratio, float grey, string occupancy, float ink)
    {
        var panel = Panel(withTexts: true);
        panel.Popup(new Vector3Int(0, 0, 0), new Color(grey, grey, grey), Block(1, 0, 0, ratio, 250));

        Assert.Equal("Price 250", panel.Price!.text);
        Assert.Equal(occupancy, panel.OccupancyPercent!.text);
        // The texts start with another colour at opacity 0.8, so this also shows that only the
        // opacity is kept.
        Assert.All(panel.DynamicColorText, t => Assert.Equal(new Color(ink, ink, ink, 0.8f), t!.Color));
        Assert.Equal(new Color(grey, grey, grey), panel.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// Both rows fit a straight fade from 0 at height 40 to 1 at height 60: (45 - 40) / 20 = 0.25
    /// and (55 - 40) / 20 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(-45f, 0.25f, false)]
    [InlineData(-55f, 0.75f, true)]
    public void The_panel_fades_in_and_takes_taps_as_the_camera_rises(float z, float alpha, bool tappable)
    {
        var panel = Panel();
        Draw(Block(1, 0, 0));
        panel.Popup(new Vector3Int(0, 0, 0), Color.white, Block(1, 0, 0));
        camera.Transform.Position = new Vector3(0, 0, z);
        Host.Step();

        Assert.Equal(alpha, panel.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(tappable, panel.GetComponent<Button>()!.IsInteractable());
    }

    [Fact]
    public void The_legend_has_one_swatch_per_band_in_band_order()
    {
        var row = new SceneObject(Engine, "Row");
        var mode = new SceneObject(Engine, "Mode").AddComponent<SpacesTypeController>();
        mode.HeatmapIndicatorLayout = row.Transform;
        // The template is inactive, so SetHeatmapLegend has to activate each copy it makes.
        mode.HeatmapIndicatorColorBlock = new Template("Swatch", o => { o.AddComponent<Image>(); o.SetActive(false); });

        mode.SetHeatmapLegend(Bands);

        var swatches = row.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.All(swatches, o => Assert.True(o.ActiveSelf));
        // The unreadable colour gives a clear swatch here, where a block in the same band is drawn
        // black.
        Assert.Equal([Color.green, Color.red, Color.blue, Color.clear], swatches.Select(o => o.GetComponent<Image>()!.Color));
    }

    /// <summary>
    /// Builds a panel with the components its controller works with. The tint image is added before
    /// the texts so that it is child 0, where the panel test looks for it. Without texts the four
    /// labels are null, which the panel has to put up with.
    /// </summary>
    private PriceBlockUIController Panel(bool withTexts = false)
    {
        var canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
        var o = new SceneObject(Engine, "Panel", canvas.Transform);
        o.AddComponent<RectTransform>();
        o.AddComponent<CanvasGroup>();
        o.AddComponent<Button>();
        new SceneObject(Engine, "Tint", o.Transform).AddComponent<Image>();
        Text? Label(string format) => withTexts ? MakeText(o, format) : null;
        var price = Label("Price {0}");
        var priceLabel = Label("price");
        var occupancy = Label("{0} %");
        var occupancyLabel = Label("full");
        // Inactive, so that its creation step reads the texts when it first opens.
        o.SetActive(false);
        var panel = o.AddComponent<PriceBlockUIController>();
        (panel.Price, panel.PriceLabel, panel.OccupancyPercent, panel.OccupancyPercentLabel) = (price, priceLabel, occupancy, occupancyLabel);
        return panel;
    }

    private Text MakeText(SceneObject parent, string format)
    {
        var text = new SceneObject(Engine, "Text", parent.Transform).AddComponent<Text>();
        text.text = format;
        // The three colour parts differ from one another, so neither white nor black ink can be
        // mistaken for an unchanged text.
        text.Color = new Color(0.3f, 0.6f, 0.9f, 0.8f);
        return text;
    }
}
