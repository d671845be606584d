/*
 * Drives the spaces camera with simulated fingers, wheel, keys and buttons and checks where it
 * ends up. In normal mode a drag turns the view and wheel or pinch fly along it; in buy mode the
 * camera stays level and a drag pans. The constructor brings every test to the same start, with
 * the tutorial and connection overlay gone. Input is set first and takes effect on the next host
 * step, and motion glides on after it ends, so tests step further before reading a settled
 * position.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

/// <summary>The spaces camera as the scene's builder makes it, before, during and after buy mode.</summary>
public sealed class SpacesCameraTests : AppTest
{
    private Transform Cam => BaseCamera.MainCamera.Transform;
    private SpacesTypeController Mode => Engine.FindObjectOfType<SpacesTypeController>()!;

    public SpacesCameraTests()
    {
        EnterWorld(Constants.SCENE_SPACES);
        // Fixes the screen density, so that results of finger movements do not depend on the
        // machine running the tests.
        Engine.Input.Dpi = 160f;
        // A first visit opens with the gesture tutorial, which holds the free look until it is closed.
        Host.Step(3);
        Engine.FindObjectOfType<GestureTutorialV2>()?.Close();
        // No server here: the connection overlay would cover the screen, and pinches ignore fingers that start on it.
        Engine.FindObjectOfType<ConnectionOverlayView>()!.SceneObject.SetActive(false);
        Host.Step(5);
    }

    /// <summary>
    /// Goes into buy mode and back. The two seconds after each switch let the camera's change
    /// finish before the next one begins.
    /// </summary>
    private void RoundTrip()
    {
        Mode.SwitchToBuyMode();
        Host.StepSeconds(2f);
        Mode.SwitchToNormalMode();
        Host.StepSeconds(2f);
    }

    /// <summary>
    /// Sets the fingers for one frame and steps it. Called with none, it clears them, which a test
    /// needs after an ended finger so that it is not seen again.
    /// </summary>
    private void Fingers(params Finger[] fingers)
    {
        Engine.Input.SetFingers(fingers);
        Host.Step();
    }

    /// <summary>
    /// The same checks run twice, because buy mode swaps the movement and the free look, and both
    /// must be fully restored on the way back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drag_turns_the_view_and_wheel_and_pinch_fly_along_it_before_and_after_buy_mode(bool afterBuyMode)
    {
        if (afterBuyMode) RoundTrip();
        Assert.IsType<MoveAndZoomFreeRoaming>(MoveAndZoom.Instance.Current);
        Assert.Same(Engine.FindObjectOfType<CameraFreeLook>(), BaseCamera.CameraRotate);
        Assert.True(CameraFreeLook.Instance.IsActive);

        var before = Cam.Rotation;
        DragScreen(new(300, 250), new(460, 250));
        // The dot product of two equal rotations is 1 in size, so a value under 0.9999 means the
        // view really turned.
        Assert.True(Quaternion.Dot(before, Cam.Rotation) < 0.9999f, "the drag did not turn the view");

        float z = Cam.Position.Z;
        Engine.Input.WheelDelta = 2f;
        Host.Step();
        // The wheel turn is read in the frame above; these frames let the flight run out before
        // the distance is measured.
        Host.Step(60);
        float afterWheel = Cam.Position.Z;
        Assert.InRange(afterWheel - z, 5f, 60f);

        // Two fingers moving apart fly forward.
        var c = new Vector2(400, 300);
        // Both fingers must start off the interface, or the pinch would be ignored and the failure
        // below would mislead.
        Assert.False(Engine.Fingers.IsOverInterface(c - new Vector2(40, 0)) || Engine.Fingers.IsOverInterface(c + new Vector2(40, 0)));
        Fingers(new Finger(0, c - new Vector2(40, 0), Vector2.Zero, FingerPhase.Began), new Finger(1, c + new Vector2(40, 0), Vector2.Zero, FingerPhase.Began));
        for (int i = 1; i <= 5; i++)
            Fingers(new Finger(0, c - new Vector2(40 + 10 * i, 0), new(-10, 0), FingerPhase.Moved), new Finger(1, c + new Vector2(40 + 10 * i, 0), new(10, 0), FingerPhase.Moved));
        Fingers(new Finger(0, c - new Vector2(90, 0), Vector2.Zero, FingerPhase.Ended), new Finger(1, c + new Vector2(90, 0), Vector2.Zero, FingerPhase.Ended));
        Fingers();
        Host.Step(60);
        Assert.True(Cam.Position.Z > afterWheel, "the pinch did not fly forward");

        // Wheeled far back, the far limit holds.
        for (int i = 0; i < 8; i++)
        {
            Engine.Input.WheelDelta = -30f;
            Host.Step(10);
        }
        Host.Step(60);
        Assert.Equal(-CameraLimits.minZoom, Cam.Position.Z, 2);
    }

    [Theory]
    [InlineData("Handle", false)]
    [InlineData("PostsBtnBG", false)]
    [InlineData(null, true)]
    public void A_double_tap_zooms_the_view_in_only_off_the_interface(string? on, bool zooms)
    {
        // The zoom slider's handle and the posts button's back take no taps of their own.
        var at = on is null ? new Vector2(560f, 420f) : Engine.FindByName(on)!.GetComponent<RectTransform>()!.ScreenRect.center;
        // Confirms the premise of each row: a named element really covers the point, and the free
        // point is not covered.
        Assert.Equal(on is not null, Engine.Fingers.IsOverInterface(at));
        float z = Cam.Position.Z;
        TapScreen(at);
        TapScreen(at);
        Host.StepSeconds(1f);
        // More than 5 units nearer counts as zoomed. The same line also requires the absence of a
        // zoom for the rows on the interface.
        Assert.Equal(zooms, Cam.Position.Z - z > 5f);
    }

    [Fact]
    public void A_released_drag_glides_on_at_its_pace_and_comes_to_rest()
    {
        var start = Cam.Rotation;
        Vector2 from = new(300, 250), to = new(460, 250);
        Fingers(new Finger(0, from, Vector2.Zero, FingerPhase.Began));
        for (int i = 1; i <= 8; i++) Fingers(new Finger(0, Vector2.Lerp(from, to, i / 8f), (to - from) / 8, FingerPhase.Moved));
        // Eight equal moves made the whole turn, so an eighth of it is the pace per frame that the
        // glide is compared with.
        float dragged = Rotations.Angle(Cam.Rotation, start), pace = dragged / 8;
        Fingers(new Finger(0, to, Vector2.Zero, FingerPhase.Ended));
        var released = Cam.Rotation;
        Fingers();
        float firstGlide = Rotations.Angle(Cam.Rotation, released);
        Host.StepSeconds(2f);
        var rest = Cam.Rotation;
        Host.StepSeconds(1f);

        // Let go, it turns on as fast as it was turned, slows, and stays about as far again on.
        Assert.InRange(firstGlide, pace * 0.5f, pace * 1.5f);
        Assert.InRange(Rotations.Angle(rest, start), dragged * 1.5f, dragged * 3f);
        // One more second without any turn shows that the glide has stopped and is not merely
        // slow.
        Assert.Equal(0f, Rotations.Angle(Cam.Rotation, rest), 3);
    }

    [Fact]
    public void In_buy_mode_a_drag_pans_the_level_camera()
    {
        Mode.SwitchToBuyMode();
        Host.StepSeconds(2f);
        Assert.IsType<MoveAndZoom2D>(MoveAndZoom.Instance.Current);
        Assert.False(CameraFreeLook.Instance.IsActive);
        // Entering buy mode levels the camera, whatever way it was looking. The same check after
        // the drag shows that panning does not turn it.
        Assert.Equal(Quaternion.Identity, Cam.Rotation);

        var x = Cam.Position.X;
        DragScreen(new(300, 250), new(460, 250));
        Assert.True(MathF.Abs(Cam.Position.X - x) > 1f, "the drag did not pan");
        Assert.Equal(Quaternion.Identity, Cam.Rotation);
    }

    [Fact]
    public void After_a_postal_code_lookup_a_drag_begun_on_a_button_still_leaves_the_buy_map()
    {
        Engine.FindObjectOfType<SettingsPanel>()!.Open();
        Host.Step();
        var field = Engine.FindObjectOfType<ZipCodeTranslator>()!.GetComponent<InputField>()!;
        // Types a code and taps the button that sends it. The bridge must get exactly one call
        // with that text, which proves the lookup ran before the map is tried.
        field.text = "10115";
        TapScreen(Engine.FindByName("GoButton")!.GetComponent<RectTransform>()!.ScreenRect.center);
        Assert.Equal("10115", (string?)Assert.Single(Bridge.CallsOf("GoToAddressedSpace"))[0]);

        Mode.SwitchToBuyMode();
        Host.StepSeconds(2f);
        var centre = Engine.FindByName("CenterButton")!.GetComponent<RectTransform>()!.ScreenRect.center;
        var before = Cam.Position;
        DragScreen(centre, centre + new Vector2(200f, 0f));
        Assert.Equal(before, Cam.Position);
    }

    [Fact]
    public void The_target_lock_message_to_the_main_camera_shows_the_lock_for_two_seconds()
    {
        var locker = Engine.FindObjectOfType<CameraTargetLockEnabler>()!.TargetLocker!;
        // SendMessage reaches components on the object it is sent to, so the enabler has to sit on
        // the main camera's own object.
        Assert.Same(BaseCamera.MainCamera.SceneObject, Engine.FindObjectOfType<CameraTargetLockEnabler>()!.SceneObject);
        Assert.False(locker.ActiveSelf);

        Assert.True(BaseCamera.MainCamera.SceneObject.SendMessage("EnableTargetLock"));
        Host.Step();
        Assert.True(locker.ActiveSelf);
        // A little over the two seconds, so the last frame's rounding does not decide the result.
        Host.StepSeconds(2.2f);
        Assert.False(locker.ActiveSelf);
    }

    [Fact]
    public void A_held_zoom_button_goes_twice_as_fast_at_the_far_limit_as_at_the_near_one()
    {
        // Presses the named button for a few frames and returns how far the camera moved, without
        // direction, so that zooming in and out can be compared.
        float Held(string button)
        {
            var at = Engine.FindByName(button)!.GetComponent<RectTransform>()!.ScreenRect.center;
            float z = Cam.Position.Z;
            Fingers(new Finger(0, at, Vector2.Zero, FingerPhase.Began));
            for (int i = 0; i < 3; i++) Fingers(new Finger(0, at, Vector2.Zero, FingerPhase.Stationary));
            Fingers(new Finger(0, at, Vector2.Zero, FingerPhase.Ended));
            Fingers();
            return MathF.Abs(Cam.Position.Z - z);
        }

        // The names run against the distance: maxZoom is the near limit and minZoom the far one.
        // Each hold moves away from its limit, as it could not move beyond it.
        BaseCamera.baseZoom.SetZoom(-CameraLimits.maxZoom);
        Host.Step();
        float nearStep = Held("ZoomOut");
        BaseCamera.baseZoom.SetZoom(-CameraLimits.minZoom);
        Host.Step();
        float farStep = Held("ZoomIn");

        Assert.True(nearStep > 0f);
        // The range reaches further below two than above, since both holds leave their limit: the
        // near one gains speed and the far one loses it.
        Assert.InRange(farStep / nearStep, 1.85f, 2.05f);
    }

    [Fact]
    public void A_held_zoom_button_flies_visibly_and_the_slider_fades_in_and_follows_buttons_and_the_wheel()
    {
        var slider = Engine.FindObjectOfType<ZoomSlider>()!.GetComponent<Slider>()!;
        var track = slider.GetComponent<Image>()!;
        // The opacity is taken while the slider still shows after the start; later checks are
        // fractions of it, so they hold for any full opacity.
        float shown = track.Color.a;
        Host.StepSeconds(2.5f);
        Assert.True(track.Color.a < 0.05f, "the slider did not fade out after the start");

        foreach (var (button, sign) in new[] { ("ZoomIn", 1f), ("ZoomOut", -1f) })
        {
            var at = Engine.FindByName(button)!.GetComponent<RectTransform>()!.ScreenRect.center;
            float z = Cam.Position.Z;
            Fingers(new Finger(0, at, Vector2.Zero, FingerPhase.Began));
            for (int i = 0; i < 60; i++) Fingers(new Finger(0, at, Vector2.Zero, FingerPhase.Stationary));
            // The sign turns both directions into a positive distance. Zooming in raises z towards
            // zero; zooming out lowers it.
            Assert.InRange(sign * (Cam.Position.Z - z), 15f, 70f);
            Assert.True(track.Color.a > shown * 0.8f, $"the slider did not fade in while {button} was held");
            // The slider counts distance, so its value is the negative of the camera's z.
            Assert.Equal(-Cam.Position.Z, slider.Value, 2);
            Fingers(new Finger(0, at, Vector2.Zero, FingerPhase.Ended));
            Fingers();
            Host.StepSeconds(2.5f);
            Assert.True(track.Color.a < 0.05f, $"the slider did not fade out after {button}");
        }

        // The wheel flies through the free look; the slider shows that too, and goes once the glide has died down.
        float before = Cam.Position.Z;
        Engine.Input.WheelDelta = 2f;
        Host.Step();
        Host.Step(30);
        Assert.True(Cam.Position.Z > before + 1f);
        Assert.Equal(-Cam.Position.Z, slider.Value, 2);
        Assert.True(track.Color.a > shown * 0.5f, "the slider did not fade in for the wheel");
        // Longer than the 2.5 seconds after a button, because the glide from the wheel keeps the
        // slider shown until it has died down.
        Host.StepSeconds(4f);
        Assert.Equal(-Cam.Position.Z, slider.Value, 0.05f);
        Assert.True(track.Color.a < 0.05f, "the slider did not fade out after the wheel");
    }

    [Fact]
    public void Arrow_keys_move_the_camera_through_its_holders()
    {
        var x = Cam.Position.X;
        // The key stays down for ten frames and is then let go, so that it does not go on moving
        // the camera.
        Engine.Input.KeyDown("RightArrow");
        Host.Step(10);
        Engine.Input.KeyUp("RightArrow");
        Assert.True(Cam.Position.X > x + 1f);
    }
}
