using Brimvale.Platform;

namespace Brimvale;

/// <summary>The lucky button's picture, chosen by the host from the user's country.</summary>
public sealed class FeelingLuckyButtonImageAssigner : Singleton<FeelingLuckyButtonImageAssigner>
{
    [SetInScene] public Sprite[] versions = Array.Empty<Sprite>();
    private Image? myImage;

    protected override void OnAwake()
    {
        myImage = GetComponent<Image>();
        BridgesHandler.Instance.GetCountryIcon();
    }

    public void SetCountryIcon(int index)
    {
        if (index < 0 || index >= versions.Length || myImage is null) return;
        myImage.Sprite = versions[index];
    }
}
