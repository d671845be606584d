/*
 * Tests a generator that fills a base level with weighted items, sums them into coarser levels and
 * shows the levels as sprites on layers. Generator creates the component and applies a test's
 * settings before the build ends. One test fills level 0 by hand and calls the summing step
 * directly; the others step the host and look at the levels, sprites, layers or camera that
 * result.
 */
using System.Numerics;
using Brimvale.DataLoader.Utility;
using Brimvale.Platform;

namespace Brimvale.Tests.loading;

public class DataGenratorTests : PrototypeTest
{
    /// <summary>
    /// Has a child object so that the layer check also covers transforms below the sprite's root.
    /// </summary>
    private static readonly Template Sprite = new("sprite", o =>
    {
        o.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
        o.AddComponent<MeshRenderer>().Material = new Material(Color.white);
        o.AddComponent<DummySprite>();
        new SceneObject("child", o.Transform);
    });

    private DataGenrator Generator(Action<DataGenrator> settings)
    {
        host.Engine.BeginBuild();
        var generator = new SceneObject("generator").AddComponent<DataGenrator>();
        settings(generator);
        host.Engine.EndBuild();
        return generator;
    }

    [Fact]
    public void Coarser_level_sums_the_items_of_each_block_and_keeps_the_heavy_ones()
    {
        var generator = Generator(g =>
        {
            g.Size = 20;
            g.CutOffLevel = 0.015f;
            g.gradient.Keys = [new(Color.black, 0f), new(Color.white, 1f)];
        });
        // With the offset at -10 and a size of 20, blocks of 10 form a two by two grid from -10 to
        // 10 on each axis.
        generator.offset = new Vector2(-10, -10);
        generator.levels.Add(
        [
            new(new Vector2(-9, -9), 1f, 1f, Color.red),
            new(new Vector2(-7, -5), 1f, 3f, Color.red),
            // Block 1 (x below 0, y from 0): too light to be kept.
            new(new Vector2(-5, 5), 1f, 1f, Color.red),
            // Beyond the last block: left out.
            new(new Vector2(15, 15), 1f, 5f, Color.red),
            new(new Vector2(5, 5), 1f, 2f, Color.red),
        ]);

        // Reads level 0 and appends the summed items as level 1, in blocks 10 units wide.
        generator.GenrateLevel(0, 10);

        var level = generator.levels[1];
        Assert.Equal(2, level.Count);
        var (first, last) = (level[0], level[1]);
        // Weights 1 and 3 add up to 4, divided by the block's area of 100. The light block gets 1
        // / 100 = 0.01, below the cut-off of 0.015.
        Assert.Equal(0.04f, first.wight, 5);
        // The mean position weighted by the items: x is (-9 * 1 - 7 * 3) / 4 = -7.5 and y is (-9 *
        // 1 - 5 * 3) / 4 = -6.
        Assert.Equal(new Vector2(-7.5f, -6f), first.position);
        // The size is the averaged weight times the block's side, 0.04 * 10.
        Assert.Equal(0.4f, first.size, 5);
        // The gradient runs from the cut-off weight to the block's side.
        Assert.Equal((0.4f - 0.015f) / (10f - 0.015f), first.color.g, 5);
        Assert.Equal(new Vector2(5, 5), last.position);
        Assert.Equal(0.02f, last.wight, 5);
    }

    [Fact]
    public void Even_noise_fills_the_base_level_and_the_view_shows_each_level_on_its_layer()
    {
        var generator = Generator(g =>
        {
            g.Size = 20;
            g.RandomCutOff = false;
            g.sizeMultiplayer = 2f;
            g.spacePrefab = Sprite;
        });
        host.Step(2);

        // Noise sampled at one point everywhere gives every item the same weight.
        var level0 = generator.levels[0];
        // One item per unit cell, 20 * 20. The positions below show that y runs fastest.
        Assert.Equal(400, level0.Count);
        float v = level0[0].wight;
        Assert.All(level0, d => Assert.Equal((v, v), (d.wight, d.size)));
        Assert.Equal(new Vector2(-10, -10), level0[0].position);
        Assert.Equal(new Vector2(-10, -9), level0[1].position);

        var level1 = generator.levels[1];
        Assert.Equal(4, level1.Count);
        // With equal weights the mean is the plain average of -10 to -1, which is -5.5.
        Assert.Equal(new Vector2(-5.5f, -5.5f), level1[0].position);

        // One generated level: only levels 0 and 1 have views.
        Assert.Null(host.Engine.FindByName("level 2"));
        var view1 = host.Engine.FindByName("level 1")!;
        var sprites = view1.GetComponentsInChildren<DummySprite>();
        Assert.Equal(4, sprites.Length);
        Assert.All(view1.GetComponentsInChildren<Transform>(), t => Assert.Equal(12, t.SceneObject.Layer));
        var sprite = sprites[0];
        var item = level1[0];
        // For a weight w from 0 to 1 the depth comes to -2w, so a weight of 0.25 lies at z = -0.5.
        Assert.Equal(new Vector3(item.position, -Mathf.Lerp(-1, 1, item.wight) - 1), sprite.Transform.Position);
        Assert.Equal(new Vector3(item.size * 2f), sprite.Transform.LocalScale);
        var material = sprite.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(item.color, material.Color);
        Assert.Equal(item.wight * 2 - 1, material.GetFloat(DummySprite.OffsetProperty));
        // The sprite's size equals the item's size, without the multiplier of 2 that goes into the
        // scale.
        Assert.Equal(1f, host.Engine.FindByName("level 0")!.GetComponentInChildren<DummySprite>()!.size / v);
    }

    /// <summary>
    /// Layers are shown from the minimum index up to but not including the maximum: 1 and 2 show
    /// layer 1 alone, 1 and 1 show nothing, 2 and 3 show layer 2.
    /// </summary>
    [Theory]
    [InlineData(-60f, false, 2, 1, new[] { false, true, false })]
    [InlineData(-10f, false, 1, 1, new[] { false, false, false })]
    [InlineData(-70f, true, 3, 2, new[] { false, false, true })]
    public void Camera_depth_chooses_the_shown_levels(float z, bool minFromMax, int max, int min, bool[] shown)
    {
        var generator = Generator(g =>
        {
            g.Size = 10;
            g.LevelToGenrate = 2;
            g.DriveMinIndexFromMax = minFromMax;
        });
        for (int i = 0; i < 3; i++)
            generator.layers.Add(new SceneObject("layer " + i));
        camera.Transform.Position = new Vector3(0, 0, z);

        host.Step();

        Assert.Equal((max, min), (generator.DrawMaxIndex, generator.DrawMinIndex));
        Assert.Equal(shown, generator.layers.Select(l => l.ActiveSelf));
    }

    [Fact]
    public void Arrow_keys_move_the_camera_along_its_view()
    {
        Generator(g => g.Size = 10);
        host.Engine.Input.KeyDown("UpArrow");
        host.Step(60);
        host.Engine.Input.KeyUp("UpArrow");
        // Sixty steps with the key held cover 5 units along z.
        Assert.Equal(5f, camera.Transform.Position.Z, 2);
    }
}
