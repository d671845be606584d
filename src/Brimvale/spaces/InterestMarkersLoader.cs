using Brimvale.Platform;

namespace Brimvale;

/// <summary>Marks of the interest; the host's marks arrive as one text.</summary>
public sealed class InterestMarkersLoader : Component
{
    /// <summary>The last text the host handed over; read by the scene once it is built out.</summary>
    public string? ReceivedJson { get; private set; }

    public void SetMarksPositions(string? json) => ReceivedJson = json;
}
