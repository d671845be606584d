using System.Numerics;

namespace Brimvale.Platform;

/// <summary>
/// One finger from touch-down to lift-off, in screen pixels (origin bottom-left). Scaled values are in
/// resolution-independent units of 1/160 inch.
/// </summary>
public sealed class TrackedFinger
{
    private readonly FingerTracker tracker;

    internal TrackedFinger(FingerTracker tracker, int id, Vector2 position, float time)
    {
        this.tracker = tracker;
        Id = id;
        ScreenPosition = LastScreenPosition = StartScreenPosition = position;
        StartTime = time;
    }

    public int Id { get; }
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 LastScreenPosition { get; internal set; }
    public Vector2 StartScreenPosition { get; }
    /// <summary>Unscaled time of touch-down.</summary>
    public float StartTime { get; }
    /// <summary>Seconds held, as of this frame.</summary>
    public float Age { get; internal set; }
    public FingerPhase Phase { get; internal set; }
    /// <summary>Touched down this frame.</summary>
    public bool Down { get; internal set; }
    /// <summary>Lifted this frame (still listed until the next frame).</summary>
    public bool Up { get; internal set; }
    /// <summary>Taps in a row ending with this one; 0 until the finger taps.</summary>
    public int TapCount { get; internal set; }
    /// <summary>Lifted this frame as a tap.</summary>
    public bool Tapped { get; internal set; }
    /// <summary>Lifted this frame as a swipe.</summary>
    public bool Swiped { get; internal set; }
    public bool StartedOverInterface { get; internal set; }
    public bool IsOverInterface { get; internal set; }

    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;
    public Vector2 ScaledDelta => ScreenDelta * tracker.ScalingFactor;
    /// <summary>Movement since touch-down.</summary>
    public Vector2 TotalScreenDelta => ScreenPosition - StartScreenPosition;
    public Vector2 TotalScaledDelta => TotalScreenDelta * tracker.ScalingFactor;
    /// <summary>Scaled units per second over the finger's whole touch.</summary>
    public Vector2 SwipeVelocity => Age > 0f ? TotalScaledDelta / Age : Vector2.Zero;

    public override string ToString() => $"Finger {Id} at {ScreenPosition} ({Phase})";
}
