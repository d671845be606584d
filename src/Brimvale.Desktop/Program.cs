/*
 * Starts the module on a desktop and drives it until it is told to stop. Arguments are parsed
 * first, then the engine, log and connection settings are set up, with a sample server when no
 * server is configured. The splash scene is loaded, and an object that outlives scene changes
 * receives the start scene and host calls. Frames then run in a window or in RunHeadless, and the
 * steps after the loop stop videos, close the connection and save preferences.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Brimvale;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;
using Brimvale.SampleServer;

const string Usage = """
    Brimvale 3D module on a desktop.
      --scene NAME          first scene after start-up (default NewInterestScene; SplashScene stays); also
                            NewSpacesScene, GreyScene, BackToInterests, and DemoScene: the developers'
                            demonstrations (rich text, icon look test, media strips, heat-point checks)
      --host-call "NAME T"  a host call to the current scene's receiver after start-up (repeatable)
      --frames N            quit after N frames
      --screenshot PATH     save the last frame as PNG at exactly PATH
      --headless            run without a window
      --help                this text
    Settings (environment variables):
      BRIMVALE_SERVER_URL   http(s) or ws(s) base of the server (default: none, the embedded sample server runs on loopback)
      BRIMVALE_TOKEN        access token sent to the server (default: empty; the sample server's own token of the run)
      BRIMVALE_IMAGES_URL   base of the picture addresses (default: the server's base + "images/")
      BRIMVALE_PROBE_URL    reachability page read before each connection (default: the server's base + "probe")
      BRIMVALE_PROBE_MARKER text the probe page must carry in its first 80 characters (default: empty, any page passes)
      BRIMVALE_DATA_DIR     data folder for preferences and logs (default: $XDG_DATA_HOME/brimvale, or ~/.local/share/brimvale)
      BRIMVALE_MAX_PICTURE_SIZE  largest side of a picture decoded, in pixels (default: 4096)
      BRIMVALE_MAX_VIDEO_MB      largest video body fetched, in megabytes (default: 256)
      BRIMVALE_MAX_VIDEO_SIZE    largest side of a video frame shown, in pixels; larger ones are scaled down (default: 1920)
      BRIMVALE_MAX_SOUND_MB      largest sound file a video writes, in megabytes; a longer sound is cut (default: 32)
    """;

long frameLimit = -1;
string startScene = Constants.SCENE_INTERESTS;
bool headless = false;
string? screenshot = null;
var hostCalls = new List<(string Name, string Text)>();
for (int i = 0; i < args.Length; i++)
{
    // An option whose value is missing fails its guard and matches no case, so it is passed over
    // without a message, as an unknown argument is.
    switch (args[i])
    {
        case "--host-call" when i + 1 < args.Length:
            var call = args[++i].Trim();
            // Only the first space splits: "Open 12 a" gives the name "Open" and the text "12 a",
            // while "Open" alone gives an empty text. The trim above keeps a leading space from
            // producing an empty name.
            int space = call.IndexOf(' ');
            hostCalls.Add(space < 0 ? (call, "") : (call[..space], call[(space + 1)..]));
            break;
        // A value that is negative or does not parse leaves the limit as it was, and i does not
        // move past it, so it is examined next as an option of its own.
        case "--frames" when i + 1 < args.Length && long.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) && n >= 0:
            frameLimit = n;
            i++;
            break;
        case "--scene" when i + 1 < args.Length:
            startScene = args[++i];
            break;
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        case "--headless":
            headless = true;
            break;
        case "--screenshot" when i + 1 < args.Length:
            screenshot = args[++i];
            break;
    }
}

// Without a display the window library would crash in its start; say so and what runs instead.
if (!headless && !WindowHost.CanOpenWindow(out var noWindow))
{
    Console.Error.WriteLine(noWindow);
    return 1;
}

// Ctrl+C and a polite kill end the frame loop, so preferences are saved and the connection closed.
using var stop = new CancellationTokenSource();
void RequestStop(PosixSignalContext signal)
{
    // Cancelling the signal's default action keeps the process alive; otherwise it would end
    // before the closing steps after the frame loop could run.
    signal.Cancel = true;
    stop.Cancel();
}
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);

var dataFolder = DataFolders.Resolve();
var logPath = Path.Combine(dataFolder, "logs", "brimvale.log");
using var fileSink = FileLogSink.TryOpen(logPath, out var logError);
var engine = new Engine(new EngineOptions
{
    DataFolder = dataFolder,
    Logger = fileSink is null ? new Logger(new ConsoleLogSink()) : new Logger(new ConsoleLogSink(), fileSink),
});
if (fileSink is null) engine.Log.Error($"Log file '{logPath}' cannot be written: {logError}; logging to the console only");
Engine.Current = engine;

// Without a configured server the module talks to its own sample server on loopback, with a token of this run.
var settings = ConnectionSettings.FromEnvironment(Environment.GetEnvironmentVariable);
var runToken = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
// With a configured server this is null and nothing is disposed. Otherwise disposal comes after
// the last statement, so the server is still up while the connection is closed below.
await using var sampleServer = settings.HasServer ? null : new SampleServerHost(new SampleServerOptions { Port = 0, Token = runToken });
if (sampleServer is not null)
{
    var server = await sampleServer.StartAsync();
    // The port was given as 0, so the address is taken from what StartAsync returns. Server and
    // client must get the same runToken.
    settings = new ConnectionSettings(server.AbsoluteUri, runToken, sampleServer.ImagesUrl.AbsoluteUri,
        sampleServer.ProbeUrl.AbsoluteUri, SampleServerOptions.DefaultProbeMarker, sampleServer.FiveLawsUrl.AbsoluteUri);
    engine.Log.Info("Sample server on " + server.AbsoluteUri);
}
ConnectionSettings.Current = settings;
var mediaLimits = MediaLimits.FromEnvironment(Environment.GetEnvironmentVariable);
mediaLimits.ApplyTo(engine);
// Videos the host's player would show play in the window, decoded here.
VideoPlayer.SourceFactory = (url, cancel) => Brimvale.Desktop.OpenCvVideoSource.Open(url, mediaLimits, cancel);
if (!headless) VideoPlayer.SoundFactory = Brimvale.Platform.Raylib.RaylibSound.Open;

SceneCatalog.Register(engine);
engine.Scenes.LoadFirstScene(Constants.SCENE_SPLASH);
var hostObject = new SceneObject(engine, "DesktopHost") { Hidden = true };
EngineObject.DontDestroyOnLoad(hostObject);
var desktopHost = hostObject.AddComponent<Brimvale.Desktop.DesktopHost>();
desktopHost.StartScene = startScene;
desktopHost.HostCalls = hostCalls;

if (headless) RunHeadless(engine, frameLimit, stop.Token);
else
{
    // The limit is a long here but an int in the window's options, so 3000000000 is clamped to
    // 2147483647 instead of wrapping to a negative number.
    using var window = new WindowHost(new WindowOptions
    {
        MaxFrames = frameLimit > 0 ? (int)Math.Min(frameLimit, int.MaxValue) : 0,
        ScreenshotPath = screenshot,
    });
    window.Run(engine, stop.Token);
}

// A video still playing leaves no temporary files behind.
foreach (var video in engine.FindObjectsOfType<VideoPlayer>(includeInactive: true)) video.Stop();
if (WebsocketHelper.IsInitialize) WebsocketHelper.Instatnce.DeintializeAtQuit();
engine.Preferences.Save();
Engine.ClearCurrent(engine);
return 0;

// Runs frames without a window at about 60 a second at most. A limit of 0 runs none, and a
// negative one runs until the token is cancelled.
static void RunHeadless(Engine engine, long frameLimit, CancellationToken stop)
{
    const double frameSeconds = 1.0 / 60.0;
    var watch = Stopwatch.StartNew();
    double last = watch.Elapsed.TotalSeconds;
    for (long frame = 0; (frameLimit < 0 || frame < frameLimit) && !stop.IsCancellationRequested; frame++)
    {
        double now = watch.Elapsed.TotalSeconds;
        engine.Frame((float)(now - last));
        // Time is measured from one frame's start to the next, so the step given to Frame includes
        // the wait before it.
        last = now;
        double spare = frameSeconds - (watch.Elapsed.TotalSeconds - now);
        // A frame that took 5 ms leaves about 11.7 ms to wait; one that took 20 ms leaves a
        // negative spare, and the next starts at once. Waiting on the token's handle lets a stop
        // request cut the pause short.
        if (spare > 0) stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(spare));
    }
}
