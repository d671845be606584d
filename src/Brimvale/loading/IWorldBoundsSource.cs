using Brimvale.Platform;

namespace Brimvale.DataLoader;

/// <summary>The world bounds as the metrics reply delivers them, to every listener and again on request.</summary>
public interface IWorldBoundsSource
{
    void AddListener(Action<Rect> listener);

    void RemoveListener(Action<Rect> listener);

    /// <summary>Delivers the last bounds at once when there are any.</summary>
    void Request();
}
