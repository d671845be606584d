/*
 * Checks the arithmetic that lets the gray world zoom across eight layers: factors between layers,
 * zoom bounds, the floating origin, and the controller's choice of the odd and even layer. The
 * tables and the origin are tested on their own, without a scene. The layer choice tests enter the
 * gray scene, write the static zoom level and call the controller's zoom handler directly, so no
 * frame needs to run. Layer indices, fades, bloom and the camera's frame are then read back from
 * the controller, which carries its state from one call to the next.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests;

public sealed class GrayTablesTests
{
    /// <summary>
    /// Without the zoom flag a step up multiplies by 6 and a step down divides by it, so 1 to 3
    /// gives 6 * 6 = 36. With the flag a step counts 10, and a layer to itself gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false, 6f)]
    [InlineData(2, 1, false, 1f / 6f)]
    [InlineData(1, 3, false, 36f)]
    [InlineData(1, 2, true, 10f)]
    [InlineData(4, 4, true, 1f)]
    public void Multiplier_between_layers_follows_its_table(int src, int dst, bool zoom, float expected) =>
        Assert.Equal(expected, GrayWorldLayersController.GetMultiplierBetweenLayers(src, dst, zoom), 5);

    /// <summary>
    /// Each bound is ten times that of the layer below. The upper fade of one layer is the lower
    /// fade of the next: layer 1 goes from 35 to 50 while layer 2 comes in over the same range.
    /// </summary>
    [Theory]
    [InlineData(1, 3.5f, 5f, 35f, 50f)]
    [InlineData(2, 35f, 50f, 350f, 500f)]
    [InlineData(8, 35e6f, 5e7f, 3.5e8f, 5e8f)]
    public void Layer_bounds_follow_the_zoom_table(int k, float maxZoom, float maxFade, float minFade, float minZoom)
    {
        Assert.Equal(maxZoom, GrayWorldLayersController.GreyWorldLayer.GetLayerMaxZoom(k), 3);
        Assert.Equal(maxFade, GrayWorldLayersController.GreyWorldLayer.GetLayerMaxFadeZoom(k), 3);
        Assert.Equal(minFade, GrayWorldLayersController.GreyWorldLayer.GetLayerMinFadeZoom(k), 3);
        Assert.Equal(minZoom, GrayWorldLayersController.GreyWorldLayer.GetLayerMinZoom(k), 3);
    }
}

public sealed class FloatOriginTests
{
    [Fact]
    public void Folds_out_of_the_limits_and_unfolds_once_the_world_position_is_back()
    {
        var origin = new FloatOrigin { Limits = new Rect(-1000, -1000, 2000, 2000) };
        int toCentre = 0;
        var back = new List<Vector2>();
        origin.OnSnapToCenter += () => toCentre++;
        origin.OnSnapBack += back.Add;

        Assert.Equal(new Vector2(500, 0), origin.GetWorldValue(new Vector2d(500, 0)));
        Assert.Equal(0, toCentre);
        // 1500 lies outside -1000 to 1000, so the whole position moves into the offset and the
        // local value becomes zero.
        Assert.Equal(Vector2.Zero, origin.GetWorldValue(new Vector2d(1500, 0)));
        Assert.Equal(new Vector2d(1500, 0), origin.Offset);
        Assert.Equal(1, toCentre);

        // With the offset of 1500 this is world 1600, still outside the limits, so nothing is
        // folded back and the local value is returned unchanged.
        Assert.Equal(new Vector2(100, 0), origin.TryToReset(new Vector2(100, 0)));
        Assert.Empty(back);
        // 1500 - 1000 = 500 is inside the limits again: the offset is cleared, and the world
        // position is both returned and passed to OnSnapBack.
        Assert.Equal(new Vector2(500, 0), origin.TryToReset(new Vector2(-1000, 0)));
        Assert.Equal(Vector2d.zero, origin.Offset);
        Assert.Equal([new Vector2(500, 0)], back);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_snap_stands()
    {
        var origin = new FloatOrigin { Limits = new Rect(-10, -10, 20, 20) };
        origin.OnSnapToCenter += () => throw new InvalidOperationException("boom");
        // The limits run from -10 to 10 and the far edge counts as outside, so exactly 10 snaps.
        // The subscriber's exception must not reach this call or undo the offset.
        Assert.Equal(Vector2.Zero, origin.GetWorldValue(new Vector2d(0, 10)));
        Assert.Equal(new Vector2d(0, 10), origin.Offset);
    }
}

/// <summary>The layer controller on the gray scene's camera, without the loaders.</summary>
public sealed class GrayLayerChoiceTests : AppTest
{
    private readonly GrayWorldLayersController layers;

    public GrayLayerChoiceTests()
    {
        EnterWorld(Constants.SCENE_GREY);
        layers = GrayWorldLayersController.Instance;
    }

    /// <summary>
    /// The level has to be written before the handler runs, since the handler is given only the
    /// zoom direction.
    /// </summary>
    private void At(float level, MoveAndZoom.ZoomType type)
    {
        GrayWorldLayersController.zoomLevel = level;
        layers.OnCameraZoom(type, 0);
    }

    [Fact]
    public void At_forty_both_spaces_and_first_cluster_layer_fade_and_none_is_main()
    {
        At(40, MoveAndZoom.ZoomType.ZoomOut);
        Assert.Equal(1, layers.OddLayer.Index);
        Assert.Equal(2, layers.EvenLayer.Index);
        // Both layers share the fade from 35 to 50. At 40 the spaces layer has (50 - 40) / 15 =
        // 0.667 left, and the cluster layer has reached (40 - 35) / 15 = 0.333.
        Assert.Equal(0.667f, layers.OddLayer.LayerState, 3);
        Assert.Equal(0.333f, layers.EvenLayer.LayerState, 3);
        Assert.Null(layers.MainLayer);
        // The bloom grows with the cluster layer's share, 5 of 15 steps at this level.
        Assert.Equal(layers.maxBloom * 5f / 15f, layers.bloom!.intensity, 3);
    }

    [Fact]
    public void Zooming_out_past_the_threshold_brings_layer_three_and_rescales_the_camera_into_layer_two()
    {
        // Off the centre, so that the place in view must be carried into the coarser frame too.
        BaseCamera.baseMove.SetPosition(new Vector2(600, 300));
        At(20, MoveAndZoom.ZoomType.ZoomOut);
        // The even layer must be main before the next step, because the move to layer 3 starts
        // from the state this call leaves behind.
        At(100, MoveAndZoom.ZoomType.ZoomOut);
        Assert.Same(layers.EvenLayer, layers.MainLayer);
        var before = BaseCamera.MainCamera.Transform.Position;
        At(200, MoveAndZoom.ZoomType.ZoomOut);
        Assert.Equal(3, layers.OddLayer.Index);
        Assert.Equal(2, GrayWorldLayersController.MainCameraIndex);
        // Going into layer 2's frame divides lengths by 6: depth 200 becomes 33.3 and the centre
        // (600, 300) becomes (100, 50). The zoom level is multiplied by 10 / 6 instead, giving
        // about 333.3, so level and depth no longer match as they did in layer 1.
        Assert.Equal(-200f / 6f, BaseCamera.MainCamera.Transform.Position.Z, 2);
        Assert.Equal(100f, BaseCamera.CameraRect.center.X, 2);
        Assert.Equal(50f, BaseCamera.CameraRect.center.Y, 2);
        Assert.Equal(200f * 10f / 6f, GrayWorldLayersController.zoomLevel, 1);
        Assert.NotEqual(before.Z, BaseCamera.MainCamera.Transform.Position.Z);
    }

    [Theory]
    [InlineData(MoveAndZoom.ZoomType.ZoomIn, 1, 2)]
    [InlineData(MoveAndZoom.ZoomType.ZoomOut, 1, 2)]
    public void At_twenty_the_spaces_layer_is_main(MoveAndZoom.ZoomType type, int odd, int even)
    {
        At(20, type);
        Assert.Equal(odd, layers.OddLayer.Index);
        Assert.Equal(even, layers.EvenLayer.Index);
        Assert.Same(layers.OddLayer, layers.MainLayer);
        Assert.Equal(0f, layers.bloom!.intensity);
    }

    [Fact]
    public void The_top_layer_never_proposes_a_ninth()
    {
        GrayWorldLayersController.MainCameraIndex = 8;
        // 4e8 lies in the top layer's outer fade, from 3.5e8 to 5e8, where zooming out would call
        // for a coarser layer; the answer has to fall back to 7.
        GrayWorldLayersController.zoomLevel = 4e8f;
        Assert.Equal(7, layers.GetIndexForOtherLayer(8, MoveAndZoom.ZoomType.ZoomOut));
    }

    [Fact]
    public void Reset_puts_layers_one_and_two_back_at_zoom_level_thirty()
    {
        // Two steps out bring in layer 3 and move the camera to layer 2's frame, so the reset has
        // something to undo.
        At(100, MoveAndZoom.ZoomType.ZoomOut);
        At(200, MoveAndZoom.ZoomType.ZoomOut);
        layers.ResetLoaders();
        Assert.Equal(1, layers.OddLayer.Index);
        Assert.Equal(2, layers.EvenLayer.Index);
        Assert.Equal(1, GrayWorldLayersController.MainCameraIndex);
        Assert.Equal(30f, GrayWorldLayersController.zoomLevel, 3);
        Assert.Equal(1f, layers.OddLayer.LayerState);
        Assert.Equal(0f, layers.EvenLayer.LayerState);
    }

    // The spread runs from 3 at the near end of the spaces layer's opaque range to 0.6 at its far end.
    [Theory]
    [InlineData(5f, 3f)]
    [InlineData(20f, 1.8f)]
    [InlineData(35f, 0.6f)]
    public void The_layer_blur_narrows_across_the_opaque_range_and_switches_by_state(float level, float spread)
    {
        var layer = layers.OddLayer;
        Assert.Same(layer.loader!.layerCamera!.GetComponent<BlurEffect>(), layer.blur);
        Assert.False(layer.blur!.Enabled);
        At(level, MoveAndZoom.ZoomType.ZoomIn);
        layer.UpdateBlur();
        Assert.Equal(spread, layer.blur.spread, 4);
        // State 0 turns the blur on and 1 turns it off; the spread is computed by UpdateBlur
        // whichever state holds.
        layer.SetMetaBallState(0);
        Assert.True(layer.blur.Enabled);
        layer.SetMetaBallState(1);
        Assert.False(layer.blur.Enabled);
    }

    [Fact]
    public void The_bloom_of_the_scene_look_is_the_one_driven_and_starts_at_the_profile_strength()
    {
        var look = BaseCamera.MainCamera.GetComponent<PostProcessLayer>()!;
        Assert.Same(layers.profile, look.profile);
        Assert.True(look.profile!.TryGetSettings(out Bloom bloom));
        // Both must be one object, or the controller would change an intensity that the camera's
        // look never draws.
        Assert.Same(bloom, layers.bloom);
        // With a maximum of zero the comparison at level 60 would pass even if nothing drove the
        // bloom.
        Assert.True(layers.maxBloom > 0f);
        At(60, MoveAndZoom.ZoomType.ZoomOut);
        Assert.Equal(layers.maxBloom, bloom.intensity);
        Assert.Same(look.ActiveBloom, bloom);
        At(20, MoveAndZoom.ZoomType.ZoomIn);
        // At 20 the spaces layer is opaque and the intensity is 0, which the look reports as
        // having no active bloom.
        Assert.Null(look.ActiveBloom);
    }
}
