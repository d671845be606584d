using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Raylib;

/// <summary>One frame of the mouse, position in screen pixels with the origin at the bottom-left.</summary>
public readonly record struct MouseSample(Vector2 Position, bool Left, bool Right, bool Ctrl, double Time);

/// <summary>
/// Turns the mouse into fingers. A left drag is finger 0 at the pointer. A right drag, or a left drag with Ctrl held,
/// adds finger 1 mirrored through a centre 40 px left of where the pair began, so moving the pointer toward or away
/// from that centre pinches and moving around it twists. A second press within 0.3 s and 10 px is a double tap.
/// The wheel is not a finger: it arrives as <see cref="InputState.WheelDelta"/> at <see cref="InputState.PointerPosition"/>.
/// </summary>
public sealed class MouseFingers
{
    public const double DoubleTapSeconds = 0.3;
    public const float DoubleTapPixels = 10f;
    public static readonly Vector2 PairOffset = new(40f, 0f);

    private readonly List<Finger> fingers = new();
    private bool primaryDown;
    private bool pairDown;
    private Vector2 lastPrimary;
    private Vector2 lastSecond;
    private Vector2 pairCentre;
    private double lastPressTime = double.NegativeInfinity;
    private Vector2 lastPressPosition;
    private int tapCount = 1;

    /// <summary>This frame's fingers, in a list of its own that the next update refills.</summary>
    public IReadOnlyList<Finger> Update(MouseSample s)
    {
        fingers.Clear();
        bool pair = s.Right || (s.Left && s.Ctrl);
        bool primary = s.Left || s.Right;

        if (primary && !primaryDown)
        {
            bool again = s.Time - lastPressTime <= DoubleTapSeconds && Vector2.Distance(s.Position, lastPressPosition) <= DoubleTapPixels;
            tapCount = again ? tapCount + 1 : 1;
            lastPressTime = s.Time;
            lastPressPosition = s.Position;
            fingers.Add(new Finger(0, s.Position, Vector2.Zero, FingerPhase.Began, tapCount));
        }
        else if (primary)
        {
            var delta = s.Position - lastPrimary;
            fingers.Add(new Finger(0, s.Position, delta, delta == Vector2.Zero ? FingerPhase.Stationary : FingerPhase.Moved, tapCount));
        }
        else if (primaryDown)
        {
            fingers.Add(new Finger(0, lastPrimary, Vector2.Zero, FingerPhase.Ended, tapCount));
        }

        if (pair && !pairDown)
        {
            pairCentre = s.Position - PairOffset;
            var p = 2 * pairCentre - s.Position;
            fingers.Add(new Finger(1, p, Vector2.Zero, FingerPhase.Began));
            lastSecond = p;
        }
        else if (pair)
        {
            var p = 2 * pairCentre - s.Position;
            var delta = p - lastSecond;
            fingers.Add(new Finger(1, p, delta, delta == Vector2.Zero ? FingerPhase.Stationary : FingerPhase.Moved));
            lastSecond = p;
        }
        else if (pairDown)
        {
            fingers.Add(new Finger(1, lastSecond, Vector2.Zero, FingerPhase.Ended));
        }

        primaryDown = primary;
        pairDown = pair;
        lastPrimary = s.Position;
        return fingers;
    }
}
