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
}
