using Brimvale.Platform;

namespace Brimvale;

/// <summary>Offers buying where the user owns a space in the interest, claiming elsewhere.</summary>
public sealed class BuyModesController : Component
{
    public SceneObject? buyChoice;
    public SceneObject? claimChoice;

    public void RefreshModes()
    {
        var interest = AppManager.Instance.DataContainer.LastInterestID;
        bool owns = SpacesOSDataSource.Instance.GetSpacesCount(interest) > 0;
        if (buyChoice) buyChoice!.SetActive(owns);
        if (claimChoice) claimChoice!.SetActive(!owns);
    }
}
