using Brimvale.Platform;

namespace Brimvale;

/// <summary>The host's back button: out of the gallery, out of buy mode, or back towards the interests.</summary>
public sealed class BackHandler : Component
{
    public void back()
    {
        if (ScenesHandler.getCurrentSceneName() == Constants.SCENE_INTERESTS) return;
        switch (Enums.CurrentMode)
        {
            case Enums.Mode.Gallery:
                if (GalleryWorldSwitcher.IsInitialize) GalleryWorldSwitcher.Instance.CloseGallery();
                break;
            case Enums.Mode.Buy:
                Engine.FindObjectOfType<HeatmapCloseButton>()?.Close();
                break;
            default:
                GetComponent<ScenesHandler>()?.goToInterestWaitingScene();
                break;
        }
    }
}
