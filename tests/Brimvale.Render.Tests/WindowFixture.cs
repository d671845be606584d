using System.Diagnostics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>
/// One real window for all rendering tests (raylib allows one per process). Without a display it starts its own
/// Xvfb when one is installed.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private Process? xvfb;

    public WindowFixture()
    {
        if (!WindowHost.CanOpenWindow(out _) && Display.XvfbPath() is { } path) StartXvfb(path);
        Host = new WindowHost(new WindowOptions { Width = 640, Height = 480 });
    }

    public WindowHost Host { get; }

    private void StartXvfb(string path)
    {
        xvfb = XvfbServer.Start(path, out int display);
        if (xvfb is null) return;
        // The native side (GLFW) reads the process environment, which the managed setter does not change.
        Environment.SetEnvironmentVariable("DISPLAY", $":{display}");
        setenv("DISPLAY", $":{display}", 1);
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            // -terminate also ends it once the window's connection drops, should this not run.
            if (xvfb is not null) XvfbServer.Stop(xvfb);
        }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

public static class Display
{
    public static string? XvfbPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    public static string? MissingReason() =>
        WindowHost.CanOpenWindow(out var reason) || XvfbPath() is not null ? null
        : reason + " Neither a display nor Xvfb was found, so the rendering tests are skipped.";
}

/// <summary>A test that needs a window; skipped, saying what is missing, when there is no display and no Xvfb.</summary>
[Xunit.Sdk.XunitTestCaseDiscoverer("Brimvale.Render.Tests.WindowFactDiscoverer", "Brimvale.Render.Tests")]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.MissingReason() is { } reason) Skip = reason;
    }
}

[Xunit.Sdk.XunitTestCaseDiscoverer("Brimvale.Render.Tests.WindowTheoryDiscoverer", "Brimvale.Render.Tests")]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Display.MissingReason() is { } reason) Skip = reason;
    }
}

/// <summary>A test engine drawn by the shared window; its textures are released with it.</summary>
public abstract class WindowTest : IDisposable
{
    protected WindowTest(WindowFixture window)
    {
        Window = window;
        window.Host.Open(Engine);
    }

    protected WindowFixture Window { get; }
    protected HeadlessHost Headless { get; } = new();
    protected Engine Engine => Headless.Engine;

    /// <summary>The main camera ten units in front of the origin, looking at it, over a plain background.</summary>
    protected Camera FrontCamera(Color background)
    {
        var o = new SceneObject(Engine, "Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        var camera = o.AddComponent<Camera>();
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>A primitive of the given size at a point, unlit, showing the texture.</summary>
    protected MeshRenderer Place(PrimitiveType shape, System.Numerics.Vector3 at, float size, Texture texture)
    {
        var o = Primitives.CreateObject(Engine, shape);
        o.Transform.Position = at;
        o.Transform.LocalScale = new System.Numerics.Vector3(size, size, size);
        var renderer = o.GetComponent<MeshRenderer>()!;
        renderer.Material!.Lit = false;
        renderer.Material.MainTexture = texture;
        return renderer;
    }

    /// <summary>Lifts the fade a world scene starts under, for pictures of its first frames.</summary>
    protected void Uncover()
    {
        foreach (var fade in Engine.FindObjectsOfType<ScreenFade>(includeInactive: true)) fade.Color = fade.Color with { a = 0f };
    }

    public virtual void Dispose()
    {
        RenderRegistry.Of(Engine).ReleaseAll();
        Headless.Dispose();
        GC.SuppressFinalize(this);
    }
}
