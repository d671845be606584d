using Brimvale.Platform;

namespace Brimvale;

/// <summary>Top spaces of the interest; the host's page arrives as one text.</summary>
public sealed class TopSpacesManager : Component
{
    /// <summary>The last text the host handed over; read by the scene once it is built out.</summary>
    public string? ReceivedJson { get; private set; }

    public void ExtractSpacesList(string? json) => ReceivedJson = json;
}
