using Brimvale.Platform;

namespace Brimvale;

/// <summary>Offers to claim a free space while the user has no space in the current interest.</summary>
public sealed class BuyModesController : Component
{
    [SetInScene] public SceneObject? ClaimFreeSpaceButton;
    public AppDataContainer? DataContainer;

    private AppDataContainer? Data => DataContainer ?? (AppManager.IsInitialize ? AppManager.Instance.DataContainer : null);

    public void RefreshModes()
    {
        if (ClaimFreeSpaceButton is null || !ClaimFreeSpaceButton || Data is not { } data) return;
        bool owns = SpacesOSDataSource.Instance.GetSpacesCount((int)data.LastInterestID) > 0;
        ClaimFreeSpaceButton.SetActive(!owns);
    }

    public void ClaimSpace()
    {
        if (Data is { } data) BridgesHandler.Instance.ClaimSpace(data.LastInterestID);
    }
}
