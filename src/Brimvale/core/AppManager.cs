using Brimvale.Platform;

namespace Brimvale;

/// <summary>The application object: kept across scene changes, owner of the command buffer and the shared data.</summary>
public sealed partial class AppManager : Singleton<AppManager>
{
    private static Constants.WorldType worldTypeValue = Constants.WorldType.civilized;

    public AppDataContainer dataContainer = new();

    public CommandBuffer commandBuffer { get; set; } = null!;

    public AppDataContainer DataContainer => dataContainer;

    /// <summary>Changing it switches worlds first; the new value is stored only after the switch returns.</summary>
    public static Constants.WorldType worldType
    {
        get => worldTypeValue;
        set
        {
            if (value == worldTypeValue) return;
            Instance.OnWorldChange(value);
            worldTypeValue = value;
        }
    }

    protected override void OnAwake()
    {
        Engine.Scenes.KeepAcrossLoads(this);
        commandBuffer = new CommandBuffer(this);
    }

    public void OnWorldChange(Constants.WorldType newValue)
    {
        Constants.IMAGES_BASE_URL = BridgesHandler.Instance.GetPhotosPath() ?? "";
        switch (newValue)
        {
            case Constants.WorldType.grey:
                ReleaseWorldServices(newValue);
                ScenesHandler.OnEnterScene += ResetWebSocket;
                if (ScenesHandler.getCurrentSceneName() != Constants.SCENE_GREY) ScenesHandler.Find()?.goToGreyWorldScene();
                break;
            case Constants.WorldType.civilized:
                ReleaseWorldServices(newValue);
                ScenesHandler.OnEnterScene += ResetWebSocket;
                ScenesHandler.Find()?.goToInterestScene();
                break;
        }
    }

    /// <summary>One shot: the old world's client goes at the first scene entry after a switch.</summary>
    public void ResetWebSocket(string sceneName)
    {
        WebsocketHelper.Instatnce.Deintialize();
        ScenesHandler.OnEnterScene -= ResetWebSocket;
    }

    // The host-fed sources and the websocket client of the old world are dropped here once they exist.
    partial void ReleaseWorldServices(Constants.WorldType newValue);

    internal static void ResetStatics() => worldTypeValue = Constants.WorldType.civilized;
}
