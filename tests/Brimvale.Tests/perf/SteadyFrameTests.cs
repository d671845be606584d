using Brimvale.Platform;
using Brimvale.Tests.Net;

namespace Brimvale.Tests.Perf;

/// <summary>The world scenes as their builders make them, fed by the sample server on loopback, once they settle.</summary>
public sealed class SteadyFrameTests : SampleServerAppTest
{
    public SteadyFrameTests() : base("steady-token-51a0", "steady-marker", seed: 3) { }

    private void Settle(Func<bool> filled, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!filled())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for " + what);
            Host.Step();
            Thread.Sleep(2);
        }
        // Replies, images and fades have run their course after a few seconds of frames.
        for (int i = 0; i < 400; i++) { Host.Step(); Thread.Sleep(1); }
    }

    /// <summary>Bytes each frame allocated on the main thread, frame by frame.</summary>
    private long[] AllocatedPerFrame(int frames)
    {
        Host.Step(5);
        var bytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }

    [Theory]
    [InlineData("spaces")]
    [InlineData("buy")]
    [InlineData("interests")]
    [InlineData("gray")]
    public void Steady_frames_allocate_nothing_but_where_a_timed_effect_fires(string world)
    {
        Engine.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        SceneCatalog.Register(Engine);
        switch (world)
        {
            case "spaces" or "buy":
                AppManager.Instance.dataContainer.LastInterestID = 1;
                Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
                Host.Step(2);
                var manager = Engine.FindObjectOfType<SpacesGridLoader>()!.GetSpacesManager()!;
                Settle(() => manager.SpacesNumber > 50, "the spaces");
                if (world == "buy")
                {
                    Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
                    Settle(() => true, "buy mode");
                }
                break;
            case "interests":
                Engine.Scenes.LoadFirstScene(Constants.SCENE_INTERESTS);
                Settle(() => true, "the globe");
                break;
            case "gray":
                Engine.Scenes.LoadFirstScene(Constants.SCENE_GREY);
                Settle(() => true, "the gray world");
                break;
        }
        // Shooting stars relaunching or a colour change may start in a few frames of these (the gray world flies two
        // stars); every other frame makes no garbage. A late reply on a loaded machine can allocate in one window, so
        // a second window is measured before failing: garbage made every frame shows in both.
        const int eventFrames = 8;
        var bytes = AllocatedPerFrame(120);
        if (bytes.Count(b => b > 0) > eventFrames) bytes = AllocatedPerFrame(120);
        Assert.True(bytes.Count(b => b > 0) <= eventFrames, $"{world}: frames that allocated: {string.Join(", ", bytes.Select((b, i) => (b, i)).Where(p => p.b > 0).Select(p => $"#{p.i} {p.b} B"))}");
    }
}
