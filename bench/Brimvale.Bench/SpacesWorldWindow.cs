using System.Diagnostics;
using System.Security.Cryptography;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;
using Brimvale.SampleServer;

namespace Brimvale.Bench;

/// <summary>
/// The module as the desktop program runs it: the sample server on loopback, the desktop bridge, a 1280 × 720 window,
/// straight into the spaces world, stepped until its start view has filled and settled.
/// </summary>
internal sealed class SpacesWorldWindow : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly SampleServerHost server;

    public SampleServerHost Server => server;

    public SpacesWorldWindow(bool window = true, bool settle = true, Action<SampleServerFaults>? faults = null)
    {
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        server = new SampleServerHost(new SampleServerOptions { Port = 0, Token = token });
        faults?.Invoke(server.Faults);
        var url = server.StartAsync().GetAwaiter().GetResult();
        ConnectionSettings.Current = new ConnectionSettings(url.AbsoluteUri, token, server.ImagesUrl.AbsoluteUri,
            server.ProbeUrl.AbsoluteUri, SampleServerOptions.DefaultProbeMarker);
        Engine = new Engine(new EngineOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "brimvale-bench-" + Environment.ProcessId),
            Logger = new Logger(),
        });
        Engine.Current = Engine;
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPLASH);
        if (window)
        {
            Window = new WindowHost(new WindowOptions { Width = Width, Height = Height });
            Window.Open(Engine);
        }
        else
        {
            Engine.BindMainThread();
            Engine.Input.ScreenSize = new System.Numerics.Vector2(Width, Height);
        }
        Step(3);
        ScenesHandler.Find()?.goToSpacesScene();
        if (!settle) return;
        // The start view: spaces of the first cells in, their labels and posts shown, the tutorial's fade done.
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(60) && SpacesShown() < 100) Step(1);
        // A start that never fills measures nothing worth having.
        if (SpacesShown() < 100) throw new InvalidOperationException($"the spaces world did not fill ({SpacesShown()} spaces)");
        for (int i = 0; i < 600; i++) Step(1);
        // Frames as fast as they come: the benchmark measures a frame's work, not the cap.
        if (window) Raylib_cs.Raylib.SetTargetFPS(0);
    }

    public Engine Engine { get; }
    public WindowHost? Window { get; }

    public int SpacesShown() => Engine.FindObjectsOfType<SpaceObject>().Count;

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Window is { } w) w.RunFrame(Engine);
            else
            {
                Engine.Frame(1f / 60f);
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>One frame of logic only, at a steady 60 Hz step.</summary>
    public void LogicFrame() => Engine.Frame(1f / 60f);

    public void Dispose()
    {
        if (WebsocketHelper.IsInitialize) WebsocketHelper.Instatnce.Deintialize();
        Window?.Close(Engine);
        server.Dispose();
        Engine.ClearCurrent(Engine);
    }
}
