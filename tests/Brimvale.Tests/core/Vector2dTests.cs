/*
 * Checks Vector2d where it departs from a float vector: precision, widened factors, division by
 * zero, NaN comparison and text form.
 */
using System.Numerics;

namespace Brimvale.Tests.core;

public class Vector2dTests
{
    [Fact]
    public void Double_precision_survives_where_single_does_not()
    {
        // Near 1e12 neighbouring floats lie 65536 apart, so the 0.75 exists only in double and the
        // cast drops it.
        var v = new Vector2d(1e12 + 0.5, 0) + new Vector2d(0.25, 0);
        Assert.Equal(1e12 + 0.75, v.x);
        Assert.Equal(1e12f, ((Vector2)v).X);
    }

    [Fact]
    public void Float_factor_is_widened_first()
    {
        // 0.1f widened to double is slightly above 0.1, so the product misses 0.3.
        Assert.Equal((double)0.1f * 3, (new Vector2d(3, 0) * 0.1f).x);
        Assert.NotEqual(0.3, (new Vector2d(3, 0) * 0.1f).x);
        Assert.Equal(new Vector2d(1, 2), new Vector2d(2, 4) / 2f);
        Assert.Equal(new Vector2d(-1, 3), new Vector2d(1, 1) - new Vector2d(2, -2));
    }

    [Fact]
    public void Division_by_zero_and_NaN_equality()
    {
        // 1 / 0 is infinite and 0 / 0 is NaN; the NaN alone makes the vector unequal to its copy.
        var v = new Vector2d(1, 0) / 0f;
        Assert.True(double.IsPositiveInfinity(v.x));
        Assert.True(double.IsNaN(v.y));
        var copy = v;
        Assert.False(v == copy);
        Assert.True(v != copy);
    }

    [Theory]
    [InlineData(1.5, 0.25, "( 1.50 , .25 )")]
    [InlineData(0, 0, "( .00 , .00 )")]
    [InlineData(-12.345, 100, "( -12.35 , 100.00 )")]
    public void ToString_two_decimals_no_leading_zero(double x, double y, string text) =>
        Assert.Equal(text, new Vector2d(x, y).ToString());
}
