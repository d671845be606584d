/*
 * Builds one scene per test, a masked scroll view over a row of six images, and drives it through
 * a headless host. Tests move the row directly with Move or by feeding finger phases and stepping
 * frames, then read positions, screen rectangles, hits and draw order. The constructor steps once
 * before any test body runs, because the tests read the laid-out positions straight away.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests.UI;

/// <summary>A horizontal scroll view over a laid-out row, behind a mask, on a canvas seen in perspective.</summary>
public sealed class ScrollViewTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameSeconds = 0.05f };
    private readonly Canvas canvas;
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private readonly HorizontalLayoutGroup row;
    private readonly List<RectTransform> items = new();

    // A 400 x 100 view at (100, 50) over a row of six 100-wide items 10 apart: 650 wide.
    public ScrollViewTests()
    {
        host.Engine.Input.ScreenSize = new Vector2(800, 600);
        canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
        new SceneObject(host.Engine, "EventSystem").AddComponent<EventSystem>();
        var view = Rect("View", canvas.Transform, new Vector2(100, 50), new Vector2(400, 100));
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        view.SceneObject.AddComponent<RectMask2D>();
        // Made far wider than the laid-out row on purpose: the scroll limit must come from the
        // row's 650 (400 - 650 = -250), not from this 2000, which would allow -1600.
        content = Rect("Content", view.Transform, Vector2.Zero, new Vector2(2000, 100));
        row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        scroll.Content = content;
        for (int i = 0; i < 6; i++)
        {
            var item = Rect("Item" + i, content.Transform, Vector2.Zero, new Vector2(100, 100));
            item.SceneObject.AddComponent<Image>();
            items.Add(item);
        }
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With anchor and pivot both at zero, the position is the offset of the rectangle's
    /// bottom-left corner from its parent's, so expected coordinates are plain sums.
    /// </summary>
    private RectTransform Rect(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var r = new SceneObject(host.Engine, name, parent).AddComponent<RectTransform>();
        r.Anchor = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = at;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>
    /// Finger 0 is used throughout, so successive calls describe one touch. The fingers stay set
    /// until replaced, which is why tests pass an empty list after the Ended phase.
    /// </summary>
    private void Finger(float x, float y, FingerPhase phase)
    {
        host.Engine.Input.SetFingers([new Finger(0, new Vector2(x, y), Vector2.Zero, phase)]);
        host.Step();
    }

    [Theory]
    [InlineData(-100f, -100f)]
    [InlineData(-400f, -250f)]
    [InlineData(50f, 0f)]
    public void A_move_stops_where_either_end_of_the_row_meets_the_view(float by, float reached)
    {
        Assert.Equal(new Vector2(650, 100), row.ContentSize);
        // The upward 30 must be dropped, as only horizontal scrolling is expected. The row starts
        // at zero, so the distance Move returns equals the position reached.
        var moved = scroll.Move(new Vector2(by, 30f));
        Assert.Equal(new Vector2(reached, 0f), content.AnchoredPosition);
        Assert.Equal(new Vector2(reached, 0f), moved);
    }

    [Fact]
    public void A_drag_on_an_item_scrolls_the_row_and_the_row_glides_on_slowing_after_the_lift()
    {
        Finger(150, 100, FingerPhase.Began);
        Finger(130, 100, FingerPhase.Moved);
        Finger(110, 100, FingerPhase.Moved);
        // The whole travel from 150 to 110 counts, with nothing lost to a drag threshold.
        Assert.Equal(-40f, content.AnchoredPosition.X);
        Finger(110, 100, FingerPhase.Ended);
        host.Engine.Input.SetFingers([]);
        var steps = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            float before = content.AnchoredPosition.X;
            host.Step();
            // The row glides left, so subtracting the new position from the old gives a positive
            // distance, and each must be shorter than the one before.
            steps.Add(before - content.AnchoredPosition.X);
        }
        Assert.True(steps[0] > 0f && steps.Zip(steps.Skip(1)).All(p => p.Second < p.First), string.Join(", ", steps));
        host.StepSeconds(10f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Items_outside_the_mask_take_no_hits()
    {
        var events = EventSystem.Current!;
        // Item 3 stands at 430..530, across the view's right edge at 500; item 4 at 540..640, wholly outside.
        Assert.Equal(items[3].SceneObject, events.HitAt(new Vector2(480, 100)));
        // This point is inside item 3's own rectangle but past the view's edge at 500, so only the
        // mask can explain the missing hit.
        Assert.Null(events.HitAt(new Vector2(520, 100)));
        Assert.Null(events.HitAt(new Vector2(560, 100)));
        Assert.Equal(items[0].SceneObject, events.HitAt(new Vector2(150, 100)));
    }

    [Fact]
    public void In_a_scaled_view_the_items_grow_with_it_follow_the_finger_clip_and_stop_at_the_row_end()
    {
        // Scaled about its bottom-left corner: the view covers 100..700, the items 150 wide, 165 apart.
        scroll.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var events = EventSystem.Current!;
        Assert.Equal(new Rect(100, 50, 150, 150), items[0].ScreenRect);
        Assert.Equal(items[3].SceneObject, events.HitAt(new Vector2(650, 100)));
        // Item 3 now covers 595 to 745 (100 + 3 x 165, 150 wide), so 720 is on the item but beyond
        // the scaled mask's edge at 700.
        Assert.Null(events.HitAt(new Vector2(720, 100)));

        Finger(300, 100, FingerPhase.Began);
        Finger(280, 100, FingerPhase.Moved);
        Finger(260, 100, FingerPhase.Moved);
        // The finger went 40 screen pixels left, so the item's edge goes from 100 to 60. In the
        // view's own units that is only 40 / 1.5, about 26.7.
        Assert.Equal(60f, items[0].ScreenRect.xMin, 3);
        Finger(260, 100, FingerPhase.Ended);
        host.Engine.Input.SetFingers([]);
        host.StepSeconds(1f);

        // Far more than the row can travel, so it stops with its last item's right edge on the
        // view's right edge.
        scroll.Move(new Vector2(-5000f, 0f));
        Assert.Equal(700f, items[5].ScreenRect.xMax, 3);
    }

    [Fact]
    public void A_moved_item_keeps_its_place_until_the_row_changes()
    {
        items[1].AnchoredPosition += new Vector2(0f, -40f);
        host.Step();
        // A step alone must not lay the row out again. Only the padding change below does, which
        // puts the item at 5 + 100 + 10 = 115 and its height back to 0.
        Assert.Equal(-40f, items[1].AnchoredPosition.Y);
        row.PaddingLeft = 5f;
        host.Step();
        Assert.Equal(new Vector2(115f, 0f), items[1].AnchoredPosition);
    }

    [Fact]
    public void In_perspective_a_pushed_back_rect_shrinks_toward_the_centre_and_draws_behind_nearer_ones()
    {
        canvas.PerspectiveFieldOfView = 90f;
        // At 90 degrees the 600-high canvas stands 300 away: 300 deeper halves what shows.
        items[0].Transform.LocalPosition = new Vector3(0f, 0f, 300f);
        var r = items[0].ScreenRect;
        // The corner at (100, 50) moves halfway to the screen centre (400, 300), giving (250,
        // 175), and the 100-wide side halves to 50.
        Assert.Equal(new Rect(250, 175, 50, 50), r);
        Assert.Equal(0.5f, items[0].PixelsPerUnit);
        var drawn = new List<Graphic>();
        canvas.CollectGraphics(drawn);
        Assert.Equal(["Item0", "Item1", "Item2", "Item3", "Item4", "Item5"], drawn.Select(g => g.Name));
        items[2].Transform.LocalPosition = new Vector3(0f, 0f, 600f);
        // The same list is passed again, and six expected names hold only if the call replaces its
        // contents. The deepest item comes first; those at equal depth keep their sibling order.
        canvas.CollectGraphics(drawn);
        Assert.Equal(["Item2", "Item0", "Item1", "Item3", "Item4", "Item5"], drawn.Select(g => g.Name));
    }
}
