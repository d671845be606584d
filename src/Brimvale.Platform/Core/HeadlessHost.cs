namespace Brimvale.Platform;

/// <summary>
/// Runs the engine without a window on a manual clock: <see cref="Step"/> advances whole frames. Makes itself the
/// current engine and lets go on dispose.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(string? dataFolder = null, string? assetsFolder = null, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        OwnsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("brimvale-test-").FullName;
        Clock = new ManualClock();
        LogSink = new MemoryLogSink();
        Engine = new Engine(new EngineOptions
        {
            DataFolder = DataFolder,
            AssetsFolder = assetsFolder,
            Clock = Clock,
            Logger = new Logger(LogSink),
            Platform = platform,
        });
        Engine.Current = Engine;
    }

    public Engine Engine { get; }
    public ManualClock Clock { get; }
    public MemoryLogSink LogSink { get; }
    public string DataFolder { get; }
    private bool OwnsDataFolder { get; }
    public float FrameSeconds { get; set; } = 1f / 60f;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Engine.Frame(FrameSeconds);
        }
    }

    /// <summary>Steps whole frames until at least the given seconds have passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)Math.Ceiling(seconds / FrameSeconds - 1e-4)));

    /// <summary>Steps until the condition holds, at most the given frames; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps a frame at a time, a millisecond apart, until the condition holds or the wall-clock time is up, for work
    /// that finishes on another thread; returns whether it held.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        Engine.ClearCurrent(Engine);
        if (OwnsDataFolder)
        {
            try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
