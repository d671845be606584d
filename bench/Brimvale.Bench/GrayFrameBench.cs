using BenchmarkDotNet.Attributes;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Bench;

/// <summary>
/// One drawn frame of the gray world on its third layer with a full set of 255 clusters, with and without the
/// bloom; a steady frame should allocate nothing. Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class GrayFrameBench
{
    // Each case runs in a process of its own, whose thread holds the window's drawing context.
    private HeadlessHost host = null!;
    private WindowHost window = null!;
    private Bloom bloom = null!;

    [GlobalSetup]
    public void Setup()
    {
        (host, window) = OfflineWindow.Open();
        var engine = host.Engine;
        SceneCatalog.Register(engine);
        AppManager.worldType = Constants.WorldType.grey;
        engine.Scenes.LoadFirstScene(Constants.SCENE_GREY);
        window.RunFrame(engine);
        foreach (var fade in engine.FindObjectsOfType<ScreenFade>(includeInactive: true)) fade.Color = fade.Color with { a = 0f };
        engine.FindObjectOfType<GrayWorldCameraZoomController>()!.Enabled = false;
        var layers = GrayWorldLayersController.Instance;
        GrayWorldLayersController.zoomLevel = 600f;
        for (int i = 0; i < 4; i++) window.RunFrame(engine);
        GrayWorldLayersController.zoomLevel = 1000f;
        for (int i = 0; i < 4; i++) window.RunFrame(engine);
        var third = layers.OddLayer.loader!;
        var random = new Random(5);
        third.CreateEntities(Enumerable.Range(0, GrayWorldLayerLoader.maxClusters).Select(i => new GreyWebSocketEntity
        {
            id = 3000 + i, spaceID = 3000 + i, zoomLevel = 3, X = random.Next(-8, 8), Y = random.Next(-5, 5),
            displacementX = random.NextSingle(), displacementY = random.NextSingle(), SpaceCount = random.Next(1, 40),
            sizeFactor = random.NextSingle(), logoId = -1,
        }).ToList());
        bloom = layers.bloom!;
        // Drawn as fast as it goes: the frame cap would hide the cost.
        engine.Time.TargetFrameRate = 100_000;
        for (int i = 0; i < 30; i++) window.RunFrame(engine);
        if (layers.MainLayer?.Index != 3 || third.heatMapMaterial!.GetInt("_PointsL") != GrayWorldLayerLoader.maxClusters)
            throw new InvalidOperationException("the third layer is not shown with its clusters");
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutPostProcessing()
    {
        bloom.enabled = false;
        window.RunFrame(host.Engine);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        window.Close(host.Engine);
        host.Dispose();
    }

    [Benchmark]
    public void FrameWithPostProcessing()
    {
        bloom.enabled = true;
        window.RunFrame(host.Engine);
    }
}
