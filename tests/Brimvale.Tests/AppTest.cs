using Brimvale.Platform;

namespace Brimvale.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppStatics
{
    public const string Name = "App statics";

    public static void Reset()
    {
        ScenesHandler.ResetStatics();
        AppManager.ResetStatics();
        Enums.ResetStatics();
        BridgesHandler.ResetStatics();
        Constants.ResetStatics();
        BrimvaleLogger.ResetStatics();
        BadColorTexts.ResetStatics();
        HostStatics.Reset();
        NetStatics.Reset();
        CameraLimits.ResetStatics();
        BaseCamera.ResetStatics();
        TouchAdapter.ResetStatics();
        TouchEventTrigger.ResetStatics();
        WidgetStatics.Reset();
        HexInteresetIcon.ResetStatics();
        InterestsClickHandler.ResetStatics();
        GrayStatics.Reset();
        RichTextUtil.ResetStatics();
        InterestIcon.ResetStatics();
        HoloscanPost.ResetStatics();
        TagSystem.TagPool.ResetStatics();
        HeatMapNodePool.ResetStatics();
    }
}

/// <summary>A fresh headless engine with every static of the app reset and a recording host bridge.</summary>
[Collection(AppStatics.Name)]
public abstract class AppTest : IDisposable
{
    protected AppTest(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, string? assetsFolder = null, bool recordBridge = true)
    {
        AppStatics.Reset();
        Host = new HeadlessHost(assetsFolder: assetsFolder, platform: platform);
        if (recordBridge) BridgesHandler.Install(Bridge);
    }

    protected HeadlessHost Host { get; }
    protected Engine Engine => Host.Engine;
    protected RecordingBridge Bridge { get; } = new();

    protected IEnumerable<string?> HostLog => Bridge.CallsOf("WriteLog").Select(a => (string?)a[0]);
    protected IEnumerable<int> BackButtonLocks => Bridge.CallsOf("LockBackBtn").Select(a => (int)a[0]!);

    protected void StartIn(string scene)
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(scene);
    }

    /// <summary>Starts as the module does, then loads one world scene on an 800 × 600 screen.</summary>
    protected void EnterWorld(string scene)
    {
        Engine.Input.ScreenSize = new System.Numerics.Vector2(800, 600);
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
        Engine.Scenes.LoadScene(scene);
        Host.Step(2);
    }

    /// <summary>
    /// The spaces world as the desktop program shows it: the desktop bridge answers from the texts, with the image base
    /// it gives; the gallery's tutorial was seen and the connection overlay is off. Gives the scene's galleries.
    /// </summary>
    protected GalleriesManager EnterDesktopSpaces(Func<string, string?> texts)
    {
        BridgesHandler.Install(new WindowsBridge(ConnectionSettings.Current, texts));
        Constants.IMAGES_BASE_URL = BridgesHandler.Instance.GetPhotosPath()!;
        Engine.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        EnterWorld(Constants.SCENE_SPACES);
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        Host.Step(2);
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        return Engine.FindObjectOfType<GalleriesManager>()!;
    }

    /// <summary>One finger down at the screen point for a frame, then up, then gone.</summary>
    protected void TapScreen(System.Numerics.Vector2 at)
    {
        Engine.Input.SetFingers([new Finger(0, at, System.Numerics.Vector2.Zero, FingerPhase.Began)]);
        Host.Step();
        Engine.Input.SetFingers([new Finger(0, at, System.Numerics.Vector2.Zero, FingerPhase.Ended)]);
        Host.Step();
        Engine.Input.SetFingers([]);
        Host.Step();
    }

    /// <summary>One finger pressed at a point, drawn to another in even steps, lifted, then the view let settle.</summary>
    protected void DragScreen(System.Numerics.Vector2 from, System.Numerics.Vector2 to, int steps = 6)
    {
        Engine.Input.SetFingers([new Finger(0, from, System.Numerics.Vector2.Zero, FingerPhase.Began)]);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Engine.Input.SetFingers([new Finger(0, System.Numerics.Vector2.Lerp(from, to, i / (float)steps), (to - from) / steps, FingerPhase.Moved)]);
            Host.Step();
        }
        Engine.Input.SetFingers([new Finger(0, to, System.Numerics.Vector2.Zero, FingerPhase.Ended)]);
        Host.Step();
        Engine.Input.SetFingers([]);
        Host.Step(40);
    }

    /// <summary>Frames with a little real time between them, for work on worker threads.</summary>
    protected bool StepUntilWorkersDone(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            Host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>The desktop bridge, without its development texts, against a running sample server.</summary>
    protected static void UseDesktopBridge(Brimvale.SampleServer.SampleServerHost server, string token)
    {
        ConnectionSettings.Current = new ConnectionSettings(server.BaseAddress.AbsoluteUri, token, server.ImagesUrl.AbsoluteUri,
            server.ProbeUrl.AbsoluteUri, Brimvale.SampleServer.SampleServerOptions.DefaultProbeMarker);
        BridgesHandler.Install(new WindowsBridge(ConnectionSettings.Current, _ => null));
    }

    protected static ScenesHandler Switcher => ScenesHandler.Find() ?? throw new InvalidOperationException("no switcher");

    public virtual void Dispose()
    {
        AppStatics.Reset();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
