/*
 * Feeds finger frames, wheel turns and waiting time to the touch adapter and checks the gesture
 * events it raises and their order. The constructor subscribes one recorder per event, which
 * appends a short word to a shared list; tests compare that list exactly, or through Squashed
 * where the number of repeats depends on the frame count. Pan, scale and long tap are phased
 * gestures, so the main rule under test is that a gesture that has begun also ends before another
 * takes over.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.camera;

public sealed class TouchAdapterTests : CameraTest
{
    private static readonly Vector2 P = new(400, 300);
    private readonly List<string> events = new();

    public TouchAdapterTests()
    {
        BuildRig(new Rect(-10000, -10000, 20000, 20000));
        TouchAdapter.OnPan += (_, _, _, s) => events.Add($"pan {s}");
        TouchAdapter.OnScale += (_, _, _, s) => events.Add($"scale {s}");
        TouchAdapter.OnTap += _ => events.Add("tap");
        TouchAdapter.OnDoubleTap += _ => events.Add("double");
        TouchAdapter.OnLongTapDown += _ => events.Add("longdown");
        TouchAdapter.OnLongTap += _ => events.Add("long");
        // Long taps need a second since the last one, counted from the start of time.
        Host.StepSeconds(1.1f);
    }

    /// <summary>
    /// Drops an entry equal to the one just before it, so a run of moving frames counts once while
    /// a later return of the same word stays. The result is evaluated lazily over the live list, so
    /// enumerate it at the point of the check.
    /// </summary>
    private IEnumerable<string> Squashed() => events.Where((e, i) => i == 0 || events[i - 1] != e);

    /// <summary>
    /// The pan opens as soon as the finger is down, before it is known to be a tap, and still has
    /// to be closed once the tap has been reported.
    /// </summary>
    [Fact]
    public void Tap_begins_and_ends_a_pan_around_the_tap()
    {
        Fingers(Down(P));
        Fingers(Up(P));
        Host.Step();
        Assert.Equal(new[] { "pan Begin", "tap", "pan Ended" }, events);
    }

    /// <summary>
    /// The first tap is reported at once and not held back to see whether a second follows.
    /// Subscribers to both events therefore get tap, then double, for one double tap.
    /// </summary>
    [Fact]
    public void Double_tap_routes_its_first_tap_as_a_single_tap()
    {
        Fingers(Down(P));
        Fingers(Up(P));
        Fingers(Down(P + new Vector2(2, 0)));
        Fingers(Up(P + new Vector2(2, 0)));
        Assert.Equal(new[] { "pan Begin", "tap", "pan Ended", "pan Begin", "double", "pan Ended" }, events);
    }

    /// <summary>
    /// The down event comes once, while the long event is raised repeatedly as frames pass. The pan
    /// opened by the press is closed in between, so the two gestures do not run together.
    /// </summary>
    [Fact]
    public void Held_finger_becomes_a_long_tap_that_ends_the_pan_and_repeats_while_held()
    {
        Fingers(Down(P));
        Host.StepSeconds(0.6f);
        Host.Step(3);
        Assert.Equal(new[] { "pan Begin", "longdown", "pan Ended", "long" }, Squashed());
        Assert.Single(events, "longdown");
        Assert.True(events.Count(e => e == "long") >= 4);
    }

    [Fact]
    public void Pan_then_pinch_ends_the_pan_and_lifting_a_finger_resumes_it()
    {
        Fingers(Down(P));
        Fingers(Move(P + new Vector2(20, 0)));
        // The second finger lands 100 pixels from the first and then moves out to 140, which is
        // the scale. When it lifts, the first finger starts a new pan with its own Begin instead
        // of continuing the old one.
        Fingers(Move(P + new Vector2(20, 0)), Down(P + new Vector2(120, 0), 1));
        Fingers(Move(P + new Vector2(20, 0)), Move(P + new Vector2(160, 0), 1));
        Fingers(Move(P + new Vector2(20, 0)), Up(P + new Vector2(160, 0), 1));
        Host.Step(2);
        Assert.Equal(new[] { "pan Begin", "pan Excuting", "pan Ended", "scale Begin", "scale Excuting", "scale Ended", "pan Begin", "pan Excuting" }, Squashed());
    }

    /// <summary>
    /// The gap grows from 100 to 120 pixels; z is negative, so a greater z means nearer to the
    /// plane.
    /// </summary>
    [Fact]
    public void Spreading_fingers_zoom_the_camera_in()
    {
        float z = CamT.Position.Z;
        Fingers(Down(P), Down(P + new Vector2(100, 0), 1));
        Fingers(Move(P - new Vector2(10, 0)), Move(P + new Vector2(110, 0), 1));
        Assert.True(CamT.Position.Z > z);
    }

    /// <summary>
    /// One notch gives a ratio of 1.1 and takes 8 per cent off the distance: 8 · 0.92 = 7.36.
    /// Nothing marks the end of a wheel turn, so the scale is closed after a spell without
    /// movement. All three phases report the pointer as their centre.
    /// </summary>
    [Fact]
    public void Wheel_notches_are_a_pinch_around_the_pointer_that_ends_when_the_wheel_rests()
    {
        var centres = new List<(Vector2 At, float Ratio)>();
        TouchAdapter.OnScale += (c, r, _, _) => centres.Add((c, r));
        BaseCamera.baseZoom.SetZoom(-8f);
        Engine.Input.PointerPosition = new Vector2(120, 80);
        Engine.Input.WheelDelta = 1f;
        Host.Step();
        Host.StepSeconds(0.3f);
        Assert.Equal(new[] { "scale Begin", "scale Excuting", "scale Ended" }, events);
        Assert.All(centres, c => Assert.Equal(new Vector2(120, 80), c.At));
        Assert.Equal(1.1f, centres[1].Ratio, 4);
        Assert.Equal(-8f * (1f - 0.08f), CamT.Position.Z, 4);
    }

    /// <summary>
    /// The threshold in pixels is the DPI divided by 30, so 8 pixels count as a pan at 160 (5.3)
    /// but not at 480 (16).
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, false)]   // no DPI reported: 160 is assumed, the threshold is 5.3 px
    [InlineData(0f, 8f, true)]
    [InlineData(480f, 8f, false)] // a dense screen: 16 px
    public void Pan_starts_moving_after_a_thirtieth_of_an_inch(float dpi, float pixels, bool pans)
    {
        Engine.Input.Dpi = dpi;
        Fingers(Down(P));
        Fingers(Move(P + new Vector2(pixels, 0)));
        Assert.Equal(pans, events.Contains("pan Excuting"));
    }

    [Fact]
    public void A_throwing_long_tap_subscriber_leaves_no_stale_state()
    {
        // Added after the recorder, so the word is already in the list when this one throws. The
        // pan must still end, and a later hold must give exactly one more long tap.
        TouchAdapter.OnLongTapDown += _ => throw new InvalidOperationException("boom");
        Fingers(Down(P));
        Host.StepSeconds(0.7f);
        Fingers(Up(P));
        Assert.Single(events, "longdown");
        Assert.Equal("pan Ended", Squashed().ElementAt(2));
        events.Clear();
        // Waits out the one-second gap that long taps need between them; without it the second
        // hold would prove nothing.
        Host.StepSeconds(1.1f);
        Fingers(Down(P));
        Host.StepSeconds(0.7f);
        Assert.Single(events, "longdown");
    }

    /// <summary>
    /// The pan ends although the finger is still down, and the 30 pixel move after it adds no
    /// event. Restoring the mask does not revive the old pan, so the finger is lifted and pressed
    /// again.
    /// </summary>
    [Fact]
    public void Narrowing_the_mask_during_a_pan_ends_it_and_restoring_it_pans_again()
    {
        var adapter = TouchAdapter.Instance;
        var saved = adapter.GestureMask;
        Fingers(Down(P));
        adapter.SetGestures(TouchGesture.Swipe);
        Fingers(Move(P + new Vector2(30, 0)));
        Assert.Equal(new[] { "pan Begin", "pan Ended" }, events);
        adapter.SetGestures(saved);
        Fingers(Up(P + new Vector2(30, 0)));
        Fingers(Down(P));
        Assert.Equal("pan Begin", events[^1]);
    }

    /// <summary>
    /// The axis with the larger absolute movement decides and its sign gives the direction, with
    /// positive y as up. Equal movement on both axes gives None.
    /// </summary>
    [Theory]
    [InlineData(30f, -10f, Direction4.Right)]
    [InlineData(-30f, 10f, Direction4.Left)]
    [InlineData(5f, 40f, Direction4.Up)]
    [InlineData(5f, -40f, Direction4.Down)]
    [InlineData(10f, 10f, Direction4.None)]
    public void Swipe_direction_follows_the_larger_movement(float dx, float dy, Direction4 direction) =>
        Assert.Equal(direction, TouchAdapter.SwipeDirection(new Vector2(dx, dy)));
}
