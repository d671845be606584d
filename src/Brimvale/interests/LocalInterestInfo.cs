using Brimvale.Platform;

namespace Brimvale;

/// <summary>The interest a globe icon carries; copied on every hand-over.</summary>
public struct LocalInterestInfo
{
    public int ID;
    public string? Name;
    public string? Discription;
    public Sprite? Icon;
    public Color Color;
}

/// <summary>Raised by a globe icon when its interest is chosen; listeners are attached with the scene.</summary>
public sealed class LocalInterestTapEvent
{
    private readonly List<Action<LocalInterestInfo>> listeners = new();

    public void AddListener(Action<LocalInterestInfo> listener) => listeners.Add(listener);

    public void RemoveListener(Action<LocalInterestInfo> listener) => listeners.Remove(listener);

    public void Invoke(LocalInterestInfo info)
    {
        foreach (var listener in listeners.ToArray())
        {
            try { listener(info); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
