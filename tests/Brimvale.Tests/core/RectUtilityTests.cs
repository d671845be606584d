using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.core;

public class RectUtilityTests
{
    [Fact]
    public void Subtract_inner_rectangle_gives_left_above_below_right()
    {
        var pieces = RectUtility.Subtract(new Rect(0, 0, 10, 10), new Rect(2, 3, 4, 5));

        Assert.Equal([new Rect(0, 0, 2, 10), new Rect(2, 8, 4, 2), new Rect(2, 0, 4, 3), new Rect(6, 0, 4, 10)], pieces);
    }

    [Fact]
    public void Subtract_covering_touching_and_flush_cases()
    {
        var a = new Rect(0, 0, 10, 10);

        Assert.Empty(RectUtility.Subtract(a, new Rect(-1, -1, 12, 12)));
        Assert.Equal([a], RectUtility.Subtract(a, new Rect(10, 0, 5, 5)));
        Assert.Equal([new Rect(0, 5, 4, 5), new Rect(4, 0, 6, 10)], RectUtility.Subtract(a, new Rect(0, 0, 4, 5)));
    }

    [Theory]
    [InlineData(0, 0, 10, 10, 20, 20, 5, 5, 0, 0, 0, 0)]
    [InlineData(0, 0, 10, 10, 10, 0, 5, 5, 0, 0, 0, 0)]
    [InlineData(0, 0, 10, 10, 5, -5, 10, 10, 5, 0, 5, 5)]
    public void Intersect_is_zero_when_rectangles_only_touch_or_miss(
        float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh,
        float rx, float ry, float rw, float rh)
    {
        Assert.Equal(new Rect(rx, ry, rw, rh), RectUtility.Intersect(new Rect(ax, ay, aw, ah), new Rect(bx, by, bw, bh)));
    }

    [Fact]
    public void Combine_is_the_bounding_rectangle() =>
        Assert.Equal(new Rect(-1, 0, 11, 12), RectUtility.Combine(new Rect(0, 0, 10, 10), new Rect(-1, 5, 2, 7)));

    [Fact]
    public void Divide_orders_cells_lower_right_lower_left_upper_left_upper_right()
    {
        Assert.Equal([new Rect(0, 0, 2, 2)], RectUtility.Divide(new Rect(0, 0, 2, 2), 0));
        Assert.Equal([new Rect(1, 0, 1, 1), new Rect(0, 0, 1, 1), new Rect(0, 1, 1, 1), new Rect(1, 1, 1, 1)],
            RectUtility.Divide(new Rect(0, 0, 2, 2), 1));

        var sixteen = RectUtility.Divide(new Rect(0, 0, 4, 4), 2);
        Assert.Equal(16, sixteen.Distinct().Count());
        Assert.Equal(new Rect(3, 0, 1, 1), sixteen[0]);
        Assert.Equal(new Rect(3, 3, 1, 1), sixteen[15]);
    }

    [Fact]
    public void Scale_keeps_the_centre_and_OriginScale_scales_about_zero()
    {
        var r = new Rect(2, 2, 2, 2);
        Assert.Equal(new Rect(1, 1, 4, 4), RectUtility.Scale(r, 2));
        Assert.Equal(new Rect(4, 4, 4, 4), r.OriginScale(2));
    }

    [Fact]
    public void IsEmpty_only_for_a_zero_side() 
    {
        Assert.True(RectUtility.IsEmpty(new Rect(1, 1, 0, 5)));
        Assert.False(RectUtility.IsEmpty(new Rect(1, 1, -2, 5)));
    }
}

public class RectExtensionTests
{
    [Fact]
    public void NormlizePosition_clamps_and_gives_zero_on_a_flat_axis()
    {
        Assert.Equal(new Vector2(0f, 0.25f), new Rect(0, 0, 10, 8).NormlizePosition(new Vector2(-5, 2)));
        Assert.Equal(new Vector2(0f, 1f), new Rect(3, 0, 0, 8).NormlizePosition(new Vector2(5, 20)));
    }

    [Fact]
    public void Clamp_and_RectSpaceToWorld()
    {
        var r = new Rect(0, 0, 10, 20);
        Assert.Equal(new Vector2(10, 0), r.Clamp(new Vector2(15, -3)));
        Assert.Equal(new Vector2(5, 5), r.RectSpaceToWorld(0.5f, 0.25f));
    }

    [Theory]
    [InlineData(10, 0, 5, 5, false)]
    [InlineData(0, 10, 5, 5, false)]
    [InlineData(-5, 0, 5, 5, false)]
    [InlineData(9.5f, 9.5f, 1, 1, true)]
    [InlineData(2, 2, 2, 2, true)]
    public void IsIntersect_excludes_shared_edges(float x, float y, float w, float h, bool expected) =>
        Assert.Equal(expected, new Rect(0, 0, 10, 10).IsIntersect(new Rect(x, y, w, h)));

    [Fact]
    public void GetCorners_order() =>
        Assert.Equal([new Vector2(1, 4), new Vector2(3, 4), new Vector2(1, 2), new Vector2(3, 2)],
            new Rect(1, 2, 2, 2).GetCorners());
}
