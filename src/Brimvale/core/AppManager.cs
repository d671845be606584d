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
            // A switch whose scene load cannot start leaves the old world in place.
            if (!Instance.OnWorldChange(value)) return;
            worldTypeValue = value;
            // Read once the new type is stored: the host answers for the current type.
            Constants.IMAGES_BASE_URL = BridgesHandler.Instance.GetPhotosPath() ?? "";
        }
    }

    protected override void OnAwake()
    {
        Engine.Scenes.KeepAcrossLoads(this);
        commandBuffer = new CommandBuffer(this);
    }

    /// <summary>False, with nothing changed, when the new world's scene load cannot start.</summary>
    public bool OnWorldChange(Constants.WorldType newValue)
    {
        var scenes = ScenesHandler.Find();
        switch (newValue)
        {
            case Constants.WorldType.grey:
                bool load = ScenesHandler.getCurrentSceneName() != Constants.SCENE_GREY;
                if (load && (scenes is null || scenes.InTransitionState))
                {
                    Log.Warning("World switch to grey refused : a scene load is already running");
                    return false;
                }
                ReleaseWorldServices(newValue);
                ScenesHandler.OnEnterScene += ResetWebSocket;
                if (load) scenes!.goToGreyWorldScene();
                break;
            case Constants.WorldType.civilized:
                ReleaseWorldServices(newValue);
                ScenesHandler.OnEnterScene += ResetWebSocket;
                scenes?.goToInterestScene();
                break;
        }
        return true;
    }

    /// <summary>One shot: the old world's client goes at the first scene entry after a switch.</summary>
    public void ResetWebSocket(string sceneName)
    {
        WebsocketHelper.Instatnce.Deintialize();
        ScenesHandler.OnEnterScene -= ResetWebSocket;
    }

    internal static void ResetStatics() => worldTypeValue = Constants.WorldType.civilized;

    /// <summary>The old world's host-fed sources go; the next use asks the host again.</summary>
    private static void ReleaseWorldServices(Constants.WorldType newValue)
    {
        if (newValue == Constants.WorldType.civilized) GrayMySpacesDataSource.DisposeInstance();
        PredefinedLogosOSDataSource.DisposeInstance();
    }
}
