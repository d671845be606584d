using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The only switcher of scenes, one per scene on the object tagged "GameController". The interests, splash and
/// waiting scenes load at once; the worlds load in the background with the host's back button locked.
/// </summary>
public sealed class ScenesHandler : Component
{
    public const string GameControllerTag = "GameController";
    public const string WaitingScene = "BackToInterests";

    private BridgesHandler? bridgesHandler;
    private SceneManager? subscribedTo;
    private bool holdsBackLock;

    /// <summary>Target of an immediate load, raised before the switch. Background loads raise none.</summary>
    public static event Action<string>? OnGoingToScene;

    /// <summary>The scene just loaded, raised by that scene's own switcher.</summary>
    public static event Action<string>? OnEnterScene;

    public bool InTransitionState { get; set; }

    private BridgesHandler Bridges => bridgesHandler ??= BridgesHandler.Instance;

    public static string getCurrentSceneName() => Engine.Current.Scenes.ActiveScene.Name;

    /// <summary>The switcher of the loaded scene, by its tag first.</summary>
    public static ScenesHandler? Find()
    {
        var engine = Engine.Current;
        return engine.FindWithTag(GameControllerTag)?.GetComponent<ScenesHandler>() ?? engine.FindObjectOfType<ScenesHandler>();
    }

    protected override void Awake()
    {
        bridgesHandler = BridgesHandler.Instance;
        subscribedTo = Engine.Scenes;
        subscribedTo.SceneLoaded += OnSceneLoaded;
        // Once per scene load: what the scene left behind and nothing refers to any more goes now.
        UnusedAssets.Unload(Engine);
    }

    protected override void OnDisable()
    {
        if (subscribedTo is not null) subscribedTo.SceneLoaded -= OnSceneLoaded;
        subscribedTo = null;
        // Its routine dies with it; a lock it took must not outlive it.
        ReleaseBackLock();
        InTransitionState = false;
    }

    public void goToSplashScene()
    {
        Bridges.WriteLogToOS("Module Splash Scene Is Being Loaded");
        LoadScene(Constants.SCENE_SPLASH);
    }

    public void goToInterestScene()
    {
        Bridges.WriteLogToOS("Module Interests Scene Is Being Loaded");
        Bridges.SetNewPostBtnVisibility(false);
        LoadScene(Constants.SCENE_INTERESTS);
    }

    public void goToInterestWaitingScene() => LoadScene(WaitingScene);

    public void goToSpacesScene()
    {
        if (InTransitionState) return;
        Bridges.WriteLogToOS("Module Spaces Scene Is Being Loaded");
        Bridges.SetNewPostBtnVisibility(true);
        StartCoroutine(LoadSceneAsync(Constants.SCENE_SPACES));
        InTransitionState = true;
    }

    public void goToGreyWorldScene()
    {
        if (InTransitionState) return;
        StartCoroutine(LoadSceneAsync(Constants.SCENE_GREY));
        InTransitionState = true;
    }

    public void LoadScene(string sceneName)
    {
        Engine.Scenes.LoadScene(sceneName);
        RecordLeftScene();
        var handler = OnGoingToScene;
        if (handler is null) return;
        try { handler(sceneName); }
        catch (Exception e) { Log.Error($"ScenesHandler OnGoingToScene event : {e.Message}"); }
    }

    public void enteredInterest(long interestID) => Bridges.enteredInterest(interestID);

    public static void ClearChangeSceneEvents()
    {
        OnGoingToScene = null;
        OnEnterScene = null;
    }

    internal static void ResetStatics() => ClearChangeSceneEvents();

    private IEnumerator LoadSceneAsync(string sceneName)
    {
        holdsBackLock = true;
        Bridges.LockBackBtn(1);
        yield return null;
        var operation = Engine.Scenes.LoadSceneAsync(sceneName);
        operation.AllowSceneActivation = false;
        while (true)
        {
            if (operation.Status is SceneLoadStatus.Failed or SceneLoadStatus.Superseded)
            {
                ReleaseBackLock();
                InTransitionState = false;
                yield break;
            }
            if (operation.Progress >= 0.9f)
            {
                operation.AllowSceneActivation = true;
                RecordLeftScene();
                ReleaseBackLock();
                InTransitionState = false;
            }
            yield return null;
        }
    }

    private void ReleaseBackLock()
    {
        if (!holdsBackLock) return;
        holdsBackLock = false;
        Bridges.LockBackBtn(0);
    }

    private void RecordLeftScene()
    {
        if (AppManager.IsInitialize) AppManager.Instance.DataContainer.lastOpendScene = getCurrentSceneName();
    }

    private void OnSceneLoaded(Scene scene)
    {
        var handler = OnEnterScene;
        if (handler is null) return;
        try
        {
            handler(scene.Name);
            Bridges.WriteLogToOS("Module " + scene.Name + " Has Been Loaded");
        }
        catch (Exception e)
        {
            Bridges.WriteLogToOS("Module Error after Loading " + scene.Name);
            Log.Error($"ScenesHandler OnEnterScene event : {e.Message}");
        }
    }
}
