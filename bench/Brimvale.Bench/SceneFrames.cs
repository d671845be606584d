using System.Diagnostics;
using System.Globalization;
using Brimvale.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Brimvale.Bench;

/// <summary>
/// Every world scene's uncapped frame beside the floor of the same process and machine state: an empty frame (clear and
/// swap) and a frame that fills the screen once with one textured quad. For each: the median wall time, the CPU time
/// of all the process's threads per frame (the software rasterizer fills on every core), and the layers each pixel is
/// written with (the backend's fragment count over the screen's pixels). Turns alternate, so a loaded machine weighs on
/// all alike. With a folder given, each scene's frame is saved there as PNG, for comparing pictures across changes; with scene names after
/// it, only those are measured.
/// </summary>
internal static class SceneFrames
{
    internal sealed class Times
    {
        public readonly List<double> Wall = new();
        public double Cpu;
        public double MainThread;
        public int Frames;

        public double CpuPerFrame => Cpu / Frames;

        public double MainThreadPerFrame => MainThread / Frames;

        public double WallMedian => Wall.Order().ElementAt(Wall.Count / 2);
    }

    public static int Run(int rounds, double secondsPerTurn, string? shots, IReadOnlyCollection<string>? only = null)
    {
        using var world = new SpacesWorldWindow();
        var window = world.Window!;
        var engine = world.Engine;
        var image = Rl.GenImageGradientLinear(SpacesWorldWindow.Width, SpacesWorldWindow.Height, 45, Color.SkyBlue, Color.DarkPurple);
        var picture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        if (shots is not null) Directory.CreateDirectory(shots);

        void Empty()
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(Color.Black);
            Rl.EndDrawing();
        }

        void Fill()
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(Color.Black);
            Rl.DrawTexture(picture, 0, 0, Color.White);
            Rl.EndDrawing();
        }

        void Module() => window.RunFrame(engine);

        void Settle(double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds) Module();
        }

        void Measure(string scene)
        {
            if (only is { Count: > 0 } && !only.Contains(scene)) return;
            var kinds = new (string Name, Action Frame, Times Times)[] { ("empty", Empty, new()), ("fill", Fill, new()), (scene, Module, new()) };
            for (int round = 0; round < rounds; round++)
                foreach (var (_, frame, times) in kinds) Turn(frame, secondsPerTurn, times);
            window.CountFragments = true;
            long fragments = 0;
            int drawCalls = 0;
            const int counted = 10;
            for (int i = 0; i < counted; i++)
            {
                Module();
                fragments += Math.Max(0, window.LastFragments);
                drawCalls += Math.Max(0, window.LastDrawCalls);
            }
            window.CountFragments = false;
            double layers = fragments / (double)counted / (SpacesWorldWindow.Width * SpacesWorldWindow.Height);
            double fillCpu = kinds[1].Times.Cpu / kinds[1].Times.Frames;
            foreach (var (name, _, times) in kinds)
            {
                double cpu = times.Cpu / times.Frames;
                var sorted = times.Wall.Order().ToArray();
                string extra = name == scene
                    ? string.Create(CultureInfo.InvariantCulture, $"  = {cpu / fillCpu:F2}x fill CPU; {layers:F2} layers per pixel; {drawCalls / counted} draw calls; {window.MeshDraws} mesh draws; {window.DotsSent} dots sent")
                    : "";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-14} wall median {sorted[sorted.Length / 2],6:F2} ms  95th {sorted[(int)(sorted.Length * 0.95)],6:F2} ms  CPU {cpu,6:F2} ms/frame (main thread {times.MainThreadPerFrame,5:F2})  ({times.Frames} frames){extra}"));
            }
            if (shots is not null) window.RunFrame(engine, capture: true)!.SavePng(Path.Combine(shots, scene + ".png"));
        }

        Measure("spaces-start");

        var mode = engine.FindObjectOfType<SpacesTypeController>()!;
        mode.SwitchToBuyMode();
        Settle(5);
        Measure("buy-mode");
        mode.SwitchToNormalMode();
        Settle(3);

        engine.FindObjectOfType<WebsocketMessageDisplay>()?.DisableUI();
        GalleryWorldSwitcher.Instance.OpenGallery();
        Settle(5);
        Measure("gallery");
        GalleryWorldSwitcher.Instance.CloseGallery();
        Settle(2);

        ScenesHandler.Find()!.goToInterestScene();
        Settle(8);
        Measure("globe");

        AppManager.worldType = Constants.WorldType.grey;
        ScenesHandler.Find()!.goToGreyWorldScene();
        Settle(8);
        Measure("gray-world");

        // Zoomed out to the first layer of clusters: the heat map over the whole view, and the bloom.
        engine.FindObjectOfType<GrayWorldCameraZoomController>()!.Enabled = false;
        GrayWorldLayersController.zoomLevel = 200f;
        Settle(4);
        Measure("gray-clusters");

        Rl.UnloadTexture(picture);
        return 0;
    }

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>The CPU time of the calling thread (the window's, where the module's own work runs).</summary>
    private static double ThreadCpuMilliseconds()
    {
        const int threadClock = 3;
        return clock_gettime(threadClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
    }

    /// <summary>Frames for the given seconds after a few unmeasured ones: each frame's wall time, and the CPU time of all threads.</summary>
    internal static void Turn(Action frame, double seconds, Times times)
    {
        // The first frames of a turn pay for the other's state changes; they are not counted.
        for (int i = 0; i < 5; i++) frame();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        double main = ThreadCpuMilliseconds();
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            frame();
            double now = clock.Elapsed.TotalMilliseconds;
            times.Wall.Add(now - last);
            last = now;
            frames++;
        }
        process.Refresh();
        times.Cpu += (process.TotalProcessorTime - cpu).TotalMilliseconds;
        times.MainThread += ThreadCpuMilliseconds() - main;
        times.Frames += frames;
    }
}
