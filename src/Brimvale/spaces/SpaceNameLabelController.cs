using Brimvale.Platform;

namespace Brimvale;

/// <summary>The space name label; fed with the host's space details.</summary>
public sealed class SpaceNameLabelController : Component
{
    /// <summary>The last text the host handed over; read by the scene once it is built out.</summary>
    public string? ReceivedJson { get; private set; }

    public void SetSpaceInfo(string? json) => ReceivedJson = json;
}
