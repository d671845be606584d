using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Screen control that swipes can be limited to: it remembers where the last release on it was pressed.</summary>
public sealed class GesturePad : Component
{
    public Vector2 start;

    public bool HoldBy(TrackedFinger finger) => Vector2.Distance(finger.StartScreenPosition, start) < 0.00001f;

    public void OnPointerUp(PointerEventData eventData) => start = eventData.PressPosition;

    public void OnPointerDown(PointerEventData eventData) { }
}
