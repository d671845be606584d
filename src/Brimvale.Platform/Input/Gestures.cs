/*
 * Reduces a set of fingers to one centre, movement, pinch and twist per frame. Everything rests on
 * Center and Spread, whose flag picks current or previous positions; the gesture is the difference
 * or ratio of the two. A finger that has just touched down has equal previous and current
 * positions, so joining a gesture causes no jump. The static Fingers class holds no state and
 * passes calls to the current engine's tracker.
 */
using System.Numerics;

namespace Brimvale.Platform;

/// <summary>Gesture values over a set of fingers, in screen pixels; "last" values use the previous frame's positions.</summary>
public static class Gestures
{
    public static Vector2 ScreenCenter(IReadOnlyList<TrackedFinger> fingers) => Center(fingers, false);

    public static Vector2 LastScreenCenter(IReadOnlyList<TrackedFinger> fingers) => Center(fingers, true);

    /// <summary>Average movement since the previous frame.</summary>
    public static Vector2 ScreenDelta(IReadOnlyList<TrackedFinger> fingers) => ScreenCenter(fingers) - LastScreenCenter(fingers);

    /// <summary>Current over previous spread: above 1 when the fingers move apart.</summary>
    public static float PinchScale(IReadOnlyList<TrackedFinger> fingers)
    {
        // A single finger is its own centre and has no spread, so 1 means no change. Fingers at x
        // = 0 and 100 have spread 50; moved to 0 and 200 they have 100, giving 2.
        // FingerTracker.GetPinchRatio returns the inverse, 0.5.
        if (fingers.Count < 2) return 1f;
        float now = Spread(fingers, false);
        float before = Spread(fingers, true);
        return now > 0f && before > 0f ? now / before : 1f;
    }

    /// <summary>Average turn of the fingers about their centre since the previous frame, degrees, counter-clockwise positive.</summary>
    public static float TwistDegrees(IReadOnlyList<TrackedFinger> fingers)
    {
        if (fingers.Count < 2) return 0f;
        var c = ScreenCenter(fingers);
        var lc = LastScreenCenter(fingers);
        float sum = 0f;
        int n = 0;
        foreach (var f in fingers)
        {
            // Each position is taken from its own frame's centre, so sliding all fingers together
            // adds no twist.
            var a = f.LastScreenPosition - lc;
            var b = f.ScreenPosition - c;
            // A finger within 0.0001 pixels of the centre has no meaningful angle. It is left out
            // of the count too, so it does not dilute the average.
            if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) continue;
            float from = MathF.Atan2(a.Y, a.X) * Mathf.Rad2Deg;
            float to = MathF.Atan2(b.Y, b.X) * Mathf.Rad2Deg;
            // Atan2 jumps between 180 and -180 degrees, so plain subtraction would read a turn
            // from 179 to -179 as -358 instead of 2.
            sum += Mathf.DeltaAngle(from, to);
            n++;
        }
        return n == 0 ? 0f : sum / n;
    }

    /// <summary>Average distance of the fingers from their centre.</summary>
    public static float Spread(IReadOnlyList<TrackedFinger> fingers, bool last)
    {
        if (fingers.Count == 0) return 0f;
        var c = Center(fingers, last);
        float sum = 0f;
        // Distances are measured from the centre of the same frame; mixing frames would count
        // plain movement as spread.
        foreach (var f in fingers) sum += Vector2.Distance(last ? f.LastScreenPosition : f.ScreenPosition, c);
        return sum / fingers.Count;
    }

    private static Vector2 Center(IReadOnlyList<TrackedFinger> fingers, bool last)
    {
        // Avoids dividing by zero. Callers get the screen origin, which looks the same as a real
        // centre there, so check the count where that matters.
        if (fingers.Count == 0) return Vector2.Zero;
        var sum = Vector2.Zero;
        foreach (var f in fingers) sum += last ? f.LastScreenPosition : f.ScreenPosition;
        return sum / fingers.Count;
    }
}

/// <summary>Static view of the current engine's finger tracker.</summary>
public static class Fingers
{
    private static FingerTracker T => Engine.Current.Fingers;

    /// <summary>
    /// The tracker's live list, which changes as frames advance; GetFingers returns a new list that
    /// can be kept.
    /// </summary>
    public static IReadOnlyList<TrackedFinger> Current => T.Fingers;
    public static float ScreenDpi => T.ScreenDpi;
    public static float PixelsToInches(float pixels) => T.PixelsToInches(pixels);
    public static bool IsOverInterface(Vector2 screenPoint) => T.IsOverInterface(screenPoint);
    public static List<TrackedFinger> GetFingers(bool ignoreStartedOverInterface = false, bool ignoreOverInterface = false, int requiredCount = 0) =>
        T.GetFingers(ignoreStartedOverInterface, ignoreOverInterface, requiredCount);
    public static float GetPinchRatio(IReadOnlyList<TrackedFinger> list, float wheelSensitivity = 0f) => T.GetPinchRatio(list, wheelSensitivity);
    public static float GetLastScaledDistance(IReadOnlyList<TrackedFinger> list) => T.GetLastScaledDistance(list);
    public static Vector2 ScreenCenter => T.ScreenCenter;

    /// <summary>
    /// The handler attaches to the tracker that is current when it is added, so it must be removed
    /// while the same engine is current. The events below work alike.
    /// </summary>
    public static event Action<TrackedFinger>? FingerDown { add => T.FingerDown += value; remove => T.FingerDown -= value; }
    public static event Action<TrackedFinger>? FingerUpdate { add => T.FingerUpdate += value; remove => T.FingerUpdate -= value; }
    public static event Action<TrackedFinger>? FingerUp { add => T.FingerUp += value; remove => T.FingerUp -= value; }
    public static event Action<TrackedFinger>? FingerTap { add => T.FingerTap += value; remove => T.FingerTap -= value; }
    public static event Action<TrackedFinger>? FingerSwipe { add => T.FingerSwipe += value; remove => T.FingerSwipe -= value; }
}
