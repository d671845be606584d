using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

/// <summary>Fingers on the window reaching the posts of the spaces world as its builder makes it.</summary>
public sealed class PostTapTests : AppTest
{
    private readonly Post post;
    private readonly Vector2 onScreen;

    public PostTapTests()
    {
        // The first-use tutorial stops taps while it shows; this user has seen it.
        Engine.Preferences.SetInt(SpacesPlaceholderInterface.TutorialKey, 0);
        EnterWorld(Constants.SCENE_SPACES);
        AppManager.Instance.DataContainer.LastInterestID = 3;
        post = ShowSpaceAndPost();
        Host.Step(3);
        var p = BaseCamera.MainCamera.WorldToScreenPoint(post.Transform.Position);
        onScreen = new Vector2(p.X, p.Y);
    }

    // As a grid cell shows it: the space in the world, its post beside it.
    private Post ShowSpaceAndPost()
    {
        var space = new SpaceEntity
        {
            spaceID = 9, uniqueId = 9, interestId = 3, x = 0, y = -30, z = -150, sizeFactor = 0.5f, flags = 128,
            lastPostInfo = new PostInfo { Id = 77, Attachment = new AttachmentInfo { Id = 5, Type = 1, Extension = "jpg", Path = "h" } },
        };
        var manager = Engine.FindObjectOfType<SpacesGridLoader>()!.GetSpacesManager()!;
        manager.AddSpaces([space]);
        var shown = PerSpacePostsDataLoader.Instance.FetchPost(space, Color.white, false)!;
        manager.GetSpaceObject(9)!.Post = shown;
        return shown;
    }

    private void Finger(FingerPhase phase)
    {
        Engine.Input.SetFingers([new Finger(0, onScreen, Vector2.Zero, phase)]);
        Host.Step();
    }

    [Fact]
    public void A_tap_on_a_shown_post_asks_the_host_to_show_it_and_opens_the_gallery_at_it()
    {
        Finger(FingerPhase.Began);
        Finger(FingerPhase.Ended);
        Engine.Input.SetFingers([]);
        Host.Step(2);
        var shown = Assert.Single(Bridge.CallsOf("ShowPost"));
        Assert.Equal(new object?[] { 77L, 3L, 9L }, shown);
        Assert.True(Host.StepUntil(() => GalleryWorldSwitcher.Instance.OpenedSpaceID == 9));
    }

    [Fact]
    public void A_tap_on_a_post_under_the_faded_out_toast_at_the_top_shows_it()
    {
        var toast = Engine.FindByName("Toast")!.GetComponent<RectTransform>()!.ScreenRect;
        var camera = BaseCamera.MainCamera;
        var manager = Engine.FindObjectOfType<SpacesGridLoader>()!.GetSpacesManager()!;
        // The same space again, moved until its post lies in the middle of where the toast shows.
        var shown = post;
        var p = camera.WorldToScreenPoint(shown.Transform.Position);
        for (int tries = 0; tries < 4 && !toast.Contains(new Vector2(p.X, p.Y)); tries++)
        {
            var step = camera.WorldToScreenPoint(shown.Transform.Position + new Vector3(1f, 1f, 0f)) - p;
            var space = manager.GetSpaceObject(9)!.SpaceEntity!;
            manager.RemoveSpaces([9L]);
            space.x += (long)MathF.Round((toast.center.X - p.X) / step.X);
            space.y += (long)MathF.Round((toast.center.Y - p.Y) / step.Y);
            manager.AddSpaces([space]);
            shown = PerSpacePostsDataLoader.Instance.FetchPost(space, Color.white, false)!;
            manager.GetSpaceObject(9)!.Post = shown;
            Host.Step(3);
            p = camera.WorldToScreenPoint(shown.Transform.Position);
        }
        Assert.True(toast.Contains(new Vector2(p.X, p.Y)), $"post at {p}, toast {toast}");

        TapScreen(new Vector2(p.X, p.Y));
        Assert.Equal(new object?[] { 77L, 3L, 9L }, Assert.Single(Bridge.CallsOf("ShowPost")));
    }

