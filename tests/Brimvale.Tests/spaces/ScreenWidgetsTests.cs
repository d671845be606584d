/*
 * Checks three widgets of the spaces scene: the loot box that keeps its pixel height as the camera
 * zooms, the claim button that folds and hides, and the interest name that follows the brand
 * space. The tests take the widgets from the built scene, change the camera, the data or the mode,
 * and compare the outcome with the constants the widgets use. Folding, growing and following
 * happen over frames, so the host is stepped before those results are read; the claim button's
 * decision to hide is read right after it is activated.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>The spaces scene's screen widgets as its builder places them.</summary>
public sealed class ScreenWidgetsTests : AppTest
{
    public ScreenWidgetsTests() => EnterWorld(Constants.SCENE_SPACES);

    /// <summary>
    /// Projects the top and bottom of the bounds at the same depth, Max.Z, so that perspective
    /// between front and back does not distort the height.
    /// </summary>
    private static float ScreenHeight(Renderer renderer)
    {
        var b = renderer.WorldBounds;
        var camera = BaseCamera.MainCamera;
        return MathF.Abs(camera.WorldToScreenPoint(b.Max).Y - camera.WorldToScreenPoint(b.Min with { Z = b.Max.Z }).Y);
    }

    /// <summary>
    /// The values are camera z positions, hence the minus signs on the two zoom limits.
    /// </summary>
    [Theory]
    [InlineData(-SpacesWorld.NearZoom)]
    [InlineData(-SpacesWorld.FarZoom)]
    [InlineData(-200f)]
    public void The_loot_box_keeps_its_height_on_screen_while_the_camera_zooms(float z)
    {
        var size = Engine.FindObjectOfType<LootboxController>()!.GetComponent<ScreenSpaceSize>()!;
        var renderer = size.myRenderer!;
        Assert.Equal(SpacesTokens.LootboxScreenHeight, ScreenHeight(renderer), 0.5f);
        // Both are read before the zoom as the base of the ratio below: if the visible height
        // doubles, the box's world scale must double too.
        float scale = size.Transform.LossyScale.X, field = BaseCamera.CameraRect.height;

        BaseCamera.baseZoom.SetZoom(z);
        Host.Step();
        Assert.Equal(z, BaseCamera.MainCamera.Transform.Position.Z);
        // The world size follows the visible height, so the height on screen stays.
        Assert.Equal(scale * BaseCamera.CameraRect.height / field, size.Transform.LossyScale.X, 3);
        Assert.Equal(SpacesTokens.LootboxScreenHeight, ScreenHeight(renderer), 0.5f);
    }

    /// <summary>
    /// Goes through the controller's claim button, so the tests act on the very button that the
    /// controller holds.
    /// </summary>
    private ClaimSpaceButtonCollapser Claim => Engine.FindObjectOfType<BuyModesController>()!.ClaimFreeSpaceButton!.GetComponent<ClaimSpaceButtonCollapser>()!;

    [Fact]
    public void The_claim_button_folds_its_label_away_two_seconds_after_it_shows_and_still_claims()
    {
        var claim = Claim;
        var bar = claim.MidHex!.RectTransform;
        Assert.True(claim.Text!.ActiveSelf);
        Assert.Equal(SpacesScreenWidgets.BarWidth, bar.SizeDelta.X);

        Assert.True(Host.StepUntil(() => !claim.Text.ActiveSelf, 200));
        // The engine clock is compared with DelayTime itself, which works because the button has
        // been showing since the clock was near zero. The 0.1 s on top allows for whole frames.
        Assert.InRange(Engine.Time.Time, claim.DelayTime, claim.DelayTime + 0.1f);
        Host.StepSeconds(claim.CollapseTime / 2);
        // Halfway through the collapse about half the width is left; the band of 40 to 60 %
        // absorbs the frame length.
        Assert.InRange(bar.SizeDelta.X, SpacesScreenWidgets.BarWidth * 0.4f, SpacesScreenWidgets.BarWidth * 0.6f);
        Assert.True(claim.Enabled);
        Host.StepSeconds(claim.CollapseTime / 2 + 0.05f);
        Assert.Equal(0f, bar.SizeDelta.X);
        // The collapser switches itself off once the bar has no width. The Button is a component
        // of its own, so a press still reaches the host.
        Assert.False(claim.Enabled);

        claim.GetComponent<Button>()!.Press();
        Assert.Single(Bridge.CallsOf("ClaimSpace"));
    }

    [Theory]
    [InlineData(SpaceButtonType.Claim, false)]
    [InlineData(SpaceButtonType.Buy, true)]
    [InlineData(SpaceButtonType.Close, true)]
    public void Shown_again_with_an_own_space_in_the_interest_only_a_claim_button_hides(SpaceButtonType type, bool shown)
    {
        var claim = Claim;
        long interest = AppManager.Instance.DataContainer.LastInterestID;
        // An own space in the neighbouring interest must not count, so the button stays after
        // being shown again.
        SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity { ID = 21, uniqueId = 21, interestId = interest + 1 });
        // The check for own spaces runs when the button is activated, so switching it off and on
        // makes it decide anew.
        claim.SceneObject.SetActive(false);
        claim.SceneObject.SetActive(true);
        Assert.True(claim.SceneObject.ActiveSelf);

        SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity { ID = 22, uniqueId = 22, interestId = interest });
        // Must be set before the button is shown again, since the type decides whether the own
        // space added above hides it.
        claim.spaceButtonType = type;
        claim.SceneObject.SetActive(false);
        claim.SceneObject.SetActive(true);
        Assert.Equal(shown, claim.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_interest_name_stands_centred_above_the_brand_space_and_goes_with_it()
    {
        AppManager.Instance.DataContainer.LastInterestName = "Art";
        var manager = StandaloneSpacesLoader.Instance.SpaceManager!;
        var main = BaseCamera.MainCamera.Transform.Position;
        // The space stands 20 and 10 units off the camera's axis, so a label that merely sat in
        // the middle of the screen would fail the position checks.
        manager.AddSpaces([new SpaceEntity { spaceID = 1, uniqueId = 1, sizeFactor = 1f, flags = SpaceEntity.BRIMVALE_SPACE | 128, x = (int)main.X + 20, y = (int)main.Y + 10, z = -150, spacenName = "Brand" }]);
        var glue = Engine.FindObjectOfType<FollowBrandSpace>()!;
        var label = glue.GetComponent<FollowSpacePosition>()!;
        // Three spans add up: the wait for the next look for a brand space, the time the label
        // takes to grow to full scale, and a small margin.
        Host.StepSeconds(FollowBrandSpace.LookInterval + FollowSpacePosition.ShowSeconds + 0.05f);
        Assert.True(label.Enabled);
        Assert.Equal("Art", glue.text!.text);
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);

        // Measured apart from the label: the space's body as the camera draws it, at its own depth.
        var space = glue.Followed!;
        var camera = BaseCamera.MainCamera;
        var b = space.BodyMesh!.WorldBounds;
        float drawnHeight = camera.WorldToScreenPoint(b.Max with { Z = b.Center.Z }).Y - camera.WorldToScreenPoint(b.Min with { Z = b.Center.Z }).Y;
        Assert.True(drawnHeight > 10f, $"the space is {drawnHeight} pixels high");
        var at = camera.WorldToScreenPoint(space.Transform.Position);
        var rect = label.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(at.X, rect.center.X, 1);
        // The label's lower edge sits 40 % of the drawn height above the space's centre. A space
        // 100 pixels high with a 20 pixel label puts the label's centre 40 + 10 = 50 pixels up.
        Assert.Equal(at.Y + drawnHeight * 0.4f + rect.height * 0.5f, rect.center.Y, 1);

        foreach (var mode in new[] { Enums.Mode.Gallery, Enums.Mode.Buy })
        {
            Enums.CurrentMode = mode;
            // Leaving normal mode hides the label within one frame. Coming back takes up to a full
            // look interval, because the space has to be found again.
            Host.Step();
            Assert.False(label.Enabled);
            Enums.CurrentMode = Enums.Mode.Normal;
            Host.StepSeconds(FollowBrandSpace.LookInterval + 0.05f);
            Assert.True(label.Enabled);
        }

        manager.RemoveSpace(1);
        // When the space itself goes, the label shrinks over HideSeconds before it is switched
        // off, so one frame would not be enough here.
        Host.StepSeconds(FollowSpacePosition.HideSeconds + 0.05f);
        Assert.False(label.Enabled);
        Assert.Equal(0f, label.Transform.LocalScale.X, 3);
    }
}
