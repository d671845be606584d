/*
 * Follows the websocket client and its overlay through focus changes, pauses, slow attempts and
 * requested closes. A test puts a WebsocketManager or a WebsocketMessageDisplay on a scene object,
 * steps the host so that the component runs, then changes the engine or the connection and reads
 * the client's state or the flags on FakeView. The connection is a fake that opens only when told
 * to, so a reconnect is seen as TryToConnect.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.Net;

public sealed class LifecycleAndOverlayTests : NetTest
{
    private sealed class FakeView : IConnectionOverlayView
    {
        public string StatusText { get; set; } = "Connecting";
        public bool StatusTextEnabled { get; set; }
        public bool ObscurerEnabled { get; set; }
        public bool RetryButtonVisible { get; set; }
        public event Action? RetryClicked;
        public void Click() => RetryClicked?.Invoke();
    }

    private WebsocketManager AddManager() => new SceneObject(Engine, "ws").AddComponent<WebsocketManager>();

    /// <summary>
    /// The two rows sit on either side of the allowed absence: after 29 seconds the client is still
    /// open, after 31 it is closed and the returning focus starts a new attempt.
    /// </summary>
    [Theory]
    [InlineData(29, WebSocketState.Open)]
    [InlineData(31, WebSocketState.Closed)]
    public void Focus_loss_closes_only_after_the_delay(float away, WebSocketState after)
    {
        var client = OpenClient();
        AddManager();
        Host.Step();
        Engine.SetFocus(false);
        Host.StepSeconds(away);
        Assert.Equal(after, client.State);
        Engine.SetFocus(true);
        Assert.Equal(after == WebSocketState.Open ? WebSocketState.Open : WebSocketState.TryToConnect, client.State);
    }

    [Fact]
    public void Pause_closes_at_once_and_resume_reconnects()
    {
        var client = OpenClient();
        AddManager();
        Host.Step();
        Engine.SetPause(true);
        Assert.Equal(WebSocketState.Closed, client.State);
        // The close made by a pause is marked as manual, yet resuming has to reconnect all the
        // same.
        Assert.True(client.WasManualClose);
        Engine.SetPause(false);
        Assert.Equal(WebSocketState.TryToConnect, client.State);
    }

    private (FakeView View, WebsocketMessageDisplay Display) AddDisplay()
    {
        var view = new FakeView();
        var o = new SceneObject(Engine, "overlay");
        var display = o.AddComponent<WebsocketMessageDisplay>();
        display.View = view;
        return (view, display);
    }

    [Fact]
    public void A_quick_open_shows_nothing()
    {
        var client = Client;
        var (view, _) = AddDisplay();
        Host.Step(2);
        Connection.Open();
        // Runs past the 10.5 seconds at which a slow attempt already shows its status, so a late
        // appearance would be caught.
        Host.StepSeconds(12);
        Assert.False(view.StatusTextEnabled || view.ObscurerEnabled || view.RetryButtonVisible);
        Assert.Equal(WebSocketState.Open, client.State);
    }

    [Fact]
    public void A_slow_attempt_shows_the_status_with_dots()
    {
        _ = Client;
        var (view, _) = AddDisplay();
        Host.StepSeconds(10.5f);
        Assert.True(view.StatusTextEnabled);
        Assert.False(view.RetryButtonVisible);
        var texts = new HashSet<string>();
        // The dots change over time, so many frames are sampled; the set keeps each text once, and
        // sorting puts them in order of their dots.
        for (int i = 0; i < 300; i++)
        {
            Host.Step();
            texts.Add(view.StatusText);
        }
        Assert.Equal(["Connecting", "Connecting.", "Connecting..", "Connecting..."], texts.Order());
    }

    [Fact]
    public void Without_a_token_the_retry_button_shows_after_a_second_and_retries()
    {
        Bridge.Token = "";
        _ = Client;
        var (view, _) = AddDisplay();
        Host.StepSeconds(0.5f);
        Assert.False(view.RetryButtonVisible);
        Host.StepSeconds(1f);
        Assert.True(view.RetryButtonVisible && view.ObscurerEnabled);

        // The token has to be back before the click, because the click starts the attempt at once.
        Bridge.Token = Token;
        view.Click();
        Assert.Equal(WebSocketState.TryToConnect, Client.State);
        Host.Step(2);
        Assert.False(view.RetryButtonVisible || view.ObscurerEnabled);
    }

    [Fact]
    public void A_requested_close_shows_nothing()
    {
        var client = OpenClient();
        var (view, _) = AddDisplay();
        Host.Step(2);
        client.CloseConnection();
        Host.StepSeconds(3);
        Assert.False(view.RetryButtonVisible || view.ObscurerEnabled);
    }
}
