using System.Diagnostics;
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>Clicks and key presses sent to the real window by the X server's test input, each press and release together.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests : WindowTest
{
    private const int FrameBound = 120;

    public WindowInputTests(WindowFixture window)
        : base(window)
    {
        new SceneObject(Engine, "Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    /// <summary>Runs window frames until the condition holds, at most <see cref="FrameBound"/>.</summary>
    private bool FramesUntil(Func<bool> condition)
    {
        for (int i = 0; i < FrameBound; i++)
        {
            Window.Host.RunFrame(Engine);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>The caller may stand between two frames (a busy machine, a test's own work) before the click comes.</summary>
    [XdotoolTheory]
    [InlineData(0)]
    [InlineData(400)]
    public void A_click_whose_press_and_release_come_between_two_frames_is_a_finger_that_begins_then_ends_and_a_tap(int pauseMs)
    {
        Window.Host.RunFrame(Engine);
        Thread.Sleep(pauseMs);
        var corner = Rl.GetWindowPosition();
        var seen = new List<(string What, long Frame, Vector2 At)>();
        Engine.Fingers.FingerDown += f => seen.Add(("down", Engine.Time.FrameCount, f.ScreenPosition));
        Engine.Fingers.FingerUp += f => seen.Add(("up", Engine.Time.FrameCount, f.ScreenPosition));
        Engine.Fingers.FingerTap += f => seen.Add(("tap", Engine.Time.FrameCount, f.ScreenPosition));

        Xdotool.Run($"mousemove {corner.X + 200} {corner.Y + 100} click 1");
        Assert.True(FramesUntil(() => seen.Any(s => s.What == "up")), "no finger ended");

        // 100 px below the window's top edge, counted from its bottom.
        var at = new Vector2(200, Engine.Input.ScreenSize.Y - 100);
        long down = seen[0].Frame;
        Assert.Equal([("down", down, at), ("tap", down + 1, at), ("up", down + 1, at)], seen);
    }

    [XdotoolFact]
    public void A_key_pressed_and_released_between_two_frames_is_down_in_one_frame_and_up_in_the_next()
    {
        Window.Host.RunFrame(Engine);
        var corner = Rl.GetWindowPosition();
        var keys = new SceneObject(Engine, "Keys").AddComponent<KeyEdges>();
        keys.Key = "K";
        // Keys go to the window under the pointer when no window manager gives focus.
        Xdotool.Run($"mousemove {corner.X + 5} {corner.Y + 5} key --delay 0 k");
        Assert.True(FramesUntil(() => keys.Seen.Any(s => s.Up)), "the key never came up");
        long down = Assert.Single(keys.Seen, s => s.Down).Frame;
        Assert.Equal([(down, true, false), (down + 1, false, true)], keys.Seen);
    }

    private sealed class KeyEdges : Component
    {
        public string Key = "";
        public readonly List<(long Frame, bool Down, bool Up)> Seen = new();

        protected override void Update()
        {
            bool down = Engine.Input.GetKeyDown(Key), up = Engine.Input.GetKeyUp(Key);
            if (down || up) Seen.Add((Engine.Time.FrameCount, down, up));
        }
    }
}

/// <summary>The X server's test input, through the xdotool program.</summary>
public static class Xdotool
{
    public static string? Path() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => System.IO.Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    public static void Run(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo(Path()!, arguments) { UseShellExecute = false, RedirectStandardError = true })!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {arguments}: {error}");
    }

    /// <summary>
    /// A click at a screen point of the window (origin bottom-left), with frames run until the window has read its
    /// release: a busy X server may hand the click on some frames late, and a click sent again would be two.
    /// </summary>
    public static void Click(WindowHost host, Engine engine, Vector2 at)
    {
        var corner = Rl.GetWindowPosition();
        bool released = false;
        void Released(TrackedFinger f) => released = true;
        engine.Fingers.FingerUp += Released;
        try
        {
            Run($"mousemove {corner.X + (int)at.X} {corner.Y + (int)(engine.Input.ScreenSize.Y - at.Y)} click 1");
            for (int i = 0; i < 600 && !released; i++) host.RunFrame(engine);
        }
        finally
        {
            engine.Fingers.FingerUp -= Released;
        }
        Assert.True(released, $"a click at {at} never reached the window");
    }
}

/// <summary>A window test that drives the X server's test input; skipped, saying so, without xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (Display.MissingReason() is { } reason) Skip = reason;
        else if (Xdotool.Path() is null) Skip = "xdotool is not installed (apt-get install -y xdotool), so the window input tests are skipped.";
    }
}

/// <summary>A window theory that drives the X server's test input; skipped, saying so, without xdotool.</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute()
    {
        if (new XdotoolFactAttribute().Skip is { } reason) Skip = reason;
    }
}
