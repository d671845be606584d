using System.Numerics;
using Brimvale.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Reads the window's mouse and keys into the engine's input once a frame without losing an edge: keys from the
/// window library's queue of presses, mouse buttons from the X server's raw input where there is one (the window
/// library's own button state shows only the state at each poll). A press and release that came between two frames
/// are delivered as down in one frame and up in the next.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private readonly MouseFingers mouse = new();
    private readonly ButtonLevels levels = new();
    private readonly List<ButtonEdge> edges = new();
    private readonly HashSet<KeyboardKey> held = new();
    private readonly List<KeyboardKey> pressedNow = new();
    private readonly List<KeyboardKey> releaseNext = new();
    private readonly List<KeyboardKey> scratch = new();
    private X11RawButtons? raw;
    // The window's screen rect of this frame, read by one delegate made once, so reading input makes no garbage.
    private Vector2 windowMin, windowMax;
    private Func<Vector2, bool>? insideWindow;

    private bool InsideWindow(Vector2 p) => p.X >= windowMin.X && p.Y >= windowMin.Y && p.X < windowMax.X && p.Y < windowMax.Y;

    /// <summary>Why mouse buttons are polled rather than read as edges; empty when edges are read.</summary>
    public string PolledReason { get; private set; } = "not open";

    public void Open(Logger log)
    {
        if (raw is not null) return;
        raw = X11RawButtons.TryOpen(out var reason);
        PolledReason = raw is null ? reason : "";
        if (raw is null) log.Info($"Mouse buttons polled once a frame ({reason}): a click within one frame may be missed");
    }

    public void Read(InputState input)
    {
        int width = Rl.GetScreenWidth(), height = Rl.GetScreenHeight();
        input.ScreenSize = new Vector2(width, height);
        input.Dpi = 96f * Rl.GetWindowScaleDPI().X;
        var window = Rl.GetWindowPosition();
        var m = raw is null ? Rl.GetMousePosition() : raw.Pointer() - window;
        // Raylib counts mouse y from the top; the platform's screen points count from the bottom. Converted here only.
        var pointer = new Vector2(m.X, height - m.Y);
        input.PointerPosition = pointer;
        input.WheelDelta = Rl.GetMouseWheelMove();
        bool ctrl = Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl);
        bool left, right;
        if (raw is not null)
        {
            edges.Clear();
            windowMin = window;
            windowMax = window + new Vector2(width, height);
            raw.Drain(edges, insideWindow ??= InsideWindow);
            levels.Add(edges);
            (left, right) = levels.Next();
        }
        else
        {
            left = Rl.IsMouseButtonDown(MouseButton.Left);
            right = Rl.IsMouseButtonDown(MouseButton.Right);
        }
        input.SetFingers(mouse.Update(new MouseSample(pointer, left, right, ctrl, Rl.GetTime())));
        ReadKeys(input);
    }

    private void ReadKeys(InputState input)
    {
        foreach (var key in releaseNext) input.KeyUp(KeyNames.Of(key));
        releaseNext.Clear();
        pressedNow.Clear();
        for (int code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
        {
            var key = (KeyboardKey)code;
            if (!held.Add(key)) continue;
            pressedNow.Add(key);
            input.KeyDown(KeyNames.Of(key));
        }
        scratch.Clear();
        foreach (var key in held)
            if (!Rl.IsKeyDown(key)) scratch.Add(key);
        foreach (var key in scratch)
        {
            held.Remove(key);
            // Released within the frame it was pressed in: up in the next one, so both edges are seen.
            if (pressedNow.Contains(key)) releaseNext.Add(key);
            else input.KeyUp(KeyNames.Of(key));
        }
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed()) input.Type(c);
    }

    public void Dispose()
    {
        raw?.Dispose();
        raw = null;
        PolledReason = "not open";
    }
}
