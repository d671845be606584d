/*
 * Checks what the viewer sees as the zoom level changes: layer opacity, pan pace, space effects,
 * pins of own spaces, the camera look and the cover of a jump. The opacity curve is tested on a
 * lone quad, and the rest runs in the gray scene. There the zoom controller is switched off, so a
 * level written by a test stays until the test writes another. The cases turn on the spaces
 * layer's fade: what belongs to that layer must last until it is wholly gone, not just until it
 * stops being the main one.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests;

public sealed class LayerOpacityControlTests
{
    /// <summary>
    /// Opacity climbs from Start to MidStart, holds at 1 and falls from MidEnd to End. At 1.5 it is
    /// 0.5 / 1 = 0.5 and at 9 it is (10 - 9) / (10 - 8) = 0.5. At End itself it is already 0, and
    /// the object is deactivated rather than drawn transparent.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(5f, 1f, true)]
    [InlineData(9f, 0.5f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(0.5f, 0f, false)]
    public void Opacity_rises_holds_and_falls_with_the_height_and_hides_where_it_is_gone(float height, float opacity, bool shown)
    {
        using var host = new HeadlessHost();
        var quad = Primitives.CreateObject(host.Engine, PrimitiveType.Quad);
        var control = new LayerOpacityControl { Start = 1, MidStart = 2, MidEnd = 8, End = 10, layerRenderer = quad.GetComponent<MeshRenderer>() };
        control.SetLayerOpacity(height);
        Assert.Equal(opacity, control.layerRenderer!.Material!.GetFloat("_Alpha"), 4);
        Assert.Equal(shown, quad.ActiveSelf);
    }
}

/// <summary>The gray scene's layer visuals, jump cover and backdrop as its builder places them.</summary>
public sealed class GrayLayerVisualsTests : AppTest
{
    private readonly GrayWorldLayersController layers;

    public GrayLayerVisualsTests()
    {
        EnterWorld(Constants.SCENE_GREY);
        layers = GrayWorldLayersController.Instance;
        // Held where it is put: the snap would carry the camera on.
        Engine.FindObjectOfType<GrayWorldCameraZoomController>()!.Enabled = false;
    }

    /// <summary>
    /// Two frames pass after the write, so the visuals that follow the level have updated before
    /// they are read.
    /// </summary>
    private void ToLevel(float level)
    {
        GrayWorldLayersController.zoomLevel = level;
        Host.Step(2);
    }

    [Fact]
    public void The_pan_pace_and_the_space_effect_follow_the_spaces_layer_out_of_view_and_back()
    {
        var rig = (MoveAndZoomGray)MoveAndZoom.Instance;
        var effect = BrimvaleSpaceEffectController.Instance;
        // Assert.All passes on an empty list, so this keeps the checks below from proving nothing.
        Assert.NotEmpty(effect.Effects);
        ToLevel(60f);
        Assert.Equal(0.4f, rig.PanMultipier);
        Assert.All(effect.Effects, e => Assert.False(e.ActiveSelf));
        ToLevel(30f);
        Assert.Equal(0.65f, rig.PanMultipier);
        Assert.All(effect.Effects, e => Assert.True(e.ActiveSelf));
    }

    [Fact]
    public void While_the_spaces_layer_fades_out_it_keeps_its_pan_pace_effect_and_pins_until_it_is_gone()
    {
        var rig = (MoveAndZoomGray)MoveAndZoom.Instance;
        var effect = BrimvaleSpaceEffectController.Instance;
        var facade = Brimvale.TagSystem.SpaceTagManager.Instance;
        facade.AddSpaceTag(new SpaceEntity { spaceID = 9 }, new Bounds(), new SceneObject(Engine, "Space").Transform);
        var pin = Assert.Single(Assert.IsType<Brimvale.TagSystem.GrayTagManager>(facade.TagManager).tags);
        // Sends the layer out of view and back first, so that the fade below starts from a state
        // reached by a real return and not from the scene's starting values.
        ToLevel(60f);
        ToLevel(30f);
        // The layer fades from 35 and is gone at 50.
        foreach (float level in new[] { 38f, 42f, 49f })
        {
            ToLevel(level);
            // Confirms that the level really falls inside the fade; at full or zero opacity the
            // checks after it would test another case.
            Assert.True(layers.OddLayer.Opacity is > 0f and < 1f, $"level {level}: opacity {layers.OddLayer.Opacity}");
            Assert.Equal(0.65f, rig.PanMultipier);
            Assert.All(effect.Effects, e => Assert.True(e.ActiveSelf, $"level {level}: effect hidden"));
            Assert.True(pin.SceneObject.ActiveSelf, $"level {level}: pin hidden");
        }
        ToLevel(55f);
        Assert.Equal(0.4f, rig.PanMultipier);
        Assert.False(pin.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Own_space_pins_hide_while_the_spaces_layer_is_out_of_view_and_go_when_the_odd_layer_takes_another_number()
    {
        var facade = Brimvale.TagSystem.SpaceTagManager.Instance;
        var gray = Assert.IsType<Brimvale.TagSystem.GrayTagManager>(facade.TagManager);
        var target = new SceneObject(Engine, "Space");
        facade.AddSpaceTag(new SpaceEntity { spaceID = 9 }, new Bounds(), target.Transform);
        var pin = Assert.Single(gray.tags);
        ToLevel(60f);
        Assert.False(pin.SceneObject.ActiveSelf);
        ToLevel(30f);
        Assert.True(pin.SceneObject.ActiveSelf);
        // Doubles the level until the odd layer changes its number. The cap ends the loop if it
        // never does, and the next check then fails instead of the test hanging.
        for (float level = 100f; layers.OddLayer.Index == 1 && level < 100000f; level *= 2f) ToLevel(level);
        Assert.NotEqual(1, layers.OddLayer.Index);
        // The pins are removed here, not merely hidden as they were at level 60.
        Assert.Empty(gray.tags);
    }

    /// <summary>
    /// The switch lies between 15 and 25. The two high levels fall in later layers and show that a
    /// change of layer does not turn the look off again.
    /// </summary>
    [Theory]
    [InlineData(15f, false)]
    [InlineData(25f, true)]
    [InlineData(400f, true)]
    [InlineData(3000f, true)]
    public void The_camera_look_is_on_from_halfway_through_the_low_fade_and_stays_on_above(float level, bool on)
    {
        ToLevel(level);
        Assert.Equal(on, BaseCamera.MainCamera.GetComponent<PostProcessLayer>()!.Enabled);
    }

    [Fact]
    public void A_jump_plays_the_warp_behind_a_black_cover_that_fades_from_one_point_seven_seconds()
    {
        ToLevel(200f);
        Engine.FindObjectOfType<GoToCenterGreyWorld>()!.GoToCenter();
        // The search includes inactive objects, so a warp that failed to start is reported by the
        // next check and not as a null.
        var warp = Engine.FindObjectOfType<GreyWorldWarpEffect>(includeInactive: true)!;
        Assert.True(warp.SceneObject.ActiveSelf);
        var cover = warp.bg!;
        var seen = new List<(float at, float alpha)>();
        // Each step counts as a sixtieth of a second, and the 2.2 seconds reach past the end of
        // the cover's fade.
        for (float t = 0f; t < 2.2f; t += 1f / 60f)
        {
            Host.Step();
            seen.Add((t, cover.Color.a));
        }
        // Stops 0.05 seconds short of the fade's start at 1.7, so that a frame of rounding does
        // not matter.
        Assert.All(seen.Where(s => s.at < 1.65f), s => Assert.Equal(1f, s.alpha));
        Assert.Contains(seen, s => s.alpha is > 0.2f and < 0.8f && s.at is > 1.75f and < 1.95f);
        Assert.False(warp.SceneObject.ActiveSelf);
        Assert.Equal(1, layers.MainLayer!.Index);
        Assert.Equal(30f, GrayWorldLayersController.zoomLevel, 2);
    }
}
