using Brimvale.Platform;

namespace Brimvale;

/// <summary>The back action of every scene: out of the gallery, out of buy mode, or back towards the interests.</summary>
public sealed class BackHandler : Component
{
    public const string BackKey = "Escape";

    public GalleryWorldSwitcher? galleryWorldSwitcher;
    public HeatmapCloseButton? closeButton;

    private ScenesHandler? scenesHandler;

    protected override void Start() => scenesHandler = GetComponent<ScenesHandler>();

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(BackKey)) back();
    }

    public void back()
    {
        if (ScenesHandler.getCurrentSceneName() == Constants.SCENE_INTERESTS) return;
        switch (Enums.CurrentMode)
        {
            case Enums.Mode.Gallery:
                var switcher = galleryWorldSwitcher ?? (GalleryWorldSwitcher.IsInitialize ? GalleryWorldSwitcher.Instance : null);
                switcher?.CloseGallery();
                break;
            case Enums.Mode.Buy:
                (closeButton ?? Engine.FindObjectOfType<HeatmapCloseButton>())?.Close();
                break;
            default:
                if (LeaderboardDataSource.IsInitialize) LeaderboardDataSource.Instance.ClosePanel();
                // Out of the gray world is back to the normal world: left gray, its scenes would run on the gray
                // world's server, own spaces and pictures.
                if (AppManager.worldType == Constants.WorldType.grey) AppManager.worldType = Constants.WorldType.civilized;
                else (scenesHandler ?? GetComponent<ScenesHandler>())?.goToInterestWaitingScene();
                break;
        }
    }
}
