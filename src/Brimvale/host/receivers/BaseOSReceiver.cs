using System.Globalization;
using System.Numerics;
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>
/// The host's calls into the current scene, by name with one text, on the main thread. Each call reads its whole
/// text first; a text that does not read is logged and dropped before anything changes.
/// </summary>
public class BaseOSReceiver : Component
{
    [SetInScene] public SceneObject? gameController;
    public GalleriesManager? galleriesManager;
    /// <summary>The scene's full-screen fader; a scene without one ignores "_Blackout".</summary>
    public UIFader? SceneFader;
    protected ScenesHandler? scenesHandler;
    protected BackHandler? backHandler;
    protected ImageLoadingUtil? imageLoadingUtil;

    public bool ApplicationReset { get; private set; }

    /// <summary>The first receiver of that kind in the engine's current scene, or none.</summary>
    public static T? InCurrentScene<T>(Engine engine) where T : BaseOSReceiver => engine.FindObjectOfType<T>();

    protected BridgesHandler Bridges => BridgesHandler.Instance;

    protected override void Start()
    {
        imageLoadingUtil = ImageLoadingUtil.GetInstance();
        var controller = gameController ?? Engine.FindWithTag(ScenesHandler.GameControllerTag);
        backHandler = controller?.GetComponent<BackHandler>();
        scenesHandler = controller?.GetComponent<ScenesHandler>();
    }

    public void _BackNow(string? text)
    {
        if (Found(backHandler ?? gameController?.GetComponent<BackHandler>(), "_BackNow") is { } back) back.back();
    }

    public void updatePreference(string? text)
    {
        var parts = text?.Split(',');
        if (parts is not { Length: >= 2 } || parts[0].Length == 0)
        {
            Log.Warning("Host call updatePreference dropped : the text is not a key and a value joined by a comma : " + HostText.Shorten(text ?? ""));
            return;
        }
        Preferences.updatePreference(parts[0], parts[1]);
    }

    public void _GoToInterestCenter(string? text)
    {
        if (!HostText.TryLong("_GoToInterestCenter", text, out long interest)) return;
        Log.Info("TutorialDone = false");
        GoToInterestCenter(interest);
    }

    public void _OpenHeatmapInInterest(string? text)
    {
        if (!HostText.TryLong("_OpenHeatmapInInterest", text, out long interest)) return;
        AppManager.Instance.DataContainer.IsUserGoingToBuy = true;
        Bridges.StopVideo();
        if (ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES && galleriesManager) galleriesManager!.Enabled = false;
        var command = new GoToCenterCommand(Dec(interest), CommandBuffer.Channel.Main, CommandBuffer.Priority.Normal);
        command.OnCommandDone += () => Engine.Current.FindObjectOfType<SpacesTypeController>()?.SwitchToBuyMode();
        LeaveSplash();
    }

    public void _FinishedExploreTutorial(string? text) => Log.Info("TutorialDone = true <- the end");

    public virtual void _GoToSpace(string? json)
    {
        if (ApplicationReset) return;
        if (!GoToSpace(json)) return;
        LeaveSplash();
    }

    public void _GoToPost(string? json)
    {
        if (!HostText.TryObject("_GoToPost", json, out var obj)) return;
        if (obj["postId"] is not { Type: JTokenType.Integer })
        {
            Log.Warning("Host call _GoToPost dropped : no whole-number \"postId\"");
            return;
        }
        if (!HostText.TryRead("_GoToPost", () => Utils.parseSpaceWebSocket(obj), out _)) return;
        _ = new GoToSpaceCommand(json!, CommandBuffer.Channel.Main, CommandBuffer.Priority.Normal);
    }

    public void _SwitchWorldType(string? text)
    {
        if (!HostText.TryInt("_SwitchWorldType", text, out int value)) return;
        if (value is not (0 or 1))
        {
            Log.Warning("Host call _SwitchWorldType dropped : no world type " + Dec(value));
            return;
        }
        AppManager.worldType = (Constants.WorldType)value;
        AppManager.Instance.DataContainer.LastInterestID = -1;
    }

    public void _GoToBlock(string? json)
    {
        if (!HostText.TryObject("_GoToBlock", json, out var obj)) return;
        if (!HostText.TryRead("_GoToBlock", () => obj.ToObject<BlockData>(JsonHelper.Reader)!, out var block) || block is null) return;
        if (Found(TilemapHeatmap.Heatmap, "_GoToBlock") is not { } heatmap) return;
        if (Found(Camera.main, "_GoToBlock") is not { } camera) return;
        if (Found(MoveAndZoom.IsInitialize ? MoveAndZoom.Instance : null, "_GoToBlock") is not { } rig) return;
        // The block's depth is buy mode's near limit: outside buy mode the flight would take the free-roam camera
        // through the gallery's entrance, or move the gallery's own camera.
        if (Enums.CurrentMode != Enums.Mode.Buy)
        {
            Log.Warning("Host call _GoToBlock dropped : the heat map is not shown");
            return;
        }
        var p = heatmap.GetWorldPosition(block);
        float distance = 35f * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        rig.CameraPositionTween(new Vector3(p.X - 10, p.Y - 10, -distance), 1f, null);
    }

    public void _RefreshTokenReceived(string? text)
    {
        var client = WebsocketHelper.Instatnce;
        if (client.State == WebSocketState.Closed) client.TryConnect();
    }

    public void _OpenInterestsScene(string? text)
    {
        if (Found(scenesHandler ?? ScenesHandler.Find(), "_OpenInterestsScene") is { } scenes) scenes.goToInterestScene();
    }

