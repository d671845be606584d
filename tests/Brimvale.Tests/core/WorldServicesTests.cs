/*
 * Checks services that the world scenes carry: closing and reopening the connection on pause or
 * lost focus, the blackout fader, the stored settings and the first request for users. A test
 * usually opens the client, enters a world through its builder and then plays the operating
 * system, the host or the user. Time passes only through Host steps, so the limits are tested by
 * stepping to either side of them. What the client sends is read from Connection.Sent.
 */
using Brimvale.Platform;
using Brimvale.Tests.Net;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests;

/// <summary>The connection's lifecycle, the fader and the settings as the world scenes' builders place them.</summary>
public sealed class WorldServicesTests : NetTest
{
    public static TheoryData<string> Worlds => new(Constants.SCENE_INTERESTS, Constants.SCENE_SPACES, Constants.SCENE_GREY);

    [Theory]
    [MemberData(nameof(Worlds))]
    public void A_pause_closes_the_connection_and_a_resume_reopens_it(string world)
    {
        var client = OpenClient();
        EnterWorld(world);
        Assert.Equal(WebSocketState.Open, client.State);

        Engine.SetPause(true);
        Assert.Equal(WebSocketState.Closed, client.State);
        // The pause is recorded as a deliberate close, which sets it apart from a lost connection.
        Assert.True(client.WasManualClose);
        Engine.SetPause(false);
        // Resuming only starts the attempt; the state becomes Open when the test lets the
        // connection open on the next line.
        Assert.Equal(WebSocketState.TryToConnect, client.State);
        Connection.Open();
        Assert.Equal(WebSocketState.Open, client.State);
    }

    [Fact]
    public void A_long_loss_of_focus_closes_the_connection_in_the_built_scene()
    {
        var client = OpenClient();
        EnterWorld(Constants.SCENE_SPACES);
        Engine.SetFocus(false);
        // 29 seconds without focus are tolerated and 31 are not, so the limit lies between the two
        // checks.
        Host.StepSeconds(29f);
        Assert.Equal(WebSocketState.Open, client.State);
        Host.StepSeconds(2f);
        Assert.Equal(WebSocketState.Closed, client.State);
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    [InlineData(Constants.SCENE_SPLASH)]
    public void Blackout_covers_the_whole_screen_above_every_canvas_until_focus_returns(string scene)
    {
        if (scene == Constants.SCENE_SPLASH) StartIn(scene);
        else EnterWorld(scene);
        // The rectangle check below expects exactly this 800 × 600, so the fader must follow the
        // current screen size.
        Engine.Input.ScreenSize = new System.Numerics.Vector2(800, 600);
        // Lets the scene's opening fade finish, so that the black seen later can come only from
        // the message.
        Host.StepSeconds(2f);
        var fader = BaseOSReceiver.InCurrentScene<BaseOSReceiver>(Engine)!.SceneFader!;
        var black = fader.GetComponent<Image>()!;
        Assert.Equal(0f, black.Color.a);

        Assert.True(HostMessage.Send(Engine, "_Blackout", ""));
        Host.Step();
        Assert.Equal(new Color(0f, 0f, 0f, 1f), black.Color);
        Assert.Equal(new Rect(0, 0, 800, 600), fader.GetComponent<RectTransform>()!.ScreenRect);
        var canvas = fader.GetComponentInParent<Canvas>()!;
        // The comparison is strict, as a canvas with the same sorting order would not be certain
        // to lie under the black.
        Assert.All(Engine.FindObjectsOfType<Canvas>().Where(c => c != canvas), c => Assert.True(c.SortingOrder < canvas.SortingOrder, c.SceneObject.Name));

        Host.StepSeconds(3f);
        // Three seconds change nothing: the blackout does not run out by itself and ends only
        // after focus has gone and come back.
        Assert.Equal(1f, black.Color.a);
        Engine.SetFocus(false);
        Engine.SetFocus(true);
        Host.StepSeconds(1.7f);
        Assert.Equal(0f, black.Color.a, 3);
    }

    /// <summary>
    /// With nothing stored, the space count starts off and the quality on. The row with 0 stores 0
    /// for both keys, which shows that a stored quality overrides its default.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(1, true, true)]
    [InlineData(0, false, false)]
    public void A_settings_toggle_shows_its_stored_value_and_writes_what_the_user_flips(int? spaceCount, bool spaceShown, bool qualityShown)
    {
        // Preferences are written before the world is entered, so the toggles find them when they
        // are set up.
        if (spaceCount is { } stored) Prefs.SetInt(WorldServices.SpaceCountKey, stored);
        if (spaceCount == 0) Prefs.SetInt(WorldServices.GraphicsQualityKey, 0);
        EnterWorld(Constants.SCENE_SPACES);
        var settings = SettingsManager.Instance;
        var toggles = (Space: ToggleOf(settings.SpaceCountSetting!), Quality: ToggleOf(settings.GraphicsQualitySetting!));

        Engine.FindObjectOfType<SettingsPanel>()!.Open();
        Host.Step();
        Assert.Equal((spaceShown, qualityShown), (toggles.Space.IsOn, toggles.Quality.IsOn));

        var heard = new List<bool>();
        // Subscribed after the panel has shown its stored values, so exactly one event, the user's
        // flip, is expected.
        settings.SpaceCountSetting!.SettingToggleEvent += heard.Add;
        toggles.Space.OnPointerClick(new PointerEventData());
        Assert.Equal([!spaceShown], heard);
        // The fallback of -1 matches neither 0 nor 1, so a value that was never written fails the
        // check.
        Assert.Equal(spaceShown ? 0 : 1, Prefs.GetInt(WorldServices.SpaceCountKey, -1));
        Assert.Equal(!spaceShown, settings.SpaceCountSetting.Value);
    }

    private static Toggle ToggleOf(SettingsUnit unit) => unit.GetComponentInChildren<Toggle>(includeInactive: true)!;

    [Fact]
    public void A_direct_start_in_the_spaces_world_asks_for_users_in_the_stand_in_interest_first()
    {
        // The host offers interests 5 and 9 and no last interest is set here, so the first of the
        // list has to be chosen and remembered.
        Bridge.InterestsJson = "{\"Interests\":[{\"interest_id\":5,\"name\":\"Five\",\"background_color\":\"#ff0000\"},"
            + "{\"interest_id\":9,\"name\":\"Nine\",\"background_color\":\"#00ff00\"}]}";
        OpenClient();
        EnterWorld(Constants.SCENE_SPACES);
        Assert.True(StepUntilWorkersDone(() => UserAsks().Length > 0));
        Assert.Equal(5, (int)UserAsks()[0]["interest"]!);
        Assert.Equal(5, AppManager.Instance.DataContainer.LastInterestID);
    }

    /// <summary>
    /// Sent messages are JSON texts; they are filtered by the request's name before parsing, so the
    /// first entry is the earliest request for users.
    /// </summary>
    private JObject[] UserAsks() => Connection.Sent.Where(s => s.Contains("get_users_in_block")).Select(JObject.Parse).ToArray();
}
