using System.Diagnostics;
using System.Globalization;
using Brimvale;
using Brimvale.Platform;

// Runs the module without a window: the start scene loads and frames tick at 60 per second.
long frameLimit = -1;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length && long.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) && n >= 0)
        frameLimit = n;
}

var dataFolder = DataFolders.Resolve();
using var fileSink = new FileLogSink(Path.Combine(dataFolder, "logs", "brimvale.log"));
var engine = new Engine(new EngineOptions
{
    DataFolder = dataFolder,
    Logger = new Logger(new ConsoleLogSink(), fileSink),
});
Engine.Current = engine;

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};

SceneCatalog.Register(engine);
engine.Scenes.LoadFirstScene(Constants.SCENE_SPLASH);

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

Engine.ClearCurrent(engine);
