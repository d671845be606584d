using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameSeconds = 0.05f };
    private readonly Canvas canvas;
    private readonly EventSystem events;
    private readonly List<string> log = new();

    public EventSystemTests()
    {
        host.Engine.Input.ScreenSize = new Vector2(800, 600);
        canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
        events = new SceneObject(host.Engine, "EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = null!;
        private void Add(string what) => Log.Add($"{Name}.{what}");
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
        public void OnBeginDrag(PointerEventData e) => Add("begin");
        public void OnDrag(PointerEventData e) => Add($"drag{e.Delta.X}");
        public void OnEndDrag(PointerEventData e) => Add("end");
    }

    // A 100 x 100 box with its bottom-left corner at (x, y).
    private Image Box(string name, float x, float y, Transform? parent = null)
    {
        var o = new SceneObject(host.Engine, name, parent ?? canvas.Transform);
        var r = o.AddComponent<RectTransform>();
        r.Anchor = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = parent is null ? new Vector2(x, y) : new Vector2(x, y) - parent.SceneObject.GetComponent<RectTransform>()!.CanvasRect.min;
        r.SizeDelta = new Vector2(100, 100);
        return o.AddComponent<Image>();
    }

    private Recorder Listen(Component on)
    {
        var r = on.SceneObject.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    private void Frame(int id, float x, float y, FingerPhase phase)
    {
        host.Engine.Input.SetFingers(new[] { new Finger(id, new Vector2(x, y), Vector2.Zero, phase) });
        host.Step();
    }

    private void NoFingers()
    {
        host.Engine.Input.SetFingers(Array.Empty<Finger>());
        host.Step();
    }

    [Fact]
    public void Tap_on_a_button_clicks_it_and_the_topmost_graphic_takes_the_hit()
    {
        var under = Box("under", 100, 100);
        var over = Box("over", 150, 150);
        var button = over.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        Listen(under);

        Frame(1, 160, 160, FingerPhase.Began);
        Frame(1, 160, 160, FingerPhase.Ended);
        Assert.Equal(1, clicks);
        Assert.Empty(log);

        Frame(2, 120, 120, FingerPhase.Began);
        Frame(2, 120, 120, FingerPhase.Ended);
        Assert.Equal(new[] { "under.enter", "under.down", "under.up", "under.click", "under.exit" }, log);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(120f, 120f, true)]
    [InlineData(99f, 120f, false)]
    [InlineData(500f, 500f, false)]
    public void Hit_test_is_installed_on_the_fingers_and_answers_for_points(float x, float y, bool over)
    {
        Box("box", 100, 100);
        Assert.Same(events, host.Engine.Fingers.InterfaceHitTest);
        Assert.Equal(over, host.Engine.Fingers.IsOverInterface(new Vector2(x, y)));
        Frame(1, x, y, FingerPhase.Began);
        Assert.Equal(over, host.Engine.Fingers.Fingers[0].StartedOverInterface);
        Assert.Equal(over, events.IsPointerOverInterface(1));
    }

    [Fact]
    public void Groups_that_let_hits_through_inactive_objects_and_non_targets_are_not_hit()
    {
        var a = Box("a", 100, 100);
        var group = a.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.False(events.IsOverInterface(new Vector2(120, 120)));
        group.BlocksRaycasts = true;
        Assert.True(events.IsOverInterface(new Vector2(120, 120)));
        a.RaycastTarget = false;
        Assert.False(events.IsOverInterface(new Vector2(120, 120)));
        var b = Box("b", 300, 300);
        b.SceneObject.SetActive(false);
        Assert.False(events.IsOverInterface(new Vector2(320, 320)));
        events.Enabled = false;
        Assert.Null(host.Engine.Fingers.InterfaceHitTest);
    }

    [Fact]
    public void Release_off_the_pressed_object_clicks_nothing_and_moving_across_enters_and_exits()
    {
        var parent = Box("parent", 100, 100);
        var child = Box("child", 150, 150, parent.Transform);
        var other = Box("other", 400, 100);
        Listen(parent); Listen(child); Listen(other);

        Frame(1, 120, 120, FingerPhase.Began);
        Frame(1, 160, 160, FingerPhase.Moved);
        Frame(1, 420, 120, FingerPhase.Moved);
        Frame(1, 420, 120, FingerPhase.Ended);
        Assert.Equal(new[]
        {
            "parent.enter", "parent.down",
            "child.enter", "parent.begin", "parent.drag40", // the parent stays entered while over its child
            "child.exit", "parent.exit", "other.enter", "parent.drag260",
            "parent.up", "parent.end", "other.exit",
        }, log);
    }

    [Fact]
    public void Drag_starts_past_the_threshold_and_reports_each_move()
    {
        var box = Box("box", 100, 100);
        Listen(box);
        Frame(1, 110, 110, FingerPhase.Began);
        Frame(1, 115, 110, FingerPhase.Moved);
        Frame(1, 125, 110, FingerPhase.Moved);
        Frame(1, 125, 110, FingerPhase.Stationary);
        Frame(1, 130, 110, FingerPhase.Moved);
        NoFingers();
        Assert.Equal(new[] { "box.enter", "box.down", "box.begin", "box.drag10", "box.drag5", "box.up", "box.click", "box.end", "box.exit" }, log);
    }

    [Fact]
    public void Non_interactable_group_blocks_clicks_and_a_throwing_handler_is_logged()
    {
        var img = Box("b", 100, 100);
        var button = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        var group = img.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Frame(1, 120, 120, FingerPhase.Began);
        Frame(1, 120, 120, FingerPhase.Ended);
        Assert.Equal(0, clicks);

        group.Interactable = true;
        var trigger = img.SceneObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerClick, _ => throw new InvalidOperationException("boom"));
        trigger.Add(EventTriggerType.PointerClick, _ => log.Add("second"));
        Frame(2, 120, 120, FingerPhase.Began);
        Frame(2, 120, 120, FingerPhase.Ended);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "second" }, log);
        Assert.True(host.LogSink.Contains("EventTrigger PointerClick event : boom"));
    }
}
