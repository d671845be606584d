using Brimvale.Platform;

namespace Brimvale.Tests.widgets;

public sealed class WorldInterfaceTests : AppTest
{
    [Fact]
    public void Spaces_scene_shows_the_hosts_toast_text_and_spins_while_the_server_connection_is_not_open()
    {
        StartIn(Constants.SCENE_SPACES);
        Host.Step(2);
        var receiver = Engine.FindObjectOfType<SpacesOSReciever>()!;
        receiver._ShowModuleToastMessage("Saved");
        var toast = Engine.FindObjectOfType<ToastMessageController>()!;
        Assert.Equal("Saved", toast.GetComponentInChildren<Text>()!.text);
        Host.StepSeconds(0.6f);
        Assert.Equal(1f, toast.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(LoadingIndicator.Instance.IsVisible);
        Assert.Same(Engine.FindObjectOfType<EventSystem>(), Engine.Fingers.InterfaceHitTest);
    }
}
