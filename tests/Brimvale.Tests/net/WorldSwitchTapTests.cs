/*
 * Plays a user's route through real scenes: into the spaces world, to the gray world and back by
 * host messages, then a tap on the globe's highlighted icon. Each leg waits for its scene and an
 * open socket before the next begins, since the client is replaced when the world changes. The
 * theory runs the route with and without an earlier visit to the globe.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.Net;

/// <summary>The globe after a trip to the gray world and back, against the sample server on loopback.</summary>
public sealed class WorldSwitchTapTests : SampleServerAppTest
{
    public WorldSwitchTapTests() : base("switch-token-7a31", "switch-marker", seed: 3)
    {
        Bridge.InterestsJson = "{\"Interests\":[{\"interest_id\":5,\"name\":\"Five\",\"background_color\":\"#ff0000\"},"
            + "{\"interest_id\":15,\"name\":\"Fifteen\",\"background_color\":\"#00ff00\"}]}";
    }

    private void WaitOpen()
    {
        // IsInitialize is tested first so that polling does not itself create a client.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!(WebsocketHelper.IsInitialize && WebsocketHelper.Instatnce.State == WebSocketState.Open) && DateTime.UtcNow < deadline) ReplyFrames(10);
        Assert.Equal(WebSocketState.Open, WebsocketHelper.Instatnce.State);
    }

    private void HostCall(string name, string text)
    {
        // Waits out a running scene transition before sending; finding no ScenesHandler also
        // counts as ready.
        Assert.True(Host.StepUntil(() => ScenesHandler.Find() is not { InTransitionState: true }, 600));
        Assert.True(HostMessage.Send(Engine, name, text));
    }

    private HexInteresetIcon ReadyGlobe()
    {
        Reach(Constants.SCENE_INTERESTS);
        var loader = Engine.FindObjectOfType<InterestsDataLoader>()!;
        Assert.True(Host.StepUntil(() => loader.IsDataLoaderReady, 600));
        WaitOpen();
        Host.StepSeconds(3f);
        ReplyFrames(60);
        // Single throws unless exactly one icon is highlighted, so the tap target is never
        // ambiguous.
        return loader.interestIcons.Single(i => i.IsHighlighted);
    }

    private void TapToEnter(HexInteresetIcon icon)
    {
        var screen = BaseCamera.MainCamera.WorldToScreenPoint(icon.Transform.Position);
        TapScreen(new Vector2(screen.X, screen.Y));
        Reach(Constants.SCENE_SPACES);
        // Reaching the scene is not enough: a tap that landed on another icon would show here as a
        // different ID.
        Assert.Equal(icon.MyInfo.ID, AppManager.Instance.DataContainer.LastInterestID);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_the_globe_after_the_gray_world_and_back_enters_the_interest(bool enteredByTap)
    {
        if (enteredByTap)
        {
            EnterWorld(Constants.SCENE_INTERESTS);
            TapToEnter(ReadyGlobe());
        }
        else EnterWorld(Constants.SCENE_SPACES);
        Reach(Constants.SCENE_SPACES);
        WaitOpen();
        ReplyFrames(60);
        HostCall("_SwitchWorldType", "1");
        Reach(Constants.SCENE_GREY);
        WaitOpen();
        ReplyFrames(60);
        HostCall("_SwitchWorldType", "0");
        TapToEnter(ReadyGlobe());
    }
}