    public void _ResetApp(string? text)
    {
        AppManager.Instance.ResetApp();
        ApplicationReset = true;
        if (Found(scenesHandler ?? ScenesHandler.Find(), "_ResetApp") is { } scenes) scenes.goToSplashScene();
    }

    public void _OnOSTextureBindComplete(string? text)
    {
        int id = 0;
        if (text is not null && !HostText.TryInt("_OnOSTextureBindComplete", text, out id)) return;
        if (id == 0) return;
        (imageLoadingUtil ?? ImageLoadingUtil.GetInstance()).OnNativeTextureCreated(id);
    }

    public virtual void _UpdateMySpace(string? json) { }

    /// <summary>
    /// The normal world's own-space update, read whole and then given to the user's own spaces; false when reset
    /// or when the text does not read.
    /// </summary>
    protected bool UpdateOwnSpace(string? json, out bool goToSpace)
    {
        goToSpace = false;
        if (ApplicationReset) return false;
        if (!HostText.TryObject("_UpdateMySpace", json, out var obj)) return false;
        if (!HostText.TryRead("_UpdateMySpace", () => Utils.parseSpaceWebSocket(obj), out var space)) return false;
        if (!HostText.TryBool("_UpdateMySpace", obj, "goToSpace", out goToSpace)) return false;
        SpacesOSDataSource.Instance.UpdateSpace(space);
        return true;
    }

    public void _GetInterestId(string? text) =>
        Bridges.SendInterestId(ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES ? AppManager.Instance.DataContainer.LastInterestID : -1);

    public void _Blackout(string? text)
    {
        if (SceneFader) SceneFader!.Blackout();
    }

    public void _SetSpacesRank(string? json)
    {
        if (Found(Engine.FindObjectOfType<LeaderboardDataSource>(), "_SetSpacesRank") is { } leaderboard) leaderboard.SetLeaderboardSpaces(json);
    }

    public void _UpdateFollowStatus(string? text)
    {
        if (!HostText.TryIdAndCount("_UpdateFollowStatus", text, out long spaceId, out int flag)) return;
        bool following = flag == 1;
        if (Enums.CurrentMode == Enums.Mode.Gallery)
        {
            if (Found(Engine.FindObjectOfType<RelatedSpacesManager>(), "_UpdateFollowStatus") is { } related) related.UpdateFollowStatus(spaceId, following);
        }
        else if (Found(Engine.FindObjectOfType<LeaderboardDataSource>(), "_UpdateFollowStatus") is { } leaderboard)
        {
            leaderboard.UpdateFollowStatus(spaceId, following);
        }
    }

    public void _SetMyTopSpaceRank(string? json)
    {
        if (Found(Engine.FindObjectOfType<LeaderboardDataSource>(), "_SetMyTopSpaceRank") is { } leaderboard) leaderboard.SetMyTopSpace(json);
    }

    public void GoToInterestCenter(long interest)
    {
        var command = new GoToCenterCommand(Dec(interest), CommandBuffer.Channel.Main, CommandBuffer.Priority.Normal);
        command.OnCommandDone += () => BridgesHandler.Instance.OnInterestLoaded(interest);
        LeaveSplash();
    }

    /// <summary>Queues the go-to-space command once the text reads as a space; false when it does not.</summary>
    public bool GoToSpace(string? json)
    {
        if (!HostText.TryObject("_GoToSpace", json, out var obj)) return false;
        if (!HostText.TryRead("_GoToSpace", () => Utils.parseSpaceWebSocket(obj), out _)) return false;
        var command = new GoToSpaceCommand(json!, CommandBuffer.Channel.Main, CommandBuffer.Priority.Normal);
        command.OnGoToSpaceDone += SendMySpacePosition;
        command.OnGoToSpaceDone += space =>
        {
            if (MarksArrivalAt(space)) ReferenceOfCenterIndicator.Instance.Show(true);
        };
        return true;
    }

    /// <summary>
    /// Whether a reached space gets the marker from the receiver: only one that is not the user's own. Ids are kept
    /// whole: narrowed to 32 bits, an own space above 2^31 would read as someone else's.
    /// </summary>
    public static bool MarksArrivalAt(SpaceEntity space) =>
        !SpacesOSDataSource.Instance.DoesExistIn(space.spaceID, space.interestId);

    /// <summary>Tells the host where one of the user's own spaces is on screen.</summary>
    public static void SendMySpacePosition(SpaceEntity space)
    {
        if (!SpacesOSDataSource.Instance.Contains(space.spaceID)) return;
        if (Camera.main is not { } camera) return;
        var screen = camera.WorldToScreenPoint(new Vector3(space.x, space.y, 0));
        if (BridgesHandler.Instance.sendMySpacePosition(screen.X, screen.Y) && PriceBlockUIController.ActiveController is { } open) open.Close();
    }

    protected void LeaveSplash()
    {
        if (ScenesHandler.getCurrentSceneName() != Constants.SCENE_SPLASH) return;
        (scenesHandler ?? ScenesHandler.Find())?.goToInterestScene();
    }

    /// <summary>The target of a call, or none with a log line saying the call found nobody in this scene.</summary>
    protected static T? Found<T>(T? target, string call) where T : class
    {
        if (target is EngineObject o ? o : target is not null) return target;
        Log.Warning($"Host call {call} dropped : no {typeof(T).Name} in scene {ScenesHandler.getCurrentSceneName()}");
        return null;
    }

    protected static string Dec(long value) => value.ToString(CultureInfo.InvariantCulture);
}
