using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Watches scene changes and leaves a command behind when the user leaves the interests scene or the spaces world,
/// so the camera of the next scene starts at a sensible place.
/// </summary>
public sealed class ScenesCameraCommander : Singleton<ScenesCameraCommander>
{
    public AppDataContainer? DataContainer;

    protected override void OnAwake() => Engine.Scenes.KeepAcrossLoads(SceneObject);

    protected override void OnEnable() => ScenesHandler.OnGoingToScene += GoToLastPosition;

    protected override void OnDisable() => ScenesHandler.OnGoingToScene -= GoToLastPosition;

    /// <summary>The scene being left is still the active one when the event comes.</summary>
    public void GoToLastPosition(string sceneName)
    {
        switch (ScenesHandler.getCurrentSceneName())
        {
            case Constants.SCENE_INTERESTS: GoToLastInterest(); break;
            case Constants.SCENE_SPACES: GoToLastPosition(); break;
        }
    }

    public void GoToLastInterest()
    {
        (DataContainer ?? AppManager.Instance.DataContainer).UpdateLastPosition(BaseCamera.MainCamera.Transform.Position);
        _ = new GoToLastPositionCommand();
    }

    public void GoToLastPosition()
    {
        var command = new GoToLastPositionCommand();
        command.OnCommandDone += () => { };
    }
}
