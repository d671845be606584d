using System.Diagnostics;
using System.Globalization;

namespace Brimvale.Bench;

/// <summary>
/// The spaces world's start view at the window's frame cap (60 per second), the module and the bare replay of the same
/// frame taking turns in one process, so a loaded machine weighs on both alike: frames per second and frame times.
/// </summary>
internal static class CappedFrames
{
    private const int Cap = 60;

    public static int Run(int rounds, double secondsPerTurn)
    {
        using var world = new SpacesWorldWindow();
        using var bare = new BareFrame(world.Engine, SpacesWorldWindow.Width, SpacesWorldWindow.Height);
        Raylib_cs.Raylib.SetTargetFPS(Cap);
        var module = new List<double>();
        var baseline = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            Turn(() => world.Window!.RunFrame(world.Engine), secondsPerTurn, module);
            Turn(bare.Frame, secondsPerTurn, baseline);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"at the cap of {Cap}: module {Report(module)}; bare {Report(baseline)} ({rounds} turns of {secondsPerTurn} s each)"));
        return 0;
    }

    /// <summary>Frames for the given seconds after a few unmeasured ones, each frame's wall time added to the list.</summary>
    internal static void Turn(Action frame, double seconds, List<double> times)
    {
        // The first frames of a turn pay for the other's state changes; they are not counted.
        for (int i = 0; i < 5; i++) frame();
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            frame();
            double now = clock.Elapsed.TotalMilliseconds;
            times.Add(now - last);
            last = now;
        }
    }

    private static string Report(List<double> times)
    {
        var sorted = times.Order().ToArray();
        double fps = 1000.0 * sorted.Length / sorted.Sum();
        double Pct(double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        return string.Create(CultureInfo.InvariantCulture, $"{fps:F1} fps (frame median {Pct(0.5):F1} ms, 95th {Pct(0.95):F1} ms)");
    }
}
