using System.Numerics;

namespace Brimvale.Platform;

/// <summary>
/// Follows the fingers of <see cref="InputState"/> from frame to frame, before Update: per-finger state, taps and
/// swipes, and events for each. A lifted finger stays listed for the frame it was lifted in.
/// </summary>
public sealed class FingerTracker
{
    public const float DefaultDpi = 160f;
    /// <summary>Scaled units per inch.</summary>
    public const float ScaledUnitsPerInch = 160f;

    private readonly InputState input;
    private readonly EngineTime time;
    private readonly Logger log;
    private readonly List<TrackedFinger> fingers = new();
    private float lastTapTime = float.NegativeInfinity;
    private Vector2 lastTapPosition;
    private int lastTapCount;

    internal FingerTracker(InputState input, EngineTime time, Logger log)
    {
        this.input = input;
        this.time = time;
        this.log = log;
    }

    /// <summary>Lets the interface say which points it covers; none by default.</summary>
    public IInterfaceHitTest? InterfaceHitTest { get; set; }

    /// <summary>Longest touch that can still be a tap, in seconds.</summary>
    public float TapThreshold { get; set; } = 0.25f;
    /// <summary>Farthest a tap may move, in scaled units.</summary>
    public float TapDistance { get; set; } = 20f;
    /// <summary>Longest gap between taps that count as one multi-tap, in seconds.</summary>
    public float MultiTapInterval { get; set; } = 0.3f;
    /// <summary>Longest touch that can be a swipe, in seconds.</summary>
    public float SwipeThreshold { get; set; } = 0.5f;
    /// <summary>Shortest swipe, in scaled units.</summary>
    public float SwipeDistance { get; set; } = 50f;

    public IReadOnlyList<TrackedFinger> Fingers => fingers;

    public event Action<TrackedFinger>? FingerDown;
    /// <summary>Every frame while a finger is down, from the frame it touched down.</summary>
    public event Action<TrackedFinger>? FingerUpdate;
    public event Action<TrackedFinger>? FingerUp;
    public event Action<TrackedFinger>? FingerTap;
    public event Action<TrackedFinger>? FingerSwipe;

    /// <summary>The display's dots per inch, or <see cref="DefaultDpi"/> when it reports none or an absurd value.</summary>
    public float ScreenDpi => input.Dpi is >= 50f and <= 1500f ? input.Dpi : DefaultDpi;

    /// <summary>Scaled units per pixel.</summary>
    public float ScalingFactor => ScaledUnitsPerInch / ScreenDpi;

    public float PixelsToInches(float pixels) => pixels / ScreenDpi;

    public bool IsOverInterface(Vector2 screenPoint) => InterfaceHitTest?.IsOverInterface(screenPoint) ?? false;

    /// <summary>How many current fingers the flags leave, without making a list of them.</summary>
    public int CountFingers(bool ignoreStartedOverInterface = false, bool ignoreOverInterface = false)
    {
        int n = 0;
        foreach (var f in fingers)
            if (!(ignoreStartedOverInterface && f.StartedOverInterface) && !(ignoreOverInterface && f.IsOverInterface)) n++;
        return n;
    }

    /// <summary>The current fingers without those the flags exclude; with a required count, any other size gives none.</summary>
    public List<TrackedFinger> GetFingers(bool ignoreStartedOverInterface = false, bool ignoreOverInterface = false, int requiredCount = 0)
    {
        var list = new List<TrackedFinger>(fingers.Count);
        foreach (var f in fingers)
        {
            if (ignoreStartedOverInterface && f.StartedOverInterface) continue;
            if (ignoreOverInterface && f.IsOverInterface) continue;
            list.Add(f);
        }
        if (requiredCount > 0 && list.Count != requiredCount) list.Clear();
        return list;
    }

    /// <summary>
    /// Previous spread over current spread of the fingers (below 1 when they move apart); the wheel adds a step of
    /// the given sensitivity per notch.
    /// </summary>
    public float GetPinchRatio(IReadOnlyList<TrackedFinger> list, float wheelSensitivity = 0f)
    {
        float ratio = 1f;
        if (list.Count >= 2)
        {
            float now = Gestures.Spread(list, false);
            float before = Gestures.Spread(list, true);
            if (now > 0f && before > 0f) ratio = before / now;
        }
        if (wheelSensitivity > 0f && input.WheelDelta != 0f)
            ratio *= MathF.Pow(1f - Math.Clamp(wheelSensitivity, 0f, 0.99f), input.WheelDelta);
        return ratio;
    }

