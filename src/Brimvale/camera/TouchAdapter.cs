/*
 * Translates finger tracker events and the mouse wheel into static gesture events. Pans, taps,
 * long taps and swipes are raised from the finger handlers, while pinches are found by polling the
 * finger count in Update, with the wheel stepped when two fingers are not down. Pans and pinches
 * are streams of Begin, Excuting and Ended. A starting pinch closes a running pan, and flags let
 * the next finger update reopen it afterwards. GestureMask gates the gestures, and OnEnable and
 * OnDisable pair the tracker subscriptions.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Turns finger events into gestures: one-finger pan, two-finger (or wheel) pinch, swipe, tap, double tap and long
/// tap, each allowed by the gesture mask.
/// </summary>
public sealed class TouchAdapter : Singleton<TouchAdapter>
{
    public enum State
    {
        Begin = 0,
        Excuting = 1,
        Ended = 2,
    }

    /// <summary>
    /// Swipe is left out, so it has to be enabled explicitly.
    /// </summary>
    public const TouchGesture DefaultMask = TouchGesture.Pan | TouchGesture.Scale | TouchGesture.Tap | TouchGesture.DoubleTap | TouchGesture.Hold;
    public const float HoldColdown = 1.0f;
    public const float WheelSensitivity = 0.1f;
    /// <summary>A wheel pinch ends once the wheel has rested this long.</summary>
    public const float WheelPinchRest = 0.2f;

    public float LongTapHoldThreshold = 0.5f;
    public bool IgnoreStartOverGUI;
    public bool IgnoreOverGUI;
    public bool LimitSwipeToUI;
    public GesturePad? holdButton;

    public TouchGesture GestureMask;
    private bool isPaning;
    private bool longTapCalled;
    /// <summary>
    /// Latched once the finger has moved far enough: the press stays a pan until release, even if
    /// the finger returns to its start.
    /// </summary>
    private bool longTapFailed;
    private bool wasScaling;
    /// <summary>
    /// Set when a pinch cut off a running pan; at the end of the pinch it is traded for
    /// PanAfterScale, which the next finger update consumes.
    /// </summary>
    private bool wasPaningOnScale;
    private bool PanAfterScale;
    private bool disableUnitlUp;
    private float holdingTime;
    private float LastHoldDown;
    private List<TrackedFinger>? lastFingers;
    /// <summary>
    /// Kept so that Ended can be raised from places that receive no finger, such as a mask change
    /// or a pinch start.
    /// </summary>
    private TrackedFinger? lastPanFinger;
    private bool wheelScaling;
    private float lastWheelTime;
    private FingerTracker? tracker;

    /// <summary>The pinch under way, or the last one, is the wheel's rather than two fingers'.</summary>
    public bool ScaleByWheel { get; private set; }

    public static event Action<Vector2, Vector2, float, State>? OnPan;
    public static event Action<Vector2, float, float, State>? OnScale;
    public static event Action<Direction4>? OnSwipe;
    public static event Action<Vector2>? OnTap;
    public static event Action<Vector2>? OnDoubleTap;
    public static event Action<Vector2>? OnLongTapDown;
    public static event Action<Vector2>? OnLongTap;

    /// <summary>
    /// Cached on first use, so OnDisable unsubscribes from the same tracker that OnEnable
    /// subscribed to.
    /// </summary>
    private FingerTracker Tracker => tracker ??= Engine.Fingers;

    private float Now => Engine.Time.Time;

    public TouchGesture GetCurrentGesturesMask() => GestureMask;

    /// <summary>
    /// Switches everything off first, so a running pan or pinch gets its Ended even when the new
    /// mask still contains that gesture.
    /// </summary>
    public void SetGestures(TouchGesture gestures)
    {
        DisabeGesture(GestureMask);
        EnableGesture(gestures);
    }

    /// <summary>
    /// Closes running streams before clearing the bits, so listeners are not left in the middle of
    /// a gesture. The wheel's closing ratio of 1 means no change of scale.
    /// </summary>
    public void DisabeGesture(TouchGesture gesture)
    {
        if ((gesture & TouchGesture.Pan) != 0 && isPaning)
        {
            if (lastPanFinger is not null) RaisePan(lastPanFinger, State.Ended);
            isPaning = false;
        }
        if ((gesture & TouchGesture.Scale) != 0 && (wasScaling || wheelScaling))
        {
            if (wasScaling && lastFingers is not null) RaiseScale(lastFingers, State.Ended);
            else if (wheelScaling) RaiseWheel(State.Ended, 1f);
            wasScaling = wheelScaling = false;
        }
        if ((gesture & TouchGesture.Swipe) != 0) ShowPad(false);
        GestureMask &= ~gesture;
    }

    public void EnableGesture(TouchGesture gesture)
    {
        if ((gesture & TouchGesture.Swipe) != 0 && LimitSwipeToUI) ShowPad(true);
        GestureMask |= gesture;
    }

    /// <summary>
    /// True when at least one of the given flags is set, not necessarily all of them.
    /// </summary>
    public bool CheckGesture(TouchGesture gesture) => (GestureMask & gesture) != 0;

    /// <summary>
    /// The flag is stored inverted: passing true makes touches that start over the interface count.
    /// </summary>
    public void StartOverGUI(bool enable) => IgnoreStartOverGUI = !enable;

    /// <summary>
    /// The lock holds until Update counts no fingers, so lifting one of two is not enough to
    /// release it.
    /// </summary>
    public void DisablePanAndScaleUnltiFingersUp() => disableUnitlUp = true;

    private void ShowPad(bool show)
    {
        if (holdButton is not null && holdButton) holdButton.SceneObject.SetActive(show);
    }

    protected override void OnEnable()
    {
        // Each enabling restores the default mask; earlier mask changes do not survive a disable.
        GestureMask = DefaultMask;
        if (!LimitSwipeToUI) ShowPad(false);
        Tracker.FingerDown += FingerDown;
        Tracker.FingerUpdate += FingerSet;
        Tracker.FingerUp += FingerUp;
        Tracker.FingerTap += FingerTap;
        Tracker.FingerSwipe += FingerSwipe;
    }

    protected override void OnDisable()
    {
        Tracker.FingerDown -= FingerDown;
        Tracker.FingerUpdate -= FingerSet;
        Tracker.FingerUp -= FingerUp;
        Tracker.FingerTap -= FingerTap;
        Tracker.FingerSwipe -= FingerSwipe;
    }

    private int FingerCount => Tracker.Fingers.Count;

    private void FingerDown(TrackedFinger finger)
    {
        if (disableUnitlUp || (finger.IsOverInterface && (IgnoreStartOverGUI || IgnoreOverGUI))) return;
        // Only a lone finger starts a pan; a second one coming down is left to the pinch logic in
        // Update.
        if (FingerCount != 1 || !CheckGesture(TouchGesture.Pan)) return;
        if (Tracker.Fingers[0].Swiped) return;
        isPaning = true;
        RaisePan(finger, State.Begin);
    }

    private void FingerSet(TrackedFinger finger)
    {
        if (disableUnitlUp || (finger.IsOverInterface && IgnoreOverGUI)) return;
        // The first finger update after a pinch opens a new pan with Begin, so the pan does not
        // continue from the position held before the pinch.
        if (PanAfterScale)
        {
            isPaning = true;
            PanAfterScale = false;
            RaisePan(finger, State.Begin);
        }
        if (FingerCount != 1 || !isPaning) return;
        bool pan = CheckGesture(TouchGesture.Pan);
        // Movement beyond a thirtieth of the dpi value, 10 at 300 dpi, decides for a pan; a finger
        // that stays within it collects holding time towards a long tap instead.
        if ((finger.TotalScreenDelta.Length() > Tracker.ScreenDpi / 30f || longTapFailed) && !longTapCalled && pan)
        {
            longTapFailed = true;
            RaisePan(finger, State.Excuting);
        }
        else if (holdingTime > LongTapHoldThreshold && !longTapCalled && pan)
        {
            // Spaces out long-tap-downs across presses: if the last came 0.6 s ago, the finger
            // must stay until more than 1 s has passed.
            if (Now - LastHoldDown > HoldColdown)
            {
                longTapCalled = true;
                holdingTime = 0f;
                LastHoldDown = Now;
                CameraEvents.Raise(OnLongTapDown, finger.ScreenPosition, "TouchAdapter OnLongTapDown event", platformLog: true);
            }
            RaisePan(finger, State.Ended);
        }
        else holdingTime += Engine.Time.DeltaTime;
        // Repeats on each update while the finger stays down, beginning with the one that raised
        // OnLongTapDown. The Hold flag gates this event only; OnLongTapDown depends on Pan.
        if (longTapCalled && CheckGesture(TouchGesture.Hold))
            CameraEvents.Raise(OnLongTap, finger.ScreenPosition, "TouchAdapter OnLongTap event", platformLog: true);
    }

    private void FingerUp(TrackedFinger finger)
    {
        if (finger.IsOverInterface && IgnoreOverGUI) return;
        if (FingerCount == 1 && isPaning && CheckGesture(TouchGesture.Pan))
        {
            isPaning = false;
            if (!disableUnitlUp) RaisePan(finger, State.Ended);
        }
        // These belong to a single press, so they are cleared here even when no pan was running.
        longTapCalled = longTapFailed = false;
        holdingTime = 0f;
    }

    private void FingerTap(TrackedFinger finger)
    {
        if (finger.IsOverInterface && (IgnoreStartOverGUI || IgnoreOverGUI)) return;
        if (FingerCount != 1) return;
        // A first tap is raised without waiting for a second, so OnTap listeners must expect a
        // double tap to follow. Counts of three and more raise nothing.
        if (finger.TapCount == 2 && CheckGesture(TouchGesture.DoubleTap))
            CameraEvents.Raise(OnDoubleTap, finger.ScreenPosition, "TouchAdapter OnDoubleTap event", platformLog: true);
        else if (finger.TapCount == 1 && CheckGesture(TouchGesture.Tap))
            CameraEvents.Raise(OnTap, finger.ScreenPosition, "TouchAdapter OnTap event", platformLog: true);
    }

    private void FingerSwipe(TrackedFinger finger)
    {
        if (!CheckGesture(TouchGesture.Swipe) || FingerCount > 1) return;
        if ((IgnoreStartOverGUI && finger.StartedOverInterface) || (IgnoreOverGUI && finger.IsOverInterface)) return;
        if (LimitSwipeToUI && (holdButton is null || !holdButton || !holdButton.HoldBy(finger))) return;
        var direction = SwipeDirection(finger.TotalScreenDelta);
        if (direction != Direction4.None) CameraEvents.Raise(OnSwipe, direction, "TouchAdapter OnSwipe event", platformLog: true);
    }

    /// <summary>
    /// The longer axis wins: (−30, 10) is Left because −30 &lt; −10. Comparisons are strict, so an
    /// exact diagonal such as (20, 20), or no movement, gives None.
    /// </summary>
    public static Direction4 SwipeDirection(Vector2 d)
    {
        if (d.X < -MathF.Abs(d.Y)) return Direction4.Left;
        if (d.X > MathF.Abs(d.Y)) return Direction4.Right;
        if (d.Y < -MathF.Abs(d.X)) return Direction4.Down;
        if (d.Y > MathF.Abs(d.X)) return Direction4.Up;
        return Direction4.None;
    }

    protected override void Update()
    {
        int count = Tracker.CountFingers(IgnoreStartOverGUI, IgnoreOverGUI);
        // Stands before the return below so the lock is released even while Scale is masked out. A
        // pinch interrupted by the lock gets its Ended in that same update, as wasScaling is still
        // set.
        if (count == 0) disableUnitlUp = false;
        if (!CheckGesture(TouchGesture.Scale) || disableUnitlUp) return;
        bool pinching = count == 2;
        if (pinching)
        {
            var list = Tracker.GetFingers(IgnoreStartOverGUI, IgnoreOverGUI, 2);
            // A wheel pinch is closed first, so the two kinds of pinch never overlap in one
            // stream.
            if (wheelScaling) EndWheel();
            if (!wasScaling)
            {
                ScaleByWheel = false;
                EndPanForPinch();
                RaiseScale(list, State.Begin);
            }
            else RaiseScale(list, State.Excuting);
            // Needed for Ended, which is raised when the count is no longer two and this list
            // cannot be fetched again.
            lastFingers = list;
        }
        else if (wasScaling)
        {
            RaiseScale(lastFingers!, State.Ended);
            ResumePanAfterPinch();
        }
        wasScaling = pinching;
        if (!pinching) StepWheel();
    }

    // The desktop wheel has no fingers: each notch is a pinch step around the pointer.
    private void StepWheel()
    {
        var input = Engine.Input;
        if (input.WheelDelta != 0f)
        {
            // The empty finger list leaves the wheel as the source of the ratio. Subtracting from
            // 2 mirrors it around 1: 0.9 becomes 1.1.
            float ratio = 2f - Tracker.GetPinchRatio(Array.Empty<TrackedFinger>(), WheelSensitivity);
            if (!wheelScaling)
            {
                wheelScaling = ScaleByWheel = true;
                EndPanForPinch();
                RaiseWheel(State.Begin, ratio);
            }
            // The first notch raises both Begin and Excuting, so its step is applied rather than
            // only announcing the pinch.
            RaiseWheel(State.Excuting, ratio);
            lastWheelTime = Now;
        }
        else if (wheelScaling && Now - lastWheelTime >= WheelPinchRest) EndWheel();
    }

    private void EndWheel()
    {
        wheelScaling = false;
        RaiseWheel(State.Ended, 1f);
        ResumePanAfterPinch();
    }

    private void EndPanForPinch()
    {
        // Without a running pan nothing is remembered, so the pinch will not open one when it
        // ends.
        if (!isPaning) return;
        if (lastPanFinger is not null) RaisePan(lastPanFinger, State.Ended);
        isPaning = false;
        wasPaningOnScale = true;
    }

    private void ResumePanAfterPinch()
    {
        if (!wasPaningOnScale) return;
        wasPaningOnScale = false;
        PanAfterScale = true;
    }

    private void RaisePan(TrackedFinger finger, State state)
    {
        lastPanFinger = finger;
        CameraEvents.Raise(OnPan, finger.ScreenPosition, finger.ScreenDelta, finger.TotalScaledDelta.Length(), state, "TouchAdapter OnPan event", platformLog: true);
    }

    private void RaiseScale(List<TrackedFinger> fingers, State state)
    {
        float ratio = 2f - Tracker.GetPinchRatio(fingers, WheelSensitivity);
        CameraEvents.Raise(OnScale, Tracker.ScreenCenter, ratio, Tracker.GetLastScaledDistance(fingers), state, "TouchAdapter OnScale event", platformLog: true);
    }

    private void RaiseWheel(State state, float ratio) =>
        CameraEvents.Raise(OnScale, Engine.Input.PointerPosition, ratio, 0f, state, "TouchAdapter OnScale event", platformLog: true);

    /// <summary>
    /// Static events outlive the component, so dropping the subscribers here keeps old listeners
    /// from being called later.
    /// </summary>
    internal static void ResetStatics()
    {
        OnPan = null;
        OnScale = null;
        OnSwipe = null;
        OnTap = null;
        OnDoubleTap = null;
        OnLongTapDown = null;
        OnLongTap = null;
    }
}
