using Brimvale.Platform;
using Brimvale.SampleServer;

namespace Brimvale.Bench;

/// <summary>
/// A long run, not a benchmark: the spaces world entered and left again and again against the sample server on
/// loopback, printing the managed heap, the connection's observers and the warnings of each reported entry.
/// Run with: dotnet run -c Release --project bench/Brimvale.Bench -- entries 50
/// </summary>
internal static class SceneEntrySoak
{
    private const string Token = "soak-token";
    private const int FramesPerEntry = 300;

    public static async Task<int> Run(int entries)
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Port = 0, Token = Token });
        var url = await server.StartAsync();
        ConnectionSettings.Current = new ConnectionSettings(url.AbsoluteUri, Token, server.ImagesUrl.AbsoluteUri,
            server.ProbeUrl.AbsoluteUri, SampleServerOptions.DefaultProbeMarker);
        using var host = new HeadlessHost();
        var engine = host.Engine;
        SceneCatalog.Register(engine);
        engine.Scenes.LoadFirstScene(Constants.SCENE_SPLASH);
        host.Step(5);
        AppManager.Instance.dataContainer.LastInterestID = 1;
        HostMessage.Send(engine, "_OpenInterestsScene", "");
        Reach(host, Constants.SCENE_INTERESTS);
        Console.WriteLine("entry  heap MB  observers  warnings");
        for (int entry = 1; entry <= entries; entry++)
        {
            ScenesHandler.Find()!.goToSpacesScene();
            Reach(host, Constants.SCENE_SPACES);
            for (int i = 0; i < FramesPerEntry; i++)
            {
                host.Step();
                if (i % 10 == 0) Thread.Sleep(1);
            }
            HostMessage.Send(engine, "_BackNow", "");
            Reach(host, Constants.SCENE_INTERESTS);
            host.Step(10);
            int warnings = host.LogSink.Messages(LogLevel.Warning).Count();
            // The run's own log would otherwise be counted as heap.
            host.LogSink.Clear();
            if (entry == 1 || entry % 10 == 0)
                Console.WriteLine($"{entry,5}  {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0,7:0.0}  {WebsocketHelper.Instatnce.ObserverCount,9}  {warnings,8}");
        }
        WebsocketHelper.Instatnce.Deintialize();
        return 0;
    }

    private static void Reach(HeadlessHost host, string scene)
    {
        for (int i = 0; i < 2000 && ScenesHandler.getCurrentSceneName() != scene; i++) host.Step();
        if (ScenesHandler.getCurrentSceneName() != scene) throw new InvalidOperationException("never reached " + scene);
    }
}
