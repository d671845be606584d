/*
 * Exercises three parts of the heat map in the built spaces scene: taps and the price panel, the
 * pooled block objects, and the grid lines. The tap tests switch to buy mode, place tiles by hand,
 * and send a tap through the ray caster or as finger input; the outcome is read from the panel's
 * state and from the dialog calls recorded by the bridge. The pool tests take objects out and put
 * them back. The grid line tests read the vertices that the main camera collected while drawing.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

/// <summary>Taps on the buy-mode heat map as the spaces scene's builder places it, routed through the scene's colliders.</summary>
public sealed class HeatmapTapTests : AppTest
{
    public HeatmapTapTests()
    {
        // The first-use tutorial stops taps while it shows; this user has seen it.
        Engine.Preferences.SetInt(SpacesPlaceholderInterface.TutorialKey, 0);
        EnterWorld(Constants.SCENE_SPACES);
        AppManager.Instance.DataContainer.LastInterestID = 5;
        // No server here: the connection overlay would cover the screen.
        Engine.FindObjectOfType<ConnectionOverlayView>()!.SceneObject.SetActive(false);
    }

    // Beside the screen centre, clear of the chest that lies under the camera.
    private Vector2 TapPoint => Engine.Input.ScreenSize / 2 + new Vector2(200, 0);

    /// <summary>
    /// Gives the world point that TapPoint hits with the camera as it stands, so it has to be
    /// called again after the camera moves. The Value access throws if the point misses the plane.
    /// </summary>
    private Vector2 Tap()
    {
        var at = BaseCamera.ScreenToTargetPlanePoint(TapPoint)!.Value;
        return new Vector2(at.X, at.Y);
    }

    /// <summary>
    /// At a height of 40 a tap on a block opens the dialog and the panel, at 60 only the panel. The
    /// last row is the first one with another collider at the spot, which takes the tap from the
    /// map.
    /// </summary>
    public static TheoryData<float, bool, bool, bool, bool> Taps => new()
    {
        // camera z, a block under the tap, another collider there, dialog opened, panel shown
        { -40f, true, false, true, true },
        { -40f, false, false, false, false },
        { -60f, true, false, false, true },
        { -60f, false, false, false, false },
        { -40f, true, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_in_buy_mode_opens_the_block_near_the_plane_and_prices_it_farther_off(float z, bool block, bool other, bool dialog, bool panel)
    {
        var heatmap = TilemapHeatmap.Heatmap!;
        Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
        Host.Step(150);
        // Closed by hand, so that a panel open at the end was opened by the tap and not by
        // entering buy mode.
        heatmap.PriceBlock!.Close();
        var camera = BaseCamera.MainCamera.Transform;
        camera.Position = camera.Position with { Z = z };
        // Taken after the camera has moved; at the old height the same screen point meets the
        // plane elsewhere.
        var at = Tap();
        if (block) heatmap.SetTile(new TilemapHeatmap.Block(at, Color.red, new BlockData { id = 9, price = 40 }));
        if (other)
        {
            var near = new SceneObject(Engine, "Other");
            near.Transform.Position = new Vector3(at, 0);
            near.AddComponent<CircleCollider2D>().Radius = 2f;
        }

        TapRayCaster2D.Instance.ExecuteTap(TapPoint.X, TapPoint.Y, false);
        // The arguments are the tile's block id and the LastInterestID set in the constructor.
        Assert.Equal(dialog ? [new object?[] { 9L, 5L }] : [], Bridge.CallsOf("OpenHeatMapDialog"));
        Assert.Equal(panel, heatmap.PriceBlock.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Plays a press and a release in separate frames, so that each phase is seen by one step. The
    /// last frame has no finger, which keeps the ended one from being read again by the next tap.
    /// </summary>
    private void FingerTap(Vector2 at)
    {
        Engine.Input.SetFingers(new[] { new Finger(0, at, Vector2.Zero, FingerPhase.Began) });
        Host.Step();
        Engine.Input.SetFingers(new[] { new Finger(0, at, Vector2.Zero, FingerPhase.Ended) });
        Host.Step();
        Engine.Input.SetFingers(Array.Empty<Finger>());
        Host.Step();
    }

    [Theory]
    [InlineData("LeaderboardButton")]
    [InlineData("ZoomIn")]
    public void A_finger_tap_on_a_button_over_the_map_prices_no_block_under_it_and_one_beside_it_does(string name)
    {
        var heatmap = TilemapHeatmap.Heatmap!;
        Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
        Host.Step(150);
        heatmap.PriceBlock!.Close();
        var button = Engine.FindByName(name)!.GetComponent<RectTransform>()!.ScreenRect.center;
        // Both points get a tile, so a panel that stays shut under the button is due to the button
        // and not to an empty map.
        foreach (var point in new[] { button, TapPoint })
        {
            var at = BaseCamera.ScreenToTargetPlanePoint(point)!.Value;
            heatmap.SetTile(new TilemapHeatmap.Block(new Vector2(at.X, at.Y), Color.red, new BlockData { id = 9, price = 40 }));
        }

        FingerTap(button);
        Assert.False(heatmap.PriceBlock.SceneObject.ActiveSelf, $"a price panel under the {name}");
        FingerTap(TapPoint);
        Assert.True(heatmap.PriceBlock.SceneObject.ActiveSelf);
    }

    [Fact]
    public void From_far_off_the_price_panel_sits_over_its_block_as_wide_as_it_and_a_tap_on_it_opens_the_blocks_dialog_after_a_drag_too()
    {
        var heatmap = TilemapHeatmap.Heatmap!;
        Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
        Host.Step(150);
        heatmap.PriceBlock!.Close();
        var camera = BaseCamera.MainCamera;
        camera.Transform.Position = camera.Transform.Position with { Z = -60f };
        heatmap.SetTile(new TilemapHeatmap.Block(Tap(), Color.red, new BlockData { id = 9, price = 40 }));
        FingerTap(TapPoint);
        // Gives the opened panel time to settle over its block before its rectangle is read.
        Host.Step(30);

        var panel = heatmap.PriceBlock.GetComponent<RectTransform>()!.ScreenRect;
        var cell = heatmap.Map!.WorldToCell(new Vector3(Tap(), 0));
        var corner = camera.WorldToScreenPoint(heatmap.Map.CellToWorld(cell));
        // The corner of the next cell along x; its screen distance from this cell's corner is the
        // block's width in pixels.
        var across = camera.WorldToScreenPoint(heatmap.Map.CellToWorld(cell with { X = cell.X + 1 }));
        var centre = camera.WorldToScreenPoint(heatmap.GetCellCenter(cell));
        Assert.True(Vector2.Distance(panel.center, new Vector2(centre.X, centre.Y)) < 2f, $"the panel {panel} over the block's centre {centre}");
        // The panel may be up to a quarter wider than the block but hardly narrower.
        Assert.InRange(panel.width, (across.X - corner.X) * 0.99f, (across.X - corner.X) * 1.25f);
        // From this height the tap on the map only shows the price; the dialog needs the second
        // tap, on the panel.
        Assert.Empty(Bridge.CallsOf("OpenHeatMapDialog"));

        FingerTap(panel.center);
        Assert.Equal([new object?[] { 9L, 5L }], Bridge.CallsOf("OpenHeatMapDialog"));

        // A drag that began on the panel leaves it to be tapped again once it ends.
        var from = heatmap.PriceBlock.GetComponent<RectTransform>()!.ScreenRect.center;
        Engine.Input.SetFingers(new[] { new Finger(0, from, Vector2.Zero, FingerPhase.Began) });
        Host.Step();
        // Moves the finger 30 pixels sideways while it is still down, which makes the press a drag
        // before it is lifted.
        Engine.Input.SetFingers(new[] { new Finger(0, from + new Vector2(30, 0), new Vector2(30, 0), FingerPhase.Moved) });
        Host.Step();
        Engine.Input.SetFingers(new[] { new Finger(0, from + new Vector2(30, 0), Vector2.Zero, FingerPhase.Ended) });
        Host.Step();
        Engine.Input.SetFingers(Array.Empty<Finger>());
        Host.Step(3);
        // The rectangle is read again because the panel may have moved along with the map during
        // the drag.
        FingerTap(heatmap.PriceBlock.GetComponent<RectTransform>()!.ScreenRect.center);
        // One call comes from the tap before the drag and one from the tap after it, so the drag
        // itself opened no dialog.
        Assert.Equal(2, Bridge.CallsOf("OpenHeatMapDialog").Count());
    }

    [Fact]
    public void Out_of_buy_mode_the_map_takes_no_taps()
    {
        var heatmap = TilemapHeatmap.Heatmap!;
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        mode.SwitchToBuyMode();
        Host.Step(150);
        mode.SwitchToNormalMode();
        Host.Step(150);
        var camera = BaseCamera.MainCamera.Transform;
        camera.Position = camera.Position with { Z = -40f };
        // The tile is set by hand at a camera height where buy mode would open the dialog, so
        // height is not what stops the tap.
        heatmap.SetTile(new TilemapHeatmap.Block(Tap(), Color.red, new BlockData { id = 9 }));

        TapRayCaster2D.Instance.ExecuteTap(TapPoint.X, TapPoint.Y, false);
        Assert.Empty(Bridge.CallsOf("OpenHeatMapDialog"));
        // The collider on the tilemap is switched off with the mode, which leaves the ray caster
        // nothing to hit on the map.
        Assert.False(Engine.FindObjectOfType<Tilemap>()!.GetComponent<BoxCollider2D>()!.Enabled);
    }
}

/// <summary>The block objects the spaces scene's builder keeps ready beside the heat map.</summary>
public sealed class HeatmapBlockObjectTests : AppTest
{
    public HeatmapBlockObjectTests() => EnterWorld(Constants.SCENE_SPACES);

    /// <summary>
    /// A readable colour is taken over at half opacity and an unreadable one turns black at half
    /// opacity. With null the material keeps the colour it had.
    /// </summary>
    public static TheoryData<string?, Color?> Colours => new()
    {
        { "#FF0000", new Color(1, 0, 0, 0.5f) },
        { "not a colour", new Color(0, 0, 0, 0.5f) },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void A_pooled_block_sits_on_its_cell_corner_tinted_half_see_through_and_opens_its_dialog(string? hex, Color? tint)
    {
        var pool = HeatMapNodePool.instance!;
        Assert.Equal(SpacesWorld.PooledBlocks, pool.getPoolSize());
        var o = pool.GetPooledObject()!;
        // Pooled objects come out inactive, so the taker has to activate them.
        Assert.False(o.ActiveSelf);
        var block = o.GetComponent<BlockObject>()!;
        var material = o.GetComponent<MeshRenderer>()!.Material!;
        // Kept for the null row, where the tint must not change.
        var before = material.Color;
        o.Transform.Position = new Vector3(0, 0, -2);
        block.block = new BlockData { id = 31, interestID = 4, positionX = -3, positionY = 2 };
        block.setColorHex(hex);
        block.UpdateData();

        // With 20-unit blocks each coordinate is the index times 20 less 10: -3 gives -60 - 10 =
        // -70 and 2 gives 40 - 10 = 30. The z set beforehand is kept.
        Assert.Equal(new Vector3(-70, 30, -2), o.Transform.Position);
        Assert.Equal(tint ?? before, material.Color);
        block.OpenHeatMapDialog();
        // The interest passed on is the block's own 4, set through interestID above.
        Assert.Equal(new object?[] { 31L, 4L }, Bridge.CallsOf("OpenHeatMapDialog").Single());
    }

    [Fact]
    public void The_pool_takes_copies_back_inactive_and_makes_new_ones_when_empty()
    {
        var pool = HeatMapNodePool.instance!;
        // Takes one object more than the pool holds, so the last one has to be made on demand.
        var taken = Enumerable.Range(0, SpacesWorld.PooledBlocks + 1).Select(_ => pool.GetPooledObject()!).ToList();
        Assert.Equal(0, pool.getPoolSize());
        Assert.Equal(taken.Count, taken.Distinct().Count());
        // A newly made object is active, unlike those taken from the stock.
        Assert.True(taken[^1].ActiveSelf);
        Assert.NotNull(taken[^1].GetComponent<BlockObject>());

        // Set active explicitly, so that the inactive state checked next is the work of addtoPool.
        taken[^1].SetActive(true);
        pool.addtoPool(taken[^1]);
        Assert.False(taken[^1].ActiveSelf);
        // The pool was empty before the return, so the object put back is the only one it can hand
        // out.
        Assert.Same(taken[^1], pool.GetPooledObject());
    }
}

/// <summary>The grid lines over the heat map as the spaces scene's builder places them.</summary>
public sealed class HeatmapGridlinesSceneTests : AppTest
{
    public HeatmapGridlinesSceneTests()
    {
        EnterWorld(Constants.SCENE_SPACES);
        AppManager.Instance.DataContainer.LastInterestID = 5;
    }

    [Fact]
    public void Buy_mode_draws_thickened_lines_and_dots_around_the_cell_under_the_camera_and_normal_mode_stops_them()
    {
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        var lines = HeatmapGridlines.Instance;
        var camera = RenderRegistry.Of(Engine).MainCamera!;
        Assert.Empty(camera.PostRender.Batches);

        mode.SwitchToBuyMode();
        Host.Step(150);
        // The lines are expected around (40, -40), the multiples of 20 nearest to this position,
        // and not around the camera itself.
        camera.Transform.Position = new Vector3(31, -49, -100);
        Host.Step();

        var batches = camera.PostRender.Batches;
        var vertices = camera.PostRender.Vertices;
        float c = lines.cellSize, half = lines.gridCount * c;
        // Integer division rounds an odd grid count down to an even number of dots per side, so 5
        // would give 4.
        int dots = lines.gridCount / 2 * 2;
        // Three batches hold the lines and each dot has a batch of its own, with the line batches
        // first.
        Assert.Equal(3 + dots * dots, batches.Count);
        var at = new Vector3(40, -40, 0);
        // The same lines are drawn three times, shifted by 0.05 on all three axes one way, not at
        // all, and the other way, which makes them look thicker.
        var offsets = new[] { new Vector3(0.05f), Vector3.Zero, new Vector3(-0.05f) };
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(ImmediateMode.Lines, batches[k].Mode);
            // Two axes plus four lines per grid step, with two vertices to a line.
            Assert.Equal((2 + 4 * lines.gridCount) * 2, batches[k].Count);
            var o = at + offsets[k];
            // The horizontal axis through the cell, then the farthest vertical line on the right.
            Assert.Equal(o + new Vector3(-half, 0, 0), vertices[batches[k].First]);
            Assert.Equal(o + new Vector3(half, 0, 0), vertices[batches[k].First + 1]);
            Assert.Equal(o + new Vector3(half, half, 0), vertices[batches[k].First + 1 + (4 * lines.gridCount - 3) * 2 + 2]);
        }
        var dot = batches[3];
        Assert.Equal((ImmediateMode.TriangleStrip, 25), (dot.Mode, dot.Count));
        // The first dot is the one at the lowest x and y. The dot count is even, so halving it
        // loses nothing.
        var centre = at + new Vector3(-dots / 2 * c, -dots / 2 * c, 0);
        var rim = centre + new Vector3(HeatmapGridlines.DotRadius, 0, 0);
        Assert.Equal(rim, vertices[dot.First]);
        Assert.Equal(centre, vertices[dot.First + 1]);
        // The last vertex falls on the first rim point again, which closes the disc.
        Assert.Equal(rim, vertices[dot.First + 24]);

        mode.SwitchToNormalMode();
        Host.Step(150);
        // The camera's batches must empty on leaving; otherwise the lines would stay on screen in
        // normal mode.
        Assert.Empty(camera.PostRender.Batches);
    }
}
