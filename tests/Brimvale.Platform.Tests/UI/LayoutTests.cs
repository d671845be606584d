using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas;

    public LayoutTests()
    {
        host.Engine.Input.ScreenSize = new Vector2(800, 600);
        canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => host.Dispose();

    private RectTransform Child(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(host.Engine, "rect", parent);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchorMin; r.AnchorMax = anchorMax; r.Pivot = pivot; r.AnchoredPosition = pos; r.SizeDelta = size;
        return r;
    }

    [Theory]
    // top-left corner, pivot top-left, 10 px in and down
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -10f, 100f, 50f, 10f, 540f, 100f, 50f)]
    // centred
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 300f, 250f, 200f, 100f)]
    // bottom-right, pivot bottom-right
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 40f, 40f, 755f, 5f, 40f, 40f)]
    // stretched over the parent with a 20 px margin
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 760f, 560f)]
    public void Anchors_pivot_and_size_place_the_rect(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float w, float h, float ex, float ey, float ew, float eh)
    {
        var r = Child(canvas.Transform, new(aminX, aminY), new(amaxX, amaxY), new(px, py), new(posX, posY), new(w, h));
        Assert.Equal(new Rect(ex, ey, ew, eh), r.ScreenRect);
    }

    [Fact]
    public void Nested_rects_lay_out_in_their_parent_and_scale_with_the_canvas()
    {
        var panel = Child(canvas.Transform, new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(200, 200));
        var inner = Child(panel.Transform, new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(50, 20));
        Assert.Equal(new Rect(250, 280, 50, 20), inner.ScreenRect);
        canvas.ScaleFactor = 2f;
        Assert.Equal(new Rect(250, 280, 50, 20), inner.CanvasRect);
        Assert.Equal(new Rect(500, 560, 100, 40), inner.ScreenRect);
    }

    [Fact]
    public void Graphics_are_collected_in_hierarchy_order_skipping_inactive_branches()
    {
        var a = new SceneObject(host.Engine, "a", canvas.Transform).AddComponent<Image>();
        var hidden = new SceneObject(host.Engine, "hidden", canvas.Transform);
        hidden.AddComponent<Image>();
        var b = new SceneObject(host.Engine, "b", a.Transform).AddComponent<Text>();
        var c = new SceneObject(host.Engine, "c", canvas.Transform).AddComponent<RawImage>();
        hidden.SetActive(false);
        var list = new List<Graphic>();
        canvas.CollectGraphics(list);
        Assert.Equal(new Graphic[] { a, b, c }, list);
    }

    [Fact]
    public void Button_clicks_only_when_interactable_and_survives_a_throwing_handler()
    {
        var o = new SceneObject(host.Engine, "button", canvas.Transform);
        var image = o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => throw new InvalidOperationException("boom");
        button.Press();
        Assert.True(host.LogSink.Contains("Button OnClick event : boom"));
        button.OnClick += () => clicks++;
        button.Interactable = false;
        button.Press();
        host.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, image.Tint);
    }

    private static RectTransform Scaled(RectTransform r, float x, float y)
    {
        r.Transform.LocalScale = new Vector3(x, y, 1f);
        return r;
    }

    // A 200 x 100 panel whose pivot stands at (100, 100), scaled.
    private RectTransform Panel(float pivotX, float pivotY, float scaleX, float scaleY) =>
        Scaled(Child(canvas.Transform, Vector2.Zero, Vector2.Zero, new(pivotX, pivotY), new(100, 100), new(200, 100)), scaleX, scaleY);

    [Theory]
    // Unscaled: laid out as ever.
    [InlineData(0.5f, 0.5f, 1f, 1f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 20f, 10f, 50f, 20f, 95f, 100f, 50f, 20f)]
    // Doubled about its centre: a child off the centre moves out twice as far and doubles.
    [InlineData(0.5f, 0.5f, 2f, 2f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 20f, 10f, 50f, 20f, 90f, 100f, 100f, 40f)]
    // Halved about its bottom-left corner: a child stretched with a 10 margin shrinks toward that corner.
    [InlineData(0f, 0f, 0.5f, 0.5f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 105f, 105f, 90f, 40f)]
    // Stretched two wide and three high about its top-right corner: a child pinned 10 in from that corner.
    [InlineData(1f, 1f, 2f, 3f, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 40f, 20f, 0f, 10f, 80f, 60f)]
    public void A_child_is_laid_out_in_its_parent_and_then_scaled_with_it_about_the_parents_pivot(
        float pivotX, float pivotY, float scaleX, float scaleY, float aminX, float aminY, float amaxX, float amaxY,
        float px, float py, float posX, float posY, float w, float h, float ex, float ey, float ew, float eh)
    {
        var panel = Panel(pivotX, pivotY, scaleX, scaleY);
        var child = Child(panel.Transform, new(aminX, aminY), new(amaxX, amaxY), new(px, py), new(posX, posY), new(w, h));
        Assert.Equal(new Rect(ex, ey, ew, eh), child.ScreenRect);
        Assert.Equal(new Vector2(scaleX, scaleY), child.CanvasScale);
    }

    [Fact]
    public void Nested_scales_multiply_each_about_its_own_pivot_and_the_canvas_scale_comes_last()
    {
        var panel = Panel(0.5f, 0.5f, 2f, 2f);
        var middle = Scaled(Child(panel.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(100, 50)), 0.5f, 0.5f);
        var leaf = Scaled(Child(middle.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(10, 0), Vector2.Zero), 1f, 2f);
        // The leaf fills the middle (100, 100)-(200, 150), shifted 10 right, doubled in height about its centre;
        // then halved about (100, 100) and doubled back about the same point.
        Assert.Equal(new Rect(110, 75, 100, 100), leaf.CanvasRect);
        canvas.ScaleFactor = 2f;
        Assert.Equal(new Rect(220, 150, 200, 200), leaf.ScreenRect);
    }

    [Fact]
    public void A_tap_lands_on_the_scaled_child_where_it_shows_and_a_scaled_mask_clips_where_it_shows()
    {
        var panel = Panel(0.5f, 0.5f, 2f, 2f);
        panel.SceneObject.AddComponent<RectMask2D>();
        // Wider than the panel: its ends stick out past the mask.
        var child = Child(panel.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 40));
        child.SceneObject.AddComponent<Image>();
        var events = new SceneObject(host.Engine, "EventSystem").AddComponent<EventSystem>();
        // The child shows over 100 +- 300 by 100 +- 40, the mask over -100..300 by 0..200.
        Assert.Equal(child.SceneObject, events.HitAt(new Vector2(250, 130)));
        Assert.Equal(child.SceneObject, events.HitAt(new Vector2(-50, 70)));
        Assert.Null(events.HitAt(new Vector2(350, 100)));
        Assert.Null(events.HitAt(new Vector2(100, 150)));
    }

    [Fact]
    public void A_turned_child_of_a_scaled_panel_turns_about_its_scaled_pivot()
    {
        var panel = Panel(0.5f, 0.5f, 2f, 2f);
        var child = Child(panel.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 0), new(40, 10));
        child.SceneObject.AddComponent<Image>();
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var events = new SceneObject(host.Engine, "EventSystem").AddComponent<EventSystem>();
        // Its centre at (200, 100); turned upright it spans 10 wide by 80 high there.
        Assert.Equal(child.SceneObject, events.HitAt(new Vector2(200, 135)));
        Assert.Null(events.HitAt(new Vector2(230, 100)));
        var corners = new Vector2[4];
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector2(210, 60), Round(corners[0]));
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
