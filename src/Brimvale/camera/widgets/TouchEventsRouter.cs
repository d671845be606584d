/*
 * Finger taps from the engine's finger library are sorted by tap count and passed on as static
 * events, so listeners subscribe without a reference to the component. A first tap starts a wait,
 * and a second tap sets a flag that cancels the waiting one. Long taps do not come through that
 * route: they are raised by calling the two public long-tap handlers. Each event carries the
 * finger's screen position and goes out through SafeRaise.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Turns finger taps into static tap, double-tap and long-tap events; a single tap is held back briefly so that it
/// is not raised for a double tap.
/// </summary>
public sealed class TouchEventsRouter : Component
{
    /// <summary>
    /// Seconds a single tap is held back. A larger value catches slower double taps but delays each
    /// single tap by as much.
    /// </summary>
    public float DoubleTapWaitTime = 0.1f;
    private bool doubleTapped;

    private static event Action<Vector2>? onTap;
    private static event Action<Vector2>? onDoubleTap;
    private static event Action<Vector2>? onLongTapDown;
    private static event Action<Vector2>? onLongTapHeld;

    internal static void ResetStatics()
    {
        // Static events outlive the component and its scene, so their subscribers stay until they
        // unsubscribe or are dropped here.
        onTap = onDoubleTap = onLongTapDown = onLongTapHeld = null;
    }

    public static void SubscribeOnTap(Action<Vector2> a) => onTap += a;
    public static void UnsubscribeOnTap(Action<Vector2> a) => onTap -= a;
    public static void SubscribeOnDoubleTap(Action<Vector2> a) => onDoubleTap += a;
    public static void UnsubscribeOnDoubleTap(Action<Vector2> a) => onDoubleTap -= a;
    public static void SubscribeOnLongTapDown(Action<Vector2> a) => onLongTapDown += a;
    public static void UnsubscribeOnLongTapDown(Action<Vector2> a) => onLongTapDown -= a;
    public static void SubscribeOnLongTapHeld(Action<Vector2> a) => onLongTapHeld += a;
    public static void UnsubscribeOnLongTapHeld(Action<Vector2> a) => onLongTapHeld -= a;

    // The binding to the finger library: one tap of a finger is a tap, its second in a row a double tap.
    protected override void OnEnable() => Engine.Fingers.FingerTap += Route;
    protected override void OnDisable() => Engine.Fingers.FingerTap -= Route;

    private void Route(TrackedFinger finger)
    {
        // Counts above two match neither branch, so a third quick tap raises nothing.
        if (finger.TapCount == 2) OnDoubleTapHandler(finger);
        else if (finger.TapCount == 1) OnTapHandler(finger);
    }

    public void OnTapHandler(TrackedFinger finger) => StartCoroutine(TapAfterWait(finger));

    public void OnDoubleTapHandler(TrackedFinger finger)
    {
        doubleTapped = true;
        StartCoroutine(ClearDoubleTap());
        Raise(onDoubleTap, finger.ScreenPosition, "OnDoubleTap");
    }

    public void OnLongTapDownHandler(TrackedFinger finger) => Raise(onLongTapDown, finger.ScreenPosition, "OnLongTapDown");
    public void OnLongTapHeldHandler(TrackedFinger finger) => Raise(onLongTapHeld, finger.ScreenPosition, "OnLongTapHeld");

    private IEnumerator TapAfterWait(TrackedFinger finger)
    {
        yield return new WaitForSeconds(DoubleTapWaitTime);
        // The flag is read after the wait. With 0.1 s, a tap at 0 s followed by a second at 0.06 s
        // finds it set at 0.1 s and stays silent; the flag clears at about 0.16 s.
        if (onTap is not null && !doubleTapped) Raise(onTap, finger.ScreenPosition, "OnTap");
    }

    private IEnumerator ClearDoubleTap()
    {
        yield return new WaitForSeconds(DoubleTapWaitTime);
        doubleTapped = false;
    }

    private static void Raise(Action<Vector2>? handler, Vector2 position, string what) =>
        SafeRaise.Each(handler, position, "TouchEventsRouter " + what);
}
