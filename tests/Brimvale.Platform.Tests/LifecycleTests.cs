/*
 * Checks the order in which the engine calls components and advances routines, by stepping a
 * headless host and comparing logs. Recorder components append their callbacks to one static list,
 * which the lifecycle tests clear before they start; the shared test collection keeps the two test
 * classes from running at the same time. Creation steps run at once or, inside a build, when the
 * outermost build ends, while Start, Update and LateUpdate need a host step. The routine tests use
 * an empty component as owner and log frame numbers or count ticks.
 */
using System.Collections;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests;

/// <summary>
/// Writes its callbacks as "label.callback" to a list shared by all instances, so the order between
/// components shows too. A label set after AddComponent is too late for Awake and OnEnable unless a
/// build holds them back.
/// </summary>
internal sealed class Recorder : Component
{
    public static List<string> Calls { get; } = new();
    public string Label { get; set; } = "r";
    private void Note(string what) => Calls.Add($"{Label}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationFocus(bool focus) => Note($"Focus({focus})");
    protected internal override void OnApplicationPause(bool pause) => Note($"Pause({pause})");
}

/// <summary>
/// The high order value puts its Update after that of components with the default order, even if it
/// was created first.
/// </summary>
[ExecutionOrder(100)]
internal sealed class LateRecorder : Component
{
    protected internal override void Update() => Recorder.Calls.Add("late.Update");
}

/// <summary>
/// The collection stops xUnit from running this class beside the other one of the same name, as a
/// second test would mix its calls into the static list.
/// </summary>
[Collection("recorder")]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit creates the class anew for each test, so this empties the list left by the test
    /// before.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Lifecycle_runs_in_order_and_creation_step_runs_inside_add_component()
    {
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        // No step has run yet: both calls were made inside AddComponent.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Calls);
        host.Step(2);
        o.SetActive(false);
        // The object is already inactive, so destroying it adds OnDestroy without a second
        // OnDisable, and does so without waiting for a step.
        Engine.Current.Destroy(o);
        Assert.Equal(new[]
        {
            "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy",
        }, Recorder.Calls);
        // The C# references are still set; the engine's own equality and bool conversion report a
        // destroyed object as null. A pattern such as "is null" would not see this.
        Assert.True(r == null);
        Assert.True(o == null);
        Assert.False(r);
    }

