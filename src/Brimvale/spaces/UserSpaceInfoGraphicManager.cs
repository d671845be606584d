using Brimvale.Platform;

namespace Brimvale;

/// <summary>Info graphic of the shown space; fed with the host's space details.</summary>
public sealed class UserSpaceInfoGraphicManager : Component
{
    /// <summary>The last text the host handed over; read by the scene once it is built out.</summary>
    public string? ReceivedJson { get; private set; }

    public void SetSpaceInfo(string? json) => ReceivedJson = json;
}
