/*
 * Starts the spaces scene and checks its interface as a whole: a toast text sent through the
 * receiver reaches the label, the spinner stays hidden while requests wait, and the event system
 * serves as the fingers' hit test.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.widgets;

public sealed class WorldInterfaceTests : AppTest
{
    [Fact]
    public void Spaces_scene_shows_the_hosts_toast_text_and_no_spinner_while_its_requests_wait_for_a_connection()
    {
        StartIn(Constants.SCENE_SPACES);
        Host.Step(2);
        var receiver = Engine.FindObjectOfType<SpacesOSReciever>()!;
        receiver._ShowModuleToastMessage("Saved");
        var toast = Engine.FindObjectOfType<ToastMessageController>()!;
        Assert.Equal("Saved", toast.GetComponentInChildren<Text>()!.text);
        // Longer than the toast's half-second fade-in, so alpha must have reached exactly 1.
        Host.StepSeconds(0.6f);
        Assert.Equal(1f, toast.GetComponent<CanvasGroup>()!.Alpha);
        // Held until the connection opens, the grid's requests wait for no reply, so the spinner stays down.
        Assert.Equal(0, Engine.FindObjectOfType<SpacesGridLoader>()!.RequestHandler!.RequestsInQueue);
        Assert.False(LoadingIndicator.Instance.IsVisible);
        Assert.Same(Engine.FindObjectOfType<EventSystem>(), Engine.Fingers.InterfaceHitTest);
    }
}
