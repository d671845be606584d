using System.Diagnostics;
using System.Globalization;
using Brimvale;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

// The module on a desktop: a window by default, or --headless for a console run.
// --frames N stops after N frames; --screenshot PATH saves the last window frame.
long frameLimit = -1;
bool headless = false;
string? screenshot = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && long.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) && n >= 0:
            frameLimit = n;
            i++;
            break;
        case "--headless":
            headless = true;
            break;
        case "--screenshot" when i + 1 < args.Length:
            screenshot = args[++i];
            break;
    }
}

var dataFolder = DataFolders.Resolve();
using var fileSink = new FileLogSink(Path.Combine(dataFolder, "logs", "brimvale.log"));
var engine = new Engine(new EngineOptions
{
    DataFolder = dataFolder,
    Logger = new Logger(new ConsoleLogSink(), fileSink),
});
Engine.Current = engine;

SceneCatalog.Register(engine);
engine.Scenes.LoadFirstScene(Constants.SCENE_SPLASH);

if (headless) RunHeadless(engine, frameLimit);
else
{
    using var window = new WindowHost(new WindowOptions
    {
        MaxFrames = frameLimit > 0 ? (int)Math.Min(frameLimit, int.MaxValue) : 0,
        ScreenshotPath = screenshot,
    });
    window.Run(engine);
}

engine.Preferences.Save();
Engine.ClearCurrent(engine);

static void RunHeadless(Engine engine, long frameLimit)
{
    using var stop = new CancellationTokenSource();
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        stop.Cancel();
    };
    const double frameSeconds = 1.0 / 60.0;
    var watch = Stopwatch.StartNew();
    double last = watch.Elapsed.TotalSeconds;
    for (long frame = 0; (frameLimit < 0 || frame < frameLimit) && !stop.IsCancellationRequested; frame++)
    {
        double now = watch.Elapsed.TotalSeconds;
        engine.Frame((float)(now - last));
        last = now;
        double spare = frameSeconds - (watch.Elapsed.TotalSeconds - now);
        if (spare > 0) stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(spare));
    }
}
