/*
 * Derives the engine's per-frame time values from a clock. EngineTime.Advance takes the unscaled
 * length of a frame and updates both deltas, both totals and the frame count together, so they
 * hold still until the next call. RealtimeSinceStartup differs: it asks the clock at each read,
 * relative to the reading taken in the constructor. The static Time class stores nothing and
 * forwards to the engine that is current at that moment.
 */
using System.Diagnostics;

namespace Brimvale.Platform;

/// <summary>Real time source; tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    double Seconds { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Seconds => watch.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IClock
{
    /// <summary>
    /// Whole 100 ns ticks in a long, so Interlocked can add and read them atomically across
    /// threads; Advance(0.5) adds 5,000,000.
    /// </summary>
    private long ticks;
    public double Seconds => Interlocked.Read(ref ticks) / (double)TimeSpan.TicksPerSecond;
    public void Advance(double seconds) => Interlocked.Add(ref ticks, (long)(seconds * TimeSpan.TicksPerSecond));
}

/// <summary>The frame's time values.</summary>
public sealed class EngineTime
{
    private readonly IClock clock;
    private readonly double start;

    internal EngineTime(IClock clock)
    {
        this.clock = clock;
        start = clock.Seconds;
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled time since start-up, as of this frame.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public double RealtimeSinceStartup => clock.Seconds - start;
    public long FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = -1;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(float unscaled)
    {
        if (unscaled < 0) unscaled = 0;
        UnscaledDeltaTime = unscaled;
        // The cap applies before the scale, and to scaled time alone: a 2 s stall at scale 1 moves
        // Time by a third of a second but UnscaledTime by the full 2 s.
        DeltaTime = Math.Min(unscaled, MaximumDeltaTime) * TimeScale;
        UnscaledTime += unscaled;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static view of the current engine's time.</summary>
public static class Time
{
    private static EngineTime T => Engine.Current.Time;
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float TimeSinceStart => T.Time;
    public static float UnscaledTime => T.UnscaledTime;
    public static float RealtimeSinceStartup => (float)T.RealtimeSinceStartup;
    public static long FrameCount => T.FrameCount;
    public static float FixedDeltaTime => T.FixedDeltaTime;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
