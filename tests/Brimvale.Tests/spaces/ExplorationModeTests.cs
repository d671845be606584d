/*
 * Drives the spaces scene's mode switch and the parts that react to it. The constructor enters the
 * scene and sets the current interest before a test runs, so the tests find live components
 * through the engine and act on them by direct calls, button presses or host messages. Results are
 * read from the same objects, from static state such as the active price panel, and from the calls
 * the test bridge has recorded.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

/// <summary>The mode switch of the spaces scene as its builder makes it.</summary>
public sealed class ExplorationModeTests : AppTest
{
    private SpacesTypeController Mode => Engine.FindObjectOfType<SpacesTypeController>()!;

    public ExplorationModeTests()
    {
        EnterWorld(Constants.SCENE_SPACES);
        // The claim test expects this 5 in the ClaimSpace call and puts the pushed own space in
        // the same interest.
        AppManager.Instance.DataContainer.LastInterestID = 5;
    }

    [Fact]
    public void Buy_mode_opens_the_price_panel_under_the_camera_hides_the_normal_world_and_normal_mode_brings_it_back()
    {
        var heatmap = TilemapHeatmap.Heatmap!;
        var at = BaseCamera.MainCamera.Transform.Position;
        // A priced tile at the camera's own X and Y gives buy mode a block to open its panel on.
        heatmap.SetTile(new TilemapHeatmap.Block(new Vector2(at.X, at.Y), Color.red, new BlockData { id = 9, price = 40 }));
        var m = Mode;
        var normalOnly = new[] { m.PostsTracker!, m.enviromentObjects!, m.BrimvaleEffect!, m.BuyButton!, m.BuyButtonBG!, m.HidePostsButton!, m.PostsBtnBG! };
        Assert.All(normalOnly, o => Assert.True(o.ActiveSelf, o.Name));

        float farthest = 0f;
        m.SwitchToBuyMode();
        Assert.Same(heatmap.PriceBlock, PriceBlockUIController.ActiveController);
        Assert.True(heatmap.PriceBlock!.SceneObject.ActiveSelf);
        for (int i = 0; i < 150; i++)
        {
            Host.Step();
            // Depth is negative, so the smallest value is the farthest. It is sampled each frame
            // because the pull-back is gone by the time the camera rests at -100.
            farthest = MathF.Min(farthest, BaseCamera.Depth);
        }
        // The pull-back goes 100 past the raised far limit (300 + 100) before the camera drops to its buy-mode height.
        Assert.InRange(farthest, -500.01f, -495f);
        Assert.Equal(-100f, BaseCamera.Depth, 1);
        Assert.All(normalOnly, o => Assert.False(o.ActiveSelf, o.Name));
        Assert.True(m.CloseButton!.ActiveSelf && m.CloseButtonBG!.ActiveSelf);

        m.SwitchToNormalMode();
        Assert.All(new[] { m.PostsTracker!, m.enviromentObjects!, m.BrimvaleEffect!, m.BuyButton!, m.FloatingActionMenu!, m.HidePostsButton! }, o => Assert.True(o.ActiveSelf, o.Name));
        Assert.False(m.CloseButton.ActiveSelf);
        Assert.Null(PriceBlockUIController.ActiveController);
    }

    [Fact]
    public void The_claim_button_shows_only_without_an_own_space_in_the_interest_and_claims_there()
    {
        var claim = Engine.FindObjectOfType<BuyModesController>()!;
        Assert.Same(claim, Engine.FindObjectOfType<SpacesOSReciever>()!.BuyModesController);
        Mode.SwitchToNormalMode();
        Assert.True(claim.ClaimFreeSpaceButton!.ActiveSelf);

        claim.ClaimFreeSpaceButton.GetComponent<Button>()!.Press();
        Assert.Equal(new object?[] { 5L }, Bridge.CallsOf("ClaimSpace").Single());

        // The own space lies in interest 5, the current one, so the button must go without another
        // mode switch.
        HostMessage.Send(Engine, "_UpdateMySpace", "{\"space\":{\"id\":8,\"space_id\":8,\"x\":3,\"y\":4},\"interestId\":5}");
        Host.Step();
        Assert.False(claim.ClaimFreeSpaceButton.ActiveSelf);
    }

    [Fact]
    public void The_host_mode_call_closes_the_floating_menu_and_its_buttons_reach_the_host()
    {
        var menu = Engine.FindObjectOfType<SpacesOSReciever>()!.Menu!;
        var names = new[] { "CreateNewPost", "SelectSpaceFilter", "OpenTutorialVideo" };
        // The names stand in the order of the menu's buttons, since one index pairs a press with
        // the host call it must cause.
        for (int i = 0; i < names.Length; i++)
        {
            menu.Buttons[i].Press();
            Assert.Single(Bridge.CallsOf(names[i]));
        }
        // Opened by hand first, so that finding it closed at the end shows the effect of the
        // host's message.
        menu.OpenMenu();
        Assert.True(menu.IsOpen);
        HostMessage.Send(Engine, "_ChangeSpacesExplorationMode", "2");
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void Deleting_a_post_in_normal_mode_frees_the_shown_post()
    {
        var loader = PerSpacePostsDataLoader.Instance;
        var space = new SpaceEntity
        {
            uniqueId = 3, spaceID = 3, sizeFactor = 0.5f, z = -150, flags = 128, isInteresting = true,
            lastPostInfo = new PostInfo { Id = 30, Attachment = new AttachmentInfo { Id = 1, Type = 1, Extension = "jpg" } },
        };
        var post = loader.FetchPost(space, Color.white, false)!;
        // Taken before the delete, so that the destroy call can be matched to this post's own
        // texture. The message names the post's id, 30, not the space's, 3.
        var texture = post.TexturePtr;

        HostMessage.Send(Engine, "_DeletePost", "30");
        Assert.Contains(Bridge.CallsOf("DestroyMyTexture"), a => (int)a[0]! == (int)texture);
        Assert.False(Host.LogSink.Contains("_DeletePost dropped"));
    }

    [Fact]
    public void The_object_activator_gives_back_what_lies_far_from_the_view_and_lights_the_rest_when_zooming_stops()
    {
        var activator = Engine.FindObjectOfType<ObjectActivator>()!;
        var centre = BaseCamera.CameraRect.center;
        // Square of side 0.7 × 100 × 2 = 140 around the view's centre; the centre given is not used.
        var offsets = new[] { new Vector2(0, 0), new Vector2(69, -69), new Vector2(71, 0), new Vector2(0, -200) };
        // The half side is 70, so 69 stays and 71 goes. The item at (69, -69) is about 98 from the
        // centre, which a square test lets through and a radius of 70 would not.
        var items = offsets.Select((d, i) =>
        {
            var o = new SceneObject(Engine, $"Item{i}");
            o.Transform.Position = new Vector3(centre + d, 0f);
            o.SetActive(false);
            return o;
        }).ToList();
        long next = 100;
        // The null at the end must take no id: the four objects use 100 to 103, and a fifth id
        // would break the comparison.
        activator.AddItems((ids, _) => ids.Add(next++), items.Append(null));
        Assert.All(items, o => Assert.True(o.ActiveSelf));
        Assert.Equal(new long[] { 100, 101, 102, 103 }, activator.LoadedItemsID);
        Host.Step();
        Assert.Equal(4, activator.activatorSize);

        activator.clearNotActiveObjectsInList(5000f, 5000f, 100f);
        Assert.Equal(70f, activator.LoadedDataDistance, 3);
        Assert.Equal(new[] { true, true, false, false }, items.Select(o => o.ActiveSelf));
        Assert.Equal(items.Take(2), activator.activatorItems);

        // Switched off by hand, so that its being lit again must come from the stopped zoom. Items
        // 2 and 3 have left the list and stay dark.
        items[0].SetActive(false);
        var rig = MoveAndZoom.Instance.Current!;
        rig.RiseOnStartZooming();
        rig.RiseStoppedZooming();
        Assert.Equal(new[] { true, true, false, false }, items.Select(o => o.ActiveSelf));
        Assert.Same(items[1], activator.GetObjectFromItemList(o => o.Name == "Item1"));

        activator.RemoveAllObject();
        Assert.Empty(activator.activatorItems);
        Assert.Empty(activator.LoadedItemsID);
        Assert.All(items, o => Assert.False(o.ActiveSelf));
    }
}
