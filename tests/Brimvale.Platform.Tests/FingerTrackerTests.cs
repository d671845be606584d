/*
 * Drives the finger tracker of a headless engine with scripted touches and checks the gestures and
 * events that come out. A test passes the fingers on the glass to Frame, which sets them as input
 * and runs one step of 0.05 s; the tracker then compares that frame with the one before. Handlers
 * write into the events list, so the order of callbacks can be compared as text. Time matters to
 * taps and swipes, so the expected values rest on the frame length.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests;

public sealed class FingerTrackerTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameSeconds = 0.05f };
    private readonly List<string> events = new();
    public void Dispose() => host.Dispose();

    private FingerTracker Tracker => host.Engine.Fingers;

    /// <summary>
    /// The fingers passed are the whole touch state of the frame: one left out counts as dropped,
    /// and an empty call lifts whatever was down.
    /// </summary>
    private void Frame(params Finger[] fingers)
    {
        host.Engine.Input.SetFingers(fingers);
        host.Step();
    }

    /// <summary>
    /// The delta handed over is zero, so movement in these tests has to come from the positions of
    /// successive frames.
    /// </summary>
    private static Finger F(int id, float x, float y, FingerPhase phase = FingerPhase.Moved) => new(id, new Vector2(x, y), Vector2.Zero, phase);

    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Two_fingers_give_centre_pinch_and_twist_between_frames()
    {
        // The fingers start 50 px from their centre and end 100 px from it, so the pinch ratio is
        // 50 / 100 = 0.5 and the scale its inverse, 2.
        Frame(F(1, 100, 100, FingerPhase.Began), F(2, 200, 100, FingerPhase.Began));
        Frame(F(1, 50, 100), F(2, 250, 100));
        var list = Tracker.GetFingers(requiredCount: 2);
        Assert.Equal(new Vector2(150, 100), Gestures.ScreenCenter(list));
        Near(0.5f, Tracker.GetPinchRatio(list));
        Near(2f, Gestures.PinchScale(list));
        Near(50f, Tracker.GetLastScaledDistance(list));
        Near(0f, Gestures.TwistDegrees(list));

        // Turn both 30 degrees counter-clockwise about the centre while the centre moves 10 px right.
        float a = 30f * Mathf.Deg2Rad;
        // Offset of finger 2 from the new centre (160, 100); finger 1 takes the opposite one. The
        // radius stays 100, so the twist shows without any pinch.
        var r = new Vector2(100 * MathF.Cos(a), 100 * MathF.Sin(a));
        Frame(F(1, 160 - r.X, 100 - r.Y), F(2, 160 + r.X, 100 + r.Y));
        list = Tracker.GetFingers(requiredCount: 2);
        Near(30f, Gestures.TwistDegrees(list));
        Near(1f, Tracker.GetPinchRatio(list));
        Assert.Equal(new Vector2(10, 0), Gestures.ScreenDelta(list));
        Assert.Empty(Tracker.GetFingers(requiredCount: 3));
    }

    [Fact]
    public void Wheel_turns_into_a_pinch_step()
    {
        // A wheel step works without fingers: with sensitivity 0.1, one notch gives 1 - 0.1 = 0.9,
        // and one the other way the inverse, so the two cancel out.
        host.Engine.Input.WheelDelta = 1f;
        Near(0.9f, Tracker.GetPinchRatio(Array.Empty<TrackedFinger>(), 0.1f));
        host.Engine.Input.WheelDelta = -1f;
        Near(1f / 0.9f, Tracker.GetPinchRatio(Array.Empty<TrackedFinger>(), 0.1f));
    }

    [Fact]
    public void Quick_touches_tap_and_count_and_a_lifted_finger_stays_listed_for_its_frame()
    {
        Tracker.FingerDown += f => events.Add($"down {f.Id}");
        // The count is read inside the handler, which shows that the lifted finger is still in the
        // list while its up event runs.
        Tracker.FingerUp += f => events.Add($"up {f.Id} listed {Tracker.Fingers.Count}");
        Tracker.FingerTap += f => events.Add($"tap {f.TapCount}");
        Frame(F(1, 100, 100, FingerPhase.Began));
        Frame(F(1, 101, 100, FingerPhase.Ended));
        Frame();
        Assert.Empty(Tracker.Fingers);
        // Close in time and place to the first tap, so the count goes on to 2.
        Frame(F(1, 102, 101, FingerPhase.Began));
        Frame(F(1, 102, 101, FingerPhase.Ended));
        // Too long a hold: no tap.
        Frame(F(3, 100, 100, FingerPhase.Began));
        // Eight steps and the closing frame hold the finger for about 0.45 s.
        host.Step(8);
        Frame(F(3, 100, 100, FingerPhase.Ended));
        Assert.Equal(new[] { "down 1", "tap 1", "up 1 listed 1", "down 1", "tap 2", "up 1 listed 1", "down 3", "up 3 listed 1" }, events);
    }

    [Fact]
    public void Fast_stroke_swipes_with_direction_and_velocity_and_a_dropped_finger_is_lifted()
    {
        TrackedFinger? swiped = null;
        Tracker.FingerSwipe += f => swiped = f;
        Tracker.FingerUp += f => events.Add($"up {f.Id} {f.Phase}");
        Frame(F(1, 100, 100, FingerPhase.Began));
        Frame(F(1, 200, 100));
        Frame(F(1, 300, 100, FingerPhase.Ended));
        Assert.NotNull(swiped);
        Assert.True(swiped.Swiped);
        Assert.Equal(new Vector2(200, 0), swiped.TotalScreenDelta);
        // 200 px at the default 160 dpi in 0.1 s.
        Assert.True(Vector2.Distance(new Vector2(2000, 0), swiped.SwipeVelocity) < 0.01f, swiped.SwipeVelocity.ToString());

        // Finger 2 vanishes without an Ended phase, so the tracker lifts it itself and reports
        // Canceled.
        Frame(F(2, 10, 10, FingerPhase.Began));
        Frame();
        Assert.Equal(new[] { "up 1 Ended", "up 2 Canceled" }, events);
    }

    private sealed class LeftHalf : IInterfaceHitTest
    {
        public bool IsOverInterface(Vector2 p) => p.X < 100;
    }

    [Fact]
    public void Interface_flags_follow_the_hit_test_and_filter_the_list()
    {
        Tracker.InterfaceHitTest = new LeftHalf();
        Frame(F(1, 50, 10, FingerPhase.Began), F(2, 150, 10, FingerPhase.Began));
        // The fingers swap sides: the started flag keeps the value from touch-down, while the
        // other follows the current position. Each filter therefore drops a different finger, and
        // both together leave none.
        Frame(F(1, 150, 10), F(2, 50, 10));
        var one = Tracker.Fingers[0];
        Assert.True(one.StartedOverInterface);
        Assert.False(one.IsOverInterface);
        Assert.Equal(new[] { 2 }, Tracker.GetFingers(ignoreStartedOverInterface: true).Select(f => f.Id));
        Assert.Equal(new[] { 1 }, Tracker.GetFingers(ignoreOverInterface: true).Select(f => f.Id));
        Assert.Empty(Tracker.GetFingers(true, true));
    }

    [Theory]
    [InlineData(0f, 160f)]
    [InlineData(float.NaN, 160f)]
    [InlineData(-3f, 160f)]
    [InlineData(100000f, 160f)]
    [InlineData(326f, 326f)]
    public void Dpi_falls_back_when_the_display_reports_nonsense(float reported, float used)
    {
        // At the fallback of 160 dpi, 640 px make 4 inches.
        host.Engine.Input.Dpi = reported;
        Assert.Equal(used, Tracker.ScreenDpi);
        Assert.Equal(640f / used, Tracker.PixelsToInches(640f));
    }

    [Fact]
    public void Throwing_handler_is_logged_and_later_events_still_come()
    {
        Tracker.FingerDown += _ => throw new InvalidOperationException("bad");
        Tracker.FingerUpdate += f => events.Add($"update {f.Phase}");
        Frame(F(1, 0, 0, FingerPhase.Began));
        Frame(F(1, 5, 0));
        // Sent as Moved by the helper's default, but at an unchanged position, so the tracker
        // reports Stationary.
        Frame(F(1, 5, 0));
        Assert.True(host.LogSink.Contains("FingerTracker FingerDown event : bad"));
        Assert.Equal(new[] { "update Began", "update Moved", "update Stationary" }, events);
    }
}
