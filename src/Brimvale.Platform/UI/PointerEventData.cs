using System.Numerics;

namespace Brimvale.Platform;

/// <summary>What a pointer event tells its receivers; positions in screen pixels unless a sender says otherwise.</summary>
public class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
}

/// <summary>Receives clicks (taps) routed to its object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
