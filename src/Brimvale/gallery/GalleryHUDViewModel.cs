using Brimvale.Platform;

namespace Brimvale;

/// <summary>The gallery's display of the space's details.</summary>
public sealed class GalleryHUDViewModel : Component
{
    /// <summary>The last text the host handed over; read by the scene once it is built out.</summary>
    public string? ReceivedJson { get; private set; }

    public void UpdateHUD(string? json) => ReceivedJson = json;
}
