/*
 * Start notes the time, Update collects one frame-rate sample per frame until TestDuration has
 * passed, then averages them, logs the result and disables the component. Other code asks
 * TryGetDeviceRating, which answers false with rate 1 until that has finished.
 */
using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Measures the frame rate for a while after start and rates the device from 1 to 10.</summary>
public sealed class PerformanceTester : Singleton<PerformanceTester>
{
    public float TestDuration = 2f;
    public float worstDeviceFPS = 5f;
    public float bestDeviceFPS = 30f;
    public readonly List<float> fpsSamples = new();
    public float startTime;
    public bool ready;
    public float avgFps;

    protected override void Start() => startTime = Engine.Time.Time;

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (Engine.Time.Time - startTime < TestDuration)
        {
            // A zero frame time is skipped, since its infinite rate would spoil the average.
            if (dt > 0) fpsSamples.Add(1f / dt);
            return;
        }
        avgFps = fpsSamples.Count > 0 ? fpsSamples.Average() : 0f;
        // Set before the rating is asked for, or the logged rate would be the not-ready value 1.
        ready = true;
        TryGetDeviceRating(out int rate);
        Engine.Log.Info("average FPS : " + avgFps.ToString(CultureInfo.InvariantCulture));
        Engine.Log.Info("rate : " + rate.ToString(CultureInfo.InvariantCulture));
        Enabled = false;
    }

    public bool TryGetDeviceRating(out int rate)
    {
        if (!ready)
        {
            rate = 1;
            return false;
        }
        // With the default bounds an average of 17.5 gives t 0.5, Lerp 5.5 and, cut to an integer,
        // rate 5. Equal bounds would divide by zero, so they count as t 1, which is rate 10.
        float t = bestDeviceFPS == worstDeviceFPS ? 1f : (avgFps - worstDeviceFPS) / (bestDeviceFPS - worstDeviceFPS);
        rate = (int)Mathf.Lerp(1f, 10f, t);
        return true;
    }
}
