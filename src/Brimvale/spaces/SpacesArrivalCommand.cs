using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// A trip into an interest's spaces world that may cross scenes: from another interest it zooms out, goes by the
/// interests globe, and ends when the spaces scene is entered.
/// </summary>
public abstract class SpacesArrivalCommand(string command, CommandBuffer.Channel channel, CommandBuffer.Priority priority)
    : CommandBuffer.BrimvaleCommand(command, channel, priority)
{
    private InterestsDataLoader? waitedLoader;
    private Routine? cameraRoutine;
    private bool waitingForSwitch;
    private bool finished;

    /// <summary>The interest the trip ends in; known once the command text is read.</summary>
    protected abstract long TargetInterestId { get; }

    /// <summary>Reads the command text when the command starts.</summary>
    protected abstract void ReadCommand();

    /// <summary>The trip started while the spaces world shows.</summary>
    protected abstract void FromSpacesWorld();

    /// <summary>The spaces scene was entered at the end of the trip.</summary>
    protected abstract void Arrived();

    // Compared on the low 32 bits, as the globe's icons are.
    protected static bool IsCurrentInterest(long interestId) => (int)interestId == (int)AppManager.Instance.DataContainer.LastInterestID;

    protected static bool InBuyMode => SpacesTypeController.currentMode == SpacesTypeController.SpcaesMode.BuyMode;

    protected static SpacesTypeController? TypeController => Engine.Current.FindObjectOfType<SpacesTypeController>();

    protected override void OnStartExcuting()
    {
        ReadCommand();
        switch (ScenesHandler.getCurrentSceneName())
        {
            case Constants.SCENE_SPACES:
                // A trip queued behind one that a mode switch cut short starts inside that switch: it sets off
                // once the switch's camera has come to rest.
                if (TypeController is { IsSwitching: true })
                {
                    waitingForSwitch = true;
                    SpacesTypeController.OnModeChangeEnd += OnSwitchEnded;
                    GalleryWorldSwitcher.OnEnterGallery += OnGalleryDuringSwitch;
                }
                else SetOffInSpacesWorld();
                break;
            case Constants.SCENE_INTERESTS: TowardsInterest(); break;
        }
    }

    private void SetOffInSpacesWorld()
    {
        GalleryWorldSwitcher.CloseIfOpen();
        FromSpacesWorld();
    }

    private void OnSwitchEnded(SpacesTypeController.SpcaesMode mode)
    {
        StopWaitingForSwitch();
        if (ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES) SetOffInSpacesWorld();
    }

    // The gallery takes the camera from the switch, and so from the trip waiting for it. It ends once the gallery is
    // open: a trip queued behind it would start inside the opening, whose stop of the camera cuts its flight short.
    private void OnGalleryDuringSwitch()
    {
        StopWaitingForSwitch();
        Log.Info($"{GetType().Name} ended : a gallery took the camera over");
        Engine.Current.Dispatcher.Post(Finish);
    }

    private void StopWaitingForSwitch()
    {
        if (waitingForSwitch)
        {
            SpacesTypeController.OnModeChangeEnd -= OnSwitchEnded;
            GalleryWorldSwitcher.OnEnterGallery -= OnGalleryDuringSwitch;
        }
        waitingForSwitch = false;
    }

    protected override void OnEnterScene(string sceneName)
    {
        switch (sceneName)
        {
            case Constants.SCENE_SPACES: Arrived(); break;
            case Constants.SCENE_INTERESTS: TowardsInterest(); break;
        }
    }

    protected override void OnGoingToScene(string nextSceneName)
    {
        StopWaitingForSwitch();
        if (nextSceneName != Constants.SCENE_INTERESTS) StopWaitingForLoader();
    }

    /// <summary>Zooms out and loads the interests scene; the command keeps running.</summary>
    protected void LeaveSpacesWorld()
    {
        var app = AppManager.Instance;
        RunOnApp(app.spacesZoomOutOfScene.Zoom(() =>
        {
            StopFollowingModeChanges();
            ScenesHandler.Find()?.goToInterestScene();
        }));
    }

    /// <summary>
    /// Starts a camera routine on the application object, so leaving the scene spares it. A mode switch takes the
    /// camera over: the routine is stopped short of its end, and the trip ends there rather than hold every later
    /// command of the channel behind it.
    /// </summary>
    protected void RunOnApp(IEnumerator routine)
    {
        StopFollowingModeChanges();
        cameraRoutine = AppManager.Instance.StartCoroutine(routine);
        SpacesTypeController.OnModeChangeStart += OnModeChangeDuringMove;
    }

    private void OnModeChangeDuringMove(SpacesTypeController.SpcaesMode mode)
    {
        // One still waiting to start would move the camera over the switch.
        if (cameraRoutine is not null && AppManager.IsInitialize) AppManager.Instance.StopCoroutine(cameraRoutine);
        Log.Info($"{GetType().Name} ended : a switch to {mode} took the camera over");
        Finish();
    }

    private void StopFollowingModeChanges()
    {
        SpacesTypeController.OnModeChangeStart -= OnModeChangeDuringMove;
        cameraRoutine = null;
    }

    /// <summary>Finishes once, whatever route calls it.</summary>
    protected void Finish()
    {
        if (finished) return;
        finished = true;
        StopFollowingModeChanges();
        StopWaitingForSwitch();
        StopWaitingForLoader();
        RiseOnCommandDone();
    }

    private void TowardsInterest()
    {
        var loader = Engine.Current.FindObjectOfType<InterestsDataLoader>();
        if (loader is null)
        {
            Log.Warning($"{GetType().Name} ended : the interests scene has no loader");
            Finish();
            return;
        }
        if (loader.IsDataLoaderReady)
        {
            GoToInterestIcon(loader);
            return;
        }
        StopWaitingForLoader();
        waitedLoader = loader;
        loader.OnDataLoaderReady += OnLoaderReady;
    }

    private void OnLoaderReady()
    {
        if (waitedLoader is { } loader) GoToInterestIcon(loader);
    }

    private void GoToInterestIcon(InterestsDataLoader loader)
    {
        StopWaitingForLoader();
        if (loader[TargetInterestId] is { } icon)
        {
            icon.GotoMyInterest();
            return;
        }
        Log.Warning($"{GetType().Name} ended : the globe has no icon of interest {TargetInterestId}");
        Finish();
    }

    private void StopWaitingForLoader()
    {
        if (waitedLoader is not null) waitedLoader.OnDataLoaderReady -= OnLoaderReady;
        waitedLoader = null;
    }
}
