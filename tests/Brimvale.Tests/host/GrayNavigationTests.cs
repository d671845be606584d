/*
 * Sends own-space updates and go-to-space calls to the gray scene by name, and reads the result
 * from the main camera, the floating origin and the centre indicator. The constructor enters the
 * scene anew for each test, since xUnit makes one instance per test. Flights take host time, so
 * they are stepped before the camera is read, while jumps are checked with no frame in between.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>The gray receiver's own-space follow and go-to-space, on the gray scene's camera mover.</summary>
public sealed class GrayNavigationTests : AppTest
{
    public GrayNavigationTests()
    {
        EnterWorld(Constants.SCENE_GREY);
        Receiver = Engine.FindObjectOfType<GrayOSReceiver>()!;
        Layers = Engine.FindObjectOfType<GrayWorldLayersController>()!;
    }

    private GrayOSReceiver Receiver { get; }
    private GrayWorldLayersController Layers { get; }
    private static Vector2 CameraXY => new(BaseCamera.MainCamera.Transform.Position.X, BaseCamera.MainCamera.Transform.Position.Y);

    /// <summary>
    /// Without a value for goToSpace the field is left out of the text altogether, which is not the
    /// same as sending false.
    /// </summary>
    private static string Entity(long x, long y, bool? goToSpace = null) =>
        $"{{\"space\":{{\"id\":31,\"x\":{x},\"y\":{y}}}" + (goToSpace is { } g ? $",\"goToSpace\":{(g ? "true" : "false")}" : "") + "}";

    [Fact]
    public void An_own_space_outside_the_middle_of_the_view_pans_the_camera_short_of_it_on_the_spaces_layer()
    {
        var view = RectUtility.Scale(BaseCamera.CameraRect, 2f / 3f);
        HostMessage.Send(Engine, "_UpdateMySpace", Entity(40, 0, true));
        Host.StepSeconds(0.3f);
        // The camera stops 0.8 of the scaled view's width before the space: a camera rectangle 45
        // wide scales to 30, and the stop is at 40 - 24 = 16.
        Assert.Equal(40f - 0.8f * view.width, CameraXY.X, 3);
        Assert.Equal(0f, CameraXY.Y, 3);
        Assert.True(Receiver.counter > 0f);
    }

    [Fact]
    public void An_own_space_in_the_middle_of_the_view_moves_nothing_and_off_the_spaces_layer_the_camera_jumps()
    {
        HostMessage.Send(Engine, "_UpdateMySpace", Entity(2, 1, true));
        Host.StepSeconds(0.3f);
        Assert.Equal(Vector2.Zero, CameraXY);

        Layers.MainLayer = Layers.EvenLayer;
        HostMessage.Send(Engine, "_UpdateMySpace", Entity(30, 10, true));
        // No frame is stepped after the call, so this holds only for a jump and not for a flight.
        Assert.Equal(new Vector2(30, 10), CameraXY);
        Assert.True(Receiver.wrapEffect!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_far_go_to_space_rebases_the_floating_origin_and_shows_the_centre_indicator_at_once()
    {
        Engine.FindObjectOfType<MainFloatOrigin>()!.Limits = new Rect(-1000, -1000, 2000, 2000);
        var marker = ReferenceOfCenterIndicator.Instance;

        HostMessage.Send(Engine, "_GoToSpace", Entity(6000, 0));

        // 6000 lies outside limits that reach from -1000 to 1000, so the origin takes up the whole
        // distance and the camera stands at zero: 6000 + 0 is still the space's place.
        Assert.Equal(new Vector2d(6000, 0), MainFloatOrigin.Instance.Offset);
        Assert.Equal(Vector2.Zero, CameraXY);
        Assert.True(marker.Active);
    }

    [Fact]
    public void A_near_go_to_space_flies_there_and_shows_the_indicator_on_arrival_but_not_without_a_main_layer()
    {
        var marker = ReferenceOfCenterIndicator.Instance;
        HostMessage.Send(Engine, "_GoToSpace", Entity(20, -10));
        Host.Step();
        Assert.False(marker.Active);
        Host.StepSeconds(0.6f);
        Assert.Equal(new Vector2(20, -10), CameraXY);
        Assert.True(marker.Active);

        Layers.MainLayer = null;
        // Gives the indicator of the first arrival time to go out, so that it cannot be mistaken
        // for one shown by the second call.
        Host.StepSeconds(2.5f);
        HostMessage.Send(Engine, "_GoToSpace", Entity(-20, 10));
        Host.StepSeconds(0.6f);
        // With no main layer the camera stays where the first flight ended.
        Assert.Equal(new Vector2(20, -10), CameraXY);
        Assert.False(marker.Active);
    }
}
