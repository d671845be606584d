/*
 * Checks scene loading, the object pool across a scene change, and the main-thread dispatcher, by
 * advancing a HeadlessHost frame by frame. Both classes build their host in a field initialiser,
 * so Engine.Current is ready when a test body reads it, and dispose it afterwards. The scene tests
 * begin in scene A and show that a load request leaves the active scene alone until the host
 * steps. The dispatcher tests queue work from other threads, wait for those threads, then step the
 * host to run it.
 */
using Brimvale.Platform;

namespace Brimvale.Platform.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> built = new();

    public SceneTests()
    {
        var s = Engine.Current.Scenes;
        s.Register("A", () => { built.Add("A"); new SceneObject("inA"); });
        s.Register("B", () => { built.Add("B"); new SceneObject("inB"); });
        s.LoadFirstScene("A");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_pool_forgets_what_a_scene_made_once_the_scene_has_ended_and_builds_anew_after()
    {
        var engine = Engine.Current;
        var pool = ObjectPool.Of(engine);
        var tag = new Template("tag", _ => { });
        var kept = pool.Spawn(tag);
        EngineObject.DontDestroyOnLoad(kept);
        var shown = pool.Spawn(tag);
        // Spawned and returned at once, so this instance sits free in the pool while still
        // counting toward the 3 made.
        pool.Despawn(pool.Spawn(tag));
        Assert.Equal(3, pool.MadeCount);

        engine.Scenes.LoadScene("B");
        host.Step();

        Assert.Equal(1, pool.MadeCount);
        // The variable still holds its reference; the comparison is true because the type's own ==
        // reports a destroyed object as null.
        Assert.True(shown == null);
        Assert.Equal(0, pool.FreeCount(tag));
        var next = pool.Spawn(tag);
        Assert.True(next != null && next.ActiveSelf);
        // The object in next is still in use, so kept is the free one that the following Spawn
        // must hand back.
        pool.Despawn(kept);
        Assert.Same(kept, pool.Spawn(tag));
    }

    [Fact]
    public void Immediate_load_takes_effect_at_end_of_frame_and_keeps_only_kept_objects()
    {
        var scenes = Engine.Current.Scenes;
        var kept = new SceneObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var inA = Engine.Current.FindByName("inA");
        var loaded = new List<string>();
        // Subscribed after the constructor loaded A, so the list should hold B alone.
        scenes.SceneLoaded += s => loaded.Add(s.Name);
        scenes.LoadScene("B");
        Assert.Equal("A", scenes.ActiveScene.Name);
        host.Step();
        Assert.Equal("B", scenes.ActiveScene.Name);
        Assert.Equal(1, scenes.ActiveScene.BuildIndex);
        Assert.Equal(new[] { "B" }, loaded);
        Assert.True(inA == null);
        Assert.False(kept == null);
        Assert.NotNull(Engine.Current.FindByName("inB"));
    }

    [Fact]
    public void Background_load_reaches_09_holds_until_allowed_and_can_be_superseded()
    {
        var scenes = Engine.Current.Scenes;
        var op = scenes.LoadSceneAsync("B");
        op.AllowSceneActivation = false;
        // Three frames beyond what the background load needs, so a progress of 0.9 means held
        // back, not still loading.
        host.Step(scenes.BackgroundLoadFrames + 3);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("A", scenes.ActiveScene.Name);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.Equal(SceneLoadStatus.Done, op.Status);
        Assert.Equal("B", scenes.ActiveScene.Name);

        var second = scenes.LoadSceneAsync("A");
        // Requested while the load of A is still pending, which must end that load as Superseded.
        scenes.LoadScene("B");
        host.Step();
        Assert.Equal(SceneLoadStatus.Superseded, second.Status);
        Assert.Equal("B", scenes.ActiveScene.Name);
        Assert.Equal(SceneLoadStatus.Failed, scenes.LoadSceneAsync("nope").Status);
    }
}

public sealed class DispatcherTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Actions_from_threads_run_on_the_main_thread_in_posting_order_and_a_throw_drops_nothing()
    {
        var d = Engine.Current.Dispatcher;
        var ran = new List<(int Id, int Thread)>();
        using var posted = new CountdownEvent(2);
        var first = new Thread(() => { d.Post(() => ran.Add((1, Environment.CurrentManagedThreadId))); posted.Signal(); });
        first.Start();
        // Joining before the next post fixes the queue order as 1, the throwing action, 2.
        first.Join();
        d.Post(() => throw new InvalidOperationException("bad action"));
        var second = new Thread(() => { d.Post(() => ran.Add((2, Environment.CurrentManagedThreadId))); posted.Signal(); });
        second.Start();
        posted.Wait();
        Assert.Empty(ran);
        host.Step();
        int main = Environment.CurrentManagedThreadId;
        Assert.Equal(new[] { (1, main), (2, main) }, ran);
        Assert.True(host.LogSink.Contains("bad action"));
    }

    [Fact]
    public void An_action_posted_by_an_action_runs_next_frame_and_routines_start_from_any_thread()
    {
        var d = Engine.Current.Dispatcher;
        var log = new List<long>();
        d.Post(() => { log.Add(Time.FrameCount); d.Post(() => log.Add(Time.FrameCount)); });
        static System.Collections.IEnumerator R(List<long> l) { l.Add(-Time.FrameCount); yield break; }
        var t = new Thread(() => d.StartRoutine(R(log)));
        t.Start();
        t.Join();
        host.Step(2);
        // Frame 1 runs the first action (1), then the routine started from the thread (-1); the
        // nested post waits for frame 2 (2).
        Assert.Equal(new long[] { 1, -1, 2 }, log);
        Assert.True(d.HostExists);
    }
}
