/*
 * Drives the spaces grid over a fake connection and judges it by the requests it sends. The
 * constructor opens the client, sets interest 4 and enters the spaces scene, so the first asks are
 * already in the sent log when a test starts. Each test then clears that log, changes filters,
 * camera, mode or interest, and reads the new requests through Sent.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests.spaces;

/// <summary>The spaces grid as the spaces scene's builder places it, over a fake connection.</summary>
public sealed class SpacesGridSceneTests : NetTest
{
    private readonly SpacesTypeController mode;

    public SpacesGridSceneTests()
    {
        OpenClient();
        AppManager.Instance.DataContainer.LastInterestID = 4;
        EnterWorld(Constants.SCENE_SPACES);
        mode = Engine.FindObjectOfType<SpacesTypeController>()!;
    }

    /// <summary>
    /// Parses the whole log on each call and keeps the sending order; a message without req_cmd
    /// compares as null and drops out.
    /// </summary>
    private List<JObject> Sent(string command) =>
        Connection.Sent.Select(JObject.Parse).Where(r => (string?)r["req_cmd"] == command).ToList();

    [Fact]
    public void A_filter_named_like_a_key_of_the_ask_is_left_out_with_a_warning()
    {
        var filters = Engine.FindObjectOfType<Filters>()!;
        filters.setFilter("limit", 999);
        filters.setFilter("req_cmd", "get_everything");
        filters.setFilter("colour", "red");
        Connection.ClearSent();
        // The log is cleared first, so what the move makes the grid ask for is all sent with the
        // filters in place.
        BaseCamera.MainCamera.Transform.Position += new Vector3(400, 0, 0);
        Host.Step(10);

        var asked = Sent("get_spaces_no_exclude");
        Assert.NotEmpty(asked);
        Assert.Empty(Sent("get_everything"));
        Assert.All(asked, r =>
        {
            // The ask's own limit of 50 wins over the filter's 999, while the harmless key
            // "colour" passes through.
            Assert.Equal(50, (int)r["limit"]!);
            Assert.Equal("red", (string?)r["colour"]);
        });
        var warnings = Host.LogSink.Messages(LogLevel.Warning).ToList();
        Assert.Contains(warnings, m => m.Contains("\"limit\"", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("\"req_cmd\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_trip_to_buy_mode_and_back_asks_no_spaces_the_grid_had_answered()
    {
        var sent = Connection.Sent.Where(t => (string?)JObject.Parse(t)["req_cmd"] == "get_spaces_no_exclude").ToList();
        Assert.Equal(36, sent.Count);
        // An empty list is still an answer: these 36 asks must not be repeated later just because
        // they brought no spaces.
        foreach (var text in sent) Connection.Receive(Reply("get_spaces_no_exclude", text, "[]"));
        Host.Step(2);
        Connection.ClearSent();

        mode.SwitchToBuyMode();
        Host.StepSeconds(2f);
        mode.SwitchToNormalMode();
        Host.StepSeconds(2f);
        Assert.Empty(Sent("get_spaces_no_exclude"));
        Assert.Equal(0, Engine.FindObjectOfType<SpacesGridLoader>()!.RequestHandler!.RequestsInQueue);

        // Another interest is another world: nothing kept is shown for it.
        AppManager.Instance.DataContainer.LastInterestID = 5;
        mode.SwitchToBuyMode();
        Host.StepSeconds(2f);
        mode.SwitchToNormalMode();
        Host.StepSeconds(2f);
        // The first trip sent no such ask and the log was not cleared since, so these 36, as many
        // as on first entry, come from the second trip.
        Assert.Equal(36, Sent("get_spaces_no_exclude").Count(r => (int)r["interest"]! == 5));
    }
}
