using System.Numerics;

namespace Brimvale.Platform;

/// <summary>One finger as the interface sees it, from touch-down to lift-off.</summary>
public class PointerEventData
{
    public int PointerId { get; set; }
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>The topmost graphic under the finger at touch-down.</summary>
    public SceneObject? PressedObject { get; set; }
    /// <summary>The object that took the press (its down handler), or none.</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object the finger is over.</summary>
    public SceneObject? PointerEnter { get; set; }
    public SceneObject? PointerDrag { get; set; }
    public bool Dragging { get; set; }
    public int ClickCount { get; set; }
    /// <summary>Set by a handler to tell the rest of its kind that it is handled.</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag }

/// <summary>Relays the pointer events of its object to entries added by code or by a scene.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public sealed record Entry(EventTriggerType EventId, Action<PointerEventData> Callback);

    public List<Entry> Triggers { get; } = new();

    public void Add(EventTriggerType type, Action<PointerEventData> callback) => Triggers.Add(new Entry(type, callback));

    private void Run(EventTriggerType type, PointerEventData data)
    {
        foreach (var e in Triggers.ToArray())
        {
            if (e.EventId != type) continue;
            try { e.Callback(data); }
            catch (Exception ex) { Engine.Log.Error($"EventTrigger {type} event : {ex.Message}"); }
        }
    }

    public void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
    public void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);
}