    [Fact]
    public void A_finger_held_two_seconds_on_a_post_pops_up_its_json_and_the_lift_shows_nothing()
    {
        Finger(FingerPhase.Began);
        for (int i = 0; i < 140; i++) Finger(FingerPhase.Stationary);
        Assert.StartsWith("{\"interest_id\":3,", (string?)Assert.Single(Bridge.CallsOf("ShowPostPopup"))[0]);
        Finger(FingerPhase.Ended);
        Assert.Empty(Bridge.CallsOf("ShowPost"));
    }

    [Fact]
    public void A_press_that_drags_off_the_post_neither_taps_nor_long_taps()
    {
        Finger(FingerPhase.Began);
        Engine.Input.SetFingers([new Finger(0, onScreen + new Vector2(40, 0), new Vector2(40, 0), FingerPhase.Moved)]);
        Host.Step();
        Host.StepSeconds(2.5f);
        Engine.Input.SetFingers([new Finger(0, onScreen + new Vector2(40, 0), Vector2.Zero, FingerPhase.Ended)]);
        Host.Step();
        Assert.Empty(Bridge.CallsOf("ShowPost"));
        Assert.Empty(Bridge.CallsOf("ShowPostPopup"));
    }

    // A post tapped while the close of buy mode brings the camera back opens the gallery and takes the camera from
    // the switch, and from a lucky trip waiting for the switch; a trip queued behind that one sets off over the open
    // gallery, as any trip does, and leaves it. Left again, the world's lucky button flies as ever.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_post_tapped_while_buy_mode_closes_opens_the_gallery_and_after_it_the_lucky_button_flies(int luckyPressesDuringTheClose)
    {
        // No server here: its notice would cover the world as the seconds pass.
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        string Top(long id) => $"{{\"space\":{{\"id\":{id},\"space_id\":{id},\"x\":300,\"y\":-40}},\"interestId\":3}}";
        HostMessage.Send(Engine, "_SetTopSpacesList", $"{{\"topSpacesList\":[{Top(5)},{Top(6)},{Top(7)}],\"marker\":null}}");
        Assert.True(StepUntilWorkersDone(() => TopSpacesManager.Instance.spaceCommands.Count == 3));
        var lucky = FeelingLuckyButtonImageAssigner.Instance.GetComponent<Button>()!;
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        bool AtTopSpace() => BaseCamera.MainCamera.Transform.Position is var at && MathF.Abs(at.X - 300f) < 1f && MathF.Abs(at.Y + 40f) < 1f;
        mode.BuyButton!.GetComponent<Button>()!.Press();
        Host.StepSeconds(4f);
        mode.CloseButton!.GetComponent<Button>()!.Press();
        // The world's grid comes back with the close; its space and post come with the first answer.
        Host.Step();
        var shown = ShowSpaceAndPost();
        Host.StepSeconds(0.1f);
        for (int i = 0; i < luckyPressesDuringTheClose; i++) lucky.Press();
        Host.StepSeconds(0.2f);
        var p = BaseCamera.MainCamera.WorldToScreenPoint(shown.Transform.Position);
        TapScreen(new Vector2(p.X, p.Y));
        Assert.True(Host.StepUntil(() => Bridge.CallsOf("GetSpaceInfo").Any()), "the tapped post opened no gallery");
        Host.StepSeconds(2f);
        if (luckyPressesDuringTheClose < 2)
        {
            Assert.Equal(Enums.Mode.Gallery, Enums.CurrentMode);
            Engine.Input.KeyDown(BackHandler.BackKey);
        }
        Host.StepSeconds(4f);
        Assert.Equal(Enums.Mode.Normal, Enums.CurrentMode);
        Assert.Equal(luckyPressesDuringTheClose == 2, AtTopSpace());

        BaseCamera.baseMove.SetPosition(System.Numerics.Vector2.Zero);
        Host.Step(2);
        lucky.Press();
        Host.StepSeconds(6f);
        Assert.True(AtTopSpace(), $"the lucky button flew nowhere, camera at {BaseCamera.MainCamera.Transform.Position}");
    }
}
