/*
 * Feeds scripted fingers into the engine's input and checks tap recognition and the hold button.
 * Frame, Lift and Tap set the finger state first and then step the host once per state, so each
 * call costs a known amount of time. The tap test depends on that timing, and the hold test on the
 * count of frames spent pressed.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.widgets;

public sealed class TouchHelpersTests : AppTest
{
    private readonly List<string> journal = new();

    public TouchHelpersTests()
    {
        Host.FrameSeconds = 0.025f;
        Engine.Input.ScreenSize = new Vector2(800, 600);
    }

    /// <summary>
    /// The finger id stays 1, so successive calls describe one finger going through its phases.
    /// </summary>
    private void Frame(float x, float y, FingerPhase phase)
    {
        Engine.Input.SetFingers(new[] { new Finger(1, new Vector2(x, y), Vector2.Zero, phase) });
        Host.Step();
    }

    private void Lift()
    {
        Engine.Input.SetFingers(Array.Empty<Finger>());
        Host.Step();
    }

    /// <summary>
    /// Takes two frames, 0.05 s in all.
    /// </summary>
    private void Tap(float x = 100, float y = 100)
    {
        Frame(x, y, FingerPhase.Began);
        Frame(x, y, FingerPhase.Ended);
    }

    [Fact]
    public void A_single_tap_is_raised_after_the_wait_and_a_tap_followed_by_a_double_tap_raises_only_the_double()
    {
        new SceneObject(Engine, "router").AddComponent<TouchEventsRouter>();
        TouchEventsRouter.SubscribeOnTap(p => journal.Add(FormattableString.Invariant($"tap {p.X} at {Time.TimeSinceStart:0.000}")));
        TouchEventsRouter.SubscribeOnDoubleTap(p => journal.Add($"double {p.X}"));
        Tap(); // tapped at 0.05
        // Three frames reach 0.125 s, still inside the 0.1 s wait after the tap; the fourth
        // reaches 0.15 s and raises it.
        Host.Step(3);
        Assert.Empty(journal);
        Host.Step();
        Assert.Equal(new[] { "tap 100 at 0.150" }, journal);

        journal.Clear();
        Host.Step(20);
        Tap(200);
        Tap(200); // the second tap 0.05 s later is a double tap
        // Runs 0.25 s, well past the wait, so a single tap still pending from either touch would
        // land in the journal.
        Host.Step(10);
        Assert.Equal(new[] { "double 200" }, journal);
    }

    [Fact]
    public void Hold_button_calls_every_frame_while_pressed_and_stops_on_release_exit_or_disable()
    {
        new SceneObject(Engine, "events").AddComponent<EventSystem>();
        var canvas = new SceneObject(Engine, "canvas").AddComponent<Canvas>();
        var image = new SceneObject(Engine, "hold", canvas.Transform).AddComponent<Image>(); // 100 x 100 around (400, 300)
        var hold = image.SceneObject.AddComponent<HoldButton>();
        int calls = 0;
        hold.OnHold = () => calls++;
        Frame(400, 300, FingerPhase.Began);
        Frame(400, 300, FingerPhase.Stationary);
        Frame(400, 300, FingerPhase.Stationary);
        Assert.Equal(3, calls);
        // The image spans x from 350 to 450, so 600 is outside it.
        Frame(600, 300, FingerPhase.Moved); // slid off
        Frame(600, 300, FingerPhase.Stationary);
        Assert.Equal(3, calls);
        Lift();
        Frame(400, 300, FingerPhase.Began);
        hold.Enabled = false;
        hold.Enabled = true;
        // No new finger state is sent, so the press is never renewed. Only the frame that began it
        // counts, taking the total from 3 to 4.
        Host.Step(3);
        Assert.Equal(4, calls);
    }
}
