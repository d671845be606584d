using System.Diagnostics;
using System.Globalization;
using Brimvale.Platform;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Bench;

/// <summary>
/// The spaces world in the window against the sample server while the camera moves: a drag that turns the view, a
/// fling that glides on, a host go-to flight across the world while its spaces stream in, a zoom out until the whole
/// world is in view with a turn there, and buy mode's drag pan and fling, near and zoomed all the way out. Input goes through the X server's test input (xdotool), as a user's
/// would. For each: the longest frame, the 99th percentile, the frames over 33 ms and the bytes allocated per frame
/// (on the main thread, and by all threads while the frames ran).
/// </summary>
internal static class FlightFrames
{
    private sealed class Phase(string name)
    {
        public readonly string Name = name;
        public readonly List<double> Wall = new(8192);
        public long MainBytes;
        public long AllBytes;
        public int AllocatingFrames;
    }

    public static int Run(int rounds, string? only)
    {
        using var world = new SpacesWorldWindow();
        var window = world.Window!;
        var engine = world.Engine;
        var origin = Rl.GetWindowPosition();
        // A first visit opens with the gesture tutorial, which holds the free look until it is closed.
        engine.FindObjectOfType<GestureTutorialV2>()?.Close();
        world.Step(30);
        var phases = new Dictionary<string, Phase>();

        void Frame(Phase phase)
        {
            long main = GC.GetAllocatedBytesForCurrentThread();
            long all = GC.GetTotalAllocatedBytes(true);
            long start = Stopwatch.GetTimestamp();
            window.RunFrame(engine);
            double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long made = GC.GetAllocatedBytesForCurrentThread() - main;
            phase.Wall.Add(wall);
            phase.MainBytes += made;
            phase.AllBytes += GC.GetTotalAllocatedBytes(true) - all;
            if (made > 0) phase.AllocatingFrames++;
        }

        void Frames(Phase phase, int count)
        {
            for (int i = 0; i < count; i++) Frame(phase);
        }

        Phase Named(string name)
        {
            if (!phases.TryGetValue(name, out var phase)) phases[name] = phase = new Phase(name);
            return phase;
        }

        bool Wanted(string name) => only is null || only == name;

        void Pointer(string action, float x, float y) =>
            Xdotool($"mousemove {(int)(origin.X + x)} {(int)(origin.Y + y)}{(action.Length > 0 ? " " + action : "")}");

        // Mouse down, moves of the given step each frame, up; then frames while the view glides and the loader follows.
        void Drag(Phase phase, float fromX, float fromY, float stepX, float stepY, int steps, int after)
        {
            Pointer("mousedown 1", fromX, fromY);
            Frame(phase);
            for (int i = 1; i <= steps; i++)
            {
                Pointer("", fromX + stepX * i, fromY + stepY * i);
                Frame(phase);
            }
            Pointer("mouseup 1", fromX + stepX * steps, fromY + stepY * steps);
            Frames(phase, after);
        }

        var farthest = world.Server.World.Interest(AppManager.Instance.dataContainer.LastInterestID)!.Spaces
            .OrderByDescending(s => Math.Abs(s.X) + Math.Abs(s.Y)).First();
        string goTo = string.Create(CultureInfo.InvariantCulture,
            $"{{\"space\":{{\"id\":{farthest.Id},\"space_id\":{farthest.SpaceId},\"interest_id\":{farthest.InterestId},\"x\":{farthest.X},\"y\":{farthest.Y},\"z\":{farthest.Z},\"x_disp\":0,\"y_disp\":0,\"z_disp\":0,\"logo_id\":{farthest.LogoId},\"type\":1,\"flags\":128,\"size_factor\":0.5}},\"interestId\":{farthest.InterestId}}}");
        string back = goTo.Replace($"\"x\":{farthest.X},\"y\":{farthest.Y}", "\"x\":0,\"y\":0", StringComparison.Ordinal);

        void Shot(string name)
        {
            var cam = BaseCamera.MainCamera.Transform;
            Console.WriteLine($"{name}: camera at {cam.Position} facing {cam.Forward}, {world.SpacesShown()} spaces shown");
            if (Environment.GetEnvironmentVariable("FLIGHT_SHOTS") is { } folder)
            {
                Directory.CreateDirectory(folder);
                window.RunFrame(engine, capture: true)!.SavePng(Path.Combine(folder, name + ".png"));
            }
        }

        // The wheel turned notch by notch to the far limit, the motion there, and back in.
        void ZoomedOut(Phase phase, string name, Action there)
        {
            Pointer("", 640, 360);
            foreach (string button in new[] { "5", "4" })
            {
                for (int i = 0; i < 40; i++)
                {
                    Xdotool("click " + button);
                    Frames(phase, 3);
                }
                Frames(phase, 300);
                if (button == "4") break;
                Shot(name);
                there();
            }
        }

        for (int round = 0; round < rounds; round++)
        {
            if (Wanted("drag")) Drag(Named("drag"), 500, 360, 8, 2, 40, 60);
            if (Wanted("drag")) Shot("drag");
            if (Wanted("fling")) Drag(Named("fling"), 400, 360, 60, 0, 6, 180);
            if (Wanted("fling")) Shot("fling");
            if (Wanted("flight"))
            {
                // There and back, with the frames of both trips while the spaces on the way come in.
                foreach (var target in new[] { goTo, back })
                {
                    HostMessage.Send(engine, "_GoToSpace", target);
                    Frames(Named("flight"), 600);
                    Shot(target == goTo ? "flight-there" : "flight-back");
                }
            }
            if (Wanted("whole-world"))
            {
                // A turn with all of the world in view.
                var phase = Named("whole-world");
                ZoomedOut(phase, "whole-world", () => Drag(phase, 500, 360, 8, 0, 30, 120));
            }
            if (Wanted("buy-pan") || Wanted("buy-out"))
            {
                var mode = engine.FindObjectOfType<SpacesTypeController>()!;
                mode.SwitchToBuyMode();
                for (int i = 0; i < 300; i++) window.RunFrame(engine);
                // A slow pan one way and a fling back, so the view stays over the world; then the same zoomed all the way out.
                void PanAndFling(Phase phase)
                {
                    Drag(phase, 400, 360, 6, 2, 40, 60);
                    Drag(phase, 800, 440, -40, -12, 6, 180);
                }
                if (Wanted("buy-pan"))
                {
                    PanAndFling(Named("buy-pan"));
                    Shot("buy-pan");
                }
                // Back over the middle of the world first: the fling glides on far.
                BaseCamera.baseMove.SetPosition(System.Numerics.Vector2.Zero);
                for (int i = 0; i < 120; i++) window.RunFrame(engine);
                if (Wanted("buy-out")) ZoomedOut(Named("buy-out"), "buy-out", () => PanAndFling(Named("buy-out")));
                mode.SwitchToNormalMode();
                for (int i = 0; i < 300; i++) window.RunFrame(engine);
            }
        }

        Console.WriteLine($"{"motion",-12} {"frames",6} {"longest",9} {"99th",8} {"> 33 ms",8} {"main B/frame",13} {"all B/frame",12} {"allocating",11}");
        foreach (var phase in phases.Values)
        {
            var sorted = phase.Wall.Order().ToArray();
            int n = sorted.Length;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{phase.Name,-12} {n,6} {sorted[^1],6:F1} ms {sorted[Math.Min(n - 1, (int)(n * 0.99))],5:F1} ms {sorted.Count(t => t > 33),8} {phase.MainBytes / (double)n,13:F0} {phase.AllBytes / (double)n,12:F0} {phase.AllocatingFrames,11}"));
        }
        return 0;
    }

    private static void Xdotool(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("xdotool " + arguments + " failed");
    }
}
