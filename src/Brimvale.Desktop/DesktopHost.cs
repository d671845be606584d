using System.Collections;
using Brimvale;
using Brimvale.Platform;

namespace Brimvale.Desktop;

/// <summary>
/// Plays the native host's part on a desktop: once the module has said "_ModuleLoaded" it opens the first scene as
/// the host would, and Escape is the host's back button. It takes the key before any scene component can read it,
/// so one press is one back action.
/// </summary>
[ExecutionOrder(int.MinValue)]
internal sealed class DesktopHost : Component
{
    private const int StartupFrames = 3;
    public const string BackKey = "Escape";

    public string StartScene { get; set; } = Constants.SCENE_INTERESTS;
    public IReadOnlyList<(string Name, string Text)> HostCalls { get; set; } = Array.Empty<(string, string)>();

    protected override void Start() => StartCoroutine(Open());

    protected override void Update()
    {
        if (Engine.Input.TakeKeyDown(BackKey)) Send("_BackNow", "");
    }

    private IEnumerator Open()
    {
        long start = Engine.Time.FrameCount;
        yield return new WaitUntil(() => Engine.Time.FrameCount - start >= StartupFrames);
        switch (StartScene)
        {
            case Constants.SCENE_SPLASH:
                break;
            case Constants.SCENE_INTERESTS:
                Send("_OpenInterestsScene", "");
                break;
            case Constants.SCENE_GREY:
                Send("_SwitchWorldType", "1");
                break;
            case Constants.SCENE_SPACES:
                // The host's image base is otherwise taken by the globe's loader, which this start passes by.
                Constants.IMAGES_BASE_URL = BridgesHandler.Instance.GetPhotosPath() ?? "";
                ScenesHandler.Find()?.goToSpacesScene();
                break;
            case ScenesHandler.WaitingScene:
                ScenesHandler.Find()?.goToInterestWaitingScene();
                break;
            case DemoScene.Name:
                Engine.Scenes.LoadScene(DemoScene.Name);
                break;
            default:
                Log.Warning($"Unknown start scene {StartScene}; staying in {Constants.SCENE_SPLASH}");
                break;
        }
        foreach (var (name, text) in HostCalls)
        {
            yield return null;
            yield return null;
            yield return new WaitUntil(() => ScenesHandler.Find() is not { InTransitionState: true });
            Send(name, text);
        }
    }

    private void Send(string name, string text)
    {
        Log.Info($"Host call {name} \"{text}\"");
        HostMessage.Send(Engine, name, text);
    }
}
