using System.Numerics;
using Brimvale.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Platform.Raylib;

public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Brimvale";
    /// <summary>Stop after this many frames; 0 runs until the window is closed.</summary>
    public int MaxFrames { get; init; }
    /// <summary>Where the last frame is saved as PNG when <see cref="WindowHost.Run"/> ends.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>
/// The desktop window: reads the mouse and keys into the engine's input, steps the engine, then draws what its scene
/// holds. Every GL call happens on the thread that opened the window, which becomes the engine's main thread.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions options;
    private readonly TextPainter text = new();
    private readonly FramePainter painter;
    private readonly WindowInput input = new();
    private readonly FragmentCounter fragments = new();
    private Engine? attached;
    private bool focused = true;
    private bool minimised;
    private int targetFps;
    private double lastFrameStart = -1;

    public WindowHost(WindowOptions? options = null)
    {
        this.options = options ?? new WindowOptions();
        painter = new FramePainter(text, fragments);
    }

    public bool IsOpen { get; private set; }

    /// <summary>Meshes with a copy on the GPU.</summary>
    public int UploadedMeshes => painter.UploadedMeshes;

    public bool HoldsCopyOf(Mesh mesh) => painter.HoldsCopyOf(mesh);

    /// <summary>Instanced mesh draws in the last frame drawn: what gathering objects into one call saves.</summary>
    public int MeshDraws => painter.MeshDraws;

    /// <summary>Mesh draws in the last frame of surfaces without a picture, shaded without sampling one (what leaving it out saves).</summary>
    public int PlainMeshDraws => painter.PlainMeshDraws;

    /// <summary>Triangles of the last frame's mesh draws, every instance's counted: what coarser shapes small on screen save.</summary>
    public int MeshTriangles => painter.MeshTriangles;

    /// <summary>Particle dots sent to the GPU in the last frame (dots that stood still are drawn from the GPU's copy).</summary>
    public int DotsSent => painter.DotsSent;

    /// <summary>Lines and triangles of the cameras' recorded geometry sent in the last frame; those out of view are not.</summary>
    public int RecordedPrimitivesSent => painter.RecordedPrimitivesSent;

    /// <summary>Quads sent for tile maps in the last frame: a whole block of solid plain cells is one.</summary>
    public int TileQuadsSent => painter.TileQuadsSent;

    /// <summary>Times the last frame cleared the screen's colour.</summary>
    public int ScreenClears => painter.ScreenClears;

    /// <summary>Spheres in the last frame drawn as ray-cast quads rather than triangles.</summary>
    public int ImpostorSpheres => painter.ImpostorSpheres;

    /// <summary>Times the drawing of a frame was handed to the rasterizer before its swap; none where GL's entry is not found.</summary>
    public int RasterizerFlushes => painter.Flushes;

    /// <summary>Debug: count the fragments and draw calls of each frame (it waits for the rasterizer at the frame's end).</summary>
    public bool CountFragments { get; set; }

    /// <summary>Fragments the last counted frame wrote, texture passes included; -1 when none was counted.</summary>
    public long LastFragments => fragments.Last;

    /// <summary>Draw calls the last counted frame sent to GL, texture passes included; -1 when none was counted.</summary>
    public int LastDrawCalls => DrawCounter.Last;

    /// <summary>Asks for a window of this size; the frames after it show at that size once the window has it.</summary>
    public void Resize(int width, int height) => Rl.SetWindowSize(width, height);

    /// <summary>The next frame draws every view whole, as if nothing of the last frame's pictures were kept.</summary>
    public void DrawWholeOnce() => painter.ForgetKeptPictures();

    /// <summary>True when a window can be opened here (an X server that answers, on Linux); says why not otherwise.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
            reason = "No display: DISPLAY is not set; --headless runs without a window (or run under Xvfb: xvfb-run -a ...).";
            return false;
        }
        // The window library crashes on a display it cannot reach; ask the server first.
        if (X11RawButtons.DisplayAnswers(out var why)) return true;
        reason = $"No display: the X server DISPLAY={display} {why}; --headless runs without a window.";
        return false;
    }

    public void Open(Engine engine)
    {
        if (!IsOpen)
        {
            if (!CanOpenWindow(out var reason)) throw new InvalidOperationException(reason);
            // Font loading warns for every glyph taller than its size; only errors matter here.
            Rl.SetTraceLogLevel(TraceLogLevel.Error);
            Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
            DriverThread.Request();
            Rl.InitWindow(options.Width, options.Height, options.Title);
            X11RawButtons.ReleaseDisplayCheck();
            if (!Rl.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no GL driver?).");
            // Escape belongs to the module ("back"), not to raylib's quit.
            Rl.SetExitKey(KeyboardKey.Null);
            IsOpen = true;
            input.Open(engine.Log);
            var fonts = Path.Combine(engine.Resources.Root, "fonts");
            text.Load(Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(fonts, "DejaVuSans-Bold.ttf"), engine.Log);
        }
        Attach(engine);
    }

    /// <summary>Makes this engine the one the window drives (tests switch engines between cases).</summary>
    public void Attach(Engine engine)
    {
        if (attached == engine) return;
        attached = engine;
        engine.BindMainThread();
        RenderRegistry.Of(engine).Device = new RaylibGraphics(engine, painter.KeepOnlyMeshes);
        RenderRegistry.Of(engine).TextMetrics = new FontMetrics(text);
        engine.Input.ScreenSize = new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        focused = true;
        minimised = false;
    }

    /// <summary>Opens the window and runs until it closes, the frame limit or a stop request, then closes it.</summary>
    public void Run(Engine engine, CancellationToken stop = default)
    {
        Open(engine);
        try
        {
            for (int frame = 1; !Rl.WindowShouldClose() && !stop.IsCancellationRequested; frame++)
            {
                bool last = options.MaxFrames > 0 && frame >= options.MaxFrames;
                var capture = RunFrame(engine, last && options.ScreenshotPath is not null);
                if (capture is not null) capture.SavePng(options.ScreenshotPath!);
                if (last) break;
            }
        }
        finally
        {
            Close(engine);
        }
    }

    /// <summary>One frame: input, the engine's step, drawing; returns the drawn frame when asked.</summary>
    public FrameCapture? RunFrame(Engine engine, bool capture = false)
    {
        Attach(engine);
        ApplyFrameRate(engine);
        // A frame is dated when it reads its input. The window library's frame time runs from one frame's end to the
        // next, so time a caller spent between frames would land one frame late: a quick click after a pause would
        // seem held through it.
        double now = Rl.GetTime();
        float delta = lastFrameStart < 0 ? Rl.GetFrameTime() : (float)(now - lastFrameStart);
        lastFrameStart = now;
        ReadInput(engine);
        ReadWindowState(engine);
        engine.Frame(delta);
        return Paint(engine, capture);
    }

    /// <summary>
    /// The frame just drawn, drawn again whole without a step of the engine, keeping nothing of the pictures views
    /// kept: what the last frame would have shown had it been drawn whole.
    /// </summary>
    public FrameCapture RedrawWhole(Engine engine)
    {
        Attach(engine);
        painter.ForgetKeptPictures();
        return Paint(engine, capture: true)!;
    }

    private FrameCapture? Paint(Engine engine, bool capture)
    {
        Rl.BeginDrawing();
        if (CountFragments)
        {
            fragments.Begin();
            DrawCounter.Begin();
        }
        painter.Paint(RenderRegistry.Of(engine), Rl.GetScreenWidth(), Rl.GetScreenHeight());
        DrawCounter.End();
        fragments.End();
        // The back buffer is read before the swap; after it its content is undefined.
        var frame = capture ? FrameCapture.FromScreen() : null;
        Rl.EndDrawing();
        return frame;
    }

    private void ApplyFrameRate(Engine engine)
    {
        int fps = engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : 60;
        if (fps == targetFps) return;
        targetFps = fps;
        Rl.SetTargetFPS(fps);
    }

    private void ReadInput(Engine engine) => input.Read(engine.Input);

    private void ReadWindowState(Engine engine)
    {
        bool nowFocused = Rl.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            engine.SetFocus(nowFocused);
        }
        bool nowMinimised = Rl.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            engine.SetPause(nowMinimised);
        }
    }

    /// <summary>Releases the engine's textures and the fonts, then closes the window.</summary>
    public void Close(Engine? engine = null)
    {
        if (!IsOpen) return;
        if ((engine ?? attached) is { } owner) RenderRegistry.Of(owner).ReleaseAll();
        painter.Unload();
        text.Dispose();
        input.Dispose();
        RaylibSound.CloseDevice();
        Rl.CloseWindow();
        IsOpen = false;
        lastFrameStart = -1;
        attached = null;
    }

    public void Dispose() => Close();
}
