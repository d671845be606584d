using System.Diagnostics;
using Brimvale.Platform;
using Brimvale.SampleServer;

namespace Brimvale.Tests.Perf;

/// <summary>The program's scenes entered again and again with the desktop bridge, as a user going back and forth does.</summary>
public sealed class WorldEntrySoakTests : AppTest
{
    public WorldEntrySoakTests() : base(recordBridge: false) { }

    private (int Textures, int Tweens, int Pooled) Live() =>
        (RenderRegistry.Of(Engine).LiveTextures.Count, Engine.Tweens.Count, ObjectPool.Of(Engine).MadeCount);

    private void Enter(string scene)
    {
        if (scene == Constants.SCENE_SPACES) Switcher.goToSpacesScene();
        else Switcher.goToInterestScene();
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == scene, 120));
        // Pictures come over loopback; let them arrive and the scene's openings play out.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(0.5))
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public async Task Twenty_entries_into_the_worlds_leave_live_textures_tweens_and_pooled_objects_flat()
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "entry-token" });
        await server.StartAsync();
        UseDesktopBridge(server, "entry-token");
        Engine.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
        Switcher.goToInterestScene();
        Host.Step(2);

        var seen = new List<(int, int, int)>();
        try
        {
            for (int i = 0; i < 20; i++)
            {
                Enter(Constants.SCENE_SPACES);
                Enter(Constants.SCENE_INTERESTS);
                seen.Add(Live());
            }
        }
        finally
        {
            if (WebsocketHelper.IsInitialize) WebsocketHelper.Instatnce.Deintialize();
        }
        // The first entries fill what lives across scenes (the host's own spaces, caches); from then on nothing grows.
        Assert.True(seen.Skip(2).All(s => s == seen[2]), string.Join(", ", seen));
    }
}