    [Fact]
    public void Build_defers_creation_steps_until_fields_are_set_and_start_follows_every_creation_step()
    {
        var e = Engine.Current;
        e.BeginBuild();
        var a = new SceneObject("a").AddComponent<Recorder>();
        a.Label = "a";
        var b = new SceneObject("b").AddComponent<Recorder>();
        b.Label = "b";
        Assert.Empty(Recorder.Calls);
        e.EndBuild();
        host.Step();
        // Waking goes object by object, Awake then OnEnable, but the later passes go callback by
        // callback: both Starts come before the first Update, and both Updates before the first
        // LateUpdate.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void An_object_hidden_once_the_build_has_ended_was_created_with_it_and_waits_for_its_start()
    {
        var e = Engine.Current;
        e.BeginBuild();
        // Made first, it runs a build of its own while the outer build's objects wake.
        new SceneObject("nester").AddComponent<Nester>();
        var a = new SceneObject("a").AddComponent<Recorder>();
        a.Label = "a";
        e.BeginBuild();
        // Registered in an inner build, yet due only when the outer one has ended and its objects
        // are awake. If the callback ran when Nester's own build closes, "hidden" would come
        // before a.Awake.
        e.WhenBuilt(() => { Recorder.Calls.Add("hidden"); a.SceneObject.SetActive(false); });
        e.EndBuild();
        // The inner end leaves the outer build open, so nothing has woken yet.
        Assert.Empty(Recorder.Calls);
        e.EndBuild();
        host.Step();
        // Hidden before the first step, the component has been enabled and disabled but not
        // started. Showing it later brings OnEnable and the missing Start, with no second Awake.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "hidden", "a.OnDisable" }, Recorder.Calls);
        a.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "hidden", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_execution_order_puts_late_components_last()
    {
        // Created first on purpose, so that only its execution order can put its Update behind the
        // Recorder's.
        var late = new SceneObject("late").AddComponent<LateRecorder>();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform).AddComponent<Recorder>();
        // Under an inactive parent even Awake waits; the parent's activation then runs Awake and
        // OnEnable before the step.
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "late.Update", "r.LateUpdate" }, Recorder.Calls);
        Assert.NotNull(late);
        Assert.NotNull(child);
    }

    /// <summary>
    /// Counts instead of logging, since adding strings to a list would allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class Switches : Component
    {
        public int On, Off;
        protected internal override void OnEnable() => On++;
        protected internal override void OnDisable() => Off++;
    }

    [Fact]
    public void Switching_an_object_and_its_children_off_and_on_makes_no_garbage()
    {
        // A world shows and hides hundreds of these as its camera moves.
        var parent = new SceneObject("p");
        var own = parent.AddComponent<Switches>();
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject("c" + i, parent.Transform).AddComponent<Switches>()).ToList();
        host.Step();
        // One round before measuring keeps any one-off allocations out of the count.
        parent.SetActive(false);
        parent.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            parent.SetActive(false);
            parent.SetActive(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // On: 1 at creation, 1 in the warm-up round and 100 in the loop make 102. Off lacks the
        // one at creation, so 101.
        Assert.All(children.Append(own), s => Assert.Equal((102, 101), (s.On, s.Off)));
    }

    /// <summary>
    /// The holder has no components of its own, so the change must pass through it to the Recorder
    /// a level down and the renderer below that. Coming back brings OnEnable but no second Start.
    /// </summary>
    [Fact]
    public void A_bare_holder_moved_under_an_inactive_parent_and_back_switches_its_children_off_and_on()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var holder = new SceneObject("holder");
        var child = new SceneObject("child", holder.Transform);
        child.AddComponent<Recorder>();
        var box = Primitives.CreateObject(Engine.Current, PrimitiveType.Cube);
        box.Transform.SetParent(child.Transform, false);
        var renderer = box.GetComponent<MeshRenderer>()!;
        host.Step();

        var registry = RenderRegistry.Of(Engine.Current);
        // Drops the creation and first-frame calls, so the lists below hold just what the move
        // caused.
        Recorder.Calls.Clear();
        holder.Transform.SetParent(hidden.Transform);
        host.Step();
        Assert.Equal(new[] { "r.OnDisable" }, Recorder.Calls);
        Assert.DoesNotContain(renderer, registry.Renderers);

        Recorder.Calls.Clear();
        holder.Transform.SetParent(null);
        host.Step();
        Assert.Equal(new[] { "r.OnEnable", "r.Update", "r.LateUpdate" }, Recorder.Calls);
        Assert.Contains(renderer, registry.Renderers);
    }

    /// <summary>
    /// The focus change falls while the component is disabled and must not reach it; the pause
    /// comes after it is enabled again and must.
    /// </summary>
    [Fact]
    public void Disable_and_reenable_does_not_start_twice_and_focus_reaches_only_live_components()
    {
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        host.Step();
        r.Enabled = false;
        Engine.Current.SetFocus(false);
        r.Enabled = true;
        Engine.Current.SetPause(true);
        host.Step();
        Assert.Equal(1, Recorder.Calls.Count(c => c == "r.Start"));
        Assert.DoesNotContain("r.Focus(False)", Recorder.Calls);
        Assert.Contains("r.Pause(True)", Recorder.Calls);
    }

    [Fact]
    public void Components_added_or_destroyed_during_a_pass_are_safe()
    {
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        host.Step(3);
        Assert.Equal(3, spawner.Spawned.Count);
        Assert.True(spawner.Spawned.All(s => s == null));
    }

    /// <summary>
    /// Changes the set of components from inside the Update pass. Frame 1 adds one object, frame 2
    /// destroys it and adds a second, and frame 3 destroys both, the first for a second time, then
    /// adds a third and destroys that at once. After three steps none is alive.
    /// </summary>
    private sealed class Spawner : Component
    {
        public List<Recorder> Spawned { get; } = new();
        protected internal override void Update()
        {
            foreach (var s in Spawned) Destroy(s.SceneObject);
            Spawned.Add(new SceneObject("x").AddComponent<Recorder>());
            if (Spawned.Count == 3) Destroy(Spawned[^1].SceneObject);
        }
    }

    [Fact]
    public void Lookups_skip_destroyed_and_inactive_objects()
    {
        var a = new SceneObject("a") { Tag = "GameController" };
        var ra = a.AddComponent<Recorder>();
        var b = new SceneObject("b") { Tag = "GameController" };
        var rb = b.AddComponent<Recorder>();
        // Both objects match and the first created is returned, so the later results prove that
        // the destroyed one is skipped.
        Assert.Same(ra, Engine.Current.FindObjectOfType<Recorder>());
        Engine.Current.Destroy(a);
        Assert.Same(rb, Engine.Current.FindObjectOfType<Recorder>());
        Assert.Same(b, Engine.Current.FindWithTag("GameController"));
        b.SetActive(false);
        Assert.Null(Engine.Current.FindObjectOfType<Recorder>());
        // An inactive object is still alive and can be found when asked for, unlike a destroyed
        // one.
        Assert.Same(rb, Engine.Current.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Null(Engine.Current.FindWithTag("GameController"));
    }

    [Fact]
    public void Template_builds_a_tree_with_fields_in_place_before_creation_steps()
    {
        // The labels are set after AddComponent, yet the creation calls below carry them, so the
        // template's action must run inside a build.
        var template = new Template("Thing", root =>
        {
            root.Tag = "T";
            var r = root.AddComponent<Recorder>();
            r.Label = "built";
            new SceneObject("child", root.Transform).AddComponent<Recorder>().Label = "child";
        });
        var o = EngineObject.Instantiate(template);
        Assert.Equal("Thing", o.Name);
        Assert.Equal(new[] { "built.Awake", "built.OnEnable", "child.Awake", "child.OnEnable" }, Recorder.Calls);
        // The count includes the component on the root itself.
        Assert.Equal(2, o.GetComponentsInChildren<Recorder>().Length);
    }
}

