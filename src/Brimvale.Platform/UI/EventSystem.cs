using System.Numerics;

namespace Brimvale.Platform;

/// <summary>
/// Delivers the engine's fingers to the interface: down, up, click, enter, exit and drag go to the handlers on the
/// topmost graphic under a finger or on its parents. While enabled it is the engine's interface hit test, so the
/// gesture code can ask whether a finger is over the interface.
/// </summary>
public sealed class EventSystem : Component, IInterfaceHitTest
{
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly List<Graphic> graphics = new();
    private readonly List<SceneObject> oldChain = new();
    private readonly List<SceneObject> newChain = new();

    private sealed class PointerState(PointerEventData data)
    {
        public PointerEventData Data { get; } = data;
        public SceneObject? ClickTarget { get; set; }
    }

    /// <summary>The event system installed on the current engine, or none.</summary>
    public static EventSystem? Current => Engine.HasCurrent ? Engine.Current.Fingers.InterfaceHitTest as EventSystem : null;

    /// <summary>How far, in pixels, a finger moves from its press before it drags.</summary>
    public float DragThreshold { get; set; } = 10f;

    protected internal override void OnEnable()
    {
        var fingers = Engine.Fingers;
        fingers.InterfaceHitTest = this;
        fingers.FingerDown += Down;
        fingers.FingerUpdate += Move;
        fingers.FingerUp += Up;
    }

    protected internal override void OnDisable()
    {
        var fingers = Engine.Fingers;
        if (ReferenceEquals(fingers.InterfaceHitTest, this)) fingers.InterfaceHitTest = null;
        fingers.FingerDown -= Down;
        fingers.FingerUpdate -= Move;
        fingers.FingerUp -= Up;
        pointers.Clear();
    }

    public bool IsOverInterface(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>Whether a finger now down is over an interface element.</summary>
    public bool IsPointerOverInterface(int pointerId) =>
        pointers.TryGetValue(pointerId, out var p) && IsOverInterface(p.Data.Position);

    /// <summary>The interface element under the point, else the object whose collider a pointer caster finds there.</summary>
    public SceneObject? HitAt(Vector2 screenPoint) => Raycast(screenPoint)?.SceneObject ?? ColliderPointerCaster.HitAt(Engine, screenPoint);

    /// <summary>The topmost graphic that takes hits at a screen point.</summary>
    private readonly List<Canvas> canvasOrder = new();

    public Graphic? Raycast(Vector2 screenPoint)
    {
        var canvases = canvasOrder;
        RenderRegistry.Of(Engine).CanvasesInDrawOrder(canvases);
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            canvases[c].CollectGraphics(graphics);
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (g.RaycastTarget && CanvasGroup.BlocksRaycastsAt(g.SceneObject) && g.RectTransform.ContainsScreenPoint(screenPoint)
                    && RectMask2D.Shows(g.SceneObject, screenPoint))
                    return g;
            }
        }
        return null;
    }

    private void Down(TrackedFinger f)
    {
        var data = new PointerEventData { PointerId = f.Id, Position = f.ScreenPosition, PressPosition = f.ScreenPosition, ClickCount = 1 };
        var state = new PointerState(data);
        pointers[f.Id] = state;
        var hit = HitAt(f.ScreenPosition);
        data.PressedObject = hit;
        Hover(data, hit);
        data.PointerPress = Execute<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d), "OnPointerDown");
        state.ClickTarget = Handler<IPointerClickHandler>(hit);
        data.PointerPress ??= state.ClickTarget;
        data.PointerDrag = Handler<IDragHandler>(hit);
    }

    private void Move(TrackedFinger f)
    {
        if (f.Down || !pointers.TryGetValue(f.Id, out var state)) return;
        var data = state.Data;
        data.Delta = f.ScreenPosition - data.Position;
        data.Position = f.ScreenPosition;
        Hover(data, HitAt(f.ScreenPosition));
        if (data.PointerDrag is not { } drag || !drag) return;
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Execute<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d), "OnBeginDrag");
        }
        if (data.Dragging && data.Delta != Vector2.Zero) Execute<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d), "OnDrag");
    }

    private void Up(TrackedFinger f)
    {
        if (!pointers.Remove(f.Id, out var state)) return;
        var data = state.Data;
        data.Delta = f.ScreenPosition - data.Position;
        data.Position = f.ScreenPosition;
        var hit = HitAt(f.ScreenPosition);
        Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d), "OnPointerUp");
        var clickTarget = state.ClickTarget;
        if (clickTarget is not null && clickTarget && Handler<IPointerClickHandler>(hit) == clickTarget)
            Execute<IPointerClickHandler>(clickTarget, data, static (h, d) => h.OnPointerClick(d), "OnPointerClick");
        if (data.Dragging && data.PointerDrag is { } drag && drag)
            Execute<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d), "OnEndDrag");
        data.Dragging = false;
        // A lifted finger hovers nothing.
        Hover(data, null);
    }

    // Exits the objects the finger left and enters the ones it reached; shared parents hear neither.
    private void Hover(PointerEventData data, SceneObject? target)
    {
        var previous = data.PointerEnter is not null && data.PointerEnter ? data.PointerEnter : null;
        if (previous == target) return;
        Chain(previous, oldChain);
        Chain(target, newChain);
        data.PointerEnter = target;
        foreach (var o in oldChain)
            if (!newChain.Contains(o)) Each<IPointerExitHandler>(o, data, static (h, d) => h.OnPointerExit(d), "OnPointerExit");
        foreach (var o in newChain)
            if (!oldChain.Contains(o)) Each<IPointerEnterHandler>(o, data, static (h, d) => h.OnPointerEnter(d), "OnPointerEnter");
    }

    private static void Chain(SceneObject? o, List<SceneObject> into)
    {
        into.Clear();
        for (var t = o?.Transform; t is not null; t = t.Parent) into.Add(t.SceneObject);
    }

    /// <summary>The object, from the given one upwards, with a live component that handles T.</summary>
    public static SceneObject? Handler<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    // The event's data goes beside the call, so the calls are static and a drag makes no closures frame after frame.
    private SceneObject? Execute<T>(SceneObject? from, PointerEventData data, Action<T, PointerEventData> call, string what) where T : class
    {
        var target = Handler<T>(from);
        if (target is not null) Each(target, data, call, what);
        return target;
    }

    private void Each<T>(SceneObject o, PointerEventData data, Action<T, PointerEventData> call, string what) where T : class
    {
        // A copy, as a handler may add or remove components; a rented one, handed back after.
        var components = o.Components;
        int n = components.Count;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        try
        {
            for (int i = 0; i < n; i++) copy[i] = components[i];
            for (int i = 0; i < n; i++)
            {
                var c = copy[i];
                if (c is not T handler || !c.IsActiveAndEnabled) continue;
                try { call(handler, data); }
                catch (Exception e) { Engine.Log.Error($"{c.GetType().Name} {what} event : {e.Message}"); }
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
    }
}
