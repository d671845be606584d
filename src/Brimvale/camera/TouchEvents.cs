using Brimvale.Platform;

namespace Brimvale;

public interface ILongTapHandler
{
    void OnLongTap(PointerEventData eventData);
}

/// <summary>A tap receiver list wired per object; one failing receiver does not keep the others from it.</summary>
public sealed class TouchActionEvent
{
    private readonly List<Action<PointerEventData>> receivers = new();

    public void AddListener(Action<PointerEventData> receiver) => receivers.Add(receiver);

    public void RemoveListener(Action<PointerEventData> receiver) => receivers.Remove(receiver);

    public void Invoke(PointerEventData eventData)
    {
        foreach (var r in receivers.ToArray())
        {
            try { r(eventData); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>Where a tap hit (a plane point, not a screen point) and what else it hit.</summary>
public sealed class AllCollidersPointerEventData : PointerEventData
{
    public bool OtherCollidersTapped;
    public Collider[]? AllCollidersList;
}
