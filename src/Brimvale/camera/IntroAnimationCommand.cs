/*
 * Once the interests loader is ready, the camera jumps to the start zoom and glides to the end
 * zoom. The move and far limits are widened first and put back in the completion callback, which
 * also reports the command done. Going to another scene drops the wait for the loader.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Prototype intro zoom of the interests scene; nothing creates it.</summary>
public sealed class IntroAnimationCommand() : CommandBuffer.BrimvaleCommand("", CommandBuffer.Channel.Main, CommandBuffer.Priority.High)
{
    public float StartZoomLevel = -30f;
    public float EndZoomLevel = -5f;
    public float Duration = 1f;
    private InterestsDataLoader? loader;

    protected override void OnStartExcuting() { }

    protected override void OnEnterScene(string sceneName)
    {
        if (sceneName != Constants.SCENE_INTERESTS) return;
        loader = Engine.Current.FindObjectOfType<InterestsDataLoader>();
        if (loader is null) return;
        if (loader.IsDataLoaderReady) PlayAnimation();
        else loader.OnDataLoaderReady += PlayAnimation;
    }

    protected override void OnGoingToScene(string sceneName)
    {
        if (sceneName != Constants.SCENE_INTERESTS && loader is not null) loader.OnDataLoaderReady -= PlayAnimation;
    }

    public void PlayAnimation()
    {
        var moveLimit = CameraLimits.LimitOnTargetPlane;
        CameraLimits.LimitOnTargetPlane = new Rect(-3000, -3000, 6000, 6000);
        float? far = null;
        // Zoom levels are negative depths but limits are positive distances, so a start of -30
        // needs a far limit of 30. A limit of 20 is raised and later restored; one of 60 is left
        // alone.
        if (CameraLimits.MinZoom < -StartZoomLevel)
        {
            far = CameraLimits.MinZoom;
            CameraLimits.MinZoom = -StartZoomLevel;
        }
        BaseCamera.baseZoom.SetZoom(StartZoomLevel);
        MoveAndZoom.Instance.ZoomTo(EndZoomLevel, Duration, () =>
        {
            if (far is { } restore) CameraLimits.MinZoom = restore;
            CameraLimits.LimitOnTargetPlane = moveLimit;
            if (loader is not null) loader.OnDataLoaderReady -= PlayAnimation;
            RiseOnCommandDone();
        });
    }
}
