using Brimvale.Platform;

namespace Brimvale;

/// <summary>The price block of one heat-map block; at most one is open.</summary>
public sealed class PriceBlockUIController : Component
{
    public static PriceBlockUIController? ActiveController { get; set; }

    public void Open()
    {
        ActiveController = this;
        SceneObject.SetActive(true);
    }

    public void Close()
    {
        if (ActiveController == this) ActiveController = null;
        SceneObject.SetActive(false);
    }

    internal static void ResetStatics() => ActiveController = null;
}
