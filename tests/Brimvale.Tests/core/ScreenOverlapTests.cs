using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.core;

/// <summary>Interface rectangles on a 1280 × 720 screen: corners seen by the camera and overlaps between elements.</summary>
public sealed class ScreenOverlapTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas;
    private readonly Camera camera;

    public ScreenOverlapTests()
    {
        host.Engine.Input.ScreenSize = new Vector2(1280, 720);
        canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
        camera = new SceneObject(host.Engine, "Camera").AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>An element anchored at the canvas's bottom-left: x, y is where its pivot stands.</summary>
    private RectTransform Element(float x, float y, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        var r = new SceneObject(host.Engine, "Element", canvas.Transform).AddComponent<RectTransform>();
        r.Anchor = Vector2.Zero;
        r.Pivot = new Vector2(pivotX, pivotY);
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(width, height);
        return r;
    }

    [Theory]
    [InlineData(640, 360, 4)] // in the middle
    [InlineData(1280, 360, 2)] // across the right edge: the right corners stand at x = 1330
    [InlineData(1260, 710, 1)] // over the top-right corner
    [InlineData(1400, 360, 0)]
    public void Corners_on_screen_are_counted_and_judge_visibility(float x, float y, int seen)
    {
        var e = Element(x, y, 100, 40);
        Assert.Equal(seen, e.CountCornersVisibleFrom(camera));
        Assert.Equal(seen > 0, e.IsVisibleFrom(camera));
        Assert.Equal(seen == 4, e.IsFullyVisibleFrom(camera));
    }

    [Fact]
    public void A_turned_element_counts_its_turned_corners()
    {
        // 200 wide at the right edge's foot; turned a quarter, it stands 200 tall and 40 wide, half above the bottom.
        var e = Element(1250, 0, 200, 40);
        Assert.Equal(1, e.CountCornersVisibleFrom(camera));
        e.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(2, e.CountCornersVisibleFrom(camera));
        Assert.True(e.IsFullyLeftTo(camera, 1271) && !e.IsFullyLeftTo(camera, 1269));
        Assert.True(e.IsFullyRightTo(camera, 1229) && !e.IsFullyRightTo(camera, 1231));
    }

    [Theory]
    // inner element fully inside a larger one, with another pivot: all of the smaller area is shared
    [InlineData(100, 100, 200, 200, 0.5f, 150, 150, 40, 40, 0f, 100f)]
    [InlineData(100, 100, 200, 200, 0.5f, 100, 100, 200, 200, 0.5f, 100f)]
    // half of the smaller one over the larger one's right edge
    [InlineData(100, 100, 200, 200, 0.5f, 200, 100, 40, 40, 0.5f, 50f)]
    // a quarter of equal squares
    [InlineData(100, 100, 100, 100, 0.5f, 150, 150, 100, 100, 0.5f, 25f)]
    // edges that touch share nothing
    [InlineData(100, 100, 100, 100, 0.5f, 200, 100, 100, 100, 0.5f, 0f)]
    [InlineData(100, 100, 100, 100, 0.5f, 600, 400, 100, 100, 0.5f, 0f)]
    public void Overlap_is_the_shared_area_over_the_smaller_one(
        float ax, float ay, float aw, float ah, float ap, float bx, float by, float bw, float bh, float bp, float percent)
    {
        var a = Element(ax, ay, aw, ah, ap, ap);
        var b = Element(bx, by, bw, bh, bp, bp);
        Assert.Equal(percent, a.OverlapPercentage(b), 3);
        Assert.Equal(percent, b.OverlapPercentage(a), 3);
        Assert.Equal(percent > 0f, a.Overlaps(b));
    }

    [Fact]
    public void World_rect_is_the_shown_rectangle_with_its_scales()
    {
        canvas.ScaleFactor = 2f;
        var e = Element(100, 50, 40, 20, 0f, 0f);
        e.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f);
        Assert.Equal(new Rect(200, 100, 120, 20), e.WorldRect());
    }

    [Fact]
    public void Inverted_rectangles_overlap_only_when_allowed()
    {
        // 90..120 against 140..100, which covers 100..140 once put the right way round
        var a = Element(105, 105, 30, 30);
        var inverted = Element(120, 120, 40, 40);
        inverted.Transform.LocalScale = new Vector3(-1f, -1f, 1f);
        Assert.False(a.Overlaps(inverted, false));
        Assert.True(a.Overlaps(inverted, true));
    }
}
