using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Brimvale.Platform;

namespace Brimvale.Bench;

/// <summary>
/// The spaces world's start view, a frame at a time, in a window (run under Xvfb): the module's whole frame (logic
/// and drawing) against the same frame replayed with bare Raylib-cs calls. Bare is the baseline, so the Ratio column
/// is each row's mean over Bare's: Module's ratio is module ÷ bare (1.2 means the module takes 20 % longer, below 1
/// it is faster). Bare redraws the minimap on the module's schedule (same work); BareMapEveryFrame redraws it every
/// frame, as a program without the refresh interval would. Allocation columns count everything the frame made on
/// the main thread.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FrameConfig))]
public class SpacesVersusBareBench
{
    private sealed class FrameConfig : ManualConfig
    {
        // One window per process and a few hundred frames per measurement are enough to be steady.
        public FrameConfig() => AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(12).WithInvocationCount(120).WithUnrollFactor(1));
    }

    private SpacesWorldWindow world = null!;
    private BareFrame? bare;

    [GlobalSetup(Target = nameof(Bare))]
    public void SetupBare()
    {
        world = new SpacesWorldWindow();
        bare = new BareFrame(world.Engine, SpacesWorldWindow.Width, SpacesWorldWindow.Height);
        Console.WriteLine($"// bare frame: {bare.MeshDraws} mesh draws, {bare.TextDraws} texts");
    }

    [GlobalSetup(Target = nameof(BareMapEveryFrame))]
    public void SetupBareMapEveryFrame()
    {
        world = new SpacesWorldWindow();
        bare = new BareFrame(world.Engine, SpacesWorldWindow.Width, SpacesWorldWindow.Height, refreshOnSchedule: false);
    }

    [GlobalSetup(Target = nameof(Module))]
    public void SetupModule()
    {
        world = new SpacesWorldWindow();
        Console.WriteLine($"// module: {world.SpacesShown()} spaces, {RenderRegistry.Of(world.Engine).Renderers.Count} renderers");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare?.Dispose();
        world.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Bare() => bare!.Frame();

    [Benchmark]
    public void BareMapEveryFrame() => bare!.Frame();

    [Benchmark]
    public void Module() => world.Window!.RunFrame(world.Engine);
}

/// <summary>
/// The spaces world's start view, headless, with the sample server behind it: one frame of the module's logic, and the
/// draw lists the main camera and the instance grid's camera collect from its ~3,800 renderers.
/// </summary>
[MemoryDiagnoser]
public class SpacesLogicBench
{
    private SpacesWorldWindow world = null!;
    private RenderRegistry registry = null!;
    private Camera main = null!;
    private Camera effect = null!;
    private readonly List<Renderer> drawList = new();

    [GlobalSetup]
    public void Setup()
    {
        world = new SpacesWorldWindow(window: false);
        registry = RenderRegistry.Of(world.Engine);
        main = registry.MainCamera!;
        effect = world.Engine.FindObjectOfType<MeshFXRT>()!.RTCamera!;
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void LogicFrame() => world.LogicFrame();

    [Benchmark]
    public int MainCameraDrawList()
    {
        registry.CollectDrawList(main, drawList);
        return drawList.Count;
    }

    [Benchmark]
    public int EffectCameraDrawList()
    {
        registry.CollectDrawList(effect, drawList);
        return drawList.Count;
    }
}
