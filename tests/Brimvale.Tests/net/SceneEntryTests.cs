/*
 * Checks that moving repeatedly between the interests and spaces scenes leaves nothing behind in
 * the websocket client. One warm-up visit opens the socket and sets the observer baseline, then
 * twenty more visits record observer and warning counts. Each count is taken after Leave, so all
 * samples come from the same point of the cycle.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.Net;

/// <summary>Leaving and entering the spaces world again and again, against the sample server on loopback.</summary>
public sealed class SceneEntryTests : SampleServerAppTest
{
    private const int FramesPerCycle = 150;

    public SceneEntryTests() : base("entry-token-51d2", "entry-marker", seed: 5) { }

    /// <summary>
    /// Reach only proves the scene loaded; the 150 frames after it, with a short sleep in every
    /// tenth, give replies time to arrive before leaving.
    /// </summary>
    private void EnterSpaces()
    {
        Switcher.goToSpacesScene();
        Reach(Constants.SCENE_SPACES);
        ReplyFrames(FramesPerCycle);
    }

    private void Leave()
    {
        Assert.True(HostMessage.Send(Engine, "_BackNow", ""));
        Reach(Constants.SCENE_INTERESTS);
        ReplyFrames(10);
    }

    private int Warnings(string? text = null) =>
        Host.LogSink.Messages(LogLevel.Warning).Count(m => text is null || m.Contains(text, StringComparison.Ordinal));

    private static int Observers => WebsocketHelper.Instatnce.ObserverCount;

    [Fact]
    public void Twenty_entries_of_the_spaces_world_keep_the_observers_and_the_warnings_flat()
    {
        AppManager.Instance.dataContainer.LastInterestID = 1;
        EnterWorld(Constants.SCENE_INTERESTS);
        EnterSpaces();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (WebsocketHelper.Instatnce.State != WebSocketState.Open && DateTime.UtcNow < deadline) ReplyFrames(10);
        Assert.Equal(WebSocketState.Open, WebsocketHelper.Instatnce.State);
        ReplyFrames(FramesPerCycle);
        Leave();
        int observers = Observers;
        var perCycle = new List<(int Observers, int Stale, int Warnings)>();
        for (int cycle = 0; cycle < 20; cycle++)
        {
            // The log sink keeps earlier messages, so a cycle's own warnings are the count after
            // it minus the count before.
            int stale = Warnings("doesn't have receiver"), all = Warnings();
            EnterSpaces();
            Leave();
            perCycle.Add((Observers, Warnings("doesn't have receiver") - stale, Warnings() - all));
        }
        Assert.All(perCycle, c => Assert.Equal(observers, c.Observers));
        Assert.All(perCycle, c => Assert.Equal(0, c.Stale));
        // Other warnings may occur, but the twentieth cycle must not log more than the first.
        Assert.True(perCycle[^1].Warnings <= perCycle[0].Warnings, "warnings per cycle grew: " + string.Join(", ", perCycle.Select(c => c.Warnings)));
    }
}
