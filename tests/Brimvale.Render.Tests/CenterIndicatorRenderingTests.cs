using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>The spaces world's centre marker drawn over the view's middle once a go-to has arrived.</summary>
[Collection(WindowCollection.Name)]
public sealed class CenterIndicatorRenderingTests : WindowTest
{
    public CenterIndicatorRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    private static bool Marked((byte R, byte G, byte B, byte A) c) => c.B > 200 && c.G > 170 && c.R < 170;

    // The marker's cyan pixels in a square round the screen centre, whatever its spin and pulse.
    private static int MarkedAround(FrameCapture frame, int cx, int cy)
    {
        int n = 0;
        for (int y = cy - 40; y <= cy + 40; y++)
            for (int x = cx - 40; x <= cx + 40; x++)
                if (Marked(frame.GetPixel(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void The_marker_shows_at_the_screen_centre_after_a_go_to_and_goes_at_the_next_move()
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPLASH);
        for (int i = 0; i < 2; i++) Window.Host.RunFrame(Engine);
        AppManager.Instance.DataContainer.LastInterestID = 7;
        Engine.Scenes.LoadScene(Constants.SCENE_SPACES);
        for (int i = 0; i < 3; i++) Window.Host.RunFrame(Engine);
        Uncover();
        // No server answers here: the grid's spinner would stand for ever, and the marker waits for it to go.
        Engine.FindObjectOfType<SpacesGridLoader>()!.Enabled = false;
        LoadingIndicator.Instance.Hide();
        // Nor is there a connection: its overlay and the first visit's tutorial would cover the middle.
        Engine.FindObjectOfType<ConnectionOverlayView>()!.SceneObject.SetActive(false);
        Engine.FindObjectOfType<GestureTutorialV2>()?.Close();
        // Posts another test left in the host's sources would fill the strip, whose stacks rise over the middle.
        Engine.FindByName("TrendingPostsStrip")!.SetActive(false);
        var screen = Engine.Input.ScreenSize;
        int cx = (int)(screen.X / 2), cy = (int)(screen.Y / 2);
        Assert.True(MarkedAround(Window.Host.RunFrame(Engine, capture: true)!, cx, cy) < 5, "marked before any go-to");

        Assert.True(HostMessage.Send(Engine, "_GoToSpace", "{\"space\":{\"id\":45,\"space_id\":45,\"interest_id\":7,\"x\":30,\"y\":20,\"z\":0," +
            "\"x_disp\":0,\"y_disp\":0,\"z_disp\":0,\"logo_id\":1,\"type\":1,\"flags\":128,\"size_factor\":0.5},\"interestId\":7}"));
        var marker = ReferenceOfCenterIndicator.Instance;
        for (int i = 0; i < 900 && !marker.Active; i++) Window.Host.RunFrame(Engine);
        Assert.True(marker.Active, $"the marker never showed (in {ScenesHandler.getCurrentSceneName()}, spinner {LoadingIndicator.Instance.IsVisible})");
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) frame.SavePng(path);
        Assert.True(MarkedAround(frame, cx, cy) > 60, $"the marker shows {MarkedAround(frame, cx, cy)} pixels round the centre");

        BaseCamera.baseMove.Move(new System.Numerics.Vector2(0.5f, 0f));
        Assert.True(MarkedAround(Window.Host.RunFrame(Engine, capture: true)!, cx, cy) < 5, "still marked after a move");
    }
}