    /// <summary>Average distance of the fingers from their centre in the previous frame, in scaled units.</summary>
    public float GetLastScaledDistance(IReadOnlyList<TrackedFinger> list) => Gestures.Spread(list, true) * ScalingFactor;

    public Vector2 ScreenCenter => Gestures.ScreenCenter(fingers);

    internal void Step()
    {
        float now = time.UnscaledTime;
        for (int i = fingers.Count - 1; i >= 0; i--)
            if (fingers[i].Up) fingers.RemoveAt(i);
        foreach (var f in fingers)
        {
            f.Down = f.Tapped = f.Swiped = false;
            f.LastScreenPosition = f.ScreenPosition;
        }

        int before = fingers.Count;
        var raw = input.Fingers;
        for (int i = 0; i < raw.Count; i++) Track(raw[i], now);
        // A finger the backend dropped without an end is treated as lifted.
        for (int i = 0; i < before; i++)
        {
            var f = fingers[i];
            if (!f.Up && !Listed(f.Id)) Lift(f, FingerPhase.Canceled);
        }
        foreach (var f in fingers)
        {
            f.Age = now - f.StartTime;
            f.IsOverInterface = IsOverInterface(f.ScreenPosition);
            if (f.Down) f.StartedOverInterface = f.IsOverInterface;
            if (f.Up && f.Phase == FingerPhase.Ended) Classify(f, now);
        }
        Raise();
    }

    private bool Listed(int id)
    {
        var raw = input.Fingers;
        for (int i = 0; i < raw.Count; i++)
            if (raw[i].Id == id) return true;
        return false;
    }

    private void Track(Finger raw, float now)
    {
        TrackedFinger? f = null;
        foreach (var t in fingers)
            if (t.Id == raw.Id && !t.Up) { f = t; break; }
        if (f is null)
        {
            f = new TrackedFinger(this, raw.Id, raw.Position, now) { Down = true };
            fingers.Add(f);
        }
        f.ScreenPosition = raw.Position;
        if (raw.Phase is FingerPhase.Ended or FingerPhase.Canceled) Lift(f, raw.Phase);
        else if (f.Down) f.Phase = FingerPhase.Began;
        else f.Phase = f.ScreenDelta == Vector2.Zero ? FingerPhase.Stationary : FingerPhase.Moved;
    }

    private static void Lift(TrackedFinger f, FingerPhase phase)
    {
        f.Up = true;
        f.Phase = phase;
    }

    private void Classify(TrackedFinger f, float now)
    {
        float moved = f.TotalScaledDelta.Length();
        if (f.Age <= TapThreshold && moved <= TapDistance)
        {
            bool chained = now - lastTapTime <= MultiTapInterval
                && Vector2.Distance(lastTapPosition, f.ScreenPosition) * ScalingFactor <= TapDistance;
            lastTapCount = chained ? lastTapCount + 1 : 1;
            lastTapTime = now;
            lastTapPosition = f.ScreenPosition;
            f.TapCount = lastTapCount;
            f.Tapped = true;
        }
        else if (f.Age <= SwipeThreshold && moved >= SwipeDistance)
        {
            f.Swiped = true;
        }
    }

    private void Raise()
    {
        if (fingers.Count == 0) return;
        // Raised from a copy: handlers may read the list, and the copy keeps the order fixed. The copy is kept, so a
        // drag makes no garbage frame after frame.
        var snapshot = raising;
        snapshot.AddRange(fingers);
        try
        {
            RaiseFrom(snapshot);
        }
        finally
        {
            snapshot.Clear();
        }
    }

    private readonly List<TrackedFinger> raising = new();

    private void RaiseFrom(List<TrackedFinger> snapshot)
    {
        foreach (var f in snapshot)
            if (f.Down) Guard(FingerDown, f, "FingerDown");
        foreach (var f in snapshot)
            if (!f.Up) Guard(FingerUpdate, f, "FingerUpdate");
        foreach (var f in snapshot)
        {
            if (!f.Up) continue;
            if (f.Tapped) Guard(FingerTap, f, "FingerTap");
            if (f.Swiped) Guard(FingerSwipe, f, "FingerSwipe");
            Guard(FingerUp, f, "FingerUp");
        }
    }

    private void Guard(Action<TrackedFinger>? handler, TrackedFinger f, string what)
    {
        if (handler is null) return;
        try { handler(f); }
        catch (Exception e) { log.Error($"FingerTracker {what} event : {e.Message}"); }
    }
}
