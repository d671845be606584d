using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Lets a screen tag forward a click to its space's tap receiver, as if the space had been tapped, unless the
/// click ends a drag or the app is not in its normal mode.
/// </summary>
public sealed class EventTriggerController : Component
{
    private EventTrigger? myEt;
    private bool isDragging;
    private Vector3 position;
    private IPointerClickHandler? clickHandler;

    protected override void OnEnable()
    {
        myEt = GetComponent<EventTrigger>();
        if (myEt is null) return;
        myEt.Add(EventTriggerType.Drag, OnDrag);
        myEt.Add(EventTriggerType.PointerUp, _ => OnPointerUp());
    }

    public void AddClickTrigger(IPointerClickHandler clickHandler, Vector3 position)
    {
        this.clickHandler = clickHandler;
        this.position = position;
        (myEt ??= GetComponent<EventTrigger>())?.Add(EventTriggerType.PointerClick, OnClick);
    }

    public void OnDrag(PointerEventData eventData) => isDragging = true;

    // The click that ends a drag comes with the lift, so the flag is cleared a frame later.
    public void OnPointerUp() => StartCoroutine(ClearDragNextFrame());

    private IEnumerator ClearDragNextFrame()
    {
        yield return null;
        isDragging = false;
    }

    private void OnClick(PointerEventData eventData)
    {
        if (isDragging || Enums.CurrentMode != Enums.Mode.Normal || clickHandler is null) return;
        var screen = BaseCamera.TargetPlanePointToScreen(new Vector2(position.X, position.Y));
        clickHandler.OnPointerClick(new PointerEventData { Position = screen, PressPosition = screen, ClickCount = 1 });
    }
}