[Collection("recorder")]
public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Has no behaviour: routines need a component as owner, and its enabled state decides whether
    /// they go on.
    /// </summary>
    private sealed class Runner : Component;

    /// <summary>
    /// A routine runs up to its first yield inside StartCoroutine, hence start@0. The half-second
    /// wait from frame 1 to 31 takes 30 frames, 1/60 s each. The condition is still false at frame
    /// 40 and is met at 41, where the nested routine also begins; the outer one resumes in the same
    /// frame in which the inner one ends.
    /// </summary>
    [Fact]
    public void Routines_wait_frames_seconds_conditions_and_nested_routines()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        var log = new List<string>();
        bool flag = false;
        IEnumerator Inner()
        {
            log.Add($"inner@{Time.FrameCount}");
            yield return null;
            log.Add($"inner-done@{Time.FrameCount}");
        }
        IEnumerator Body()
        {
            log.Add($"start@{Time.FrameCount}");
            yield return null;
            log.Add($"frame@{Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            log.Add($"seconds@{Time.FrameCount}");
            yield return new WaitUntil(() => flag);
            log.Add($"until@{Time.FrameCount}");
            yield return Inner();
            log.Add($"after@{Time.FrameCount}");
        }
        runner.StartCoroutine(Body());
        Assert.Equal(new[] { "start@0" }, log);
        host.Step(40);
        Assert.Equal(new[] { "start@0", "frame@1", "seconds@31" }, log);
        flag = true;
        host.Step(3);
        Assert.Equal(new[] { "start@0", "frame@1", "seconds@31", "until@41", "inner@41", "inner-done@42", "after@42" }, log);
    }

    /// <summary>
    /// With 0 frames the routine ends inside StartCoroutine, before the caller has its handle, and
    /// must not stay in the owner's list. The one of 1000 frames outlives the at most 32 steps and
    /// shows that running routines are kept.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    public void A_finished_routine_is_let_go_by_its_owner(int frames)
    {
        var runner = new SceneObject("kept").AddComponent<Runner>();
        IEnumerator Wait(int n) { for (int i = 0; i < n; i++) yield return null; }
        var stillRunning = runner.StartCoroutine(Wait(1000));
        for (int i = 0; i < 50; i++) runner.StartCoroutine(Wait(frames));
        host.Step(frames + 2);
        Assert.Equal([stillRunning], runner.routines);
    }

    [Fact]
    public void Routines_stop_when_stopped_or_their_owner_is_disabled()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        int ticks = 0, otherTicks = 0;
        IEnumerator Count(Func<int> bump) { while (true) { bump(); yield return null; } }
        runner.StartCoroutine(Count(() => ticks++));
        var other = runner.StartCoroutine(Count(() => otherTicks++));
        host.Step(2);
        runner.StopCoroutine(other);
        host.Step(2);
        // One tick at the start and one in each of the two steps make 3; the steps after the stop
        // add none.
        Assert.Equal(3, otherTicks);
        runner.Enabled = false;
        int before = ticks;
        host.Step(2);
        Assert.Equal(before, ticks);
        // Disabling the owner removes its routines from the engine, not just pauses them.
        Assert.Equal(0, Engine.Current.Routines.Count);
    }

    [Fact]
    public void A_routine_started_and_stopped_makes_only_itself_and_one_nested_two_deep_still_runs_in_order()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        IEnumerator Idle() { while (true) yield return null; }
        // The iterators are made beforehand so that their memory is not counted. The first one
        // warms up the code paths, and the other 100 are measured.
        var bodies = Enumerable.Range(0, 101).Select(_ => Idle()).ToArray();
        runner.StartCoroutine(bodies[0]);
        runner.StopAllCoroutines();
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < bodies.Length; i++)
        {
            runner.StartCoroutine(bodies[i]);
            runner.StopAllCoroutines();
            host.Step();
        }
        // Objects start one as they come into view and stop it as they leave; the routine itself is all it costs.
        long each = (GC.GetAllocatedBytesForCurrentThread() - before) / (bodies.Length - 1);
        // The average also holds what stopping and the host step allocate, so new garbage in
        // either can break this limit.
        Assert.True(each <= 96, $"{each} B a routine");

        var log = new List<string>();
        IEnumerator Deepest() { log.Add("deepest"); yield return null; log.Add("deepest-done"); }
        IEnumerator Inner() { log.Add("inner"); yield return Deepest(); log.Add("inner-done"); }
        IEnumerator Outer() { yield return Inner(); log.Add("outer-done"); }
        runner.StartCoroutine(Outer());
        // The innermost routine must finish before its parents go on, so the end lines come from
        // the inside out.
        host.Step(3);
        Assert.Equal(new[] { "inner", "deepest", "deepest-done", "inner-done", "outer-done" }, log);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        // The yield moves the throw into a host step, where it must be logged and not reach the
        // caller of Step.
        IEnumerator Boom() { yield return null; throw new InvalidOperationException("boom"); }
        runner.StartCoroutine(Boom());
        host.Step(3);
        Assert.True(host.LogSink.Contains("boom"));
        Assert.Equal(0, Engine.Current.Routines.Count);
    }
}

/// <summary>
/// Opens and closes a build while it is being woken, which happens inside the end of an outer build
/// when it was created in one.
/// </summary>
public sealed class Nester : Component
{
    protected internal override void Awake()
    {
        Engine.BeginBuild();
        Engine.EndBuild();
    }
}
