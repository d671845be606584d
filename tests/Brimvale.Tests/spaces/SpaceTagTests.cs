/*
 * Checks the markers that point out spaces. In the spaces world each tagged space gets a circle in
 * the world and an icon on the interface, held by two managers whose counts move together; in the
 * gray world it gets a single pin. SpaceTagManager is the way in for both, and the scene decides
 * which manager works behind it. Tags come from an object pool and go back to it, so the tests
 * look at the pool's free count as well as the managers' lists.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.TagSystem;

namespace Brimvale.Tests.spaces;

public sealed class SpaceTagTests : AppTest
{
    /// <summary>
    /// Enters the spaces scene with the given spaces already known as the user's own. The interest
    /// is set to 7 to match the records, and the records go into the data source before the scene
    /// switch, so that the world finds them when it loads. With no ids the world starts without own
    /// spaces.
    /// </summary>
    private void EnterWithOwnSpaces(params long[] ids)
    {
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
        AppManager.Instance.DataContainer.LastInterestID = 7;
        foreach (long id in ids)
            SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity
                { ID = id, uniqueId = id, interestId = 7, investment = 1, X = id * 3, Y = 2, Z = 4, sizeFactor = 0.5f, flags = 128 });
        Switcher.goToSpacesScene();
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES));
        Host.Step(3);
    }

    [Fact]
    public void Own_spaces_delivered_to_the_world_carry_a_home_circle_on_the_space_and_an_icon_above_it()
    {
        EnterWithOwnSpaces(1, 2, 3, 4);
        var world = WorldTagManager.Instance;
        var ui = UITagManager.Instance;
        // Own spaces are tagged whatever the count of three.
        Assert.Equal((4, 4), (world.TagsCount, ui.TagsCount));

        var space = StandaloneSpacesLoader.Instance.SpaceManager!.GetSpaceObject(1)!;
        var circle = world.TagsList[0];
        // The circle is a child of the space, so it moves with it. The interface icon has no such
        // parent and is placed from the camera's projection instead.
        Assert.Same(space.Transform, circle.TagObject.Transform.Parent);
        Assert.Equal(SpaceTagsScene.HomeColor, circle.TagObject.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(space.Transform.Position, circle.TagObject.Transform.Position);

        var icon = ui.TagsList[0].TagObject.GetComponent<Image>()!;
        Assert.Same(SpaceTagManager.Instance.homeSprite, icon.Sprite);
        var onScreen = BaseCamera.MainCamera.WorldToScreenPoint(space.Transform.Position);
        Assert.Equal(new Vector2(onScreen.X, onScreen.Y), icon.RectTransform.AnchoredPosition);
        // The pivot is the middle of the icon's lower edge, so the icon stands on the projected
        // point and not across it.
        Assert.Equal(new Vector2(0.5f, 0f), icon.RectTransform.Pivot);
    }

    [Fact]
    public void A_fourth_tag_of_a_space_not_the_users_own_is_not_made()
    {
        EnterWithOwnSpaces();
        var manager = SpaceTagManager.Instance;
        var pool = SpacesPool.Instance!;
        // Four spaces that are not the user's own are offered, and three are tagged. The pool
        // supplies real bounds and transforms to hang the tags on.
        for (int i = 0; i < 4; i++)
        {
            var entry = pool.GetPooledObject();
            manager.AddSpaceTag(new SpaceEntity { spaceID = 50 + i }, entry.spaceObject.SpaceBounds, entry.sceneObject.Transform);
        }
        Assert.Equal((3, 3), (WorldTagManager.Instance.TagsCount, UITagManager.Instance.TagsCount));
        Assert.Equal(SpaceTagsScene.InterestingColor, WorldTagManager.Instance.TagsList[0].TagObject.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void Icons_stop_taking_taps_in_buy_mode_and_take_them_again_back_in_normal_mode()
    {
        EnterWithOwnSpaces(1);
        var icon = UITagManager.Instance.TagsList[0].TagObject.GetComponent<Image>()!;
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        // Checked before the switch, so that the false below is known to come from buy mode.
        Assert.True(icon.RaycastTarget);
        mode.SwitchToBuyMode();
        Host.Step(2);
        Assert.False(icon.RaycastTarget);
        mode.SwitchToNormalMode();
        Host.Step(2);
        Assert.True(icon.RaycastTarget);
    }

    [Fact]
    public void Losing_one_target_removes_every_tag_of_its_manager_to_the_pool()
    {
        EnterWithOwnSpaces(1, 2);
        var first = WorldTagManager.Instance.TagsList[0];
        // Destroys the tagged space itself, not its tag. The tag of the other space goes too, and
        // so do the interface tags, which is why two free icons are expected in the pool.
        Engine.Destroy(first.Taggable.transform.SceneObject);
        Host.Step(2);
        Assert.Equal((0, 0), (WorldTagManager.Instance.TagsCount, UITagManager.Instance.TagsCount));
        Assert.Equal(2, ObjectPool.Of(Engine).FreeCount(SpaceTagsScene.UITag));
    }

    [Fact]
    public void In_the_gray_world_one_pin_per_space_that_despawns_when_its_space_is_deactivated()
    {
        EnterWorld(Constants.SCENE_GREY);
        var facade = SpaceTagManager.Instance;
        var gray = Assert.IsType<GrayTagManager>(facade.TagManager);
        var target = new SceneObject(Engine, "Space");
        target.Transform.LocalScale = Vector3.One * 2f;
        var space = new SpaceEntity { spaceID = 9 };
        facade.AddSpaceTag(space, new Bounds(), target.Transform);
        // The same space is added twice on purpose: the second call must not make another pin.
        facade.AddSpaceTag(space, new Bounds(), target.Transform);
        Assert.Single(gray.tags);
        Host.Step(1);
        // The pin's scale is 1.2 times that of its target: 2 * 1.2 = 2.4.
        Assert.Equal(Vector3.One * 2.4f, gray.tags[0].Transform.LocalScale);

        target.SetActive(false);
        Host.Step(1);
        Assert.Empty(gray.tags);
        Assert.Equal(1, ObjectPool.Of(Engine).FreeCount(SpaceTagsScene.GrayPin));
    }

    /// <summary>
    /// Projects the middle of the upper and lower edges of the renderer's bounds and takes the
    /// distance between them in pixels. The absolute value makes the result independent of which
    /// way the screen's y axis runs.
    /// </summary>
    private static float PixelsHigh(Renderer renderer)
    {
        var camera = BaseCamera.MainCamera;
        var b = renderer.WorldBounds;
        return MathF.Abs(camera.WorldToScreenPoint(b.Center + new Vector3(0, b.Extents.Y, 0)).Y - camera.WorldToScreenPoint(b.Center - new Vector3(0, b.Extents.Y, 0)).Y);
    }

    [Fact]
    public void A_gray_pin_keeps_its_height_on_screen_as_the_camera_comes_nearer()
    {
        EnterWorld(Constants.SCENE_GREY);
        var target = new SceneObject(Engine, "Space");
        SpaceTagManager.Instance.AddSpaceTag(new SpaceEntity { spaceID = 9 }, new Bounds(), target.Transform);
        var pin = Assert.IsType<GrayTagManager>(SpaceTagManager.Instance.TagManager).tags[0].pinSprite!;
        Host.Step(2);
        Assert.InRange(PixelsHigh(pin), SpaceTagsScene.PinPixels - 1f, SpaceTagsScene.PinPixels + 1f);
        // Half the z brings the camera to half its distance from the plane z = 0. A pin of fixed
        // world size would then look about twice as high, well outside the one pixel allowed.
        float z = BaseCamera.MainCamera.Transform.Position.Z * 0.5f;
        BaseCamera.baseZoom.SetZoom(z);
        Host.Step(2);
        Assert.Equal(z, BaseCamera.MainCamera.Transform.Position.Z, 2);
        Assert.InRange(PixelsHigh(pin), SpaceTagsScene.PinPixels - 1f, SpaceTagsScene.PinPixels + 1f);
    }
}
