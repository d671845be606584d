using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests.UI;

public sealed class ControlsTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameSeconds = 0.25f };
    private readonly Canvas canvas;

    public ControlsTests()
    {
        host.Engine.Input.ScreenSize = new Vector2(800, 600);
        canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => host.Dispose();

    private T Add<T>(string name, Transform? parent = null) where T : Component, new() =>
        new SceneObject(host.Engine, name, parent ?? canvas.Transform).AddComponent<T>();

    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Nested_groups_multiply_alpha_unless_one_ignores_its_parents()
    {
        var outer = Add<CanvasGroup>("outer");
        outer.Alpha = 0.5f;
        var inner = outer.SceneObject.AddComponent<Image>();
        var child = Add<CanvasGroup>("child", outer.Transform);
        child.Alpha = 0.5f;
        var image = child.SceneObject.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.8f);
        Near(0.5f, inner.DrawColor.a);
        Near(0.2f, image.DrawColor.a);
        child.IgnoreParentGroups = true;
        Near(0.4f, image.DrawColor.a);
        child.Enabled = false;
        Near(0.4f, image.DrawColor.a);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 0.5f, 1f, 0.5f)]
    public void Linear_fill_shows_the_part_from_its_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h) =>
        Assert.Equal(new Rect(x, y, w, h), ImageFill.Linear(method, origin, amount));

    [Fact]
    public void Radial_fill_follows_the_rectangle_through_the_corners_it_crosses()
    {
        var rim = new List<Vector2>();
        // A quarter clockwise from the bottom: bottom middle, bottom-left corner, left middle.
        ImageFill.Radial(0, true, 0.25f, rim);
        Assert.Equal(3, rim.Count);
        AssertPoint(new(0.5f, 0f), rim[0]);
        AssertPoint(new(0f, 0f), rim[1]);
        AssertPoint(new(0f, 0.5f), rim[2]);
        // Counter-clockwise from the right, 0.375: right middle, top-right, then 45 degrees past it at the top-left.
        ImageFill.Radial(1, false, 0.375f, rim);
        Assert.Equal(3, rim.Count);
        AssertPoint(new(1f, 0.5f), rim[0]);
        AssertPoint(new(1f, 1f), rim[1]);
        AssertPoint(new(0f, 1f), rim[2]);
        ImageFill.Radial(0, true, 1f, rim);
        Assert.Equal(6, rim.Count);
        AssertPoint(rim[0], rim[^1]);
        ImageFill.Radial(0, true, 0f, rim);
        Assert.Empty(rim);

        static void AssertPoint(Vector2 e, Vector2 a) => Assert.True(Vector2.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");
    }

    [Fact]
    public void Rotated_rect_turns_its_corners_about_the_pivot_and_hits_follow()
    {
        var r = Add<RectTransform>("r");
        r.AnchoredPosition = Vector2.Zero; // centre of 800 x 600
        r.SizeDelta = new Vector2(200, 20);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var corners = new Vector2[4];
        r.GetWorldCorners(corners);
        Assert.True(Vector2.Distance(new Vector2(410, 200), corners[0]) < 1e-3f, corners[0].ToString());
        Assert.True(r.ContainsScreenPoint(new Vector2(400, 380)));
        Assert.False(r.ContainsScreenPoint(new Vector2(480, 300)));
    }

    [Fact]
    public void Slider_clamps_lays_out_fill_and_handle_and_follows_a_finger_when_interactable()
    {
        var background = Add<Image>("slider");
        var slider = background.SceneObject.AddComponent<Slider>();
        background.RectTransform.SizeDelta = new Vector2(200, 20); // x from 300 to 500
        var fill = Add<RectTransform>("fill", slider.Transform);
        var handle = Add<RectTransform>("handle", slider.Transform);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var changes = new List<float>();
        slider.OnValueChanged += changes.Add;
        slider.MaxValue = 10f;
        slider.MinValue = 2f;
        slider.Value = 6f;
        Near(0.5f, slider.NormalizedValue);
        Assert.Equal(new Vector2(0.5f, 1f), fill.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0f), handle.AnchorMin);
        slider.Value = 50f;
        Near(10f, slider.Value);
        slider.Direction = SliderDirection.BottomToTop;
        slider.SetValueWithoutNotify(2f);
        Assert.Equal(new Vector2(1f, 0f), fill.AnchorMax);
        Assert.Equal(new[] { 2f, 6f, 10f }, changes);

        slider.Direction = SliderDirection.LeftToRight;
        var events = Add<EventSystem>("events");
        host.Engine.Input.SetFingers(new[] { new Finger(1, new Vector2(350, 300), Vector2.Zero, FingerPhase.Began) });
        host.Step();
        Near(4f, slider.Value);
        slider.Interactable = false;
        host.Engine.Input.SetFingers(new[] { new Finger(1, new Vector2(450, 300), Vector2.Zero, FingerPhase.Moved) });
        host.Step();
        Near(4f, slider.Value);
        Assert.True(events.IsPointerOverInterface(1));
    }

    [Fact]
    public void Toggle_flips_on_click_shows_its_mark_and_reports_changes_once()
    {
        var toggle = Add<Toggle>("toggle");
        var mark = Add<Image>("mark", toggle.Transform);
        toggle.Graphic = mark;
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.Enabled);
        var seen = new List<bool>();
        toggle.OnValueChanged += seen.Add;
        toggle.OnPointerClick(new PointerEventData());
        toggle.IsOn = true;
        toggle.OnPointerClick(new PointerEventData());
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(mark.Enabled);
    }

    [Fact]
    public void Vertical_layout_stacks_active_children_from_the_top_with_padding_and_spacing()
    {
        var panel = Add<RectTransform>("panel");
        panel.SizeDelta = new Vector2(100, 300); // top at 450
        var layout = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.PaddingTop = 10; layout.PaddingLeft = 5; layout.Spacing = 4;
        var a = Add<RectTransform>("a", panel.Transform); a.SizeDelta = new Vector2(50, 20);
        var hidden = Add<RectTransform>("h", panel.Transform); hidden.SizeDelta = new Vector2(50, 20);
        var b = Add<RectTransform>("b", panel.Transform); b.SizeDelta = new Vector2(50, 30);
        hidden.SceneObject.SetActive(false);
        layout.SetLayout();
        Assert.Equal(new Rect(355, 420, 50, 20), a.ScreenRect);
        Assert.Equal(new Rect(355, 386, 50, 30), b.ScreenRect);
    }

    [Theory]
    [InlineData(36f, 386f)]
    [InlineData(0f, 422f)]
    public void A_layout_elements_minimum_height_holds_the_place_of_a_child_without_height(float minHeight, float nextY)
    {
        var panel = Add<RectTransform>("panel");
        panel.SizeDelta = new Vector2(100, 300); // top at 450
        var layout = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.PaddingTop = 10; layout.Spacing = 4;
        var holder = Add<RectTransform>("holder", panel.Transform);
        holder.SizeDelta = new Vector2(50, 0);
        var element = holder.SceneObject.AddComponent<LayoutElement>();
        var next = Add<RectTransform>("next", panel.Transform); next.SizeDelta = new Vector2(50, 14);
        element.MinHeight = 70;
        host.Step();
        // A change of the minimum alone lays the group out again.
        element.MinHeight = minHeight;
        host.Step();
        Assert.Equal(nextY, next.ScreenRect.yMin);
    }

    [Fact]
    public void Interface_tweens_reach_exact_values_on_the_clock_and_stop_with_their_element()
    {
        var image = Add<Image>("image");
        image.Color = new Color(1, 0.5f, 0, 0);
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        image.TweenAlpha(1f, 1f).SetEase(Ease.Linear);
        group.TweenAlpha(0f, 1f).SetEase(Ease.OutCubic);
        image.Type = ImageType.Filled;
        image.FillAmount = 0f;
        image.TweenFillAmount(1f, 0.5f).SetEase(Ease.InQuad);
        host.Step(); // 0.25 s
        Near(0.25f, image.Color.a);
        Near(0.5f, image.Color.g);
        Near(1f - 0.578125f, group.Alpha);
        Near(0.25f, image.FillAmount);
        host.Step();
        Near(1f, image.FillAmount);
        Assert.True(Tweens.IsTweening(image));
        Assert.Equal(2, Tweens.Kill(image) + Tweens.Kill(group));
        var text = Add<Text>("label");
        text.TweenColor(Color.red, 1f);
        host.Engine.Destroy(text.SceneObject);
        host.Step();
        Assert.False(Tweens.IsTweening(text));
    }
}
