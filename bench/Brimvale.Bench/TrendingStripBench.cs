using BenchmarkDotNet.Attributes;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Bench;

/// <summary>
/// The spaces world's trending strip as its builder makes it, drawn, with its full set of stacks filled and their
/// pictures bound, gliding from one end of the strip to the other and back, beside the same world with the strip
/// hidden: what the strip adds to a steady frame should allocate nothing. Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class TrendingStripBench
{
    private HeadlessHost host = null!;
    private WindowHost window = null!;
    private ScrollRect scroll = null!;
    private SceneObject canvas = null!;
    private float direction = -1f;

    [GlobalSetup]
    public void Setup()
    {
        (host, window) = OfflineWindow.Open();
        var engine = host.Engine;
        engine.Preferences.SetInt(SpacesPlaceholderInterface.TutorialKey, 0);
        SceneCatalog.Register(engine);
        engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        window.RunFrame(engine);
        engine.Time.TargetFrameRate = 100_000;

        var strip = engine.FindObjectOfType<SpacesOSReciever>()!.PostsLoader!;
        int groups = strip.MaximumPreloadedGroups;
        string Post(long id) => "{\"id\":" + id + ",\"attachments\":[{\"id\":1,\"type\":1,\"width\":640,\"height\":480,\"extension\":\"jpg\"}]}";
        string Group(int i) => "{\"space\":{\"id\":" + i + ",\"x\":" + i + ",\"y\":0,\"z\":0,\"logo_id\":1},\"interest\":{\"interest_id\":1}," +
            "\"posts\":{\"results\":[" + string.Join(",", Enumerable.Range(0, strip.MaximumGroupCapacity).Select(p => Post(i * 10 + p))) + "]}}";
        engine.FindObjectOfType<SpacesOSReciever>()!._ReceiveTrendingPostsInLocation(
            "{\"marker\":null,\"results\":[" + string.Join(",", Enumerable.Range(1, groups).Select(Group)) + "]}");
        var until = DateTime.UtcNow.AddSeconds(10);
        while (strip.Groups.Count < groups && DateTime.UtcNow < until) window.RunFrame(engine);
        if (strip.Groups.Count < groups) throw new InvalidOperationException("the strip did not fill");
        var images = ImageLoadingUtil.GetInstance();
        foreach (var group in strip.Groups)
        {
            images.OnNativeTextureCreated(group.profileImagePtr);
            foreach (var card in group.Snippets) images.OnNativeTextureCreated(card.GetImagePtr());
        }
        scroll = strip.GetComponentInParent<ScrollRect>()!;
        canvas = strip.GetComponentInParent<Canvas>()!.SceneObject;
        for (int i = 0; i < 120; i++) Scrolling();
        // Frames as fast as they come: the benchmark measures a frame's work, not the cap.
        Raylib_cs.Raylib.SetTargetFPS(0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        window.Dispose();
        host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void WithoutStrip()
    {
        if (canvas.ActiveSelf) canvas.SetActive(false);
        window.RunFrame(host.Engine);
    }

    [Benchmark]
    public void Scrolling()
    {
        if (!canvas.ActiveSelf) canvas.SetActive(true);
        // Stopped at an end: glide back toward the other.
        if (scroll.Velocity == System.Numerics.Vector2.Zero)
        {
            direction = -direction;
            scroll.Velocity = new System.Numerics.Vector2(direction * 900f, 0f);
        }
        window.RunFrame(host.Engine);
    }
}
