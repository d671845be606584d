/*
 * Pins small helpers to exact values: angles, easing, Arabic detection, random longs, shuffling
 * and vector swizzles. Nothing is shared between the tests, and the fixed seeds make the random
 * ones repeat the same draws on each run. The nested CountingRandom shows whether a shuffle
 * consumed any randomness.
 */
using System.Numerics;

namespace Brimvale.Tests.core;

public class SmallHelpersTests
{
    /// <summary>
    /// Angles run counter-clockwise from +x and stay positive: (0, -1) gives 270, not -90.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(0, -1, 270)]
    [InlineData(1, -1, 315)]
    [InlineData(-1, 1, 135)]
    [InlineData(-1, -1, 225)]
    [InlineData(1, 1, 45)]
    public void VectorToDegree_quadrants(float x, float y, float degrees) =>
        Assert.Equal(degrees, Math2D.VectorToDegree(x, y), 3);

    [Fact]
    public void Easing_is_not_clamped()
    {
        // The results fit t(2 - t): 1.5 · 0.5 = 0.75, and 3 over a duration of 2 is again t = 1.5.
        Assert.Equal(0.75f, TweenUtil.QuadraticEasingOut(1.5f));
        Assert.Equal(0.75f, TweenUtil.QuadraticEasingOut(3f, 2f));
        Assert.Equal(-3f, TweenUtil.QuadraticEasingOut(-1f));
        Assert.Equal(0.5f, TweenUtil.LinearTween(1f, 2f));
    }

    [Fact]
    public void IsArabic_finds_a_character_of_the_block()
    {
        Assert.True("hello \u0645".IsArabic());
        Assert.False("hello".IsArabic());
        Assert.Throws<ArgumentNullException>(() => ((string)null!).IsArabic());
    }

    [Fact]
    public void NextLong_bounds()
    {
        var random = new Random(7);
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => random.NextLong(5, 5));
        Assert.StartsWith("max must be > min!", ex.Message);

        for (int i = 0; i < 200; i++)
        {
            long v = random.NextLong(-3, 4);
            Assert.InRange(v, -3, 3);
        }
        // The upper bound is exclusive, so -3 to 3 leaves seven values, and 500 draws must reach
        // each of them.
        Assert.Equal(7, Enumerable.Range(0, 500).Select(_ => random.NextLong(-3, 4)).Distinct().Count());
        Assert.NotEqual(long.MaxValue, random.NextLong());
        Assert.InRange(random.NextLong(long.MinValue + 1, long.MinValue + 3), long.MinValue + 1, long.MinValue + 2);
    }

    [Fact]
    public void Shuffle_permutes_and_leaves_short_lists_alone()
    {
        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle(new Random(3));
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), list);

        var counting = new CountingRandom();
        var one = new List<int> { 9 };
        one.Shuffle(counting);
        new List<int>().Shuffle(counting);
        Assert.Equal([9], one);
        // With fewer than two items there is nothing to swap, so the generator must stay
        // untouched.
        Assert.Equal(0, counting.Draws);
    }

    [Fact]
    public void Vector_swizzles_and_scale()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector2(1, 2), v.xy());
        Assert.Equal(new Vector2(1, 3), v.xz());
        // Scaling is about a pivot: (2, 1) lies (1, 0) from (1, 1), doubled to (2, 0), which lands
        // on (3, 1).
        Assert.Equal(new Vector2(3, 1), new Vector2(2, 1).Scale(new Vector2(1, 1), 2));
    }

    private sealed class CountingRandom : Random
    {
        public int Draws { get; private set; }

        public override int Next(int maxValue)
        {
            Draws++;
            return base.Next(maxValue);
        }
    }
}
