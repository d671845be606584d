namespace Brimvale.Tests.Perf;

/// <summary>The spaces world as its builder makes it, with no server to connect to.</summary>
public sealed class OfflineFrameTests : AppTest
{
    [Fact]
    public void Spaces_frames_without_a_connection_allocate_nothing_but_where_a_timed_effect_fires()
    {
        EnterWorld(Constants.SCENE_SPACES);
        AppManager.Instance.dataContainer.LastInterestID = 1;
        Host.Step(400);
        var bytes = new long[120];
        for (int i = 0; i < bytes.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A retry of the connection or a shooting star may start in a few frames; a spinner started and stopped again
        // every frame would allocate in all of them.
        Assert.True(bytes.Count(b => b > 0) <= 8, $"frames that allocated: {string.Join(", ", bytes.Select((b, i) => (b, i)).Where(p => p.b > 0).Select(p => $"#{p.i} {p.b} B"))}");
        Assert.False(LoadingIndicator.Instance.IsVisible);
    }
}
