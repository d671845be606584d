using System.Numerics;

namespace Brimvale;

/// <summary>What the camera commands need of the interests scene: its loader's readiness and its icons.</summary>
public interface IInterestGlobe
{
    bool IsReady { get; }

    /// <summary>Raised once the interests have loaded.</summary>
    event Action? Ready;

    /// <summary>Every interest icon: its interest id and world position, in scene order.</summary>
    IEnumerable<(long InterestId, Vector3 Position)> Icons { get; }
}
