/*
 * Joins the owner with SpacesTypeController, whose mode it tracks, and with a data loader that
 * reads the visible rectangle and passes on area limits. The first test turns the owner off and on
 * to show that tracking depends on its being enabled. The second sends bounds through a fake
 * source, watches them arrive in CameraLimits, and finally destroys the loader to check that
 * camera moves no longer reach it.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.loading;

namespace Brimvale.Tests.camera;

/// <summary>The camera owner as the spaces world and the area loaders meet it.</summary>
public sealed class CameraSeamTests : CameraTest
{
    private static readonly Rect Wide = new(-10000, -10000, 20000, 20000);

    [Fact]
    public void The_owner_follows_the_spaces_mode_while_enabled_and_buy_mode_keeps_the_zoom_limits()
    {
        BuildRig(Wide);
        var spaces = new SceneObject(Engine, "Spaces").AddComponent<SpacesTypeController>();
        spaces.SwitchToBuyMode();
        Assert.Equal(SpacesTypeController.SpcaesMode.BuyMode, Owner.currentMode);
        // Differs from the rig's near limit of 3, so a reset that touched the zoom limits would
        // show.
        CameraLimits.MaxZoom = 5f;
        Owner.SetLimitsToDefault();
        Assert.Equal(5f, CameraLimits.maxZoom);

        spaces.SwitchToNormalMode();
        Assert.Equal(SpacesTypeController.SpcaesMode.NormalMode, Owner.currentMode);
        // While disabled the owner misses the switch and keeps the mode it had.
        Owner.Enabled = false;
        spaces.SwitchToBuyMode();
        Assert.Equal(SpacesTypeController.SpcaesMode.NormalMode, Owner.currentMode);
        Owner.Enabled = true;
        // Already in buy mode the switch does nothing: back to normal first.
        spaces.SwitchToNormalMode();
        spaces.SwitchToBuyMode();
        Assert.Equal(SpacesTypeController.SpcaesMode.BuyMode, Owner.currentMode);
    }

    [Fact]
    public void A_loader_without_a_camera_view_follows_the_scene_owner_and_hands_the_bounds_to_the_gesture_hub()
    {
        BuildRig(Wide, near: 2f, far: 40f);
        var bounds = new BaseDataLoaderTests.FakeBounds();
        // The loader's fields are set inside the build, before it wakes. CameraView is left unset
        // on purpose of the check below, which expects the loader to find the scene's owner by
        // itself.
        Engine.BeginBuild();
        var loader = new SceneObject(Engine, "Loader").AddComponent<BaseDataLoaderTests.LoggingLoader>();
        loader.BoundsSource = bounds;
        loader.CameraController = Owner.GetComponent<CameraController>();
        loader.treeDepth = 3;
        loader.AutoLoadingEnabled = true;
        Engine.EndBuild();
        Assert.Same(Owner, loader.CameraView);

        // The new limit must be in place as soon as the bounds are delivered, without a step or a
        // camera move.
        bounds.Deliver(new Rect(-400, -400, 800, 800));
        Assert.Equal(new Rect(-400, -400, 800, 800), CameraLimits.LimitOnTargetPlane);
        Host.Step();
        BaseCamera.baseMove.SetPosition(new Vector2(10, 10));
        Assert.Contains(loader.Calls, c => c.StartsWith("outside "));

        Engine.Destroy(loader.SceneObject);
        Host.Step();
        // Emptied after the loader is destroyed, so an entry made by the next move could only come
        // from a subscription that outlived it.
        loader.Calls.Clear();
        BaseCamera.baseMove.SetPosition(new Vector2(-200, -200));
        Assert.Empty(loader.Calls);
    }
}
